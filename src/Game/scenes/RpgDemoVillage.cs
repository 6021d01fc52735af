/*
 * Gathers the village's shapes into one ShapeBatch that Build passes through the cottage, well,
 * lamp and prop steps and shows at the end. Cottages come from the layout's list and the well from
 * its named place, while lamps, barrels, crates and flower beds stand at coordinates written here,
 * with only their height asked of the world. The batch carries looks alone, so Cottage and Well
 * add box colliders separately, and those sizes have to be kept in step with the shapes by hand.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The village: timbered cottages with gabled roofs around a square with a well, lamp posts along the
/// main path, barrels, crates and flower beds. All of it is one merged mesh; the cottages and the
/// well keep solid boxes of their own to bump into.
/// </summary>
public static class RpgDemoVillage
{
    private static readonly Color Wall = Color.FromHex("F3E6CA");
    private static readonly Color Timber = Color.FromHex("7A5235");
    private static readonly Color Stone = Color.FromHex("A59D90");
    private static readonly Color DarkStone = Color.FromHex("827A6E");
    private static readonly Color Glass = Color.FromHex("BFE3F0");
    private static readonly Color Wood = Color.FromHex("9A6B42");
    private static readonly Color Water = Color.FromHex("3D6FA8");
    /// <summary>
    /// Window boxes index this by position and the flower beds draw from it at random, so a change
    /// in its length alters both.
    /// </summary>
    private static readonly Color[] Flowers = [Color.FromHex("F25C78"), Color.FromHex("FFD23F"), Color.FromHex("FFFFFF"), Color.FromHex("9B7BEA")];

    public static void Build(RpgDemoWorld world)
    {
        var batch = new ShapeBatch();
        foreach (var cottage in world.Layout.Cottages) Cottage(world, batch, cottage);
        // Place returns the object the scene already made for the well, so its collider ends up on
        // the shared place object.
        Well(world, batch, world.Place("Well"));
        LampPosts(world, batch);
        SquareProps(world, batch);
        // Shown last, once every step has added its shapes.
        batch.Show("Village");
    }

    private static void Cottage(RpgDemoWorld world, ShapeBatch batch, RpgDemoCottage cottage)
    {
        var at = world.Ground(cottage.Spot.X, cottage.Spot.Z);
        var turn = cottage.Spot.Rotation;
        // Row-vector order: turn first, then move to the spot. Swapped, the cottage would swing
        // around the world's origin.
        var frame = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
        // Sizes a unit shape, turns it about its own centre, moves it within the cottage, and only
        // then applies the cottage's frame. Positions below are therefore cottage-local, with y =
        // 0 at the ground.
        void Part(Mesh mesh, Vector3 local, Vector3 size, Color colour, Quaternion? rotation = null) =>
            batch.Add(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(local) * frame, colour);

        var cube = ShapeBatch.Parts.Cube;
        // The plinth reaches from -0.05 to 0.45, slightly into the ground. Its corners lie about
        // 4.1 from the centre, inside the 5 units the terrain levels around a cottage.
        Part(cube, new Vector3(0, 0.2f, 0), new Vector3(6.3f, 0.5f, 5.3f), Stone);
        Part(cube, new Vector3(0, 1.55f, 0), new Vector3(6f, 2.6f, 5f), Wall);
        foreach (var (x, z) in new[] { (-3f, -2.5f), (3f, -2.5f), (-3f, 2.5f), (3f, 2.5f) })
            Part(cube, new Vector3(x, 1.55f, z), new Vector3(0.28f, 2.6f, 0.28f), Timber);
        Part(cube, new Vector3(0, 2.8f, 2.5f), new Vector3(6.1f, 0.22f, 0.12f), Timber);
        // the gable: a square beam turned on its edge, half of it above the walls
        Part(cube, new Vector3(0, 2.85f, 0), new Vector3(5.9f, 2.4f, 2.4f), Wall, Rotations.FromEuler(45, 0, 0));
        // The two slabs mirror each other and meet over the middle: half their 3.4 length times
        // cos 36° is about 1.38, so they run from z = 0.04 out to 2.8, past the walls at 2.5.
        var roofTilt = 36f;
        Part(cube, new Vector3(0, 3.72f, 1.42f), new Vector3(6.7f, 0.22f, 3.4f), cottage.Roof, Rotations.FromEuler(roofTilt, 0, 0));
        Part(cube, new Vector3(0, 3.72f, -1.42f), new Vector3(6.7f, 0.22f, 3.4f), cottage.Roof, Rotations.FromEuler(-roofTilt, 0, 0));
        Part(cube, new Vector3(1.8f, 4.4f, -0.9f), new Vector3(0.6f, 1.6f, 0.6f), DarkStone);
        // the door and the windows face the front (+Z)
        Part(cube, new Vector3(0, 1.2f, 2.53f), new Vector3(1.1f, 1.9f, 0.1f), Color.FromHex("6B4A2E"));
        Part(ShapeBatch.Parts.SmallBall, new Vector3(0.35f, 1.2f, 2.6f), new Vector3(0.1f), Color.FromHex("E8C15A"));
        foreach (float x in new[] { -1.9f, 1.9f })
        {
            // Layers step outward from the wall face at 2.5: the frame's front is at 2.56 and the
            // glass's at 2.59, so no faces coincide and flicker.
            Part(cube, new Vector3(x, 1.7f, 2.52f), new Vector3(1.05f, 0.95f, 0.08f), Timber);
            Part(cube, new Vector3(x, 1.7f, 2.56f), new Vector3(0.85f, 0.75f, 0.06f), Glass);
            Part(cube, new Vector3(x, 1.12f, 2.75f), new Vector3(1.0f, 0.22f, 0.4f), Wood);
            // The right window starts one colour later: the left shows colours 0, 1, 2 and the
            // right 1, 2, 3. The modulo keeps the index inside the array.
            for (int f = 0; f < 3; f++)
                Part(ShapeBatch.Parts.SmallBall, new Vector3(x - 0.3f + f * 0.3f, 1.3f, 2.75f), new Vector3(0.22f), Flowers[(f + (int)(x > 0 ? 1 : 0)) % Flowers.Length]);
        }
        foreach (float x in new[] { -3.02f, 3.02f })
        {
            Part(cube, new Vector3(x, 1.7f, 0), new Vector3(0.08f, 0.95f, 1.05f), Timber);
            // The 1.01 factor pushes the pane outward on both sides, as x carries the sign.
            Part(cube, new Vector3(x * 1.01f, 1.7f, 0), new Vector3(0.06f, 0.75f, 0.85f), Glass);
        }

        // An object without a renderer, at the same position and turn as the drawn cottage. Its
        // box matches the plinth's footprint and rises from the ground to 4.2, leaving the roof's
        // overhang and top outside it.
        var body = new SceneObject("Cottage");
        body.Transform.SetPositionAndRotation(at, turn);
        var wall = body.AddComponent<BoxCollider>();
        wall.Size = new Vector3(6.3f, 4.2f, 5.3f);
        wall.Center = new Vector3(0, 2.1f, 0);
    }

    private static void Well(RpgDemoWorld world, ShapeBatch batch, SceneObject well)
    {
        // Shapes are offset along the world's axes from the position alone; the place's rotation
        // is not applied to them.
        var at = well.Transform.Position;
        batch.Add(ShapeBatch.Parts.Cylinder, at + new Vector3(0, 0.45f, 0), Stone, new Vector3(2.4f, 0.9f, 2.4f));
        batch.Add(ShapeBatch.Parts.Cylinder, at + new Vector3(0, 0.86f, 0), Water, new Vector3(1.9f, 0.04f, 1.9f));
        foreach (float x in new[] { -1.05f, 1.05f })
            batch.Add(ShapeBatch.Parts.Cube, at + new Vector3(x, 1.6f, 0), Wood, new Vector3(0.2f, 2.3f, 0.2f));
        batch.Add(ShapeBatch.Parts.Cube, at + new Vector3(0, 2.55f, 0), Wood, new Vector3(2.4f, 0.16f, 0.16f));
        batch.Add(ShapeBatch.Parts.Roof, at + new Vector3(0, 3.15f, 0), Color.FromHex("C8553D"), new Vector3(3.4f, 1.2f, 3.4f), Rotations.FromEuler(0, 45, 0));
        batch.Add(ShapeBatch.Parts.Cylinder, at + new Vector3(0.2f, 1.75f, 0), Wood, new Vector3(0.5f, 0.5f, 0.5f));
        var box = well.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 1.2f, 2.5f);
        box.Center = new Vector3(0, 0.6f, 0);
    }

    private static void LampPosts(RpgDemoWorld world, ShapeBatch batch)
    {
        foreach (var (x, z) in new[] { (2.2f, -10f), (-2.2f, -17f), (-6f, 6.5f), (7f, 6.5f) })
        {
            // The ground is asked for at each post, so all of its pieces rise from the local
            // height.
            var at = world.Ground(x, z);
            batch.Add(ShapeBatch.Parts.Post, at + new Vector3(0, 1.4f, 0), Color.FromHex("4A4550"), new Vector3(0.16f, 2.8f, 0.16f));
            batch.Add(ShapeBatch.Parts.Cube, at + new Vector3(0, 2.95f, 0), Color.FromHex("FFE9A8"), new Vector3(0.42f, 0.5f, 0.42f));
            batch.Add(ShapeBatch.Parts.Roof, at + new Vector3(0, 3.35f, 0), Color.FromHex("4A4550"), new Vector3(0.7f, 0.35f, 0.7f), Rotations.FromEuler(0, 45, 0));
        }
    }

    private static void SquareProps(RpgDemoWorld world, ShapeBatch batch)
    {
        foreach (var (x, z) in new[] { (-7.5f, -2f), (-7.9f, -1.1f), (6.5f, -5f) })
            batch.Add(ShapeBatch.Parts.Cylinder, world.Ground(x, z) + new Vector3(0, 0.5f, 0), Wood, new Vector3(0.8f, 1f, 0.8f));
        // s is the crate's edge; lifting by half of it rests the crate on the ground, 0.45 for the
        // 0.9 one.
        foreach (var (x, z, s) in new[] { (7.4f, -5.6f, 0.9f), (7.2f, -4.4f, 0.7f), (-8.4f, 1.2f, 0.8f) })
            batch.Add(ShapeBatch.Parts.Cube, world.Ground(x, z) + new Vector3(0, s / 2, 0), Color.FromHex("B98A55"), new Vector3(s));
        // flower beds along the path into the village
        var random = new Random(7);
        // The fixed seed gives the same beds on every build. Draws are taken in the order z, x,
        // colour, so adding or moving one changes the beds after it.
        foreach (float side in new[] { -1.9f, 1.9f })
            for (int i = 0; i < 10; i++)
            {
                // Steps of 1.8 with a shift below 1 leave at least 0.8 between neighbours along z;
                // a row runs from -22 to about -4.8.
                float z = -22 + i * 1.8f + (float)random.NextDouble();
                // Multiplying by side turns the shift outward on both sides, so x stays between
                // 1.9 and 2.66 from the middle and off the path's full-dirt width of 1.4.
                var at = world.Ground(side + (float)random.NextDouble() * 0.4f * side, z);
                batch.Add(ShapeBatch.Parts.SmallBall, at + new Vector3(0, 0.18f, 0), Color.FromHex("4E9A45"), new Vector3(0.5f, 0.3f, 0.5f));
                batch.Add(ShapeBatch.Parts.SmallBall, at + new Vector3(0, 0.36f, 0), Flowers[random.Next(Flowers.Length)], new Vector3(0.2f));
            }
    }
}
