using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Places the player's own creature, in the model of its kind and evolution stage, with the
/// camera behind it, and keeps it inside a square around where it was placed.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    public Vector2 spawnLocation = new(500f, 500f);
    public Vector3 offset = new(0f, 0.33f, 0f);
    public Vector3 cameraSpawnOffset = new(0f, 3f, -6f);
    public float worldRaius = 400f;
    public DragonDatabase? dragonDatabase;
    public SceneObject? cam;
    public Vector3 cameraSpawnPos;
    public Vector3 spawnPosition;
    public EnvironmentSpawnManager? environmentSpawnManager;
    public SceneObject? player;

    protected override void OnSceneStart() => PlaceOnGround();

    /// <summary>For the scene's respawn button: a new environment and the creature placed afresh.</summary>
    public void Respawn()
    {
        environmentSpawnManager?.Respawn();
        // the creature made before would otherwise stay behind as a second player
        if (SceneObject.IsAlive(player)) SceneObject.Destroy(player);
        PlaceOnGround();
    }

    public void Spawn(Vector3 position)
    {
        var character = UserProfileManager.Instance.CurrentUserProfile.characters.FirstOrDefault();
        if (character is null)
        {
            Runtime.Log.Error("The player's creature couldn't be placed: the profile holds no creature.");
            return;
        }
        if (dragonDatabase is null || !dragonDatabase.TryGet(character.dragonIndex, out var kind))
        {
            Runtime.Log.Error($"The player's creature couldn't be placed: there is no creature kind {character.dragonIndex}.");
            return;
        }
        if (character.evolveStage < 0 || character.evolveStage >= kind.DragonTemplates.Length)
        {
            Runtime.Log.Error($"The player's creature couldn't be placed: the kind '{kind.Name}' has no model for stage {character.evolveStage}.");
            return;
        }
        player = kind.DragonTemplates[character.evolveStage].Create(position, Quaternion.Identity);
        cameraSpawnPos = position + cameraSpawnOffset;
        if (SceneObject.IsAlive(cam)) cam!.Transform.Position = cameraSpawnPos;
    }

    protected override void OnAfterFrame()
    {
        if (!SceneObject.IsAlive(player)) return;
        var t = player!.Transform;
        var p = t.Position;
        float x = Math.Clamp(p.X, spawnPosition.X - worldRaius, spawnPosition.X + worldRaius);
        float z = Math.Clamp(p.Z, spawnPosition.Z - worldRaius, spawnPosition.Z + worldRaius);
        if (x != p.X || z != p.Z) t.Position = new Vector3(x, p.Y, z);
    }

    private void PlaceOnGround()
    {
        var ground = SpawnHit.Cast(Runtime, spawnLocation.X, spawnLocation.Y);
        spawnPosition = ground.Point + offset;
        Spawn(spawnPosition);
    }
}
