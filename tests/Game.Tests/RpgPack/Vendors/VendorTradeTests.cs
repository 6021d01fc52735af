/*
 * Runs whole trades between a player and vendors and checks both sides afterwards. A vendor keeps
 * its stock as entries in vendorItems and shows it as records in items, so the tests read both and
 * expect the same amounts. A trade either goes through completely and returns true, or returns
 * false, leaves bag and stock as they were and logs the reason. The refused cases are tables
 * feeding one test for buying and one for selling.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using static Tovlabrin.Game.Tests.RpgPack.Vendors.VendorFixture;

namespace Tovlabrin.Game.Tests.RpgPack.Vendors;

public class VendorTradeTests
{
    [Fact]
    public void Buying_takes_the_price_of_every_unit_and_lowers_the_stock_once_saved_together()
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Potion, 10, buy: 10));
        f.Give(Gold, 45);
        // The listeners are added after the gold is given, so only the purchase itself is counted.
        int saves = 0, changes = 0;
        f.Player.OnSaveItems.AddListener(() => saves++);
        f.Player.OnChangeItems.AddListener(() => changes++);

        Assert.True(VendorTrade.Buy(vendor, f.Player, Potion, 3, f.Log));

        // 45 gold less 3 × 10 leaves 15.
        Assert.Equal(15, f.Player.GetAmount(Gold));
        Assert.Equal(3, f.Player.GetAmount(Potion));
        Assert.Equal(7, vendor.vendorItems[0].amount);
        Assert.Equal(7, vendor.items.Single().amount);
        // The trade changes two items, coins and potions, yet it raises one change and one save,
        // so no listener saves a bag that has paid but not received.
        Assert.Equal((1, 1), (saves, changes));
    }

    [Fact]
    public void Selling_pays_the_price_of_every_unit_even_to_a_player_without_money_and_raises_the_stock()
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Bread, 1, sell: 4));
        f.Give(Bread, 3);

        Assert.True(VendorTrade.Sell(vendor, f.Player, Bread, 2, f.Log));

        // 2 × 4 = 8 gold for a player who held none: the payment has to create the coin stack. The
        // stock goes from 1 to 3.
        Assert.Equal(8, f.Player.GetAmount(Gold));
        Assert.Equal(1, f.Player.GetAmount(Bread));
        Assert.Equal(3, vendor.items.Single().amount);
    }

    [Fact]
    public void A_free_item_is_bought_without_money_and_no_money_appears()
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Potion, 2, buy: 0));

        Assert.True(VendorTrade.Buy(vendor, f.Player, Potion, 2, f.Log));

        Assert.Equal(2, f.Player.GetAmount(Potion));
        // Null means there is no coin stack at all, not a stack of zero.
        Assert.Null(CurrencyItems.PlayerMoney(f.Player, GoldIndex));
        // A sold-out item keeps its record with amount 0; Single would throw if it were dropped.
        Assert.Equal(0, vendor.items.Single().amount);
    }

    /// <summary>
    /// The level tells the two kinds of refusal apart. Warning is for what the amount, the stock or
    /// the player's money decides; Error is for a vendor whose entry lacks a usable price or
    /// currency, or that is asked for an item it does not stock.
    /// </summary>
    public static TheoryData<string, ItemRef, int, int, int, LogLevel> RefusedPurchases => new()
    {
        // case, stock entry, gold held, item asked for, amount, how the log reports it
        { "nothing", Stock(Potion, 5), 100, Potion, 0, LogLevel.Warning },
        { "a negative amount", Stock(Potion, 5), 100, Potion, -2, LogLevel.Warning },
        { "more than the stock", Stock(Potion, 2), 100, Potion, 3, LogLevel.Warning },
        { "more than the money pays", Stock(Potion, 5, buy: 10), 25, Potion, 3, LogLevel.Warning },
        { "without any money", Stock(Potion, 5, buy: 10), 0, Potion, 1, LogLevel.Warning },
        { "at a negative price", Stock(Potion, 5, buy: -10), 100, Potion, 1, LogLevel.Error },
        { "without a price", Stock(Potion, 5, buy: null), 100, Potion, 1, LogLevel.Error },
        { "without a currency", Stock(Potion, 5, currency: null), 100, Potion, 1, LogLevel.Error },
        { "in a currency the player has none of", Stock(Potion, 5, currency: SilverIndex), 100, Potion, 1, LogLevel.Warning },
        { "what the vendor does not stock", Stock(Potion, 5), 100, Ring, 1, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(RefusedPurchases))]
    public void A_purchase_that_cannot_be_made_changes_nothing_and_says_why(string @case, ItemRef entry, int gold, int id, int amount, LogLevel level)
    {
        using var f = new VendorFixture();
        // The bread is never asked for; it shows that a refusal leaves the neighbouring entry
        // alone as well.
        var vendor = f.Vendor("Merchant", entry, Stock(Bread, 4));
        if (gold > 0) f.Give(Gold, gold);
        // Both snapshots are taken after the gold is given and copied into new collections, so
        // later changes cannot reach them.
        var before = f.Holdings();
        var stockBefore = vendor.vendorItems.Select(e => e.amount).ToList();

        Assert.False(VendorTrade.Buy(vendor, f.Player, id, amount, f.Log), @case);

        Assert.Equal(before, f.Holdings());
        Assert.Equal(stockBefore, vendor.vendorItems.Select(e => e.amount));
        Assert.Equal(stockBefore, vendor.items.Select(i => i.amount));
        Assert.Contains(f.Log.Entries, e => e.Level == level && e.Message.StartsWith("Cannot buy", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only one row offers bread to a vendor that stocks something else; the others fail on the
    /// amount, the player's bag or the price.
    /// </summary>
    public static TheoryData<string, ItemRef, int, int, int> RefusedSales => new()
    {
        // case, stock entry, bread held, item offered, amount
        { "nothing", Stock(Bread, 1), 3, Bread, 0 },
        { "a negative amount", Stock(Bread, 1), 3, Bread, -1 },
        { "more than the player holds", Stock(Bread, 1), 3, Bread, 4 },
        { "what the player no longer has", Stock(Bread, 1), 0, Bread, 1 },
        { "what the vendor does not deal in", Stock(Potion, 1), 3, Bread, 1 },
        { "without a price", Stock(Bread, 1, sell: null), 3, Bread, 1 },
        { "at a negative price", Stock(Bread, 1, sell: -4), 3, Bread, 1 },
    };

    [Theory]
    [MemberData(nameof(RefusedSales))]
    public void A_sale_that_cannot_be_made_changes_nothing(string @case, ItemRef entry, int bread, int id, int amount)
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", entry);
        // The gold makes a wrong payment visible in either direction: at a price of -4 the player
        // would be left with 1.
        f.Give(Gold, 5);
        if (bread > 0) f.Give(Bread, bread);
        var before = f.Holdings();

        Assert.False(VendorTrade.Sell(vendor, f.Player, id, amount, f.Log), @case);

        Assert.Equal(before, f.Holdings());
        Assert.Equal(entry.amount, vendor.vendorItems[0].amount);
        // Any level from Warning up will do here, unlike the purchases, which are checked for the
        // exact one.
        Assert.Contains(f.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Cannot sell", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_vendor_shows_its_own_amounts_and_the_catalogue_keeps_its_records()
    {
        // Two vendors stock the same potion from one catalogue. Buying 4 of the baker's 5 must
        // leave the smith's 2, the smith's price of 30 and the catalogue's own record untouched,
        // so each vendor needs a record of its own.
        using var f = new VendorFixture();
        var baker = f.Vendor("Baker", Stock(Potion, 5));
        var smith = f.Vendor("Smith", Stock(Potion, 2, buy: 30));
        f.Give(Gold, 100);

        Assert.True(VendorTrade.Buy(baker, f.Player, Potion, 4, f.Log));

        Assert.Equal(1, baker.items.Single().amount);
        Assert.Equal(2, smith.items.Single().amount);
        Assert.Equal(1, f.Catalogue.Find(Potion)!.amount);
        Assert.DoesNotContain(f.Catalogue.Find(Potion)!.attributes, a => a.name == ItemAttributeKind.BuyPriceFromVendor);
        Assert.NotSame(baker.items.Single(), smith.items.Single());
        Assert.Equal(30, smith.GetOffer(Potion)!.BuyPrice);
        // the player's stack is an item of its own too, not the vendor's record
        Assert.NotSame(baker.items.Single(), f.Player.GetItem(Potion));
    }

    [Fact]
    public void A_stock_replaced_wholesale_is_what_the_vendor_shows_and_trades()
    {
        using var f = new VendorFixture();
        var vendor = f.Vendor("Merchant", Stock(Potion, 5));
        var record = vendor.items.Single();
        vendor.vendorItems[0].amount = 3;
        // An amount edited in place shows up on the same record, so whoever holds that record sees
        // 3 without fetching it again.
        Assert.Same(record, vendor.items.Single());
        Assert.Equal(3, record.amount);

        // Here the list itself is exchanged. The vendor must notice this, drop the potion and its
        // offer, and leave out id 404, which the catalogue does not know, with an error in the
        // log.
        vendor.vendorItems = new List<ItemRef> { Stock(Bread, 9), Stock(404, 1) };

        Assert.Equal(new[] { (Bread, 9) }, vendor.items.Select(i => (i.id, i.amount)));
        Assert.Null(vendor.GetOffer(Potion));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("404", StringComparison.Ordinal));
    }
}
