using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// The amount pop-up of a purchase or a sale: plus and minus keep the amount from 1 up to what the
/// vendor holds and the player can afford (buying) or what the player holds (selling). The amount
/// is shown with two digits ("01").
/// </summary>
public class vVendorItemAmountWindow : PopupWindow
{
    public vVendorItemWindowDisplay? itemWindowDisplay;

    /// <summary>Shown when only one can be traded; <see cref="multAmountControl"/> (plus and minus) otherwise.</summary>
    public SceneObject? singleAmountControl, multAmountControl;

    public Text? amountDisplay;
    public vCustomInventory? customInventory;

    /// <summary>A sale rather than a purchase: the limit is what the player holds.</summary>
    public bool isSelling;

    /// <summary>The confirm button; usable only while the trade can be made.</summary>
    public Button? confirmButton;

    protected override void OnOpen()
    {
        customInventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true);
        if (itemWindowDisplay is null || itemWindowDisplay.PendingItem is null) return;
        int limit = Limit();
        singleAmountControl?.SetActive(limit < 2);
        multAmountControl?.SetActive(limit > 1);
        itemWindowDisplay.amount = 1;
        Show(limit);
    }

    public void ChangeBuyVendorAmount(int value) => Change(value);

    public void ChangeSellVendorAmount(int value) => Change(value);

    /// <summary>The confirm button: carries out the trade and closes.</summary>
    public void Confirm()
    {
        if (itemWindowDisplay is null) return;
        if (isSelling) itemWindowDisplay.SellItem();
        else itemWindowDisplay.BuyItem();
        Close();
    }

    private void Change(int value)
    {
        if (itemWindowDisplay is null || itemWindowDisplay.PendingItem is null) return;
        int limit = Limit();
        itemWindowDisplay.amount = VendorLimits.Clamp(itemWindowDisplay.amount + value, limit);
        Show(limit);
    }

    /// <summary>How many the trade allows now: 0 when it cannot be made at all.</summary>
    public int Limit()
    {
        var offer = itemWindowDisplay?.PendingOffer;
        var player = (customInventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true))?.PlayerItems;
        if (offer is null || player is null) return 0;
        return isSelling ? VendorLimits.SellLimit(offer, player) : VendorLimits.BuyLimit(offer, player);
    }

    private void Show(int limit)
    {
        if (IsAlive(amountDisplay)) amountDisplay!.Content = itemWindowDisplay!.amount.ToString("00", CultureInfo.InvariantCulture);
        if (IsAlive(confirmButton)) confirmButton!.Interactable = limit >= 1;
    }
}
