using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// Three ways the clearing at the spawn point can look: scattered pebbles, a ring of standing
/// stones, or logs round an old fire. The ground selector shows one and moves on at every respawn.
/// They have no colliders, so nothing stops the player in the clearing.
/// </summary>
public static class OutdoorGrounds
{
    public static SceneObject[] Build(EnvironmentLooks looks)
    {
        var material = new Material("Ground Dressing", Color.White) { VertexColors = true };
        var stone = looks.Common.Rock;
        var bark = looks.Common.Bark;
        return new[]
        {
            Ground("Pebble Ground", Pebbles(stone), material),
            Ground("Stone Circle Ground", StoneCircle(stone), material),
            // the old fire lies a few steps ahead of the spawn point, not under the player's feet
            Ground("Log Circle Ground", LogCircle(bark, stone), material, ahead: 8f),
        };
    }

    private static SceneObject Ground(string name, Mesh mesh, Material material, float ahead = 0f)
    {
        var centre = OutdoorTerrain.Centre + new Vector2(0f, ahead);
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(centre.X, OutdoorTerrain.Height(centre.X, centre.Y), centre.Y);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        o.SetActive(false);
        return o;
    }

    private static Matrix4x4 At(float x, float y, float z, float sx = 1f, float sy = 1f, float sz = 1f, float yaw = 0f) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y, z);

    private static Mesh Pebbles(Color stone)
    {
        var b = new MeshBuilder();
        var pebble = Primitives.Sphere(0.25f, 5, 3);
        for (int k = 0; k < 28; k++)
        {
            float angle = k * 2.39996f, radius = 3.5f + 1.9f * MathF.Sqrt(k);
            float size = 0.6f + 0.5f * ((k * 7) % 5) / 4f;
            b.Append(pebble, At(MathF.Cos(angle) * radius, 0.02f, MathF.Sin(angle) * radius, size * 1.3f, size * 0.6f, size, angle), stone * new Color(0.9f + 0.02f * (k % 5), 0.9f + 0.02f * (k % 5), 0.92f));
        }
        return b.Build("Pebbles");
    }

    private static Mesh StoneCircle(Color stone)
    {
        var b = new MeshBuilder();
        var block = Primitives.Box(new Vector3(0.7f, 1.6f, 0.45f));
        for (int k = 0; k < 9; k++)
        {
            float angle = k * MathF.Tau / 9f;
            float height = 0.8f + 0.25f * (k % 3);
            b.Append(block, At(MathF.Cos(angle) * 9f, height * 0.5f, MathF.Sin(angle) * 9f, 1f, height, 1f, -angle), stone);
        }
        return b.Build("Stone circle");
    }

    private static Mesh LogCircle(Color bark, Color stone)
    {
        var b = new MeshBuilder();
        var log = Primitives.Cylinder(0.3f, 2.6f, 7);
        for (int k = 0; k < 4; k++)
        {
            float angle = k * MathF.Tau / 4f + 0.4f;
            var lying = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(-angle + MathF.PI / 2f) * Matrix4x4.CreateTranslation(MathF.Cos(angle) * 4.5f, 0.28f, MathF.Sin(angle) * 4.5f);
            b.Append(log, lying, bark);
        }
        var ring = Primitives.Sphere(0.22f, 5, 3);
        for (int k = 0; k < 10; k++)
        {
            float angle = k * MathF.Tau / 10f;
            b.Append(ring, At(MathF.Cos(angle) * 0.9f, 0.08f, MathF.Sin(angle) * 0.9f, 1.2f, 0.7f, 1f, angle), stone);
        }
        return b.Build("Log circle");
    }
}
