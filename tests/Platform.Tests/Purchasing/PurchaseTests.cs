/*
 * Runs purchases from request to stored receipt against a simulated store, and checks what the
 * game's listener is told and what lasts through a restart. A typical test makes a StoreRig, gets
 * an initialised listener, starts a purchase through its controller, answers the store's
 * CurrentDialog and calls Settle so that the results reach the listener. The listener logs its
 * callbacks as lines in Journal, which is often cleared first to drop the "initialised" line.
 * Restart followed by a new Initialised stands for launching the game again with the same saved
 * receipts.
 */
using System.Text.Json;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Platform.Tests.Purchasing;

public sealed class PurchaseTests
{
    [Theory]
    [InlineData(true, "failed " + StoreRig.Gems + " UserCancelled (detailed)")]
    [InlineData(false, "failed " + StoreRig.Gems + " UserCancelled")]
    public void Cancelling_the_store_dialog_fails_the_purchase_as_user_cancelled(bool detailed, string expected)
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised(detailed: detailed);
        listener.Journal.Clear();

        listener.Controller!.InitiatePurchase(listener.Product(StoreRig.Gems));
        var dialog = rig.Store.CurrentDialog!;
        Assert.Equal(("Sack of Gems", "$4.99"), (dialog.Title, dialog.PriceText));
        dialog.Cancel();
        // Only the first answer to a dialog counts: this Buy after Cancel must neither add a
        // journal line nor write a receipt.
        dialog.Buy();
        rig.Settle();

