/*
 * Checks the store's products from two sides: what StoreContent.Of gives a running game, and what
 * StoreContent.Parse refuses. The first test ties each product to its in-app item and its
 * catalogue listing. The others take the in-app items from EconomyContent, because Parse looks up
 * a product's inAppItem name among them, and wrap product text in a small JSON document. A refusal
 * arrives as one ContentException holding a list of problems, so the tests search that list by
 * field and message.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Tests.Monetisation;

public class StoreContentTests
{
    [Fact]
    public void The_shipped_store_sells_six_gem_packs_and_the_weekly_vip_with_matching_payouts()
    {
        using var test = new TestRuntime();
        var content = StoreContent.Of(test.Runtime);

        // The sequences are compared in order, so the database must list the gem packs from
        // cheapest to dearest, and an extra or missing gem pack fails here too.
        var packs = content.Database.Items.Where(i => i.payoutSubtype == PayoutSubtype.GEM).ToList();
        Assert.Equal(new[] { SkuName.GEM0_99, SkuName.GEM1_99, SkuName.GEM4_99, SkuName.GEM9_99, SkuName.GEM49_99, SkuName.GEM99_99 }, packs.Select(p => p.skuName));
        Assert.All(packs, p =>
        {
            var entry = content.Catalogue.Find(p.getSkuNameString())!;
            Assert.Equal(ProductType.Consumable, entry.Type);
            // the name says the price: GEM4_99 sells for 4.99
            Assert.Equal(p.skuName.ToString()[3..].Replace('_', '.'), entry.Price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The amount is held both on the product and on its in-app item. If only one is
            // edited, the two disagree and this fails.
            Assert.Equal(p.payoutItem!.Count, p.payoutQuantity);
            Assert.Equal(InAppItemId.GEM, p.payoutItem.Id);
            // N0 in the invariant culture groups thousands with a comma, so a count of 1200 needs
            // a description starting "1,200 gems".
            Assert.StartsWith(p.payoutItem.Count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " gems", entry.Description);
        });
        var vip = Assert.Single(content.Database.Items, i => i.payoutSubtype == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION);
        var listing = content.Catalogue.Find(vip.getSkuNameString())!;
        Assert.Equal((ProductType.Subscription, 7), (listing.Type, listing.SubscriptionDays));
        // The subscription has no in-app item behind it, so code that reads payoutItem must expect
        // null for this product.
        Assert.Null(vip.payoutItem);
    }

    /// <summary>
    /// Each row breaks a rule and names the field that must carry the blame; 4.999, for instance,
    /// has three decimals. A row can break more than one rule: the one with "titel" also lacks its
    /// title.
    /// </summary>
    [Theory]
    [InlineData("""{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "Nope", "price": 4.99, "title": "T" }""", "products[0].inAppItem", "no in-app item named")]
    [InlineData("""{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "Reward50Coins", "price": 4.99, "title": "T" }""", "products[0].inAppItem", "must grant a number of gems")]
    [InlineData("""{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "GemPack4_99", "price": 4.999, "title": "T" }""", "products[0].price", "at most two decimals")]
    [InlineData("""{ "sku": "GEM5_99", "payout": "GEM", "inAppItem": "GemPack4_99", "price": 5.99, "title": "T" }""", "products[0].sku", "expected one of")]
    [InlineData("""{ "sku": "UNKNOWN", "payout": "VIP_WEEKLY_SUBSCRIPTION", "payoutQuantity": 1, "price": 2.99, "title": "T", "description": "D" }""", "products[0].subscriptionDays", "is missing")]
    [InlineData("""{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "GemPack4_99", "price": 4.99, "title": "T", "subscriptionDays": 7 }""", "products[0].subscriptionDays", "only a subscription")]
    [InlineData("""{ "sku": "GEM4_99", "payout": "UNKNOWN", "price": 4.99, "title": "T", "description": "D", "payoutQuantity": 1 }""", "products[0].payout", "pays out nothing")]
    [InlineData("""{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "GemPack4_99", "price": 4.99, "titel": "T" }""", "products[0].titel", "unknown field")]
    public void A_bad_product_is_reported_by_file_and_field_and_nothing_loads(string product, string field, string message)
    {
        using var test = new TestRuntime();
        var items = EconomyContent.Of(test.Runtime).InAppItems;
        // With two dollar signs only the doubled braces are filled in, and single ones stay as
        // JSON. The product is the first in the array, hence products[0] in the expected fields.
        var json = $$"""{ "currency": "USD", "products": [ {{product}} ] }""";

        var error = Assert.Throws<ContentException>(() => StoreContent.Parse(json, "products.json", items));

        Assert.Contains(error.Problems, p => p.File == "products.json" && p.Field == field && p.Message.Contains(message));
    }

    [Fact]
    public void A_product_listed_twice_is_refused()
    {
        using var test = new TestRuntime();
        var items = EconomyContent.Of(test.Runtime).InAppItems;
        const string pack = """{ "sku": "GEM4_99", "payout": "GEM", "inAppItem": "GemPack4_99", "price": 4.99, "title": "T" }""";

        var error = Assert.Throws<ContentException>(() => StoreContent.Parse($$"""{ "currency": "USD", "products": [ {{pack}}, {{pack}} ] }""", "products.json", items));

        // The later copy takes the blame: index 1, not 0.
        Assert.Contains(error.Problems, p => p.Field == "products[1].sku" && p.Message.Contains("listed twice"));
    }
}
