using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>Where the arena's ground is: what falls to it (coins) and what stands on it (opponents) are put on the terrain, not on each other.</summary>
public static class ArenaGround
{
    private const float RayHeight = 500f;

    /// <summary>The point on the terrain under (x, z); <paramref name="fallbackY"/> there when no terrain lies under it.</summary>
    public static Vector3 Under(Runtime runtime, float x, float z, float fallbackY)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ray = new Ray(new Vector3(x, RayHeight, z), -Vector3.UnitY);
        return PhysicsWorld.For(runtime).Raycast(ray, out var hit, 2 * RayHeight, 1 << Layers.Terrain, QueryTriggers.Ignore)
            ? hit.Point
            : new Vector3(x, fallbackY, z);
    }
}
