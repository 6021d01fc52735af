using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A pick-up in the world (a loot object, a chest's drop): item references with their amounts and the
/// catalogue they come from. Collecting moves everything into an item manager once.
/// </summary>
public sealed class ItemCollection : Behaviour
{
    /// <summary>The definitions the references point at (shown before the items are collected).</summary>
    public ItemListData? ItemListData { get; set; }

    public List<ItemRef> items = new();

    /// <summary>Seconds between a press on the collection and <see cref="OnPressActionDelay"/>.</summary>
    public float onPressActionDelay;

    /// <summary>Raised, with who pressed, <see cref="onPressActionDelay"/> seconds after a press; whoever pressed runs the wait.</summary>
    public GameEvent<SceneObject> OnPressActionDelay { get; } = new();

    /// <summary>True once nothing is left to collect.</summary>
    public bool IsEmpty => items.TrueForAll(r => r.amount <= 0);

    /// <summary>The definition of a reference's item, from this collection's catalogue.</summary>
    public InventoryItem? Definition(ItemRef itemRef) => ItemListData?.Find(itemRef.id);

    /// <summary>
    /// Adds every reference that still has an amount to <paramref name="itemManager"/> and empties it;
    /// a reference the manager refuses keeps its amount. Returns how many references were collected.
    /// </summary>
    public int CollectInto(ItemManager itemManager)
    {
        ArgumentNullException.ThrowIfNull(itemManager);
        int collected = 0;
        foreach (var itemRef in items)
        {
            if (itemRef.amount <= 0) continue;
            if (!itemManager.AddItem(itemRef)) continue;
            itemRef.amount = 0;
            collected++;
        }
        return collected;
    }

    // copies of a loot template hold their own amounts
    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        items = items.Select(r => r.Copy()).ToList();
    }
}
