using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The parts of the player record that belong to the add-on's other systems: level and stats, quests, scene-change triggers.</summary>
internal static class PlayerParts
{
    public static void CaptureQuests(SceneObject player, PlayerSerializedContent record) { }
    public static void CaptureStats(SceneObject player, PlayerSerializedContent record) { }
    public static void CaptureLevel(SceneObject player, PlayerSerializedContent record) { }
    public static void RestoreLevel(SceneObject player, PlayerSerializedContent saved) { }
    public static void RestoreQuests(SceneObject player, PlayerSerializedContent saved) { }
    public static SceneObject? SpawnPoint(Runtime runtime) => null;
    public static bool HasLevelTrigger(Runtime runtime) => false;
}
