using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The save system's short messages to the player ("Checkpoint", a save that failed), on the HUD and in the log.</summary>
internal static class HudText
{
    public static void Show(Runtime runtime, string text)
    {
        runtime.Log.Info($"HUD: {text}");
        if (HudTextDisplay.Instance is { } hud && Component.IsAlive(hud)) hud.ShowText(text);
    }
}
