/*
 * Tests the third-person camera on a CreatureRig: following, being pulled in by terrain, and
 * orbiting by mouse. Follow ties a camera to the creature and the player input, then steps once so
 * the camera is placed before a test measures it. Frame feeds one frame of pointer state, and a
 * drag takes two such calls, since the orbit comes from the change between pointer positions.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Character.Controller;

public class CameraTests
{
    private static ThirdPersonCamera Follow(CreatureRig rig)
    {
        var camera = new SceneObject("Main Camera").AddComponent<ThirdPersonCamera>();
        camera.Target = rig.Creature.Transform;
        camera.Distance = 6;
        camera.Pitch = 20;
        // Dragging reaches the camera through the player input, so the rig must be built with
        // input.
        rig.Input!.Camera = camera;
        rig.Runtime.Step();
        return camera;
    }

    [Fact]
    public void The_view_stays_behind_the_creature_and_glides_after_it()
    {
        using var rig = new CreatureRig();
        var camera = Follow(rig);
        var pivot = rig.Position + camera.TargetOffset;
        Assert.Equal(6f, Vector3.Distance(pivot, camera.Transform.Position), 3);
        Assert.True(camera.Transform.Position.Z < rig.Position.Z);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(pivot - camera.Transform.Position)) > 0.999f);

        rig.Controller.Teleport(new Vector3(0, 0, 10), Quaternion.Identity);
        rig.Hold(1);
        // One frame after a jump of 10 the pivot must have moved by at least 0.1 yet still trail
        // by 5 or more, which rules out both a standstill and a snap.
        float lag = 10 - camera.Pivot.Z;
        Assert.InRange(lag, 5f, 9.9f);
        rig.Hold(120);
        Assert.Equal(10f, camera.Pivot.Z, 2);
    }

    /// <summary>
    /// The ground function gets field coordinates, and the field starts at world z = -50, so 47 is
    /// world -3. At world z = -7 the ridge is (47 - 43) * 1.5 = 6 high.
    /// </summary>
    [Fact]
    public void A_hill_behind_the_creature_pulls_the_view_in_and_it_never_sinks_into_the_ground()
    {
        // a ridge rises steeply behind z = -3
        using var rig = new CreatureRig(ground: (x, z) => z < 47 ? (47 - z) * 1.5f : 0f);
        var camera = Follow(rig);
        camera.Pitch = -10;
        rig.Hold(2);

        var position = camera.Transform.Position;
        float distance = Vector3.Distance(rig.Position + camera.TargetOffset, position);
        Assert.True(distance < 4f, $"the view stayed {distance} m out, inside the hill");
        var terrain = PhysicsWorld.For(rig.Runtime).Terrains[0];
        Assert.True(terrain.TrySampleHeight(position.X, position.Z, out float ground));
        Assert.True(position.Y >= ground + camera.GroundClearance - 1e-3f, $"view at {position.Y}, ground at {ground}");
    }

    [Fact]
    public void Dragging_with_the_right_button_orbits_and_plain_pointer_moves_do_not()
    {
        using var rig = new CreatureRig();
        var camera = Follow(rig);

        Frame(rig, new Vector2(100, 100), right: false);
        Frame(rig, new Vector2(180, 100), right: false);
        Assert.Equal(0f, camera.Yaw);

        // The button goes down where the pointer already is, so this frame turns nothing. The next
        // moves 80 across and 40 down, which adds 80 and 40 times Sensitivity to the yaw of 0 and
        // the pitch of 20.
        Frame(rig, new Vector2(180, 100), right: true);
        Frame(rig, new Vector2(260, 140), right: true);
        Assert.Equal(80 * camera.Sensitivity, camera.Yaw, 3);
        Assert.Equal(20 + 40 * camera.Sensitivity, camera.Pitch, 3);

        // With camera input locked, a further drag of 140 leaves the yaw as it was.
        rig.Input!.LockCameraInput = true;
        Frame(rig, new Vector2(400, 140), right: true);
        Assert.Equal(80 * camera.Sensitivity, camera.Yaw, 3);
    }

    private static void Frame(CreatureRig rig, Vector2 pointer, bool right)
    {
        rig.Runtime.Input.BeginFrame();
        rig.Runtime.Input.SetPointer(pointer);
        rig.Runtime.Input.SetButton(MouseButton.Right, right);
        rig.Runtime.Step();
    }
}
