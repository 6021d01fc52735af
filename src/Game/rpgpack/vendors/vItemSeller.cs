using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// A vendor: an interaction volume with a stock of items and their prices. The stock entries name
/// catalogue items by id and carry the entry's own amount and attributes (currency index and prices).
/// </summary>
public class vItemSeller : ActionTrigger
{
    /// <summary>Catalogue the stock ids refer to.</summary>
    public ItemListData? itemListData;

    /// <summary>Item types the vendor deals in, for the windows.</summary>
    public List<ItemType> itemsFilter = new() { ItemType.Consumable };

    /// <summary>The stock: id, amount on hand, and the entry's currency index and prices.</summary>
    public List<ItemRef> vendorItems = new();

    // the vendor's own records of its stock, one per entry that its catalogue knows; the catalogue's
    // records are shared with everyone else who shows that item, so they are never handed out
    private readonly List<(ItemRef Entry, InventoryItem Record)> _stock = new();
    private List<ItemRef>? _stockBuiltFrom;
    private ItemRef[] _stockBuiltEntries = Array.Empty<ItemRef>();

    /// <summary>
    /// The vendor's items with the amounts on hand: records of the vendor's own, made from the
    /// catalogue, with the stock entry's attributes in place of the catalogue's of the same kind.
    /// </summary>
    public IReadOnlyList<InventoryItem> items
    {
        get
        {
            SyncStock();
            var list = new List<InventoryItem>(_stock.Count);
            foreach (var s in _stock) list.Add(s.Record);
            return list;
        }
    }

    /// <summary>The stock entry and the vendor's record of the item with that id, when the vendor offers it.</summary>
    public bool TryGetStock(int id, out ItemRef entry, out InventoryItem record)
    {
        SyncStock();
        foreach (var s in _stock)
        {
            if (s.Entry.id != id) continue;
            entry = s.Entry;
            record = s.Record;
            return true;
        }
        entry = null!;
        record = null!;
        return false;
    }

    /// <summary>What the vendor asks and pays for the item with that id, read from its stock entry; null when it does not offer it.</summary>
    public VendorOffer? GetOffer(int id) => TryGetStock(id, out var entry, out var record) ? VendorOffer.Of(this, entry, record) : null;

    /// <summary>Sets the amount on hand of the item, in the stock and in the vendor's record alike.</summary>
    public void UpdateItemQuantity(InventoryItem item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (!TryGetStock(item.id, out var entry, out var record))
        {
            Runtime.Log.Error($"Vendor '{Name}' does not stock {item.name} ({item.id}); its amount was not changed.");
            return;
        }
        entry.amount = amount;
        record.amount = amount;
    }

    // the stock may be replaced wholesale (a loaded game) or edited by the scene: the records follow it,
    // keeping their identity while the entries stay the same so open windows keep showing the right ones
    private void SyncStock()
    {
        if (ReferenceEquals(_stockBuiltFrom, vendorItems) && vendorItems.SequenceEqual(_stockBuiltEntries, ReferenceEqualityComparer.Instance))
        {
            foreach (var s in _stock) s.Record.amount = s.Entry.amount;
            return;
        }
        _stock.Clear();
        _stockBuiltFrom = vendorItems;
        _stockBuiltEntries = vendorItems.ToArray();
        foreach (var entry in vendorItems)
        {
            if (entry is null) continue;
            var definition = itemListData?.Find(entry.id);
            if (definition is null)
            {
                Runtime.Log.Error($"Vendor '{Name}' stocks item {entry.id}, which its catalogue '{itemListData?.Name ?? "(none)"}' does not have; it is not offered.");
                continue;
            }
            var record = definition.NewStack(entry.amount);
            foreach (var attribute in entry.attributes)
            {
                if (attribute is null) continue;
                record.attributes.RemoveAll(a => a.name == attribute.name);
                record.attributes.Add(attribute.Copy());
            }
            _stock.Add((entry, record));
        }
    }
}
