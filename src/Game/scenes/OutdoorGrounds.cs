using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// Three ways the clearing at the spawn point can look: scattered pebbles, a ring of mossy
/// boulders, or logs round an old fire. The ground selector shows one and moves on at every respawn.
/// The boulders are low rounded lumps in twos and threes: upright slabs read as gravestones.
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
            Ground("Stone Circle Ground", BoulderRing(stone), material),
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

    private static Mesh BoulderRing(Color stone)
    {
        var b = new MeshBuilder();
        var lump = Primitives.Sphere(0.5f, 7, 5);
        for (int k = 0; k < 7; k++)
        {
            float angle = k * MathF.Tau / 7f + 0.3f;
            float x = MathF.Cos(angle) * 9f, z = MathF.Sin(angle) * 9f;
            // a big lump sunk into the ground, wider than tall, with one or two smaller ones leaning on it
            float size = 1.5f + 0.35f * (k % 3);
            var tone = stone * new Color(0.94f + 0.03f * (k % 3), 0.94f + 0.025f * (k % 2), 0.92f);
            b.Append(lump, At(x, size * 0.18f, z, size * 1.35f, size * 0.75f, size, angle * 1.7f), tone);
            float side = 0.6f * size;
            b.Append(lump, At(x + MathF.Cos(angle + 1.4f) * side, size * 0.1f, z + MathF.Sin(angle + 1.4f) * side, size * 0.7f, size * 0.45f, size * 0.6f, angle), tone * new Color(0.9f, 0.9f, 0.9f));
            if (k % 2 == 0)
                b.Append(lump, At(x - MathF.Cos(angle + 0.9f) * side, size * 0.06f, z - MathF.Sin(angle + 0.9f) * side, size * 0.5f, size * 0.32f, size * 0.45f, -angle), tone * new Color(1.04f, 1.04f, 1.02f));
        }
        return b.Build("Boulder ring");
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
