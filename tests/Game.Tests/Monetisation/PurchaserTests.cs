/*
 * Drives the purchaser against a simulated store through initialization, buying, cancelling,
 * owning and restoring, and judges it by transaction events, log messages and granted items. Apart
 * from the product id check, a test builds a ShopWorld, loads a scene holding one purchaser, and
 * calls Settle because the store answers in later frames. Buying puts a dialog in
 * Store.CurrentDialog; the test presses Buy or Cancel there and settles again before reading
 * results. The store controller is a static field of Purchaser, so it is read through the class
 * and stays reachable after the scene that set it up is gone.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Tests.Monetisation;

public class PurchaserTests
{
    /// <summary>
    /// The id is the package name, a dot and the enum name in lower case, so GEM4_99 ends in
    /// gem4_99. UNKNOWN is a live id too, because the weekly VIP is sold under it, so renaming that
    /// enum member would change a store product.
    /// </summary>
    [Theory]
    [InlineData(SkuName.GEM0_99, "com.morvessaline.tovlabrin.gem0_99")]
    [InlineData(SkuName.GEM4_99, "com.morvessaline.tovlabrin.gem4_99")]
    [InlineData(SkuName.GEM99_99, "com.morvessaline.tovlabrin.gem99_99")]
    [InlineData(SkuName.UNKNOWN, "com.morvessaline.tovlabrin.unknown")]
    public void A_product_is_known_to_the_store_by_the_package_and_its_lower_case_name(SkuName sku, string id) =>
        Assert.Equal(id, new PurchaseItem(sku, PayoutSubtype.GEM, 1).getSkuNameString());

    [Fact]
    public void Gem_packs_register_as_consumables_and_the_vip_as_a_subscription()
    {
        using var world = new ShopWorld();
        // The product type follows from the payout subtype, not from the sku: GEM gives a
        // consumable and VIP_WEEKLY_SUBSCRIPTION a subscription. One item of each kind is enough
        // to tell the two apart.
        var database = new PurchaseItemDatabase
        {
            Items = { new PurchaseItem(SkuName.GEM4_99, PayoutSubtype.GEM, 450), new PurchaseItem(SkuName.UNKNOWN, PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION, 1) },
        };
        var purchaser = world.Scene(database);
        world.Settle();

        Assert.True(purchaser.IsInitialized());
        var registered = Purchaser.m_StoreController!.Products.All.Select(p => (p.Definition.Id, p.Definition.Type));
        Assert.Equal(new[] { (ShopWorld.Gems, ProductType.Consumable), (ShopWorld.Vip, ProductType.Subscription) }, registered);
        // The line reads context, price, item id and item type. Initialization concerns no
        // product, so the price is 0 and the id is Unknown, while the dash is what
        // TransactionLines prints for a missing item type.
        Assert.Equal(new[] { "IAP Initialization success | 0 | Unknown | -" }, world.TransactionLines());
        // the store's answer is a line for --verbose runs only
        Assert.DoesNotContain("OnInitialized: PASS", world.Logged(LogLevel.Info));
        var common = world.Transactions()[0].Parameters;
        Assert.All(new[] { "Platform", "DeviceModel", "AppVersion" }, key => Assert.False(string.IsNullOrEmpty(common[key] as string)));
    }

    [Fact]
    public void Buying_before_the_store_is_ready_reports_two_steps_and_starts_nothing()
    {
        using var world = new ShopWorld();
        // The store must be made unavailable before Scene, which already loads the purchaser and
        // steps a frame.
        world.Store.StoreAvailable = false;
        var purchaser = world.Scene();
        world.Settle();
        // The failed initialization has written a transaction by now. Counting it first lets the
        // check below compare just the lines that the purchase attempt adds.
        int before = world.Transactions().Count;

        purchaser.BuyPurchaseItem(world.Item(SkuName.GEM4_99));
        world.Settle();

        Assert.Equal(new[]
        {
            $"Transaction Triggered | 450 | {ShopWorld.Gems} | GEM",
            $"Transaction failed because of initialization failure | 450 | {ShopWorld.Gems} | GEM",
        }, world.TransactionLines().Skip(before));
        Assert.Contains("BuyProductID FAIL. Not initialized.", world.Logged(LogLevel.Warning));
        Assert.Null(world.Store.CurrentDialog);
    }

    [Fact]
    public void A_store_that_cannot_be_reached_is_reported_and_the_next_scene_tries_again()
    {
        using var world = new ShopWorld();
        world.Store.StoreAvailable = false;
        world.Scene();
        world.Settle();
        Assert.Equal(new[] { "IAP Initialization failied: PurchasingUnavailable | 0 | Unknown | -" }, world.TransactionLines());
        Assert.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable message: The store cannot be reached.", world.Logged(LogLevel.Warning));

        // The runtime stays the same and only the scene is new, so success here shows that an
        // earlier failure does not block a later purchaser from initializing.
        world.Store.StoreAvailable = true;
        var next = world.Scene();
        world.Settle();
        Assert.True(next.IsInitialized());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bought_gem_pack_goes_to_the_scene_and_completes_whether_or_not_anyone_listens(bool listening)
    {
        using var world = new ShopWorld();
        // With listen set to false nothing is attached to GemAddEvent, so Granted must stay empty
        // while the purchase still runs through to completion.
        var purchaser = world.Scene(listen: listening);
        world.Settle();
        var pack = world.Item(SkuName.GEM4_99);

        purchaser.BuyPurchaseItem(pack);
        // The dialog is there as soon as BuyPurchaseItem returns, with no frame stepped in
        // between. The completion after Buy does need frames, hence the Settle below.
        var dialog = world.Store.CurrentDialog!;
        Assert.Equal("Sack of Gems", dialog.Title);
        Assert.Equal("$4.99", dialog.PriceText);
        dialog.Buy();
        world.Settle();

        Assert.Equal(listening ? new[] { pack.payoutItem! } : Array.Empty<InAppItem>(), world.Granted);
        // Skip(1) drops the initialization line. The price column carries the payout of 450 gems
        // rather than the $4.99 shown in the dialog.
        Assert.Equal(new[]
        {
            $"Transaction Triggered | 450 | {ShopWorld.Gems} | GEM",
            $"Transaction Started | 450 | {ShopWorld.Gems} | GEM",
            $"Transaction completed | 450 | {ShopWorld.Gems} | GEM",
        }, world.TransactionLines().Skip(1));
        Assert.Contains($"Purchasing product asychronously: '{ShopWorld.Gems}'", world.Logged(LogLevel.Info));
        Assert.Contains($"ProcessPurchase: PASS. Product: '{ShopWorld.Gems}'", world.Logged(LogLevel.Info));
        // a consumable holds a receipt only while its purchase is unfinished
        Assert.False(Purchaser.m_StoreController!.Products.WithId(ShopWorld.Gems)!.HasReceipt);
    }

    [Fact]
    public void A_product_the_scene_does_not_know_is_still_completed_so_the_store_stops_handing_it_over()
    {
        using var world = new ShopWorld();
        var purchaser = world.Scene();
        world.Settle();
        // The swap comes after initialization, so the store still sells the 4.99 pack while the
        // purchaser's own list now holds only the 0.99 one.
        purchaser.PurchaseItemDatabase = new PurchaseItemDatabase { Items = { world.Item(SkuName.GEM0_99) } };

        // The purchase goes straight to the controller because the purchaser is meant to meet the
        // product for the first time when the store hands it over.
        Purchaser.m_StoreController!.InitiatePurchase(ShopWorld.Gems);
        world.Store.CurrentDialog!.Buy();
        world.Settle();

        var last = world.TransactionLines()[^1];
        // The context contains the printed event arguments, so only its beginning up to the
        // product id and the fixed columns at its end are compared.
        Assert.StartsWith("Transaction failed because of Unrecognized productPurchaseEventArgs { PurchasedProduct = " + ShopWorld.Gems, last);
        Assert.EndsWith("| 0 | Unknown | -", last);
        Assert.Contains($"ProcessPurchase: FAIL. Unrecognized product: '{ShopWorld.Gems}'", world.Logged(LogLevel.Warning));
        Assert.Empty(world.Granted);
        // No receipt means that the purchase was completed. If it were left unfinished, the
        // receipt would remain and the store would deliver the same product again on a later run.
        Assert.False(Purchaser.m_StoreController.Products.WithId(ShopWorld.Gems)!.HasReceipt);
    }

    [Fact]
    public void A_cancelled_purchase_is_reported_with_the_payout_as_price_and_the_reason()
    {
        using var world = new ShopWorld();
        var purchaser = world.Scene();
        world.Settle();
        var told = new List<string>();
        purchaser.Refused.AddListener(told.Add);

        purchaser.BuyPurchaseItem(world.Item(SkuName.GEM4_99));
        world.Store.CurrentDialog!.Cancel();
        world.Settle();

        // The failure line fills the price with the payout amount, 450, but sets no item type,
        // which is why it ends in a dash where the triggered and completed lines say GEM.
        Assert.Equal($"Transaction failed: The player cancelled the purchase. reason: UserCancelled | 450 | {ShopWorld.Gems} | -", world.TransactionLines()[^1]);
        Assert.Contains($"OnPurchaseFailed: The player cancelled the purchase.. Product: '{ShopWorld.Gems}', PurchaseFailureReason: UserCancelled", world.Logged(LogLevel.Warning));
        Assert.Empty(world.Granted);
        // the player's own cancel needs no message
        Assert.Empty(told);
    }

    [Fact]
    public void The_vip_runs_for_a_week_grants_nothing_and_cannot_be_bought_twice_meanwhile()
    {
        using var world = new ShopWorld();
        var purchaser = world.Scene();
        world.Settle();
        var vip = world.Item(SkuName.UNKNOWN);
        var told = new List<string>();
        purchaser.Refused.AddListener(told.Add);

        purchaser.BuyPurchaseItem(vip);
        Assert.Equal("$2.99 / week", world.Store.CurrentDialog!.PriceText);
        world.Store.CurrentDialog.Buy();
        world.Settle();
        // The first purchase has settled by now, so the VIP is owned and this second attempt is
        // refused by the store instead of opening another sale.
        purchaser.BuyPurchaseItem(vip);
        world.Settle();

        Assert.Empty(world.Granted);
        var subscription = Purchaser.m_StoreController!.Products.WithId(ShopWorld.Vip)!.Subscription!;
        Assert.True(subscription.IsActive);
        // Exact equality works because the clock is fixed: 14 March 2025 09:30 UTC plus seven days
        // is 21 March at the same time.
        Assert.Equal(ShopWorld.Start.AddDays(7), subscription.ExpireDateUtc);
        Assert.Contains($"Transaction completed | 1 | {ShopWorld.Vip} | VIP_WEEKLY_SUBSCRIPTION", world.TransactionLines());
        Assert.Equal($"Transaction failed: The player already owns {ShopWorld.Vip}. reason: AlreadyOwned | 1 | {ShopWorld.Vip} | -", world.TransactionLines()[^1]);
        // Unlike a cancel, this refusal is passed to the Refused listeners, and just once although
        // the VIP was tapped twice, since the first tap succeeded.
        Assert.Equal(new[] { Purchaser.RefusalText(PurchaseFailureReason.AlreadyOwned) }, told);
    }

    [Fact]
    public void A_purchase_finished_after_its_shop_closed_waits_for_the_next_run_instead_of_being_lost()
    {
        using var world = new ShopWorld();
        var purchaser = world.Scene();
        world.Settle();
        purchaser.BuyPurchaseItem(world.Item(SkuName.GEM9_99));
        // The dialog is kept in a local because the shop's scene is about to be replaced while the
        // dialog is still open.
        var dialog = world.Store.CurrentDialog!;
        world.Runtime.Scenes.Register("Elsewhere", _ => { });
        world.Runtime.Scenes.LoadScene("Elsewhere");
        // This step lets the scene change take effect before Buy is pressed, so no purchaser of
        // the old shop is left to process the result.
        world.Runtime.Step();

        dialog.Buy();
        world.Settle();
        // A gem pack that still has a receipt is paid for but not completed, which is the state
        // the next run has to pick up.
        Assert.True(Purchaser.m_StoreController!.Products.WithId("com.morvessaline.tovlabrin.gem9_99")!.HasReceipt);

        // Restart disposes the runtime and makes another on the same data directory, so the
        // pending purchase has to come from saved data. Granted belongs to the world and is not
        // cleared, so the single entry below covers both runs.
        world.Restart();
        world.Scene();
        world.Settle();
        Assert.Equal("GemPack9_99", Assert.Single(world.Granted).Name);
    }

    [Theory]
    [InlineData("OSX", new[] { "RestorePurchases started ...", "RestorePurchases continuing: True. If no further messages, no purchases available to restore." })]
    [InlineData("Linux", new[] { "RestorePurchases FAIL. Not supported on this platform. Current = Linux" })]
    public void Restoring_works_on_apple_platforms_only(string platform, string[] lines)
    {
        using var world = new ShopWorld(platform);
        var purchaser = world.Scene();
        world.Settle();
        purchaser.BuyPurchaseItem(world.Item(SkuName.UNKNOWN));
        world.Store.CurrentDialog!.Buy();
        world.Settle();
        // Buying the VIP wrote a completed line of its own, so the count is taken before restoring
        // and subtracted afterwards.
        int completedBefore = world.TransactionLines().Count(l => l.StartsWith("Transaction completed"));

        purchaser.RestorePurchases();
        world.Settle();

        var said = world.Runtime.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("RestorePurchases")).ToList();
        Assert.Equal(lines, said);
        int restored = world.TransactionLines().Count(l => l.StartsWith("Transaction completed")) - completedBefore;
        // On OSX the owned VIP is handed over again and completes once more, giving 1. On Linux
        // the call stops at its warning, giving 0.
        Assert.Equal(platform == "OSX" ? 1 : 0, restored);
    }
}
