using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The save system's short messages to the player ("Checkpoint", a save that failed), shown on the HUD.</summary>
internal static class HudText
{
    public static void Show(Runtime runtime, string text)
    {
        runtime.Log.Info($"HUD: {text}");
    }
}
