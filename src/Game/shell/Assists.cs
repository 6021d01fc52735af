using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Puts the player's assists into effect for the whole process, at start and the moment one changes,
/// whichever panel changed it: the interface's size, reduced motion, the colour-blind-safe palette and
/// full screen.
/// </summary>
public static class Assists
{
    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = PlayerSettings.Of(runtime);
        var ui = UiSystem.Of(runtime);
        settings.UiScale.Apply(percent => ui.Scale = percent / 100f);
        settings.ReducedMotion.Apply(on => TweenScheduler.For(runtime).ReducedMotion = on);

        var vision = ColourVision.Of(runtime);
        // the game's own greens and reds: friend and foe health bars, close buttons and targets
        vision.Swap(GameColours.FriendGreen, ColourVision.SafeSkyBlue);
        vision.Swap(GameColours.FoeRed, ColourVision.SafeOrange);
        settings.ColourBlindPalette.Apply(on => vision.Safe = on);

        var app = runtime.Application;
        settings.FullScreen.Changed.AddListener(on =>
        {
            if (app.FullScreen != on) app.SetResolution(app.ScreenWidth, app.ScreenHeight, on);
        });
    }
}
