/*
 * Checks restoring earlier purchases through the Apple extension, on platforms that support it and
 * on others. The restore tests give StoreRig a platform name, fetch IAppleExtensions from the
 * listener and call RestoreTransactions, whose callback brings a success flag and a message.
 * Settle then lets the answer and any restored purchases arrive.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Platform.Tests.Purchasing;

public sealed class RestoreTests
{
    [Theory]
    [InlineData("Linux")]
    [InlineData("Windows")]
    public void Restoring_off_Apple_platforms_says_so_and_reports_failure(string platform)
    {
        using var rig = new StoreRig(platform);
        var listener = rig.Initialised();
        (bool Ok, string Message)? answer = null;

        // The extension can be fetched on unsupported platforms too; it is the call that fails,
        // with the same text in the callback and in the log.
        listener.Extensions!.GetExtension<IAppleExtensions>().RestoreTransactions((ok, message) => answer = (ok, message));
        rig.Settle();

        var line = "RestorePurchases FAIL. Not supported on this platform. Current = " + platform;
        Assert.True(rig.Runtime.Log.Contains(LogLevel.Warning, line));
        Assert.Equal((false, line), answer);
        Assert.Empty(listener.Purchases);
    }

    [Theory]
    [InlineData("OSX")]
    [InlineData("IPhonePlayer")]
    public void Restoring_on_Apple_platforms_hands_back_running_subscriptions_but_not_used_up_packs(string platform)
    {
        using var rig = new StoreRig(platform);
        var listener = rig.Initialised();
        foreach (var id in new[] { StoreRig.Gems, StoreRig.Vip })
        {
            listener.Controller!.InitiatePurchase(id);
            rig.Store.CurrentDialog!.Buy();
            rig.Settle();
        }
        // a fresh install of the same account: the receipts are all the store has
        rig.Restart();
        listener = rig.Initialised();
        listener.Journal.Clear();

        listener.Extensions!.GetExtension<IAppleExtensions>().RestoreTransactions((ok, message) => listener.Journal.Add($"restore {ok}: {message}"));
        rig.Settle();

        // The answer arrives before the purchase it announces. Two products were bought but only
        // the subscription counts, since the gems were used up when their purchase completed.
        Assert.Equal(new[] { "restore True: 1 purchase restored.", "process " + StoreRig.Vip + " restored" }, listener.Journal);
        Assert.True(listener.Purchases.Single().Restored);
        Assert.Empty(rig.Runtime.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_store_has_no_extensions_but_Apple_s()
    {
        using var rig = new StoreRig();
        var listener = rig.Initialised();

        Assert.Throws<NotSupportedException>(() => listener.Extensions!.GetExtension<IDisposable>());
    }
}
