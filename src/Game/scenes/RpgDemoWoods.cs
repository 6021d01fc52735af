/*
 * Plants trees by trial and rejection: Build runs Grow once for each wood of the layout and once
 * more for the loose ring, and Grow draws random spots, drops those IsClear refuses and puts a fir
 * or a broadleaf on the rest. One Random passes through all of it, so the order of calls and draws
 * decides the result: an extra draw shifts everything grown after it. The visible shapes gather in
 * a ShapeBatch shown at the end of each Grow, while the trunks are separate scene objects with
 * colliders.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The woods of the layout and trees scattered between the fields: round-crowned broadleaves and
/// stacked-cone firs, a few rocks, kept off the paths and the places. Each wood is one merged mesh;
/// each tree keeps a trunk to bump into. The same seed grows the same woods every time.
/// </summary>
public static class RpgDemoWoods
{
    private const int Seed = 1207;
    private const float ClearOfPlaces = 7f;
    private const float ClearOfPaths = 3.2f;

    private static readonly Color Bark = Color.FromHex("6E4A2F");
    private static readonly Color Leaves = Color.FromHex("3F8F46");
    private static readonly Color LeavesLight = Color.FromHex("5FAE4E");
    private static readonly Color Fir = Color.FromHex("2F6E4A");
    private static readonly Color Rock = Color.FromHex("9A9A94");

    public static void Build(RpgDemoWorld world)
    {
        var random = new Random(Seed);
        int n = 0;
        foreach (var wood in world.Layout.Woods)
            Grow(world, random, $"Wood {++n}", wood.Centre, wood.Radius, wood.Trees, conifers: 0.6f);
        // a loose ring of trees between the village and the ridges
        Grow(world, random, "Scattered Trees", Vector2.Zero, world.Layout.Size * 0.42f, 40, conifers: 0.3f, innerRadius: 34f);
    }

    /// <summary>
    /// The tree count is a ceiling: at most six tries per tree are made, so a crowded wood ends up
    /// thinner instead of looping for ever.
    /// </summary>
    private static void Grow(RpgDemoWorld world, Random random, string name, Vector2 centre, float radius, int trees, float conifers, float innerRadius = 0)
    {
        var batch = new ShapeBatch();
        var colliders = new SceneObject(name + " Trunks");
        int planted = 0;
        for (int attempt = 0; attempt < trees * 6 && planted < trees; attempt++)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            // The square root spreads trees evenly over a full disc instead of bunching them at
            // the centre: with radius 10 and no inner radius, a draw of 0.25 gives distance 5, the
            // circle holding a quarter of the area.
            float distance = innerRadius + MathF.Sqrt((float)random.NextDouble()) * (radius - innerRadius);
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            if (!IsClear(world, p)) continue;
            float size = 0.8f + (float)random.NextDouble() * 0.6f;
            var at = world.Ground(p.X, p.Y);
            if (random.NextDouble() < conifers) FirTree(batch, at, size);
            else Broadleaf(batch, at, size, random);
            var trunk = new SceneObject("Trunk", colliders.Transform);
            trunk.Transform.Position = at;
            // Size runs from 0.8 to 1.4, so the capsule is 2.4 to 4.2 high; its centre at half
            // that height puts its foot on the ground.
            var capsule = trunk.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f * size;
            capsule.Height = 3f * size;
            capsule.Center = new Vector3(0, 1.5f * size, 0);
            planted++;
            if (random.NextDouble() < 0.15)
            {
                var rock = world.Ground(p.X + 1.6f, p.Y - 0.8f);
                batch.Add(ShapeBatch.Parts.SmallBall, rock + new Vector3(0, 0.2f, 0), Rock, new Vector3(1.1f, 0.7f, 0.9f) * size);
            }
        }
        if (!batch.IsEmpty) batch.Show(name);
    }

    private static bool IsClear(RpgDemoWorld world, Vector2 p)
    {
        // Keeps a margin of 4 inside the world's edge: a layout of size 200 allows coordinates up
        // to 96 either way from the origin.
        float half = world.Layout.Size / 2 - 4;
        if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half) return false;
        foreach (var place in world.Layout.Places.Values)
            if (Vector2.Distance(place.Ground, p) < ClearOfPlaces) return false;
        foreach (var cottage in world.Layout.Cottages)
            if (Vector2.Distance(cottage.Spot.Ground, p) < ClearOfPlaces) return false;
        // Measures to each stretch between neighbouring points, so a path of fewer than two points
        // blocks nothing.
        foreach (var path in world.Layout.Paths)
            for (int i = 1; i < path.Count; i++)
                if (RpgDemoTerrain.DistanceToSegment(p, path[i - 1], path[i]) < ClearOfPaths) return false;
        return p.Length() > 24f;
    }

    private static void Broadleaf(ShapeBatch batch, Vector3 at, float size, Random random)
    {
        batch.Add(ShapeBatch.Parts.Cylinder, at + new Vector3(0, 1.2f * size, 0), Bark, new Vector3(0.42f, 2.4f, 0.42f) * size);
        // One draw picks the shade for all three crown balls; FirTree draws nothing, so the kind
        // of tree also affects the later sequence.
        var leaves = random.NextDouble() < 0.5 ? Leaves : LeavesLight;
        batch.Add(ShapeBatch.Parts.SmallBall, at + new Vector3(0, 3.1f * size, 0), leaves, new Vector3(2.8f, 2.5f, 2.8f) * size);
        batch.Add(ShapeBatch.Parts.SmallBall, at + new Vector3(0.7f * size, 2.6f * size, 0.3f * size), leaves, new Vector3(1.7f, 1.5f, 1.7f) * size);
        batch.Add(ShapeBatch.Parts.SmallBall, at + new Vector3(-0.6f * size, 2.7f * size, -0.4f * size), leaves, new Vector3(1.6f, 1.4f, 1.6f) * size);
    }

    private static void FirTree(ShapeBatch batch, Vector3 at, float size)
    {
        batch.Add(ShapeBatch.Parts.Cylinder, at + new Vector3(0, 0.7f * size, 0), Bark, new Vector3(0.36f, 1.4f, 0.36f) * size);
        // Going up, the cones sit at 1.7, 2.75 and 3.8 times the size and narrow from 2.8 to 2.05
        // to 1.3.
        for (int k = 0; k < 3; k++)
            batch.Add(ShapeBatch.Parts.Cone, at + new Vector3(0, (1.7f + k * 1.05f) * size, 0), Fir, new Vector3(2.8f - k * 0.75f, 1.8f, 2.8f - k * 0.75f) * size);
    }
}
