namespace Tovlabrin.Game.Economy;

/// <summary>A burst of icons has started: what kind and how many were asked for.</summary>
public sealed class ItemPopsEventArgs : EventArgs
{
    public ItemPopsEventArgs(CollectableItemType itemType, int amount)
    {
        ItemType = itemType;
        Amount = amount;
    }

    public CollectableItemType ItemType { get; }
    public int Amount { get; }
}

/// <summary>One icon of a burst has reached its counter; <see cref="Amount"/> is the burst's size.</summary>
public sealed class ItemCollectedEventArgs : EventArgs
{
    public ItemCollectedEventArgs(CollectableItemType itemType, int amount)
    {
        ItemType = itemType;
        Amount = amount;
    }

    public CollectableItemType ItemType { get; }
    public int Amount { get; }
}
