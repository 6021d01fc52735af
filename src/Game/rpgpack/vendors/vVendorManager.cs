using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// Carries out the purchases and sales the vendor window asks for, between the player's items and the
/// vendor the window shows (<see cref="VendorTrade"/> has the rules). The first manager enabled is
/// registered; a later one does nothing.
/// </summary>
public sealed class vVendorManager : Behaviour
{
    private sealed class Slot
    {
        public vVendorManager? Instance;
    }

    public vCustomInventory? inventory;
    public vQuestManager? questManager;

    /// <summary>Raised after a purchase went through, with the vendor's item and the amount.</summary>
    public readonly OnTradeItemEvent onBuyItem = new();

    /// <summary>Raised after a sale went through, with the vendor's item and the amount.</summary>
    public readonly OnTradeItemEvent onSellItem = new();

    /// <summary>Carried for scene wiring.</summary>
    public Animator? animator;

    public static vVendorManager? Instance =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<Slot>(out var slot) && IsAlive(slot.Instance) ? slot.Instance : null;

    protected override void OnEnable()
    {
        var slot = Runtime.Service<Slot>();
        if (IsAlive(slot.Instance)) return;
        questManager ??= vQuestManager.Instance;
        slot.Instance = this;
        inventory ??= questManager?.inventory as vCustomInventory;
        if (inventory is null) return;
        inventory.onBuyItem.AddListener(BuyItem);
        inventory.onSellItem.AddListener(SellItem);
    }

    protected override void OnDestroy()
    {
        if (inventory is null) return;
        inventory.onBuyItem.RemoveListener(BuyItem);
        inventory.onSellItem.RemoveListener(SellItem);
    }

    /// <summary>The player buys <paramref name="amount"/> of the item from the vendor the window shows.</summary>
    public void BuyItem(InventoryItem itemInManager, int amount)
    {
        if (!Parties(itemInManager, "buy", out var vendor, out var items)) return;
        if (!VendorTrade.Buy(vendor, items, itemInManager.id, amount, Runtime.Log)) return;
        if (vendor.TryGetStock(itemInManager.id, out _, out var record)) onBuyItem.Invoke(record, amount);
    }

    /// <summary>The player sells <paramref name="amount"/> of the item to the vendor the window shows.</summary>
    public void SellItem(InventoryItem itemInManager, int amount)
    {
        if (!Parties(itemInManager, "sell", out var vendor, out var items)) return;
        if (!VendorTrade.Sell(vendor, items, itemInManager.id, amount, Runtime.Log)) return;
        if (vendor.TryGetStock(itemInManager.id, out _, out var record)) onSellItem.Invoke(record, amount);
    }

    private bool Parties(InventoryItem item, string trade, out vItemSeller vendor, out ItemManager items)
    {
        ArgumentNullException.ThrowIfNull(item);
        vendor = inventory?.Vendor!;
        items = (IsAlive(questManager?.itemManager) ? questManager!.itemManager : questManager?.GetComponent<ItemManager>()) ?? inventory?.PlayerItems!;
        if (!IsAlive(vendor)) Runtime.Log.Error($"Cannot {trade} {item.name}: the window shows no vendor.");
        else if (!IsAlive(items)) Runtime.Log.Error($"Cannot {trade} {item.name}: the player has no item manager.");
        else return true;
        return false;
    }
}
