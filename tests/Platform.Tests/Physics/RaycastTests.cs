/*
 * Checks what PhysicsWorld rays hit and how layers and trigger settings filter them. The shape
 * test takes rows from ShapeHits, lets Build create the named shape inside a live TestRuntime, and
 * compares point, normal and distance. The others set up small scenes whose distances can be
 * worked out by hand, and change colliders or settings between casts. Layer names belong to the
 * current runtime, so each test starts its own before it touches Layers or PhysicsWorld.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using static Tovlabrin.Platform.Tests.Physics.Shapes;

namespace Tovlabrin.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Shapes are given by name because colliders need the test's own runtime. The scaled box is 4
    /// long, so its face is at 10 - 2 = 8. The turned box shows a corner at -√2; half a unit to the
    /// side the face lies at 0.5 - √2. The scaled sphere takes its largest scale, 2, as radius: 5 -
    /// 2 = 3, and its ray of length 3 still reports distance in world units. Terrain normals point
    /// up even when the ray comes from below.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> ShapeHits => new()
    {
        // shape, origin, direction, expected point, expected normal, expected distance
        { "scaled box", Vector3.Zero, Vector3.UnitX, new(8, 0, 0), -Vector3.UnitX, 8 },
        { "scaled box", new(10, 5, 0.2f), -Vector3.UnitY, new(10, 0.5f, 0.2f), Vector3.UnitY, 4.5f },
        { "turned box", new(20.5f, 0, -5), Vector3.UnitZ, new(20.5f, 0, 0.5f - MathF.Sqrt(2)), Vector3.Normalize(new(1, 0, -1)), 5.5f - MathF.Sqrt(2) },
        { "scaled sphere", Vector3.Zero, Vector3.UnitY * 3, new(0, 3, 0), -Vector3.UnitY, 3 },
        { "upright capsule", new(0, 1, 0), Vector3.UnitZ, new(0, 1, 9.5f), -Vector3.UnitZ, 9.5f },
        { "upright capsule", new(0, 10, 10), -Vector3.UnitY, new(0, 2, 10), Vector3.UnitY, 8 },
        { "lying capsule", new(-30, 10, 1.5f), -Vector3.UnitY, new(-30, 1, 1.5f), Vector3.UnitY, 9 },
        { "terrain", new(105, 50, 105), -Vector3.UnitY, new(105, 2.5f, 105), Vector3.Normalize(new(-0.5f, 1, 0)), 47.5f },
        { "terrain", new(105.3f, -10, 107.9f), Vector3.UnitY, new(105.3f, 2.65f, 107.9f), Vector3.Normalize(new(-0.5f, 1, 0)), 12.65f },
        { "terrain", new(90, 4, 103), Vector3.UnitX, new(108, 4, 103), Vector3.Normalize(new(-0.5f, 1, 0)), 18 },
    };

    /// <summary>
    /// Each case must match the positions worked into ShapeHits. An unknown name builds nothing,
    /// and the cast then fails its assertion.
    /// </summary>
    private static void Build(string shape)
    {
        switch (shape)
        {
            case "scaled box":
                var box = Box(new Vector3(10, 0, 0), Vector3.One);
                box.Transform.LocalScale = new Vector3(4, 1, 1);
                break;
            case "turned box":
                var turned = Box(new Vector3(20, 0, 0), new Vector3(2, 2, 2));
                // A quarter-right-angle turn about y, so an edge faces the ray instead of a flat
                // side.
                turned.Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case "scaled sphere":
                var sphere = Sphere(new Vector3(0, 5, 0), 1);
                // Uneven scale on purpose: the collider stays a sphere, sized by the largest
                // factor.
                sphere.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case "upright capsule":
                Capsule(new Vector3(0, 0, 10), 0.5f, 4);
                break;
            case "lying capsule":
                // Length 6 along z puts its ends at ±3; the ray at z = 1.5 meets the straight
                // part, whose top is at the radius, y = 1.
                Capsule(new Vector3(-30, 0, 0), 1, 6, CapsuleAxis.Z);
                break;
            case "terrain":
                // The function receives coordinates local to the terrain's corner: world x = 105
                // is local 5, height 2.5.
                Terrain(new Vector3(100, 0, 100), 10, 11, (x, _) => 0.5f * x);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void A_ray_reports_point_normal_and_distance(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        using var t = new TestRuntime();
        Build(shape);

        Assert.True(PhysicsWorld.Current.Raycast(origin, direction, out var hit));
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
        // The hit must survive a limit slightly beyond it and vanish with one slightly short of
        // it, so the limit is measured in the same units as Distance.
        Assert.True(PhysicsWorld.Current.Raycast(origin, direction, out _, distance + 0.01f));
        Assert.False(PhysicsWorld.Current.Raycast(origin, direction, out _, distance - 0.01f));
    }

    [Fact]
    public void A_ray_cast_down_from_a_point_on_the_ground_meets_it_at_once()
    {
        using var t = new TestRuntime();
        // 129 samples over 400 units make cells of 3.125, so nearly all sampled points fall
        // between grid points, where height is interpolated.
        var ground = Terrain(new Vector3(300, 7, 300), 400, 129, (x, z) => 12 * MathF.Sin(x * 0.05f) + 9 * MathF.Cos(z * 0.07f));
        var rng = t.Runtime.Random;
        for (int i = 0; i < 500; i++)
        {
            float x = rng.Range(300f, 700f), z = rng.Range(300f, 700f);
            // The height comes back in world space, with the base of 7 included, and can serve
            // directly as the ray's origin.
            Assert.True(ground.TrySampleHeight(x, z, out float h));
            var tilted = Vector3.Normalize(new Vector3(rng.Range(-0.3f, 0.3f), -1, rng.Range(-0.3f, 0.3f)));
            // Sampling and casting must agree on the same surface: rounding can leave the origin a
            // hair below it, and a ray going down from there would otherwise pass through. Tilting
            // varies the approach.
            Assert.True(PhysicsWorld.Current.Raycast(new Vector3(x, h, z), tilted, out var hit, 10, LayerMask.GetMask("Terrain")), $"missed at ({x}, {z})");
            Assert.True(hit.Distance < 1e-3f);
        }
    }

    [Fact]
    public void A_ray_starting_inside_a_solid_passes_out_of_it()
    {
        using var t = new TestRuntime();
        Box(Vector3.Zero, new Vector3(2, 2, 2));
        Sphere(new Vector3(0, 0, 10), 1);

        Assert.False(PhysicsWorld.Current.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // The box around the origin is skipped, and the sphere's near side at 10 - 1 = 9 is the
        // first hit.
        Assert.True(PhysicsWorld.Current.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9, hit.Distance, 4);
    }

    [Fact]
    public void Layer_masks_and_trigger_settings_choose_what_a_ray_sees()
    {
        using var t = new TestRuntime();
        var layers = Layers.Current;
        // a column of things under one ray, nearest first: a trigger, something on "Ignore Raycast", a creature, the ground
        var trigger = Box(new Vector3(0, 8, 0), Vector3.One, name: "trigger");
        trigger.IsTrigger = true;
        var ignored = Box(new Vector3(0, 6, 0), Vector3.One, Layers.IgnoreRaycast, "ignored");
        var creature = Sphere(new Vector3(0, 4, 0), 0.5f, Layers.Creature, "creature");
        var ground = Terrain(new Vector3(-50, 0, -50), 100, 11, (_, _) => 0);
        var world = PhysicsWorld.Current;
        var down = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);

        // Casts the same ray with different filters. The defaults leave out the "Ignore Raycast"
        // layer and let the world's QueriesHitTriggers decide about triggers.
        Collider? First(int mask = PhysicsWorld.DefaultRaycastLayers, QueryTriggers q = QueryTriggers.UseGlobal) =>
            world.Raycast(down, out var hit, 100, mask, q) ? hit.Collider : null;

        Assert.Same(trigger, First());
        // With triggers left out, the object at y = 6 would be nearest, but the default mask skips
        // its layer, so the creature answers.
        Assert.Same(creature, First(q: QueryTriggers.Ignore));
        Assert.Same(ignored, First(layers.GetMask("Ignore Raycast", "Terrain")));
        Assert.Same(ground, First(layers.GetMask("Terrain")));
        Assert.Same(trigger, First(PhysicsWorld.AllLayers, QueryTriggers.Collide));
        // Affects queries that use the global setting; the explicit Collide two lines down still
        // finds the trigger.
        world.QueriesHitTriggers = false;
        Assert.Same(ignored, First(PhysicsWorld.AllLayers));
        Assert.Same(trigger, First(PhysicsWorld.AllLayers, QueryTriggers.Collide));
        // A known layer with nothing on it: no hit and no error.
        Assert.Null(First(layers.GetMask("Water")));

        var all = world.RaycastAll(down, 100, PhysicsWorld.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new Collider[] { trigger, ignored, creature, ground }, all.Select(h => h.Collider));
        // Each is 20 less the height of the top face: 8.5, 6.5, 4.5 and 0.
        Assert.Equal(new[] { 11.5f, 13.5f, 15.5f, 20f }, all.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Switched_off_hidden_and_moved_colliders_are_seen_as_they_are_now()
    {
        using var t = new TestRuntime();
        var box = Box(new Vector3(0, 0, 10), Vector3.One);
        var world = PhysicsWorld.Current;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Raycast(ray, out _));

        // No step is taken between these changes and the casts, so a query has to reflect the
        // state at the moment of the call.
        box.Enabled = false;
        Assert.False(world.Raycast(ray, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(world.Raycast(ray, out _));
        box.SceneObject.SetActive(true);

        // moved far, into other grid cells, within the same frame
        box.Transform.Position = new Vector3(0, 0, 300);
        Assert.True(world.Raycast(ray, out var hit));
        Assert.Equal(299.5f, hit.Distance, 3);
        // Resizing moves the near face without moving the object: 300 - 5.5 = 294.5.
        box.Size = new Vector3(1, 1, 11);
        Assert.True(world.Raycast(ray, out hit));
        Assert.Equal(294.5f, hit.Distance, 3);

        SceneObject.Destroy(box.SceneObject);
        // Unlike the changes above, destruction waits for the end of the frame, so a step is
        // needed first.
        t.Runtime.Step();
        Assert.False(world.Raycast(ray, out _));
    }

    [Fact]
    public void Bad_rays_are_refused()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Current;
        // A zero vector has no direction to normalise, so it is refused instead of reported as a
        // miss.
        Assert.Throws<ArgumentException>(() => world.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.OverlapSphere(Vector3.Zero, float.NaN));
    }

    [Fact]
    public void Layers_are_named_per_runtime_and_unknown_names_are_errors()
    {
        using var t = new TestRuntime();
        var layers = Layers.Current;
        Assert.Equal(8, layers.NameToLayer("Terrain"));
        Assert.Equal("Transparent FX", layers.LayerToName(1));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        Assert.Equal((1 << 2) | (1 << 1), layers.GetMask("Ignore Raycast", "Transparent FX").Value);
        // One misspelt name rejects the whole mask. Using NameToLayer's -1 as a shift would
        // instead set bit 31 silently, because C# masks the shift count.
        Assert.Throws<ArgumentException>(() => layers.GetMask("Terrain", "Terain"));

        layers.SetName(20, "Triggers");
        // The static helper sees the new name too, as it looks names up in the current runtime.
        Assert.Equal(1 << 20, LayerMask.GetMask("Triggers").Value);
        // A name may belong to one layer; a second use would make the lookup by name ambiguous.
        Assert.Throws<ArgumentException>(() => layers.SetName(21, "Triggers"));
        // Layers are bits of a 32-bit mask, so 31 is the last index.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.LayerToName(32));

        // The new runtime becomes current while the first is still alive, and it does not know the
        // name given there. The using declarations dispose the two in reverse order.
        using var other = new TestRuntime();
        Assert.Equal(-1, Layers.Current.NameToLayer("Triggers"));
    }
}
