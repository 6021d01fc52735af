/*
 * Tests running, sprinting, stamina, the movement lock and jumping of the ThirdPersonController on
 * a CreatureRig. Most tests feed keys frame by frame and then read position and stamina, so
 * expected distances and costs follow from the frame count, at 60 frames a second. Speeds and
 * costs are mostly read from the controller, but the rest and recovery timings are built into the
 * frame counts and must change along with them. The last test has no input and sets stamina
 * directly.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.Tests.Character.Controller;

public class MovementTests
{
    /// <summary>
    /// With the camera turned 90 degrees, forward is +x, so W travels along (1, 0) and A, to the
    /// left of that, along (0, 1).
    /// </summary>
    [Theory]
    // key, camera heading in degrees, expected direction of travel
    [InlineData(Key.W, 0f, 0f, 1f)]
    [InlineData(Key.Up, 0f, 0f, 1f)]
    [InlineData(Key.S, 0f, 0f, -1f)]
    [InlineData(Key.D, 0f, 1f, 0f)]
    [InlineData(Key.Left, 0f, -1f, 0f)]
    [InlineData(Key.W, 90f, 1f, 0f)]
    [InlineData(Key.A, 90f, 0f, 1f)]
    public void The_creature_runs_where_the_keys_point_as_the_camera_sees_it(Key key, float cameraYaw, float x, float z)
    {
        using var rig = new CreatureRig();
        var camera = new SceneObject("Camera");
        // The camera also tilts by 25 degrees, which must not leak into the run: only its heading
        // counts, and travel stays level.
        camera.Transform.Rotation = Rotations.FromEuler(25f, cameraYaw, 0);
        rig.Controller.ReferenceTransform = camera.Transform;
        var start = rig.Position;

        rig.Hold(60, key);

        var travelled = rig.Position - start;
        var expected = new Vector3(x, 0, z);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them,
        // and 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), expected) > 0.999f, $"travelled {travelled}");
        // a second of running, less the moment it takes to get up to speed
        Assert.InRange(travelled.Length(), 3.0f, rig.Controller.RunVelocity);
        Assert.True(Vector3.Dot(rig.Creature.Transform.Forward, expected) > 0.99f, "the creature turns to face where it runs");
        Assert.True(rig.Controller.IsGrounded);
        Assert.Equal(0f, rig.Position.Y, 3);
    }

    [Fact]
    public void Sprinting_is_faster_and_drains_stamina_which_comes_back_after_a_rest()
    {
        using var rig = new CreatureRig();
        var c = rig.Controller;
        float full = c.MaxStamina;

        // Half a second of plain running first, so the sprint is measured from running speed and
        // not from a standstill.
        rig.Hold(30, Key.W);
        var before = rig.Position;
        rig.Hold(60, Key.W, Key.LeftShift);
        float sprinted = rig.Position.Z - before.Z;

        Assert.True(sprinted > c.RunVelocity * 1.2f, $"sprinted {sprinted} m in a second");
        Assert.Equal(full - c.SprintStamina, c.CurrentStamina, 1);

        // a second of rest first, then 40 a second
        rig.Hold(55);
        // 55 frames are about 0.92 s, still inside the rest, so nothing has come back. After 30
        // more, some 25 frames of recovery have given about 25 / 60 * 40 = 17, which is why the
        // next check asks for at least 10 but not yet full.
        Assert.Equal(full - c.SprintStamina, c.CurrentStamina, 1);
        rig.Hold(30);
        Assert.InRange(c.CurrentStamina, full - c.SprintStamina + 10, full - 1);
        rig.Hold(30);
        Assert.Equal(full, c.CurrentStamina);
    }

    [Fact]
    public void Out_of_stamina_the_sprint_stops_until_the_key_is_let_go()
    {
        using var rig = new CreatureRig();
        var c = rig.Controller;
        // A lower maximum cuts the current stamina to 10 as well, so half a second of sprinting
        // uses it up.
        c.MaxStamina = 10;
        int ended = 0;
        c.OnStaminaEnd.AddListener(() => ended++);

        rig.Hold(30, Key.W, Key.LeftShift);
        Assert.False(c.IsSprinting);
        Assert.Equal(0, c.CurrentStamina);
        Assert.Equal(1, ended);

        // the rest passes and stamina returns, but a held key does not start a new sprint
        rig.Hold(120, Key.W, Key.LeftShift);
        Assert.True(c.CurrentStamina > 0);
        Assert.False(c.IsSprinting);

        // A single frame without Shift is enough to allow a new sprint.
        rig.Hold(1, Key.W);
        rig.Hold(1, Key.W, Key.LeftShift);
        Assert.True(c.IsSprinting);
    }

    [Fact]
    public void Locked_movement_keeps_the_creature_in_place_yet_it_still_falls()
    {
        using var rig = new CreatureRig();
        // Starts 2 above the ground, so there is a fall to observe while the lock holds.
        rig.Controller.Teleport(new Vector3(0, 2, 0), Quaternion.Identity);
        rig.Controller.LockMovement = true;
        var facing = rig.Creature.Transform.Rotation;

        rig.Hold(90, Key.D, Key.LeftShift);

        Assert.Equal(0f, rig.Position.X, 4);
        Assert.Equal(0f, rig.Position.Y, 3);
        Assert.True(rig.Controller.IsGrounded);
        // The held D must not turn the creature either. It is grounded by now, so the refused jump
        // below comes from the lock and not from being in the air.
        Assert.Equal(facing, rig.Creature.Transform.Rotation);
        Assert.False(rig.Controller.Jump());

        // The same key moves it once unlocked, which shows that the lock was what held it.
        rig.Controller.LockMovement = false;
        rig.Hold(30, Key.D);
        Assert.True(rig.Position.X > 0.5f);
    }

    [Fact]
    public void A_jump_lifts_the_creature_costs_stamina_and_lands_it_again()
    {
        using var rig = new CreatureRig();
        var c = rig.Controller;
        float stamina = c.CurrentStamina;
        float highest = 0;

        rig.Tap(Key.Space);
        Assert.True(c.IsJumping);
        Assert.Equal(stamina - c.JumpStamina, c.CurrentStamina);
        // Single frames are needed to catch the peak, which one long Hold would step past. 90
        // frames are 1.5 s, enough for a flight of about 2 * 4 / 9.81 = 0.82 s and the landing.
        for (int i = 0; i < 90; i++)
        {
            rig.Hold(1);
            highest = MathF.Max(highest, rig.Position.Y);
        }

        // take-off at 4 m/s under 9.81 m/s² tops out near 0.82 m
        Assert.InRange(highest, 0.7f, 0.85f);
        Assert.True(c.IsGrounded);
        Assert.False(c.IsJumping);
        Assert.Equal(0f, rig.Position.Y, 3);

        // Leaves JumpStamina - 1, one point short of the price, so the jump is refused although
        // the creature is grounded.
        c.ReduceStamina(c.CurrentStamina - c.JumpStamina + 1);
        Assert.False(c.Jump());
    }

    [Fact]
    public void A_raised_maximum_keeps_a_rested_creature_rested_and_a_tired_one_tired()
    {
        using var rig = new CreatureRig(withInput: false);
        var c = rig.Controller;
        c.MaxStamina = 120;
        Assert.Equal(120, c.CurrentStamina);
        // 120 - 50 leaves 70, below the maximum, so raising that to 140 changes nothing, while 60
        // cuts the current value down. Only full stamina follows the maximum up, as with 120
        // above.
        c.ChangeStamina(-50);
        c.MaxStamina = 140;
        Assert.Equal(70, c.CurrentStamina);
        c.MaxStamina = 60;
        Assert.Equal(60, c.CurrentStamina);
    }
}
