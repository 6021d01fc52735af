/*
 * Checks the limits put on a trade before it is made: how many units can be bought, how many sold,
 * and how a chosen amount is kept in range. CanBuy and CanSell must agree with their limits, being
 * true exactly when the limit is above zero.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using static Tovlabrin.Game.Tests.RpgPack.Vendors.VendorFixture;

namespace Tovlabrin.Game.Tests.RpgPack.Vendors;

public class VendorLimitsTests
{
    /// <summary>
    /// With 25 gold at 10 each, 2 can be paid for and 5 gold stay over. A price of 0 leaves only
    /// the stock as the limit, and a negative price allows nothing.
    /// </summary>
    [Theory]
    // stock, buying price, gold held: the most that can be bought
    [InlineData(10, 10, 25, 2)]
    [InlineData(1, 10, 25, 1)]
    [InlineData(10, 10, 9, 0)]
    [InlineData(10, 10, 0, 0)]
    [InlineData(4, 0, 0, 4)]
    [InlineData(0, 10, 100, 0)]
    [InlineData(5, -10, 100, 0)]
    public void The_buy_limit_is_the_stock_or_what_the_money_pays_for(int stock, int price, int gold, int limit)
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Potion, stock, buy: price));
        if (gold > 0) f.Give(Gold, gold);
        var offer = vendor.GetOffer(Potion)!;

        Assert.Equal(limit, VendorLimits.BuyLimit(offer, f.Player));
        Assert.Equal(limit > 0, VendorLimits.CanBuy(offer, f.Player));
    }

    /// <summary>
    /// The vendor's stock is 0 throughout and does not hold a sale back. A price of 0 still lets
    /// all 3 go; a negative one blocks the sale.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(0, 4, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -1, 0)]
    public void The_sell_limit_is_what_the_player_holds_when_the_vendor_pays_for_it(int held, int price, int limit)
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Bread, 0, sell: price));
        if (held > 0) f.Give(Bread, held);
        var offer = vendor.GetOffer(Bread)!;

        Assert.Equal(limit, VendorLimits.SellLimit(offer, f.Player));
        Assert.Equal(limit > 0, VendorLimits.CanSell(offer, f.Player));
    }

    /// <summary>
    /// The lower bound wins over the limit: with a limit of 0 the result is still 1, so a clamped
    /// amount alone does not mean that the trade is possible.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(-3, 5, 1)]
    [InlineData(7, 5, 5)]
    [InlineData(2, 0, 1)]
    public void An_amount_stays_between_one_and_the_limit(int amount, int limit, int kept) =>
        Assert.Equal(kept, VendorLimits.Clamp(amount, limit));
}
