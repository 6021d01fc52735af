using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>Buy and Sell for the pressed item, each usable only when that trade can be made now.</summary>
public class vVendorItemOptionWindow : UiBehaviour
{
    public Button? BuyItemButton;
    public Button? SellItemButton;

    private vCustomInventory? _inventory;

    public void EnableOptions(ItemSlot slot)
    {
        if (slot?.item is null) return;
        EnableBuyButton(slot);
        EnableSellButton(slot);
    }

    /// <summary>Buy: the vendor has some, its price is set up, and the player can pay for one.</summary>
    public virtual void EnableBuyButton(ItemSlot slot)
    {
        bool can = Offer(slot, out var offer, out var player) && VendorLimits.CanBuy(offer!, player!);
        if (IsAlive(BuyItemButton)) BuyItemButton!.Interactable = can;
    }

    /// <summary>Sell: the player holds the item and the vendor pays a price for it.</summary>
    public virtual void EnableSellButton(ItemSlot slot)
    {
        bool can = Offer(slot, out var offer, out var player) && VendorLimits.CanSell(offer!, player!);
        if (IsAlive(SellItemButton)) SellItemButton!.Interactable = can;
    }

    private bool Offer(ItemSlot slot, out VendorOffer? offer, out ItemManager? player)
    {
        _inventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true);
        offer = slot?.item is { } item ? _inventory?.Vendor?.GetOffer(item.id) : null;
        player = _inventory?.PlayerItems;
        return offer is not null && player is not null;
    }
}
