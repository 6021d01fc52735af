/*
 * Computes the adventure's ground from formulas over the layout instead of from stored heights.
 * Build samples Height twice, once for the visible mesh and once for the collider, and Ground
 * hands the same function to the area builders so what they place rests at the matching height.
 * Colour tints the mesh from position, height, and the distances to the meadow, the paths and the
 * square. Nothing changes after construction, so equal coordinates give equal results.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The adventure's ground: gentle hills that settle flat around the village and at every named
/// place, rising to wooded ridges at the edge of the world; grass tinted by height, with dirt paths
/// between the places and a paler meadow. One mesh, and the same heights for the collider.
/// </summary>
public sealed class RpgDemoTerrain
{
    public const int Cells = 80;
    public const float PathHalfWidth = 1.4f;

    private static readonly Color Grass = Color.FromHex("79C25F");
    private static readonly Color GrassHigh = Color.FromHex("5DA653");
    private static readonly Color Ridge = Color.FromHex("8E9C72");
    private static readonly Color Dirt = Color.FromHex("CBA772");
    private static readonly Color Meadow = Color.FromHex("B5D66A");

    private readonly RpgDemoLayout _layout;
    private readonly Vector2[] _flatSpots;

    private RpgDemoTerrain(RpgDemoLayout layout)
    {
        _layout = layout;
        // Cottages count as flat spots as well as the named places. Collected once because Height
        // goes through the whole array for every sample.
        _flatSpots = layout.Places.Values.Select(p => p.Ground).Concat(layout.Cottages.Select(c => c.Spot.Ground)).ToArray();
    }

    public float Size => _layout.Size;

    public static RpgDemoTerrain Build(RpgDemoLayout layout)
    {
        var terrain = new RpgDemoTerrain(layout);
        float size = layout.Size;
        var ground = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Terrain(size, size, Cells, Cells, terrain.Height, (x, z, h) => terrain.Colour(x, z, h));
        renderer.Material = ShapeBatch.VertexColoured;

        var collision = new SceneObject("Terrain Collider") { Layer = Layers.Terrain };
        // The height field is sampled from a corner at 0 to size while Height expects the origin
        // in the middle, so the object moves by -size/2 and the lambda takes off the same amount.
        // Change one without the other and the collider slides away from the mesh.
        collision.Transform.Position = new Vector3(-size / 2, 0, -size / 2);
        // 80 cells need 81 samples a side, hence Cells + 1.
        collision.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(Cells + 1, size, (x, z) => terrain.Height(x - size / 2, z - size / 2));
        return terrain;
    }

    public Vector3 Ground(float x, float z) => new(x, Height(x, z), z);

    /// <summary>The ground's height at world (x, z).</summary>
    public float Height(float x, float z)
    {
        float hills = 1.5f * MathF.Sin(x * 0.045f + 0.5f) * MathF.Cos(z * 0.038f)
            + 0.9f * MathF.Sin((x - z) * 0.027f)
            + 0.35f * MathF.Cos(x * 0.11f) * MathF.Sin(z * 0.09f);
        float flat = Smooth(20f, 38f, new Vector2(x, z).Length());
        // The smallest factor wins: 0 within 5 units of a spot, or within 20 of the origin,
        // removes the hills entirely.
        foreach (var spot in _flatSpots) flat = MathF.Min(flat, Smooth(5f, 11f, Vector2.Distance(spot, new Vector2(x, z))));
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size / 2);
        float ridge = Smooth(0.68f, 1f, edge);
        // The ridge is added outside the flat factor, so a place near the border is still lifted.
        // At edge 0.84 the ridge factor is 0.5 and adds 0.25 * 16 = 4.
        return (hills + 1.2f) * flat + ridge * ridge * 16f;
    }

    private Color Colour(float x, float z, float h)
    {
        var p = new Vector2(x, z);
        float ridge = Smooth(6f, 14f, h);
        var colour = Color.Lerp(Color.Lerp(Grass, GrassHigh, Math.Clamp(h / 4f, 0, 1)), Ridge, ridge);
        // a little unevenness, so the grass does not read as one flat sheet
        float speckle = Hash(MathF.Floor(x * 0.5f), MathF.Floor(z * 0.5f)) * 0.08f - 0.04f;
        colour = new Color(colour.R + speckle, colour.G + speckle, colour.B + speckle * 0.5f);
        if (_layout.Places.TryGetValue("HerbMeadow", out var meadow))
            colour = Color.Lerp(colour, Meadow, 1 - Smooth(6f, 12f, Vector2.Distance(meadow.Ground, p)));
        float path = float.MaxValue;
        foreach (var line in _layout.Paths)
            for (int i = 1; i < line.Count; i++) path = MathF.Min(path, DistanceToSegment(p, line[i - 1], line[i]));
        float square = new Vector2(x, z).Length();
        // With no path the distance stays at MaxValue and adds no dirt.
        float dirt = MathF.Max(1 - Smooth(PathHalfWidth, PathHalfWidth + 1.6f, path), 1 - Smooth(5f, 7.5f, square));
        return Color.Lerp(colour, Dirt, dirt);
    }

    private static float Smooth(float from, float to, float v)
    {
        // The two bounds must differ. Smooth(5, 11, 8) gives t = 0.5 and returns 0.5.
        float t = Math.Clamp((v - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>How far <paramref name="p"/> is from the segment from a to b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between the ends; a segment of no length measures to a.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Hash(float x, float z)
    {
        float v = MathF.Sin(x * 127.1f + z * 311.7f) * 43758.5453f;
        // Taking off the floor leaves a fraction from 0 up to 1, negative sines included.
        return v - MathF.Floor(v);
    }
}
