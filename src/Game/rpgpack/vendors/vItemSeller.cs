using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// A vendor: an interaction volume with a stock of items and their prices. The stock entries name
/// catalogue items by id and carry the entry's own amount and attributes (currency index and prices).
/// On the action button it takes in a quest waiting here for its reward, or else opens its stock in
/// the player's quest and vendor window. Quests name it by its object's name.
/// </summary>
public class vItemSeller : ActionTrigger, IQuestTarget
{
    /// <summary>Catalogue the stock ids refer to.</summary>
    public ItemListData? itemListData;

    /// <summary>Item types the vendor deals in, for the windows.</summary>
    public List<ItemType> itemsFilter = new() { ItemType.Consumable };

    /// <summary>Catalogue of the vendor's quests.</summary>
    public vQuestListData? questListData;

    /// <summary>Quest types, for the windows.</summary>
    public List<vQuestType> questsFilter = new() { vQuestType.Gather };

    /// <summary>The stock: id, amount on hand, and the entry's currency index and prices.</summary>
    public List<ItemRef> vendorItems = new();

    /// <summary>Quests that can be turned in here.</summary>
    public List<QuestReference> vendorQuests = new();

    public ThirdPersonController? cc;
    private vQuestManager? _questManager;

    // the vendor's own records of its stock, one per entry that its catalogue knows; the catalogue's
    // records are shared with everyone else who shows that item, so they are never handed out
    private readonly List<(ItemRef Entry, InventoryItem Record)> _stock = new();
    private List<ItemRef>? _stockBuiltFrom;
    private ItemRef[] _stockBuiltEntries = Array.Empty<ItemRef>();

    public bool isTarget() => false;
    public bool isSeller() => true;
    public bool isProvider() => false;
    public string getTargetName() => Name;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        cc ??= GetComponent<ThirdPersonController>() ?? ThirdPersonController.Instance;
        OnPressActionInput.AddListener(_ => DoAction());
    }

    /// <summary>The quests of <see cref="vendorQuests"/>, in order (null for an id the list does not have).</summary>
    public List<vQuest?> quests => vendorQuests.Select(r => r is null ? null : questListData?.Find(r.id)).ToList();

    /// <summary>The player's quest log, found on first use.</summary>
    public vQuestManager? playerQuestManager
    {
        get
        {
            if (!IsAlive(_questManager)) _questManager = cc?.GetComponent<vQuestManager>() ?? vQuestManager.Instance;
            return _questManager;
        }
    }

    /// <summary>
    /// The action button: the first of the vendor's quests that waits here for its reward is turned in;
    /// only when none does, the vendor's stock opens.
    /// </summary>
    public void DoAction()
    {
        // the button again while the window is open is the player still trading, not a new visit
        if (playerQuestManager?.inventory is vCustomInventory { IsOpen: true }) return;
        if (vQuestSystemManager.TryGetInstance(out var manager))
        {
            foreach (var quest in quests)
            {
                if (quest is null || manager.GetQuestState(quest.id) != vQuestState.PendingReward || manager.GetTargetName(quest.id) != Name) continue;
                if (playerQuestManager?.inventory is { } window) window.OnTargetAction.Invoke(quest, null, this);
                else playerQuestManager?.UpdateQuestFromTarget(quest, null, this);
                return;
            }
        }
        OnOpenCloseVendorWindow(false);
    }

    /// <summary>Makes this vendor the one the player's window shows, and opens its stock there.</summary>
    public void OnOpenCloseVendorWindow(bool value)
    {
        if (playerQuestManager?.inventory is not vCustomInventory window)
        {
            Runtime.Log.Warning($"Vendor '{Name}' has no window to show its stock in.");
            return;
        }
        window.SetCurrentVendor(this);
        window.OpenVendor();
    }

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
