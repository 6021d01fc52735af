using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Monetisation;

/// <summary>Puts ads and the store into a run: the SDKs' screens, the store's stock, and the ad network's start after the first scene.</summary>
public static class MonetisationSetup
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        AdOverlay.Install(runtime);
        StoreDialogOverlay.Install(runtime);
        StoreContent.Of(runtime).StockStore(runtime);
        AdManager.StartAfterFirstScene(runtime);
    }
}
