using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// The vendor's list: one slot per item the vendor shown by the window holds, with its stock and
/// price, and the option panel for the pressed one. The amount pop-ups set <see cref="amount"/> and
/// confirm through <see cref="BuyItem"/> and <see cref="SellItem"/>.
/// </summary>
public class vVendorItemWindowDisplay : UiBehaviour, IInventoryPageContent
{
    public const string PriceLabelName = "Price";
    public const string ChoosePrompt = "Choose an item to trade.";

    public vCustomInventory? inventory;
    public ItemWindow? itemWindow;
    public vVendorItemOptionWindow? optionWindow;
    public ItemSlot? currentSelectedSlot;

    /// <summary>The amount of the pending trade.</summary>
    public int amount = 1;

    /// <summary>Optional: the pressed item's name, stock, prices and what the player holds of it.</summary>
    public Text? detailText;

    // the slot the options were opened for (pointing at others on the way to a button must not change it)
    private ItemSlot? _submittedSlot;

    /// <summary>Raised after the list was built again (opened, or a trade was made).</summary>
    public readonly GameEvent onRebuilt = new();

    /// <summary>The item the pending trade is about.</summary>
    public InventoryItem? PendingItem => IsAlive(_submittedSlot) ? _submittedSlot!.item : null;

    protected override void OnEnable() => Rebuild();

    public void Rebuild()
    {
        inventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true);
        // a page is switched on before its children are: the window builds it again once all are
        if (inventory is null || !IsAlive(itemWindow) || !itemWindow!.SceneObject.ActiveInHierarchy) return;
        itemWindow!.CreateEquipmentWindow(inventory.Items, OnSubmit, OnSelectSlot);
        foreach (var slot in itemWindow.Slots)
        {
            if (slot.item is not { } item) continue;
            slot.SceneObject.Name = "VendorItem" + item.id.ToString(CultureInfo.InvariantCulture);
            // a vendor's stock reads as a count even at 1 or 0, unlike a bag's stack
            if (IsAlive(slot.amountText)) slot.amountText!.Content = item.amount.ToString(CultureInfo.InvariantCulture);
            if (slot.Transform.Find(PriceLabelName)?.SceneObject.GetComponent<Text>() is { } price) price.Content = PriceCaption(item);
        }
        // the options follow the trade just made (or hide when the item is gone from the list)
        if (PendingItem is { } pending && itemWindow.Slots.Any(s => s.item == pending)) ShowOptions(_submittedSlot!);
        else HideOptions();
        onRebuilt.Invoke();
    }

    public void OnSubmit(ItemSlot slot)
    {
        currentSelectedSlot = _submittedSlot = slot;
        if (slot?.item is null) return;
        ShowOptions(slot);
    }

    public void OnSelectSlot(ItemSlot slot) => currentSelectedSlot = slot;

    public void SetOldSelectable()
    {
        var target = IsAlive(currentSelectedSlot) ? currentSelectedSlot : itemWindow?.Slots.FirstOrDefault();
        if (target is not null) SetSelectable(target.SceneObject);
    }

    public void SetSelectable(SceneObject target)
    {
        try
        {
            if (EventSystem.Current is not { } events) return;
            if (events.Selected is { } old) UiEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(null!));
            events.SetSelected(target);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // focus is a nicety; a window half torn down keeps working without it
        }
    }

    /// <summary>Asks for the purchase of <see cref="amount"/> of the pressed item; the list shows the result.</summary>
    public void BuyItem()
    {
        inventory ??= Runtime.Scenes.FindObjectOfType<vCustomInventory>();
        if (inventory is null || PendingItem is not { } item) return;
        inventory.OnBuyItem(item, amount);
        Rebuild();
    }

    /// <summary>Asks for the sale of <see cref="amount"/> of the pressed item.</summary>
    public void SellItem()
    {
        inventory ??= Runtime.Scenes.FindObjectOfType<vCustomInventory>();
        if (inventory is null || PendingItem is not { } item) return;
        inventory.OnSellItem(item, amount);
        Rebuild();
    }

    /// <summary>The offer of the pressed item at the vendor the window shows.</summary>
    public VendorOffer? PendingOffer => PendingItem is { } item && inventory?.Vendor is { IsDestroyed: false } vendor ? vendor.GetOffer(item.id) : null;

    private void ShowOptions(ItemSlot slot)
    {
        if (IsAlive(optionWindow))
        {
            optionWindow!.SceneObject.SetActive(true);
            optionWindow.EnableOptions(slot);
        }
        if (IsAlive(detailText)) detailText!.Content = Detail(slot.item!);
    }

    private void HideOptions()
    {
        _submittedSlot = null;
        if (IsAlive(optionWindow)) optionWindow!.SceneObject.SetActive(false);
        if (IsAlive(detailText)) detailText!.Content = ChoosePrompt;
    }

    private string PriceCaption(InventoryItem item) =>
        inventory?.Vendor?.GetOffer(item.id) is { BuyPrice: { } buy } offer && buy >= 0 ? $"{buy.ToString(CultureInfo.InvariantCulture)} {CurrencyName(offer.CurrencyIndex)}".TrimEnd() : "";

    private string Detail(InventoryItem item)
    {
        var offer = inventory?.Vendor?.GetOffer(item.id);
        var player = inventory?.PlayerItems;
        if (offer is null) return item.name;
        string currency = CurrencyName(offer.CurrencyIndex);
        string buy = offer.BuyPrice is { } b && b >= 0 ? $"Buy {b} {currency}" : "Not for sale";
        string sell = offer.SellPrice is { } s && s >= 0 ? $"Sell {s} {currency}" : "Not bought";
        int held = player?.GetAmount(item.id) ?? 0;
        return $"{item.name}\nIn stock: {offer.Stock}   You have: {held}\n{buy}   {sell}";
    }

    internal static string CurrencyName(int? index) =>
        index is { } i && QuestSystemCurrencyManager.Instance?.CurrencyAt(i) is { } currency ? currency.name : "";
}
