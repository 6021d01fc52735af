/*
 * Checks the procedural sways laid over a creature's parts: bobbing, breathing, wing beats and the
 * tail. Creature builds the object tree, an animator with clipless Idle and Walk states, and the
 * motion channels, which find their parts by name. The animator's "isWalking" and "speed" decide
 * which sways act and how strongly. Tests let the blends settle first, then step through a window
 * of time with Range and compare the extremes with the sway's amplitude.
 */
using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animation;

public class CreatureMotionTests
{
    /// <summary>
    /// A creature of primitives: Body (with Tail under it) and two wings, an animator that walks on
    /// "isWalking" at a "speed", and the standard sways.
    /// </summary>
    private sealed class Creature
    {
        public readonly Animator Animator;
        public readonly CreatureMotion Motion;
        public readonly Transform Body, Tail, WingL, WingR;

        public Creature(params MotionChannel[] extra)
        {
            var root = new SceneObject("dragon");
            Body = Part("Body", root.Transform, new Vector3(0, 0.5f, 0));
            // Tail and wings hang under Body, so they move with it; the tests read local values,
            // which show only a part's own sway.
            Tail = Part("Tail", Body, new Vector3(0, 0, -0.6f));
            WingL = Part("WingL", Body, new Vector3(-0.3f, 0.2f, 0));
            WingR = Part("WingR", Body, new Vector3(0.3f, 0.2f, 0));
            var c = new AnimatorController("creature").AddBool("isWalking").AddFloat("speed", 1);
            var layer = c.AddLayer("Base Layer");
            var idle = layer.AddState("Idle");
            var walk = layer.AddState("Walk");
            idle.AddTransition(walk).WhenTrue("isWalking");
            walk.AddTransition(idle).WhenFalse("isWalking");
            Animator = root.AddComponent<Animator>();
            Animator.Controller = c;
            Motion = root.AddComponent<CreatureMotion>();
            Motion.Channels.AddRange(new[]
            {
                CreatureMotions.BodyBob(), CreatureMotions.Breathing(),
                CreatureMotions.WingFlap("WingL", 1), CreatureMotions.WingFlap("WingR", -1), CreatureMotions.TailSway(),
            });
            Motion.Channels.AddRange(extra);
        }

        private static Transform Part(string name, Transform parent, Vector3 at)
        {
            var t = new SceneObject(name, parent).Transform;
            t.LocalPosition = at;
            return t;
        }
    }

    /// <summary>Steps and records the smallest and largest value a reading takes.</summary>
    private static (float Min, float Max) Range(Runtime runtime, float seconds, Func<float> read)
    {
        // The starting values are reversed so that the first reading replaces both. A span shorter
        // than one frame would return them unchanged.
        float min = float.MaxValue, max = float.MinValue;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            runtime.Step();
            float v = read();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Local Euler angles can read as 0 to 360°, so a swing to −15° shows up as 345°. Signed maps
    /// it back: 345 − 360 = −15; without that, Min and Max of a sway around zero would be
    /// meaningless.
    /// </summary>
    private static float Roll(Transform t) => Signed(t.LocalEulerAngles.Z);
    private static float Yaw(Transform t) => Signed(t.LocalEulerAngles.Y);
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void Standing_it_breathes_flaps_and_sways_but_does_not_bob()
    {
        using var t = new TestRuntime();
        var c = new Creature();
        // Lets any blending at the start die away before the extremes are measured.
        t.Runtime.StepSeconds(1);

        var bob = Range(t.Runtime, 3, () => c.Body.LocalPosition.Y);
        Assert.Equal(0.5f, bob.Min, 4);
        Assert.Equal(0.5f, bob.Max, 4);
        var breath = Range(t.Runtime, 3, () => c.Body.LocalScale.Y);
        // Breathing scales the body by 4 % either way, from 0.96 to 1.04. The lower bound allows
        // for frames that miss the exact peak, the upper one only for rounding.
        Assert.InRange(breath.Max, 1.03f, 1.0401f);
        Assert.InRange(breath.Min, 0.9599f, 0.97f);
        // Two seconds is one full cycle of the tail, so both ends of its ±15° swing fall inside
        // the window.
        var tail = Range(t.Runtime, 2, () => Yaw(c.Tail));
        Assert.InRange(tail.Max, 14.5f, 15.01f);
        Assert.InRange(tail.Min, -15.01f, -14.5f);
        // the wings beat as mirror images
        for (int i = 0; i < 20; i++)
        {
            t.Runtime.Step();
            // The two channels differ only in their side, 1 and −1, so the roll must be opposite
            // in every frame, not just at the extremes.
            Assert.Equal(-Roll(c.WingL), Roll(c.WingR), 3);
        }
    }

    [Fact]
    public void Walking_it_bobs_with_its_speed_and_the_breathing_fades_out()
    {
        using var t = new TestRuntime();
        var c = new Creature();
        c.Animator.SetBool("isWalking", true);
        c.Animator.SetFloat("speed", 0.5f);
        t.Runtime.StepSeconds(1);

        var bob = Range(t.Runtime, 2, () => c.Body.LocalPosition.Y);
        Assert.InRange(bob.Max - 0.5f, 0.028f, 0.0301f); // 0.06 at speed 1, half at 0.5
        Assert.InRange(0.5f - bob.Min, 0.028f, 0.0301f);
        // Compared exactly: after the settling second nothing of the breathing may be left, not
        // even a small remainder.
        Assert.Equal(Vector3.One, c.Body.LocalScale);

        c.Animator.SetFloat("speed", 1);
        bob = Range(t.Runtime, 2, () => c.Body.LocalPosition.Y);
        Assert.InRange(bob.Max - 0.5f, 0.057f, 0.0601f);

        // back to standing: the body comes to rest within the blend time, not at once
        c.Animator.SetBool("isWalking", false);
        // Gives the animator frames to reach Idle before the blend time is counted.
        t.Runtime.StepFrames(2);
        t.Runtime.StepSeconds(0.3f);
        Assert.Equal(0.5f, c.Body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_missing_part_is_reported_once_and_switching_off_puts_the_parts_back()
    {
        using var t = new TestRuntime();
        // No part is called "Horn". The channel is otherwise filled in, so the missing part is
        // what gets reported.
        var c = new Creature(new MotionChannel { Part = "Horn", Property = MotionProperty.Rotation, Amplitude = Vector3.One });
        t.Runtime.StepSeconds(1.5f); // three quarters of the tail's two-second cycle: swung fully to the left
        // One error after 90 frames: the part is not reported again each frame.
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("'Horn'"));
        Assert.Equal(-15, Yaw(c.Tail), 1);

        // The parts must be back in their rest pose as soon as the property is set; no step
        // follows before the checks.
        c.Motion.Enabled = false;
        Assert.Equal(Quaternion.Identity, c.Tail.LocalRotation);
        Assert.Equal(Vector3.One, c.Body.LocalScale);
        Assert.Equal(new Vector3(0, 0.5f, 0), c.Body.LocalPosition);
    }
}
