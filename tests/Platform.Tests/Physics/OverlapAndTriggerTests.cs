/*
 * Checks sphere overlap queries and the enter, stay and exit notices that triggers send. The query
 * test places one collider of each shape and probes just inside and just outside its surface. The
 * notice tests put a TriggerLog on each object and advance the runtime, because a notice arises
 * from a step and not from setting a position. Fixture supplies the usual pair, a trigger zone and
 * a solid walker, and both sides' logs are compared with the expected order of events.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using static Tovlabrin.Platform.Tests.Physics.Shapes;

namespace Tovlabrin.Platform.Tests.Physics;

public class OverlapAndTriggerTests
{
    [Fact]
    public void Overlap_sphere_finds_what_it_touches_on_the_masked_layers()
    {
        using var t = new TestRuntime();
        // Half extents are 1, so the box's faces lie at ±1 on each axis.
        var box = Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var sphere = Sphere(new Vector3(5, 0, 0), 1, Layers.Creature);
        var capsule = Capsule(new Vector3(0, 0, 6), 0.5f, 4);
        var ground = Terrain(new Vector3(-50, -10, -50), 100, 21, (_, _) => 0);
        var trigger = Box(new Vector3(0, 0, -5), Vector3.One);
        trigger.IsTrigger = true;
        var world = PhysicsWorld.Current;

        // the box's corner (1, 1, 1) is √3 from the origin; the sphere's surface 1 from (3, 0, 0)
        Assert.Equal(new Collider[] { box }, world.OverlapSphere(new Vector3(2, 2, 2), MathF.Sqrt(3) + 0.01f));
        Assert.Empty(world.OverlapSphere(new Vector3(2, 2, 2), MathF.Sqrt(3) - 0.01f));
        // From (3, 0, 0) the sphere is 1 away and the box 2, so a radius of 2.05 reaches both. The
        // box comes first although it is farther: the order does not follow distance.
        Assert.Equal(new Collider[] { box, sphere }, world.OverlapSphere(new Vector3(3, 0, 0), 2.05f));
        // The complement of one layer's bit keeps all other layers, which drops the sphere and
        // leaves the box.
        Assert.Equal(new Collider[] { box }, world.OverlapSphere(new Vector3(3, 0, 0), 2.05f, ~(1 << Layers.Creature)));
        // the capsule's top is at y = 2, its wall 0.5 from its axis
        Assert.Equal(new Collider[] { capsule }, world.OverlapSphere(new Vector3(0, 2.9f, 6), 1));
        // Less the 0.5 radius, the capsule's wall is 0.9 away here and 1.1 away in the next line,
        // either side of the query radius of 1.
        Assert.Equal(new Collider[] { capsule }, world.OverlapSphere(new Vector3(1.4f, 0, 6), 1));
        Assert.Empty(world.OverlapSphere(new Vector3(1.6f, 0, 6), 1));
        // the ground lies at y = −10 and is solid down to 50 below
        Assert.Equal(new Collider[] { ground }, world.OverlapSphere(new Vector3(30, -9.5f, 30), 0.6f));
        // This small sphere lies 30 below the surface and touches no face, so the hit depends on
        // the terrain being a volume.
        Assert.Equal(new Collider[] { ground }, world.OverlapSphere(new Vector3(30, -40, 30), 0.1f));
        Assert.Empty(world.OverlapSphere(new Vector3(30, -9.5f, 30), 0.4f));
        // It reaches up to -60.5, just short of the solid's underside at -60.
        Assert.Empty(world.OverlapSphere(new Vector3(30, -61, 30), 0.5f));
        Assert.Equal(new Collider[] { trigger }, world.OverlapSphere(new Vector3(0, 0, -5), 0.1f));
        // Triggers are found by default and have to be left out explicitly.
        Assert.Empty(world.OverlapSphere(new Vector3(0, 0, -5), 0.1f, PhysicsWorld.AllLayers, QueryTriggers.Ignore));
        Assert.True(world.CheckSphere(new Vector3(0, 0, -5), 0.1f));
    }

    /// <summary>
    /// Records each notice as one string in a single list, so a test can check the order between
    /// enter, stay and exit as well as their number. The name is that of the other collider, which
    /// means each side of a pair logs its partner.
    /// </summary>
    private sealed class TriggerLog : Behaviour, ITriggerHandler, ITriggerStayHandler
    {
        public readonly List<string> Events = new();

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);

        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>A trigger volume around the origin and a walker 10 units to its left.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestRuntime Runtime = new();
        public readonly TriggerLog Volume;
        public readonly TriggerLog Walker;
        public readonly SphereCollider WalkerCollider;

        public Fixture()
        {
            // Spans -2 to 2 on each axis. This is the pair's one trigger; the walker stays solid,
            // yet both sides are notified.
            var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), name: "zone");
            zone.IsTrigger = true;
            Volume = zone.SceneObject.AddComponent<TriggerLog>();
            WalkerCollider = Sphere(new Vector3(-10, 0, 0), 0.5f, name: "walker");
            Walker = WalkerCollider.SceneObject.AddComponent<TriggerLog>();
        }

        /// <summary>
        /// One move followed by one step, so each call gives the pair exactly one chance to change
        /// state.
        /// </summary>
        public void MoveTo(float x)
        {
            WalkerCollider.Transform.Position = new Vector3(x, 0, 0);
            Runtime.Runtime.Step();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void Walking_through_a_trigger_enters_once_stays_and_leaves_once()
    {
        using var f = new Fixture();
        // Two frames with the walker far outside; the event counts below also prove that these add
        // nothing.
        f.Runtime.Runtime.StepFrames(2);
        // Steps of 0.5 are exact in binary floating point, so the loop lands precisely on -2.5 and
        // 2.5. A step such as 0.1 would drift and make the counts at the edges uncertain.
        for (float x = -10; x <= 10; x += 0.5f) f.MoveTo(x);

        // inside while the sphere (radius 0.5) reaches into [−2, 2]: x from −2.5 to 2.5, eleven positions
        Assert.Equal(1, f.Volume.Count("enter walker"));
        Assert.Equal(1, f.Volume.Count("exit walker"));
        // Eleven inside positions give one enter and ten stays: the frame of entry sends no stay.
        // Mere touching, at x = ±2.5, counts as inside, and the exit comes at x = 3.
        Assert.Equal(10, f.Volume.Count("stay walker"));
        Assert.Equal(new[] { "enter zone" }.Concat(Enumerable.Repeat("stay zone", 10)).Append("exit zone"), f.Walker.Events);
    }

    [Theory]
    [InlineData("destroy walker")]
    [InlineData("hide walker")]
    [InlineData("switch off walker collider")]
    [InlineData("destroy zone")]
    public void Something_gone_while_inside_leaves_once_for_the_side_still_there(string what)
    {
        using var f = new Fixture();
        f.MoveTo(0);
        switch (what)
        {
            case "destroy walker": SceneObject.Destroy(f.Walker.SceneObject); break;
            case "hide walker": f.Walker.SceneObject.SetActive(false); break;
            case "switch off walker collider": f.WalkerCollider.Enabled = false; break;
            case "destroy zone": SceneObject.Destroy(f.Volume.SceneObject); break;
        }
        // More frames than the exit needs, so a repeated exit would show up in the log.
        f.Runtime.Runtime.StepFrames(3);

        // Names the two sides by their role, so that the same checks serve whichever object was
        // removed.
        var (survivor, gone, goneName) = what == "destroy zone" ? (f.Walker, f.Volume, "zone") : (f.Volume, f.Walker, "walker");
        // destruction waits for the end of the frame, so one more step sees the pair still together
        var expected = what.StartsWith("destroy")
            ? new[] { "enter " + goneName, "stay " + goneName, "exit " + goneName }
            : new[] { "enter " + goneName, "exit " + goneName };
        Assert.Equal(expected, survivor.Events);
        // the walker's own handler is still active when only its collider is off, so it hears it leave
        Assert.Equal(what == "switch off walker collider" ? 1 : 0, gone.Events.Count(e => e.StartsWith("exit")));

        if (what == "hide walker")
        {
            // Coming back while still overlapping counts as a fresh entry: the pair was forgotten
            // on hiding, so enter is sent a second time.
            f.Walker.SceneObject.SetActive(true);
            f.Runtime.Runtime.Step();
            Assert.Equal(2, f.Volume.Count("enter walker"));
            Assert.Equal("enter zone", f.Walker.Events.Last());
        }
    }

    [Fact]
    public void Two_solids_never_notify_and_a_switched_off_handler_hears_nothing()
    {
        using var f = new Fixture();
        // Sits where the walker starts, so the first MoveTo steps with two solids overlapping.
        var solid = Box(new Vector3(-10, 0, 0), Vector3.One, name: "solid");
        var solidLog = solid.SceneObject.AddComponent<TriggerLog>();
        // Turns off the handler but not the zone's collider, so the pair still forms and the
        // walker still hears of it.
        f.Volume.Enabled = false;
        f.MoveTo(-10);
        f.MoveTo(0);

        Assert.Empty(solidLog.Events);
        Assert.Empty(f.Volume.Events);
        Assert.Equal(new[] { "enter zone" }, f.Walker.Events);
    }

    [Fact]
    public void Overlapping_triggers_pair_once()
    {
        using var t = new TestRuntime();
        // Centres 1 apart with radii of 1 overlap clearly. As both are triggers, the pair could be
        // found from either side; a single enter in each log shows it is handled once.
        var a = Sphere(Vector3.Zero, 1, name: "a");
        var b = Sphere(new Vector3(1, 0, 0), 1, name: "b");
        a.IsTrigger = b.IsTrigger = true;
        var logA = a.SceneObject.AddComponent<TriggerLog>();
        var logB = b.SceneObject.AddComponent<TriggerLog>();
        t.Runtime.Step();

        Assert.Equal(new[] { "enter b" }, logA.Events);
        Assert.Equal(new[] { "enter a" }, logB.Events);
    }
}
