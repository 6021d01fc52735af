/*
 * Checks how trade JSON becomes currencies and vendor stock, and how mistakes in it are reported.
 * Most tests start from one valid text, swap a fragment of it and parse the result against the
 * catalogue of a VendorFixture, which resolves item ids and money items. The second class reads
 * the trade the game ships with and converts between its two currencies.
 */
using Tovlabrin.Game.RpgPack.Demo;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using static Tovlabrin.Game.Tests.RpgPack.Vendors.VendorFixture;

namespace Tovlabrin.Game.Tests.RpgPack.Vendors;

public class TradeContentTests
{
    /// <summary>
    /// The tests below replace fragments of this text, so its spelling and spacing matter. Replace
    /// changes every match: the stock's "currency": "Silver" also occurs in the conversion rate,
    /// which is why those fragments run on into the next key.
    /// </summary>
    private const string Good = """
        {
          "currencies": [
            { "name": "Gold", "conversionRates": [ { "currency": "Silver", "sellingRate": 10, "buyingRate": 12 } ] },
            { "name": "Silver" }
          ],
          "vendors": [
            { "name": "Merchant", "stock": [ { "item": 10, "amount": 5, "currency": "Silver", "buyPrice": 10, "sellPrice": 4 } ] }
          ]
        }
        """;

    private static TradeContent Parse(string json)
    {
        using var f = new VendorFixture();
        return TradeContent.Parse(json, "trade.json", f.Catalogue);
    }

    [Fact]
    public void Stock_entries_carry_their_currency_as_its_place_among_the_currencies_and_each_vendor_gets_new_entries()
    {
        var content = Parse(Good);

        var rate = content.Currencies[0].conversionRates.Single();
        Assert.Equal(("Silver", 10f, 12f), (rate.currency, rate.SellingRate, rate.BuyingRate));
        var entry = content.StockOf("Merchant").Single();
        Assert.Equal((Potion, 5), (entry.id, entry.amount));
        // Silver is second in the list, so its name is stored as index 1. The order of the
        // attributes is checked too: currency, buying price, selling price.
        Assert.Equal(new[] { (ItemAttributeKind.CurrencyIndexInManager, SilverIndex), (ItemAttributeKind.BuyPriceFromVendor, 10), (ItemAttributeKind.SellPriceToVendor, 4) },
            entry.attributes.Select(a => (a.name, a.value)));
        // A second call builds another entry, so a trade that lowers one vendor's amount does not
        // reach another vendor's stock.
        Assert.NotSame(entry, content.StockOf("Merchant").Single());
    }

    /// <summary>
    /// Each row gives the text to replace, its replacement and the path of the field to blame.
    /// Rates must be above zero, and the last row shows that keys are case-sensitive: "sellprice"
    /// is reported under its own spelling.
    /// </summary>
    [Theory]
    [InlineData("\"sellingRate\": 10", "\"sellingRate\": 0", "currencies[0].conversionRates[0].sellingRate")]
    [InlineData("\"buyingRate\": 12", "\"buyingRate\": -1", "currencies[0].conversionRates[0].buyingRate")]
    [InlineData("\"currency\": \"Silver\", \"selling", "\"currency\": \"Copper\", \"selling", "currencies[0].conversionRates[0].currency")]
    [InlineData("{ \"name\": \"Silver\" }", "{ \"name\": \"Gold\" }", "currencies[1].name")]
    [InlineData("\"item\": 10", "\"item\": 404", "vendors[0].stock[0].item")]
    [InlineData("\"currency\": \"Silver\", \"buyPrice", "\"currency\": \"Copper\", \"buyPrice", "vendors[0].stock[0].currency")]
    [InlineData("\"buyPrice\": 10", "\"buyPrice\": -10", "vendors[0].stock[0].buyPrice")]
    [InlineData("\"amount\": 5", "\"amount\": -5", "vendors[0].stock[0].amount")]
    [InlineData("\"sellPrice\": 4", "\"sellprice\": 4", "vendors[0].stock[0].sellprice")]
    public void A_bad_value_is_reported_with_its_field(string good, string bad, string field)
    {
        // Without this check a fragment that no longer occurs would leave the text valid, and the
        // failure would point at the parser.
        Assert.Contains(good, Good);
        var error = Assert.Throws<ContentException>(() => Parse(Good.Replace(good, bad)));
        // Other problems may be listed beside the expected one: naming the second currency Gold
        // also leaves the rate to Silver without a target.
        Assert.Contains(error.Problems, p => p.File == "trade.json" && p.Field == field);
    }

    [Fact]
    public void A_currency_without_a_money_item_in_the_catalogue_cannot_be_traded_in()
    {
        // Copper is declared as a third currency, so its name resolves, but the catalogue only has
        // coins for indexes 0 and 1.
        var json = Good.Replace("{ \"name\": \"Silver\" }", "{ \"name\": \"Silver\" }, { \"name\": \"Copper\" }")
            .Replace("\"currency\": \"Silver\", \"buyPrice", "\"currency\": \"Copper\", \"buyPrice");
        var error = Assert.Throws<ContentException>(() => Parse(json));
        Assert.Contains(error.Problems, p => p.Field == "vendors[0].stock[0].currency" && p.Message.Contains("no money item", StringComparison.Ordinal));
    }
}

public class ShippedTradeContentTests
{
    [Fact]
    public void The_adventures_trade_reads_with_its_items_and_its_merchant_converts_gold_to_silver()
    {
        using var process = new TestRuntime();
        var items = Tovlabrin.Game.RpgPack.RpgItemsContent.LoadShipped();

        var trade = TradeContent.LoadDefault(items);

        // The order counts as much as the names, because stock entries refer to a currency by its
        // place in this list.
        Assert.Equal(new[] { "Gold", "Silver" }, trade.Currencies.Select(c => c.name));
        Assert.Equal(10f, CurrencyControl.Instance.Convert(trade.Currencies[0], trade.Currencies[1], 1, isSellingPrice: false));
        Assert.NotEmpty(trade.StockOf(Tovlabrin.Game.RpgPack.Demo.RpgDemoGivers.VendorName));
    }
}
