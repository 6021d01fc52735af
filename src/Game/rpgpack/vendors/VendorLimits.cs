using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// What the vendor windows allow before a trade is asked for: whether Buy and Sell can be pressed and
/// how far the amount can go. The trade itself checks again (<see cref="VendorTrade"/>).
/// </summary>
public static class VendorLimits
{
    /// <summary>Buy is possible when the offer is complete, something is on hand and one unit is affordable.</summary>
    public static bool CanBuy(VendorOffer offer, ItemManager player) => BuyLimit(offer, player) >= 1;

    /// <summary>Sell is possible when the player holds the item and the vendor pays a price for it.</summary>
    public static bool CanSell(VendorOffer offer, ItemManager player) => SellLimit(offer, player) >= 1;

    /// <summary>
    /// The most the player can buy: the stock, or what the money pays for when that is less. A free
    /// item is limited by the stock alone; an offer set up wrongly (no price, a negative one) allows none.
    /// </summary>
    public static int BuyLimit(VendorOffer offer, ItemManager player)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(player);
        if (offer.BuyProblem is not null) return 0;
        int stock = Math.Max(0, offer.Stock);
        int price = offer.BuyPrice!.Value;
        if (price == 0) return stock;
        return Math.Min(stock, CurrencyItems.MoneyHeld(player, offer.CurrencyIndex!.Value) / price);
    }

    /// <summary>The most the player can sell: all the player holds of it, when the vendor pays for it.</summary>
    public static int SellLimit(VendorOffer offer, ItemManager player)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(player);
        return offer.SellProblem is null ? player.GetAmount(offer.Item.id) : 0;
    }

    /// <summary>An amount asked for, kept from 1 up to the limit (1 also when nothing can be traded, which the buttons then refuse).</summary>
    public static int Clamp(int amount, int limit) => Math.Max(1, Math.Min(amount, limit));
}
