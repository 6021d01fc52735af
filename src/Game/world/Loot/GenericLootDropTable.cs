using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// A weighted loot table: entries in order, each owning a stretch of the cumulative weight axis as
/// long as its weight. A pick draws a number on that axis and returns the entry whose stretch holds it.
/// </summary>
/// <remarks>
/// Neighbouring stretches share their boundary; the walk goes in list order, so a draw exactly on a
/// boundary belongs to the earlier entry and a zero-weight entry wins only a draw on its own point
/// when no earlier entry holds that point.
/// </remarks>
public abstract class GenericLootDropTable<TItem, TPayload> where TItem : GenericLootDropItem<TPayload>
{
    public const string NegativeWeightMessage = "You can't have negative weight on an item. Reseting item's weight to 0.";
    public const string NothingPickedMessage = "Item couldn't be picked... Be sure that all of your active loot drop tables have assigned at least one item!";

    public List<TItem> lootDropItems = new();

    public float probabilityTotalWeight;

    /// <summary>
    /// Derives every entry's range and percentage from the weights, in list order. A negative weight is
    /// reported and set to 0, and that entry keeps the range it had.
    /// </summary>
    public void ValidateTable() => ValidateTable(Runtime.Current.Log);

    public void ValidateTable(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (lootDropItems is not { Count: > 0 }) return;

        float sum = 0;
        foreach (var entry in lootDropItems)
        {
            if (entry.probabilityWeight < 0)
            {
                log.Warning(NegativeWeightMessage);
                entry.probabilityWeight = 0;
                continue;
            }
            entry.probabilityRangeFrom = sum;
            sum += entry.probabilityWeight;
            entry.probabilityRangeTo = sum;
        }
        probabilityTotalWeight = sum;

        foreach (var entry in lootDropItems)
            // a table of nothing but zero weights gives every entry 0 %, not "NaN %" in the odds the player reads
            entry.probabilityPercent = sum > 0 ? entry.probabilityWeight * 100f / sum : 0f;
    }

    /// <summary>The whole percentages the player is shown for the entries, in list order, from the weights the draw uses; they add up to 100.</summary>
    public int[] PublishedOdds() => Economy.DrawOdds.Percentages((lootDropItems ?? new List<TItem>()).Select(e => (double)e.probabilityWeight).ToList());

    /// <summary>Draws a number in [0, total] with the runtime's generator and returns the entry that holds it; null for an empty table.</summary>
    public TItem? PickLootDropItem() => PickLootDropItem(Runtime.Current.Random, Runtime.Current.Log);

    public TItem? PickLootDropItem(Rng random, Log log)
    {
        ArgumentNullException.ThrowIfNull(random);
        return EntryAt(random.Range(0f, probabilityTotalWeight), log);
    }

    /// <summary>
    /// The first entry whose range holds <paramref name="draw"/>. When none does, the error is logged and
    /// the first entry is returned; an empty table returns null.
    /// </summary>
    public TItem? EntryAt(float draw, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (lootDropItems is null) lootDropItems = new List<TItem>();
        foreach (var entry in lootDropItems)
            if (entry.probabilityRangeFrom <= draw && draw <= entry.probabilityRangeTo) return entry;
        log.Error(NothingPickedMessage);
        return lootDropItems.Count > 0 ? lootDropItems[0] : null;
    }
}

/// <summary>A loot table of templates: what digging turns up and what chests scatter.</summary>
public sealed class GenericLootDropTableTemplate : GenericLootDropTable<GenericLootDropItemTemplate, Template?> { }

/// <summary>A loot table of numbers.</summary>
public sealed class GenericLootDropTableInt : GenericLootDropTable<GenericLootDropItemInt, int> { }
