/*
 * Checks how the store starts up: registering products, matching them with the catalogue,
 * reporting success or failure, and refusing bad set-up. Tests describe products with a builder,
 * pass it to Initialised and read the result from the listener's journal and products; one calls
 * InAppPurchasing.Initialize itself to watch the state between call and answer. The catalogue
 * tests at the end need no rig, since a StoreCatalogue checks its entries and formats prices on
 * its own.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Platform.Tests.Purchasing;

public sealed class StoreInitializationTests
{
    [Fact]
    public void Products_register_with_their_kind_and_the_store_answers_with_price_texts_and_payout()
    {
        using var rig = new StoreRig();
        var builder = rig.Builder((StoreRig.Gems, ProductType.Consumable), (StoreRig.Vip, ProductType.Subscription));
        // registering the same product twice is harmless, as scenes re-run their set-up
        builder.AddProduct(StoreRig.Gems, ProductType.Consumable);

        var listener = rig.Initialised(builder);

        Assert.Equal(new[] { "initialised" }, listener.Journal);
        var products = listener.Controller!.Products.All;
        // Two entries in registration order: the repeated AddProduct did not add a third.
        Assert.Equal(new[] { (StoreRig.Gems, ProductType.Consumable), (StoreRig.Vip, ProductType.Subscription) },
            products.Select(p => (p.Definition.Id, p.Definition.Type)));
        Assert.All(products, p => Assert.True(p.AvailableToPurchase));

        var gems = listener.Product(StoreRig.Gems);
        Assert.Equal(new ProductMetadata("$4.99", "Sack of Gems", "600 gems for your dragon's hoard.", "USD", 4.99m, null), gems.Metadata);
        Assert.Equal(600, gems.Definition.Payout!.Quantity);
        Assert.Equal(StoreRig.Gems, gems.Definition.StoreSpecificId);
        Assert.False(gems.HasReceipt);
        Assert.Equal(TimeSpan.FromDays(7), listener.Product(StoreRig.Vip).Metadata.SubscriptionPeriod);
        // lookup is by exact id
        Assert.Null(listener.Controller.Products.WithId(StoreRig.Gems.ToUpperInvariant()));
    }

    [Fact]
    public void The_same_id_cannot_be_registered_as_another_kind()
    {
        using var rig = new StoreRig();
        var builder = rig.Builder((StoreRig.Gems, ProductType.Consumable));

        // A refused AddProduct leaves the builder as it was, so the first registration is still
        // its one product. An id with a leading space is refused rather than trimmed.
        var e = Assert.Throws<ArgumentException>(() => builder.AddProduct(StoreRig.Gems, ProductType.Subscription));

        Assert.Contains("already registered as Consumable", e.Message);
        Assert.Single(builder.Products);
        Assert.Throws<ArgumentException>(() => builder.AddProduct(" padded", ProductType.Consumable));
    }

    [Fact]
    public void A_product_the_store_does_not_sell_is_listed_but_cannot_be_bought()
    {
        using var rig = new StoreRig();
        // One product the store sells, one it does not know and one it sells under another kind.
        // The first is enough for initialisation to succeed; the other two stay in the product
        // list but are marked unavailable.
        var builder = rig.Builder((StoreRig.Gems, ProductType.Consumable), ("com.morvessaline.tovlabrin.gem1000_00", ProductType.Consumable), (StoreRig.SmallGems, ProductType.Subscription));

        var listener = rig.Initialised(builder);

        var unknown = listener.Product("com.morvessaline.tovlabrin.gem1000_00");
        Assert.False(unknown.AvailableToPurchase);
        Assert.Equal(ProductMetadata.None, unknown.Metadata);
        Assert.Null(unknown.Definition.Payout);
        // registered as the wrong kind: the store will not sell it under that kind
        Assert.False(listener.Product(StoreRig.SmallGems).AvailableToPurchase);
        Assert.Contains(rig.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains(StoreRig.SmallGems) && m.Contains("sells it as Consumable"));
    }

    /// <summary>
    /// The first row switches the store off; the second leaves it on but registers only an id it
    /// does not sell. Either way the state becomes Failed, and from there a new initialisation is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(false, true, "initialise failed PurchasingUnavailable")]
    [InlineData(true, false, "initialise failed NoProductsAvailable")]
    public void A_store_that_cannot_serve_fails_initialisation_and_a_later_attempt_can_succeed(bool storeAvailable, bool registerSoldProduct, string expected)
    {
        using var rig = new StoreRig();
        rig.Store.StoreAvailable = storeAvailable;
        var builder = registerSoldProduct ? rig.GameProducts() : rig.Builder(("com.morvessaline.tovlabrin.nothing", ProductType.Consumable));

        var shortForm = rig.Initialised(builder, detailed: false);
        Assert.Equal(new[] { expected }, shortForm.Journal);
        Assert.Equal(PurchasingState.Failed, rig.Store.State);

        rig.Store.StoreAvailable = true;
        var retry = rig.Initialised(rig.GameProducts());
        Assert.Equal(new[] { "initialised" }, retry.Journal);
    }

    [Fact]
    public void The_listener_hears_only_in_a_later_frame_and_a_second_initialisation_is_refused()
    {
        using var rig = new StoreRig();
        var listener = new RecordingListener(rig);

        InAppPurchasing.Initialize(listener, rig.GameProducts());
        Assert.Empty(listener.Journal);
        Assert.Equal(PurchasingState.Initializing, rig.Store.State);
        // Initialising is refused while the first attempt still waits for its frame, and again
        // after it has succeeded. The catalogue is locked by then as well, so it has to be set
        // beforehand.
        var e = Assert.Throws<InvalidOperationException>(() => InAppPurchasing.Initialize(new RecordingListener(rig), rig.GameProducts()));
        Assert.Contains("being initialised", e.Message);

        rig.Runtime.StepFrames(1);
        Assert.Equal(new[] { "initialised" }, listener.Journal);
        Assert.Throws<InvalidOperationException>(() => InAppPurchasing.Initialize(listener, rig.GameProducts()));
        Assert.Throws<InvalidOperationException>(() => rig.Store.Catalogue = StoreCatalogue.Default);
    }

    /// <summary>
    /// Each row breaks the rule named by its label, which is used only in the failure message.
    /// MemberData needs this property to be public and static.
    /// </summary>
    public static TheoryData<string, CatalogueEntry> BadEntries => new()
    {
        { "no store id", new CatalogueEntry(" ", ProductType.Consumable, 1, "T", "D") },
        { "negative price", new CatalogueEntry("a", ProductType.Consumable, -1, "T", "D") },
        { "no title", new CatalogueEntry("a", ProductType.Consumable, 1, "", "D") },
        { "subscription without a period", new CatalogueEntry("a", ProductType.Subscription, 1, "T", "D") },
        { "period on a consumable", new CatalogueEntry("a", ProductType.Consumable, 1, "T", "D", SubscriptionDays: 7) },
        { "payout without subtype", new CatalogueEntry("a", ProductType.Consumable, 1, "T", "D", new PayoutDefinition("", 5)) },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_catalogue_entry_is_refused_when_the_catalogue_is_made(string why, CatalogueEntry entry)
    {
        // Record.Exception gives null when nothing is thrown, which shows as "accepted" in the
        // failure text. The type test also lets classes derived from ArgumentException pass, which
        // Assert.Throws would not.
        var e = Record.Exception(() => new StoreCatalogue("USD", new[] { entry }));
        Assert.True(e is ArgumentException { Message: var m } && m.Contains("catalogue entry"), $"{why}: {e?.Message ?? "accepted"}");
    }

    [Fact]
    public void Prices_show_in_the_catalogue_currency()
    {
        // The dollar and euro signs go in front while the CHF code follows the number, each with
        // two decimals: 5 becomes €5.00. A lower-case code is refused.
        Assert.Equal("$0.99", StoreCatalogue.Default.PriceText(0.99m));
        Assert.Equal("€5.00", new StoreCatalogue("EUR", Array.Empty<CatalogueEntry>()).PriceText(5));
        Assert.Equal("12.50 CHF", new StoreCatalogue("CHF", Array.Empty<CatalogueEntry>()).PriceText(12.5m));
        Assert.Throws<ArgumentException>(() => new StoreCatalogue("usd", Array.Empty<CatalogueEntry>()));
    }
}
