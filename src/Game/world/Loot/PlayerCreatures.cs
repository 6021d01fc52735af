using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.World;

/// <summary>How the games tell the player's creature from everything else that walks, and where on screen something in the world is.</summary>
public static class PlayerCreatures
{
    /// <summary>The tag the player's creature carries on its root.</summary>
    public const string PlayerTag = "Player";

    /// <summary>True when the collider belongs to the player's creature (a wandering creature bumping into a coin takes nothing).</summary>
    public static bool IsPlayer(Collider? other)
    {
        if (other is null || other.IsDestroyed) return false;
        return other.Transform.Root.SceneObject.CompareTag(PlayerTag) || other.GetComponentInParent<ThirdPersonController>() is not null;
    }

    /// <summary>The player's creature of the running game, if it is in the scene.</summary>
    public static Transform? Find(Runtime runtime)
    {
        if (ThirdPersonController.Instance is { } controller) return controller.Transform;
        return runtime.Scenes.FindObjectsWithTag(PlayerTag).FirstOrDefault(o => o.Transform.Parent is null)?.Transform;
    }

    /// <summary>
    /// Where a world position shows on the interface: the main camera's window pixel with y counted
    /// up, as interface elements are placed; the middle of the window when there is no camera.
    /// </summary>
    public static Vector3 InterfacePosition(Runtime runtime, Vector3 world)
    {
        float height = runtime.Application.ScreenHeight;
        if (Camera.MainOf(runtime) is not { } camera) return new Vector3(runtime.Application.ScreenWidth / 2f, height / 2f, 0);
        var window = camera.WorldToScreenPoint(world);
        return new Vector3(window.X, height - window.Y, 0);
    }
}
