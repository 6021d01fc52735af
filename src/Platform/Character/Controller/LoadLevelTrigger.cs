using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A way out of the scene (a cave mouth, a road's end): when the player walks into the trigger volume
/// on its object, <see cref="targetScene"/> is loaded and the player appears there at the scene object
/// named <see cref="spawnPointName"/>. The name waits in the runtime until a player controller starts
/// in the new scene and asks for it (<see cref="MoveToPendingSpawnPoint"/>).
/// </summary>
public sealed class LoadLevelTrigger : Behaviour, ITriggerHandler
{
    private sealed class Pending
    {
        public string? SpawnPointName;
    }

    public string targetScene = "";
    public string spawnPointName = "";

    /// <summary>Only objects with this tag leave through here.</summary>
    public string PlayerTag { get; set; } = "Player";

    /// <summary>Raised with the scene's name just before it is loaded.</summary>
    public GameEvent<string> OnLoadLevel { get; } = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Transform.Root.SceneObject.CompareTag(PlayerTag)) return;
        LoadLevel();
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Loads the target scene; false (with an error) when the scene is unknown.</summary>
    public bool LoadLevel()
    {
        if (!Runtime.Scenes.Contains(targetScene))
        {
            Runtime.Log.Error($"LoadLevelTrigger '{Name}' leads to the scene \"{targetScene}\", which does not exist.");
            return false;
        }
        Runtime.Service<Pending>().SpawnPointName = string.IsNullOrEmpty(spawnPointName) ? null : spawnPointName;
        OnLoadLevel.Invoke(targetScene);
        return Runtime.Scenes.LoadScene(targetScene);
    }

    /// <summary>
    /// Puts <paramref name="player"/> at the spawn point a level change asked for, once; false when none
    /// was asked for. A spawn point the new scene lacks is reported and the player stays where the scene put it.
    /// </summary>
    public static bool MoveToPendingSpawnPoint(ThirdPersonController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var pending = player.Runtime.Service<Pending>();
        if (pending.SpawnPointName is not { } name) return false;
        pending.SpawnPointName = null;
        var point = player.Runtime.Scenes.FindObject(name);
        if (point is null)
        {
            player.Runtime.Log.Warning($"The spawn point \"{name}\" is not in the scene \"{player.Runtime.Scenes.ActiveScene.Name}\"; the player starts where the scene put it.");
            return false;
        }
        player.Teleport(point.Transform.Position, point.Transform.Rotation);
        return true;
    }
}