        Assert.Null(rig.Store.CurrentDialog);
        Assert.Equal(new[] { expected }, listener.Journal);
        Assert.False(File.Exists(rig.Store.ReceiptsPath));
    }

    [Fact]
    public void Buying_hands_the_purchase_to_the_game_and_keeps_a_completed_receipt()
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised();
        listener.Journal.Clear();
        var gems = listener.Product(StoreRig.Gems);

        listener.Controller!.InitiatePurchase(StoreRig.Gems);
        rig.Store.CurrentDialog!.Buy();
        // the game hears of it in the frame loop, not inside the button press
        Assert.Empty(listener.Journal);
        rig.Settle();

        Assert.Equal(new[] { "process " + StoreRig.Gems }, listener.Journal);
        var purchase = Assert.Single(listener.Purchases);
        Assert.Same(gems, purchase.PurchasedProduct);
        Assert.False(purchase.Restored);
        // a completed consumable is used up
        Assert.False(gems.HasReceipt);

        using var file = JsonDocument.Parse(File.ReadAllText(rig.Store.ReceiptsPath));
        var receipt = Assert.Single(file.RootElement.GetProperty("receipts").EnumerateArray().ToList());
        Assert.Equal(purchase.TransactionId, receipt.GetProperty("transactionId").GetString());
        Assert.Equal(StoreRig.Gems, receipt.GetProperty("productId").GetString());
        Assert.Equal("Completed", receipt.GetProperty("state").GetString());
        // The rig's clock has not been advanced, so the purchase time is exactly Start.
        Assert.Equal(StoreRig.Start, receipt.GetProperty("purchasedUtc").GetDateTime());

        // and it is not handed over again after a restart
        rig.Restart();
        var next = rig.Initialised();
        rig.Settle();
        Assert.Equal(new[] { "initialised" }, next.Journal);
    }

    [Fact]
    public void A_pending_purchase_comes_back_at_every_start_until_it_is_confirmed()
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised();
        // Pending tells the store that the game is not done with the purchase, so the product
        // keeps its receipt until ConfirmPendingPurchase is called.
        listener.Answer = PurchaseProcessingResult.Pending;
        listener.Controller!.InitiatePurchase(StoreRig.Gems);
        rig.Store.CurrentDialog!.Buy();
        rig.Settle();
        var transaction = listener.Purchases.Single().TransactionId;
        Assert.True(listener.Product(StoreRig.Gems).HasReceipt);

        // a second purchase of the same pack waits for the first
        listener.Controller.InitiatePurchase(StoreRig.Gems);
        rig.Settle();
        Assert.Equal("failed " + StoreRig.Gems + " ExistingPurchasePending (detailed)", listener.Journal[^1]);
        Assert.Null(rig.Store.CurrentDialog);

        // Each run is one launch. The new listener answers Pending again, so the store must hand
        // over the same transaction next time; the last listener is kept because its controller
        // does the confirming.
        for (int run = 0; run < 2; run++)
        {
            rig.Restart();
            var again = rig.Initialised();
            again.Answer = PurchaseProcessingResult.Pending;
            rig.Settle();
            Assert.Equal(new[] { "initialised", "process " + StoreRig.Gems }, again.Journal);
            Assert.Equal(transaction, again.Purchases.Single().TransactionId);
            listener = again;
        }

        listener.Controller!.ConfirmPendingPurchase(listener.Product(StoreRig.Gems));
        Assert.False(listener.Product(StoreRig.Gems).HasReceipt);
        // A confirmation uses up the pending purchase, so a second one has nothing to confirm and
        // throws.
        Assert.Throws<InvalidOperationException>(() => listener.Controller.ConfirmPendingPurchase(listener.Product(StoreRig.Gems)));

        rig.Restart();
        var confirmed = rig.Initialised();
        rig.Settle();
        Assert.Equal(new[] { "initialised" }, confirmed.Journal);
    }

    [Fact]
    public void A_weekly_subscription_runs_seven_days_from_its_purchase_and_survives_a_restart()
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised();
        listener.Journal.Clear();
        listener.Controller!.InitiatePurchase(StoreRig.Vip);
        Assert.Equal("$2.99 / week", rig.Store.CurrentDialog!.PriceText);
        rig.Store.CurrentDialog.Buy();
        rig.Settle();

        // 6.5 of the 7 days pass before a restart, so the purchase time has to come from the saved
        // receipt, and half a day remains.
        rig.Clock.Advance(TimeSpan.FromDays(6.5));
        rig.Restart();
        listener = rig.Initialised();
        var vip = listener.Product(StoreRig.Vip);
        var info = vip.Subscription!;
        Assert.Equal(StoreRig.Start, info.PurchaseDateUtc);
        Assert.Equal(StoreRig.Start.AddDays(7), info.ExpireDateUtc);
        Assert.True(info.IsActive);
        Assert.Equal(TimeSpan.FromDays(0.5), info.Remaining);

        listener.Controller!.InitiatePurchase(vip);
        rig.Settle();
        Assert.Equal("failed " + StoreRig.Vip + " AlreadyOwned (detailed)", listener.Journal[^1]);

        // The clock now stands at exactly 7 days. The same info object reports the change, so it
        // works from the current time, and the expiry moment itself already counts as expired.
        rig.Clock.Advance(TimeSpan.FromDays(0.5));
        Assert.False(info.IsActive);
        Assert.Equal(TimeSpan.Zero, info.Remaining);
        // once it has run out it can be bought again, and the new week starts from the new purchase
        listener.Controller.InitiatePurchase(vip);
        rig.Store.CurrentDialog!.Buy();
        rig.Settle();
        // Bought at day 7 for another 7 days, so the expiry is day 14. Subscription is read afresh
        // from the product instead of reusing info.
        Assert.Equal(StoreRig.Start.AddDays(14), vip.Subscription!.ExpireDateUtc);
        Assert.True(vip.Subscription.IsActive);
    }

    [Fact]
    public void Purchases_the_store_cannot_serve_fail_with_their_reason()
    {
        using var rig = new StoreRig();
        var builder = rig.Builder((StoreRig.Gems, ProductType.Consumable), (StoreRig.SmallGems, ProductType.Consumable), ("com.morvessaline.tovlabrin.gem1000_00", ProductType.Consumable));
        var listener = rig.Initialised(builder);
        var controller = listener.Controller!;
        listener.Journal.Clear();

        // The requests fail in different ways: an id that was not registered, one registered but
        // not sold, one made while another dialog is open, one cancelled and one made when the
        // store is unavailable. Results come in the order they were decided, so the refused small
        // pack is listed before the gems whose dialog was opened earlier.
        controller.InitiatePurchase("com.morvessaline.tovlabrin.unregistered");
        controller.InitiatePurchase("com.morvessaline.tovlabrin.gem1000_00");
        controller.InitiatePurchase(StoreRig.Gems);
        controller.InitiatePurchase(StoreRig.SmallGems);
        rig.Store.CurrentDialog!.Cancel();
        rig.Store.StoreAvailable = false;
        controller.InitiatePurchase(StoreRig.Gems);
        rig.Settle();

        Assert.Equal(new[]
        {
            "failed com.morvessaline.tovlabrin.unregistered ProductUnavailable (detailed)",
            "failed com.morvessaline.tovlabrin.gem1000_00 ProductUnavailable (detailed)",
            "failed " + StoreRig.SmallGems + " ExistingPurchasePending (detailed)",
            "failed " + StoreRig.Gems + " UserCancelled (detailed)",
            "failed " + StoreRig.Gems + " PurchasingUnavailable (detailed)",
        }, listener.Journal);
    }

    [Fact]
    public void A_purchase_the_device_cannot_record_is_not_handed_over()
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised();
        listener.Journal.Clear();
        // a directory in the receipts file's place makes every save fail
        Directory.CreateDirectory(rig.Store.ReceiptsPath);

        listener.Controller!.InitiatePurchase(StoreRig.Gems);
        rig.Store.CurrentDialog!.Buy();
        rig.Settle();

        // The save has to be tried before the game hears of the purchase, so that a failed save
        // ends as a failure with no process line.
        Assert.Equal(new[] { "failed " + StoreRig.Gems + " Unknown (detailed)" }, listener.Journal);
        Assert.Empty(listener.Purchases);
        Assert.False(listener.Product(StoreRig.Gems).HasReceipt);
    }

    [Fact]
    public void An_unreadable_receipts_file_is_kept_aside_and_reported_and_the_store_still_starts()
    {
        using var rig = new StoreRig();
        Directory.CreateDirectory(rig.DataDirectory);
        // The JSON breaks off in the middle of a receipt, so parsing it fails.
        File.WriteAllText(rig.Store.ReceiptsPath, "{ \"version\": 1, \"receipts\": [ { \"transactionId\": ");

        var listener = rig.Initialised();

        Assert.Equal(new[] { "initialised" }, listener.Journal);
        // The file must leave its usual path and exactly one with the unreadable suffix must
        // appear. The error log names both paths, so the kept file can be found.
        Assert.False(File.Exists(rig.Store.ReceiptsPath));
        var kept = Assert.Single(Directory.GetFiles(rig.DataDirectory, "receipts.json.unreadable-*"));
        Assert.Contains(rig.Runtime.Log.Messages(LogLevel.Error), m => m.Contains(rig.Store.ReceiptsPath) && m.Contains(kept));
    }
}
