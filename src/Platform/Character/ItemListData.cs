using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>An item catalogue: the definitions items are granted from, found by id.</summary>
public sealed class ItemListData : DataAsset
{
    public List<InventoryItem> items = new();

    /// <summary>The first definition with that id, or null.</summary>
    public InventoryItem? Find(int id) => items.FirstOrDefault(i => i.id == id);

    public bool Contains(int id) => Find(id) is not null;

    protected override void AfterCopy() => items = new List<InventoryItem>(items);
}
