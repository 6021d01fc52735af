/*
 * Drives a CharacterMover over slopes, walls, steps, ceilings and triggers and checks where it
 * ends up and what it reports. Scene lays out the ground and a settled mover, so a TestRuntime has
 * to exist before it is called; tests then add boxes on the flat part and call Move many times
 * with small displacements. Results are read from the transform, Foot, IsGrounded and
 * CollisionFlags, which describe the latest Move.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using static Tovlabrin.Platform.Tests.Physics.Shapes;

namespace Tovlabrin.Platform.Tests.Physics;

public class CharacterMoverTests
{
    private const float Gravity = -0.05f; // a per-frame downward nudge, as a controller applying gravity would

    /// <summary>Ground that is flat up to x = 20 and then rises at <paramref name="degrees"/>; a mover standing on the flat part.</summary>
    private static (TerrainCollider Ground, CharacterMover Mover) Scene(float degrees, Vector3 start)
    {
        // The slope begins at x = 20 at height 0, so flat and rising ground meet without a step.
        // Tests that place boxes keep them below x = 20, where the ground height is 0.
        float tan = MathF.Tan(degrees * MathF.PI / 180f);
        var ground = Terrain(Vector3.Zero, 100, 101, (x, _) => x <= 20 ? 0 : (x - 20) * tan);
        var o = new SceneObject("walker");
        o.Transform.Position = start;
        var mover = o.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0); // feet at the object's position
        // Settles the mover on the ground so that IsGrounded and the flags already hold a real
        // result when a test starts.
        mover.Move(new Vector3(0, Gravity, 0));
        return (ground, mover);
    }

    /// <summary>
    /// Off the terrain this gives NaN. Any comparison with NaN is false, so the height check below
    /// fails there instead of passing by accident.
    /// </summary>
    private static float GroundUnder(TerrainCollider ground, Vector3 p) =>
        ground.TrySampleHeight(p.X, p.Z, out float h) ? h : float.NaN;

    [Fact]
    public void It_walks_up_a_gentle_slope_and_down_again_keeping_its_feet_on_the_ground()
    {
        using var t = new TestRuntime();
        var (ground, mover) = Scene(20, new Vector3(10, 0, 50));
        Assert.True(mover.IsGrounded);

        // 300 moves of 0.1 carry it from x = 10 to 40: climbing costs no horizontal distance. The
        // feet then stand 20 * tan 20° = 7.28 up.
        for (int i = 0; i < 300; i++) mover.Move(new Vector3(0.1f, Gravity, 0));
        Assert.Equal(40, mover.Transform.Position.X, 2);
        Assert.Equal(20 * MathF.Tan(20 * MathF.PI / 180f), mover.Foot.Y, 2);
        Assert.True(mover.IsGrounded);
        // Below alone: a slope within the limit counts as ground and raises no Sides flag.
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);

        // downhill without any gravity: the mover follows the ground rather than walking off into the air
        for (int i = 0; i < 250; i++)
        {
            mover.Move(new Vector3(-0.1f, 0, 0));
            Assert.True(MathF.Abs(mover.Foot.Y - GroundUnder(ground, mover.Foot)) < 0.01f, $"floating at x = {mover.Foot.X}");
            Assert.True(mover.IsGrounded);
        }
        Assert.Equal(15, mover.Transform.Position.X, 2);
    }

    [Fact]
    public void Ground_steeper_than_the_limit_stops_it_and_it_slides_along_the_slope()
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(60, new Vector3(15, 0, 50));

        for (int i = 0; i < 100; i++) mover.Move(new Vector3(0.1f, Gravity, 0));
        // Unhindered it would reach x = 25. A round foot of radius 0.5 touches the 60° slope with
        // its axis near 19.7 and a thin one at 20; the range allows for either kind of contact.
        Assert.InRange(mover.Transform.Position.X, 19.5f, 20.3f);
        Assert.True(mover.Foot.Y < 0.5f);
        Assert.True(mover.CollisionFlags.HasFlag(CollisionFlags.Sides));

        // pressing into the slope at 45°: the part along the slope's contour is kept
        float z = mover.Transform.Position.Z;
        for (int i = 0; i < 100; i++) mover.Move(new Vector3(0.1f, Gravity, 0.1f));
        Assert.InRange(mover.Transform.Position.X, 19.5f, 20.3f);
        // 100 moves of 0.1 along z, none of it lost to the blocked push along x.
        Assert.Equal(z + 10, mover.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_wall_stops_it_and_it_slides_along_the_wall()
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(20, new Vector3(5, 0, 40));
        // The wall spans z from 30 to 70, so the later slide from z = 40 to 50 stays beside it and
        // does not round its end.
        Box(new Vector3(10, 2, 50), new Vector3(1, 4, 40), name: "wall");

        for (int i = 0; i < 100; i++) mover.Move(new Vector3(0.1f, Gravity, 0));
        Assert.Equal(9.0f, mover.Transform.Position.X, 2); // wall face at 9.5, radius 0.5
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, mover.CollisionFlags);

        for (int i = 0; i < 100; i++) mover.Move(new Vector3(0.1f, Gravity, 0.1f));
        Assert.Equal(9.0f, mover.Transform.Position.X, 2);
        Assert.Equal(50, mover.Transform.Position.Z, 2);
        Assert.Equal(0, mover.Foot.Y, 2);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.0f, false)]
    public void It_steps_onto_low_tops_and_not_onto_high_ones(float height, bool climbs)
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(20, new Vector3(5, 0, 50));
        // Centring the box at half its height rests it on the ground. Its top spans x from 9 to
        // 11.
        Box(new Vector3(10, height / 2, 50), new Vector3(2, height, 2), name: "step");

        for (int i = 0; i < 50; i++) mover.Move(new Vector3(0.1f, Gravity, 0));
        if (climbs)
        {
            // 50 moves of 0.1 from x = 5 end at the middle of the top.
            Assert.Equal(10, mover.Transform.Position.X, 2);
            Assert.Equal(height, mover.Foot.Y, 2);
            // Three more units pass the far edge at 11 by more than the radius. No downward nudge
            // is given, so the descent comes from following the ground.
            for (int i = 0; i < 30; i++) mover.Move(new Vector3(0.1f, 0, 0));
            Assert.Equal(0, mover.Foot.Y, 2); // and steps down off the far side
        }
        else
        {
            // The near face at 9 less the radius of 0.5.
            Assert.Equal(8.5f, mover.Transform.Position.X, 2);
            Assert.Equal(0, mover.Foot.Y, 2);
        }
    }

    [Fact]
    public void It_lands_on_solids_and_bumps_its_head_on_ceilings()
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(20, new Vector3(5, 0, 50));
        Box(new Vector3(5, 3.5f, 50), new Vector3(4, 1, 4), name: "ceiling");
        Box(new Vector3(12, 1, 50), new Vector3(4, 2, 4), name: "crate");

        // It asks for 2 units up and gets 1. The flags are compared whole, so the ground it has
        // just left must not be reported any more.
        Assert.Equal(CollisionFlags.Above, mover.Move(new Vector3(0, 2, 0)));
        Assert.Equal(1, mover.Foot.Y, 2); // head (2 tall) against the ceiling's underside at 3
        Assert.False(mover.IsGrounded);

        // Teleport places it over the crate, past the ceiling a Move would run into. The 20 moves
        // ask for 4 units down, but the crate's top at 2 ends the fall halfway.
        mover.Teleport(new Vector3(12, 4, 50));
        for (int i = 0; i < 20; i++) mover.Move(new Vector3(0, -0.2f, 0));
        Assert.Equal(2, mover.Foot.Y, 2);
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
    }

    [Fact]
    public void Triggers_do_not_block_it()
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(20, new Vector3(5, 0, 50));
        var zone = Box(new Vector3(8, 1, 50), new Vector3(1, 2, 4), name: "zone");
        zone.IsTrigger = true;
        for (int i = 0; i < 60; i++)
        {
            mover.Move(new Vector3(0.1f, Gravity, 0));
            // Stepping between moves lets the runtime process frames while the mover is inside the
            // zone, not just before and after it.
            t.Runtime.Step();
        }
        // The full 60 * 0.1 = 6 units, straight through the zone between 7.5 and 8.5.
        Assert.Equal(11, mover.Transform.Position.X, 2);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
    }

    [Fact]
    public void Bad_settings_and_moves_are_refused()
    {
        using var t = new TestRuntime();
        var (_, mover) = Scene(20, new Vector3(5, 0, 50));
        Assert.Throws<ArgumentException>(() => mover.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.SlopeLimit = 91);
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.StepOffset = -1);
        // A disabled mover refuses to move with an exception, so a caller has to check Enabled
        // first.
        mover.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => mover.Move(Vector3.UnitX));
    }
}
