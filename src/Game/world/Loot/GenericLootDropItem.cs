using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// One entry of a weighted loot table: a payload and how likely it is. The weight is set by hand;
/// the percentage and the range on the cumulative weight axis are derived by
/// <see cref="GenericLootDropTable{TItem, TPayload}.ValidateTable()"/> and kept with the entry.
/// </summary>
public class GenericLootDropItem<T>
{
    public T? item;

    /// <summary>Relative weight; never negative once the table has been validated.</summary>
    public float probabilityWeight;

    /// <summary>The entry's share of the table's total weight, in percent.</summary>
    public float probabilityPercent;

    public float probabilityRangeFrom;
    public float probabilityRangeTo;

    public override string ToString() =>
        $"{item} (weight {probabilityWeight}, [{probabilityRangeFrom}, {probabilityRangeTo}], {probabilityPercent}%)";
}

/// <summary>A loot entry whose payload is a template: the loot object made when the entry is drawn.</summary>
public sealed class GenericLootDropItemTemplate : GenericLootDropItem<Template?> { }

/// <summary>A loot entry whose payload is a number (an item id, an amount).</summary>
public sealed class GenericLootDropItemInt : GenericLootDropItem<int> { }
