using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The game's one way to put flying rewards into a scene: a <see cref="CollectItemRenderer"/> with
/// the gem, coin and item icons, their sounds, and the counters they fly to, handed to the scene's
/// inventory handler so every grant it makes plays its burst.
/// </summary>
public static class CollectBursts
{
    public const string ObjectName = "CollectItemRenderer";

    /// <summary>Over the popups (200), so a reward wheel's gems are seen leaving it; under the store's dialog and a running ad.</summary>
    public const int SortingOrder = 500;

    /// <summary>
    /// Builds the burst on a canvas of its own over the scene's popups and gives it to
    /// <paramref name="handler"/>. A target left out makes its icons fly back to the burst itself,
    /// so pass the counters the player watches.
    /// </summary>
    public static CollectItemRenderer Install(Runtime runtime, UserInventoryHandler handler,
        Transform? gemTarget, Transform? coinTarget, Transform? inventoryTarget)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(handler);
        runtime.MakeCurrent();
        var canvas = Widgets.Canvas("CollectCanvas", SortingOrder);
        var renderer = Create(runtime, canvas, gemTarget, coinTarget, inventoryTarget);
        handler.collectItemRenderer = renderer;
        return renderer;
    }

    /// <summary>
    /// Builds the burst on <paramref name="canvas"/>, flying gems, coins and items to the given
    /// targets with their sounds, for a scene that hands it to its own users.
    /// </summary>
    public static CollectItemRenderer Create(Runtime runtime, Canvas canvas, Transform? gemTarget, Transform? coinTarget, Transform? inventoryTarget)
    {
        if (!runtime.Resources.Contains(GeneratedSounds.Folder + "sparkle")) GeneratedSounds.Register(runtime.Resources);

        // built inactive: the pools are made from the templates when the component first wakes
        var burst = new SceneObject(ObjectName, canvas.Transform);
        burst.SetActive(false);
        var renderer = burst.AddComponent<CollectItemRenderer>();
        renderer.canvas = canvas;
        renderer.GemTemplate = CollectItemRenderer.IconTemplate("FlyingGem", "gem");
        renderer.CoinTemplate = CollectItemRenderer.IconTemplate("FlyingCoin", "coin");
        renderer.InventoryTemplate = CollectItemRenderer.IconTemplate("FlyingItem", "chest");
        renderer.GemTarget = gemTarget;
        renderer.CoinTarget = coinTarget;
        renderer.InventoryTarget = inventoryTarget;
        renderer.GemSoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "sparkle");
        renderer.CoinSoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "chime");
        renderer.InventorySoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "pop");
        burst.SetActive(true);
        return renderer;
    }
}
