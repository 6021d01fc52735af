/*
 * Drives animators through state machines built in code and checks what they report, or what their
 * clips write, after simulated time has passed. Controller builds the creature graph that several
 * tests share, and Make puts an animator with a given controller on a new object; tests about exit
 * times, speeds, clips and events build a smaller graph of their own. A test creates its
 * TestRuntime before the objects that live in it, then sets parameters or calls Play and steps the
 * runtime. Play shows in the state info at once, while parameter changes are checked after a step.
 * Steps run at 60 a second, so a time in seconds stands for a number of frames.
 */
using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A creature's controller: Idle (2 s) ⇄ Walk (1 s) on "isWalking", Run (1 s) when "speed" &gt; 3,
    /// Jump (0.5 s, once) from any state on the trigger "jump", back to Idle at its end; a second
    /// layer "Wings" with Folded and Flapping.
    /// </summary>
    private static AnimatorController Controller(float walkFade = 0)
    {
        // The integer parameter starts at 2, which lets a test tell a declared default from a
        // value that was set.
        var c = new AnimatorController("creature")
            .AddBool("isWalking").AddFloat("speed").AddTrigger("jump").AddInt("mood", 2);
        var layer = c.AddLayer("Base Layer");
        // The first state added to a layer is the one it starts in, so Idle has to stay ahead of
        // the others.
        var idle = layer.AddState("Idle", 2);
        var walk = layer.AddState("Walk", 1);
        var run = layer.AddState("Run", 1);
        var jump = layer.AddState("Jump", 0.5f, loop: false);
        // With the default fade of 0 the switch to Walk is complete in the step that takes it;
        // only the fade test passes a longer time.
        idle.AddTransition(walk).WhenTrue("isWalking").Over(walkFade);
        walk.AddTransition(idle).WhenFalse("isWalking");
        walk.AddTransition(run).WhenGreater("speed", 3);
        run.AddTransition(walk).WhenLess("speed", 3);
        // Hung on the layer rather than on a state, so the jump can begin from Idle, Walk or Run
        // without a transition from each.
        layer.AddAnyStateTransition(jump).WhenTriggered("jump");
        // Carries no condition, only an exit time of 1, which is the end of the half-second state;
        // without it the creature would stay in Jump.
        jump.AddTransition(idle).After(1);
        var wings = c.AddLayer("Wings", 0.5f);
        wings.AddState("Folded");
        wings.AddState("Flapping", 0.25f);
        return c;
    }

    private static Animator Make(AnimatorController controller, string name = "dragon")
    {
        // Several animators may be given the same controller: it holds the graph, while parameter
        // values, weights and playback belong to the animator.
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_and_type()
    {
        using var t = new TestRuntime();
        var a = Make(Controller());
        Assert.Equal(2, a.GetInteger("mood"));
        a.SetBool("isWalking", true);
        a.SetFloat("speed", 2.5f);
        a.SetInteger("mood", -4);
        Assert.True(a.GetBool("isWalking"));
        Assert.Equal(2.5f, a.GetFloat("speed"));
        Assert.Equal(-4, a.GetInteger("mood"));
        Assert.True(a.HasParameter("jump"));
        Assert.False(a.HasParameter("isRunning"));

        // The message has to name the missing parameter, so that a misspelt name can be found from
        // the error alone.
        var unknown = Assert.Throws<ArgumentException>(() => a.SetBool("isRunning", false));
        Assert.Contains("isRunning", unknown.Message);
        // A known name used with the wrong type is refused like an unknown one, and so is any name
        // on an animator without a controller. Assert.Throws accepts only the exact exception
        // type, not a derived one.
        Assert.Throws<ArgumentException>(() => a.SetFloat("isWalking", 1));
        Assert.Throws<ArgumentException>(() => a.SetTrigger("speed"));
        Assert.Throws<ArgumentException>(() => new SceneObject("bare").AddComponent<Animator>().SetBool("isWalking", true));
    }

    [Fact]
    public void Conditions_move_the_state_machine_and_fades_take_their_time()
    {
        using var t = new TestRuntime();
        var a = Make(Controller(walkFade: 0.5f));
        t.Runtime.Step();
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        a.SetBool("isWalking", true);
        t.Runtime.Step();
        // During a fade the state being left is still the current one, and the state being entered
        // is reported as the next.
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Walk", a.GetNextAnimatorStateInfo(0).Name);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        t.Runtime.StepSeconds(0.5f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Walk", a.GetCurrentAnimatorStateInfo(0).Name);
        // Walk's clock starts with the fade, not after it: half a second of fading in a one-second
        // state has already brought it to 0.5.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        // 4 is above the threshold of 3, and this transition has no fade, so a single step lands
        // in Run.
        a.SetFloat("speed", 4);
        t.Runtime.Step();
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
        a.SetFloat("speed", 1);
        // Both values are changed before stepping. Run has no transition to Idle, so the machine
        // has to pass through Walk, where the false flag then takes it on.
        a.SetBool("isWalking", false);
        t.Runtime.StepFrames(2); // Run → Walk, then Walk → Idle
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        using var t = new TestRuntime();
        var a = Make(Controller());
        int jumps = 0;
        string last = "";
        // Counts entries into Jump frame by frame; looking at the state only at the end would miss
        // a second jump that had already finished.
        var counter = new SceneObject("counter").AddComponent<Probe>();
        counter.Check = () =>
        {
            string now = a.GetCurrentAnimatorStateInfo(0).Name;
            if (now == "Jump" && last != "Jump") jumps++;
            last = now;
        };

        a.SetTrigger("jump");
        t.Runtime.Step();
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
        // A trigger can be read as a bool, and reads false once a transition has used it.
        Assert.False(a.GetBool("jump"));
        // The time is three jump lengths. A trigger left set would start Jump again from any
        // state, and the counter would exceed 1.
        t.Runtime.StepSeconds(1.5f); // the jump plays out (0.5 s) and Idle follows
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(1, jumps);

        a.SetTrigger("jump");
        // Resetting before the next step withdraws the trigger, so no transition sees it and the
        // count stays at 1.
        a.ResetTrigger("jump");
        t.Runtime.StepFrames(5);
        Assert.Equal(1, jumps);
    }

    /// <summary>
    /// Runs a test's callback in the after-frame hook, where it can look at the animator once per
    /// frame.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? Check;
        protected override void OnAfterFrame() => Check?.Invoke();
    }

    [Fact]
    public void An_exit_time_below_one_waits_for_that_point_of_the_next_loop()
    {
        using var t = new TestRuntime();
        var c = new AnimatorController("loop").AddBool("done");
        var layer = c.AddLayer("Base Layer");
        var spin = layer.AddState("Spin", 1);
        var rest = layer.AddState("Rest", 1);
        // The transition needs both: the flag set and playback passing the halfway mark of a loop.
        spin.AddTransition(rest).WhenTrue("done").After(0.5f);
        var a = Make(c);

        // Passes the 0.5 mark while the flag is still false, so that first chance goes by unused.
        t.Runtime.StepSeconds(0.7f);
        a.SetBool("done", true);
        t.Runtime.StepSeconds(0.7f); // now at 1.4: the 0.5 mark of this loop is still ahead
        Assert.Equal("Spin", a.GetCurrentAnimatorStateInfo(0).Name);
        // 1.4 + 0.15 = 1.55 passes 1.5, the 0.5 mark of the second loop, and the transition is
        // taken there without waiting for the loop's end.
        t.Runtime.StepSeconds(0.15f);
        Assert.Equal("Rest", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalized_time_by_name_or_hash_on_any_layer()
    {
        using var t = new TestRuntime();
        var a = Make(Controller());
        a.Play("Flapping", 1, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(1).NormalizedTime);
        t.Runtime.StepSeconds(0.5f); // two more loops of a quarter-second state: the integer part counts them
        Assert.Equal(2.25f, a.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);

        a.Play("Folded", normalizedTime: 3.5f); // layer −1: the first layer that has the state
        var wings = a.GetCurrentAnimatorStateInfo(1);
        Assert.Equal("Wings.Folded", wings.FullPath);
        Assert.Equal(3.5f, wings.NormalizedTime);
        // A hash may stand for the full path, layer name included, or for the short state name;
        // IsName accepts both forms as well.
        a.Play(Animator.StringToHash("Base Layer.Run"), 0, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        a.Play(Animator.StringToHash("Idle"), 0);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));

        Assert.Throws<ArgumentException>(() => a.Play("Fly"));
        // Walk exists, but not on layer 1, which is a wrong argument; layer 2 does not exist at
        // all, which is an index out of range. The exact exception types keep the two cases apart.
        Assert.Throws<ArgumentException>(() => a.Play("Walk", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Play("Walk", 2));
    }

    [Fact]
    public void Saved_layer_states_restore_onto_another_animator()
    {
        using var t = new TestRuntime();
        var controller = Controller();
        var a = Make(controller, "saved");
        a.Play("Run", 0, 1.25f);
        a.Play("Flapping", 1, 0.4f);
        a.SetLayerWeight(1, 0.8f);
        // These three values per layer are all a save needs: which state, how strongly the layer
        // counts, and how far it has played, loops included. They are read without a step in
        // between, so the times are exactly those given to Play.
        var saved = Enumerable.Range(0, a.LayerCount)
            .Select(i => (Hash: a.GetCurrentAnimatorStateInfo(i).FullPathHash, Weight: a.GetLayerWeight(i), Time: a.GetCurrentAnimatorStateInfo(i).NormalizedTime))
            .ToArray();

        var b = Make(controller, "restored");
        for (int i = 0; i < saved.Length; i++)
        {
            // Passing the layer index with the hash restores each layer's state to the layer it
            // was saved from.
            b.SetLayerWeight(i, saved[i].Weight);
            b.Play(saved[i].Hash, i, saved[i].Time);
        }
        for (int i = 0; i < saved.Length; i++)
        {
            // Compares the whole state info, not only the saved values, so a difference in any
            // part of it that takes part in equality would show.
            Assert.Equal(a.GetCurrentAnimatorStateInfo(i), b.GetCurrentAnimatorStateInfo(i));
            Assert.Equal(a.GetLayerWeight(i), b.GetLayerWeight(i));
        }
        Assert.Equal("Wings", b.GetLayerName(1));
        Assert.Equal(1, b.GetLayerIndex("Wings"));
        Assert.Equal(-1, b.GetLayerIndex("Tail"));
    }

    [Fact]
    public void Full_path_hashes_are_fixed_values_that_saves_can_rely_on()
    {
        // Written as constants on purpose: comparing two calls of StringToHash would still pass
        // after a change to the hash, yet hashes stored earlier would no longer find their states.
        Assert.Equal(-853148385, Animator.StringToHash("Base Layer.Idle"));
        Assert.Equal(1168775091, Animator.StringToHash("Idle"));
        using var t = new TestRuntime();
        var a = Make(Controller());
        // Read before any step: the starting state is in place as soon as the controller is
        // assigned.
        Assert.Equal(-853148385, a.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(1168775091, a.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void Speeds_multiply_and_unscaled_animators_play_through_a_pause()
    {
        using var t = new TestRuntime();
        var c = new AnimatorController("speedy").AddFloat("speed", 1);
        var state = c.AddLayer("Base Layer").AddState("Walk", 2);
        state.Speed = 0.5f;
        // The parameter's value multiplies the state's own speed. It is declared with 1, so an
        // animator that leaves it alone plays at the plain 0.5.
        state.SpeedParameter = "speed";
        var a = Make(c, "a");
        var menu = Make(c, "menu");
        menu.UnscaledTime = true;
        a.SetFloat("speed", 4);
        a.Speed = 1.5f;
        t.Runtime.StepSeconds(0.5f);
        // 0.5 state × 4 parameter × 1.5 animator = 3; over half a second that is 1.5 s of a 2 s
        // state, or 0.75.
        Assert.Equal(0.5f * 4 * 1.5f * 0.5f / 2, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // The reported speed is state × parameter = 0.5 × 4; the animator's own 1.5 is not in it.
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).Speed);

        t.Runtime.Time.TimeScale = 0;
        float before = a.GetCurrentAnimatorStateInfo(0).NormalizedTime, menuBefore = menu.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        t.Runtime.StepSeconds(1);
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // One unscaled second at speed 0.5 is a quarter of the 2 s state. The parameter is still 1
        // here, although the other animator with the same controller set its own to 4.
        Assert.Equal(menuBefore + 0.25f, menu.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Clips_write_their_values_blended_across_fades_and_layers()
    {
        using var t = new TestRuntime();
        // The single-key clips hold one position for their whole length, at x = 1, 3 and 5, so the
        // blended x shows the weights directly.
        var near = new AnimationClip("near", 1).AddTrack("Arm", ClipProperty.LocalPosition, new Keyframe(0, new Vector3(1, 0, 0)));
        var far = new AnimationClip("far", 1).AddTrack("Arm", ClipProperty.LocalPosition, new Keyframe(0, new Vector3(3, 0, 0)));
        var high = new AnimationClip("high", 1).AddTrack("Arm", ClipProperty.LocalPosition, new Keyframe(0, new Vector3(5, 0, 0)));
        // The empty path addresses the animator's own object, whereas "Arm" is looked up as a
        // child.
        var swing = new AnimationClip("swing", 2, loop: false)
            .AddTrack("", ClipProperty.LocalEulerAngles, new Keyframe(0, new Vector3(0, -40, 0)), new Keyframe(2, new Vector3(0, 40, 0)));
        var c = new AnimatorController("arm");
        var baseLayer = c.AddLayer("Base Layer");
        baseLayer.AddState("Near", near);
        baseLayer.AddState("Far", far);
        baseLayer.AddState("Swing", swing);
        // At weight 0 the upper layer adds nothing, so the first checks see the base layer alone.
        c.AddLayer("Over", 0).AddState("High", high);
        var a = Make(c);
        var arm = new SceneObject("Arm", a.Transform).Transform;

        t.Runtime.Step();
        Assert.Equal(new Vector3(1, 0, 0), arm.LocalPosition);
        a.CrossFade("Far", 1);
        t.Runtime.StepSeconds(0.5f);
        // Halfway through the one-second fade, x lies midway between 1 and 3. The tolerance covers
        // a frame of fading, 2/60 ≈ 0.033.
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(2, 0, 0), arm.LocalPosition, 0.05f);
        a.SetLayerWeight(1, 0.5f);
        t.Runtime.Step();
        // The upper layer blends over the result below it: halfway from about 2 to 5 is 3.5. The
        // fade has moved on by one frame, hence the wider tolerance.
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(3.5f, 0, 0), arm.LocalPosition, 0.1f);

        // a turn from −40° to 40° passes through 0, not round the back
        a.Play("Swing", 0, 0.5f);
        // Swing turns 80° in 2 s, so this frame adds about 0.7° to the middle position, which
        // stays within the tolerance.
        t.Runtime.Step();
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(Vector3.UnitZ, a.Transform.Forward, 0.02f);
    }

    private sealed class Steps : Behaviour
    {
        public int Count;
        /// <summary>
        /// Clip events find this method by its name on a component of the animator's object;
        /// renaming it would break the link without a compile error.
        /// </summary>
        public void OnStep() => Count++;
    }

    [Fact]
    public void Clip_events_call_methods_of_that_name_each_time_playback_passes_them()
    {
        using var t = new TestRuntime();
        // The second event names a method that no component here has, to check that this is logged
        // and playback goes on.
        var walk = new AnimationClip("walk", 1).AddEvent(0.5f, "OnStep").AddEvent(0.75f, "Nobody");
        var c = new AnimatorController("walker");
        c.AddLayer("Base Layer").AddState("Walk", walk);
        var a = Make(c);
        var steps = a.SceneObject.AddComponent<Steps>();
        // Playback passes 0.5, 1.5 and 2.5, hence three steps, but only 0.75 and 1.75 of the other
        // event, hence two errors: a missing method is reported at each pass, not just once.
        t.Runtime.StepSeconds(2.6f);
        Assert.Equal(3, steps.Count);
        Assert.Equal(2, t.Runtime.Log.Messages(LogLevel.Error).Count(m => m.Contains("'Nobody'")));
    }

    [Fact]
    public void Controllers_with_broken_transitions_are_refused()
    {
        using var t = new TestRuntime();
        var animator = new SceneObject("x").AddComponent<Animator>();

        // Gives two unconnected states to the caller, who wires in one mistake. Building and
        // assigning both run inside the assertion, so the exception may come from either.
        AnimatorController Broken(Action<AnimatorState, AnimatorState> wire)
        {
            var c = new AnimatorController("broken").AddBool("flag").AddTrigger("go").AddFloat("f");
            var layer = c.AddLayer("Base Layer");
            wire(layer.AddState("A"), layer.AddState("B"));
            return c;
        }

        // The cases in turn: an unknown parameter, a false test on a trigger, an equality test on
        // a float, a transition with neither condition nor exit time, and a speed taken from a
        // bool.
        Assert.Throws<InvalidOperationException>(() => animator.Controller = Broken((a, b) => a.AddTransition(b).WhenTrue("missing")));
        Assert.Throws<InvalidOperationException>(() => animator.Controller = Broken((a, b) => a.AddTransition(b).WhenFalse("go")));
        Assert.Throws<InvalidOperationException>(() => animator.Controller = Broken((a, b) => a.AddTransition(b).WhenEqual("f", 1)));
        Assert.Throws<InvalidOperationException>(() => animator.Controller = Broken((a, b) => a.AddTransition(b)));
        Assert.Throws<InvalidOperationException>(() => animator.Controller = Broken((a, _) => a.SpeedParameter = "flag"));
        Assert.Throws<ArgumentException>(() => new AnimatorController("dup").AddBool("x").AddFloat("x"));
        // A refused controller is not kept, so the animator is still without one after all the
        // attempts.
        Assert.Null(animator.Controller);
    }
}
