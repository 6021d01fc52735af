using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// What a ray straight down from high above a point found: the point, the ground's normal there
/// and the collider hit. A miss counts as the origin with nothing hit.
/// </summary>
public readonly record struct SpawnHit(bool Hit, Vector3 Point, Vector3 Normal, Collider? Collider)
{
    /// <summary>Rays start this high, above anything the world holds.</summary>
    public const float RayHeight = 1000f;

    public const float RayLength = 2000f;

    /// <summary>Casts down onto (x, z) against every layer; trigger volumes are not ground and are looked through.</summary>
    public static SpawnHit Cast(Runtime runtime, float x, float z)
    {
        var physics = PhysicsWorld.For(runtime);
        return physics.Raycast(new Vector3(x, RayHeight, z), -Vector3.UnitY, out var hit, RayLength, PhysicsWorld.AllLayers, QueryTriggers.Ignore)
            ? new SpawnHit(true, hit.Point, hit.Normal, hit.Collider)
            : new SpawnHit(false, Vector3.Zero, Vector3.UnitY, null);
    }

    /// <summary>Casts down onto a point drawn in the square of side <paramref name="size"/> around <paramref name="centre"/> (x first, then z).</summary>
    public static SpawnHit InSquare(Runtime runtime, Vector3 centre, float size)
    {
        float half = size / 2f;
        float x = runtime.Random.Range(centre.X - half, centre.X + half);
        float z = runtime.Random.Range(centre.Z - half, centre.Z + half);
        return Cast(runtime, x, z);
    }

    /// <summary>Whether the ray hit something on the layer named "Terrain".</summary>
    public bool OnTerrain => Hit && Collider is not null && Collider.SceneObject.Layer == LayerMask.NameToLayer("Terrain");

    /// <summary>Whether the point lies at least <paramref name="radius"/> from <paramref name="centre"/> (x, z) on the ground plane.</summary>
    public bool OutsideCircle(Vector2 centre, float radius) => Vector2.Distance(new Vector2(Point.X, Point.Z), centre) >= radius;

    /// <summary>The angle in degrees between the ground normal and the world's up axis.</summary>
    public float Steepness => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(Normal), Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);
}

/// <summary>What a spawner makes of one drawn point.</summary>
public enum SpawnVerdict
{
    Accept,
    /// <summary>Give up this attempt without drawing again.</summary>
    Drop,
    Redraw,
}

/// <summary>
/// Draws spawn points until one is accepted. A square that holds no usable ground would keep a
/// spawner drawing for ever, so the draws stop after <see cref="MaxDraws"/> and the caller reports it.
/// </summary>
public static class SpawnDraws
{
    public const int MaxDraws = 10_000;

    /// <summary>The accepted hit, or null when the attempt was dropped or no draw was accepted within the cap.</summary>
    public static SpawnHit? Until(Func<SpawnHit> draw, Func<SpawnHit, SpawnVerdict> judge, out bool gaveUp)
    {
        gaveUp = false;
        for (int i = 0; i < MaxDraws; i++)
        {
            var hit = draw();
            switch (judge(hit))
            {
                case SpawnVerdict.Accept: return hit;
                case SpawnVerdict.Drop: return null;
            }
        }
        gaveUp = true;
        return null;
    }
}
