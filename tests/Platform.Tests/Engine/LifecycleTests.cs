/*
 * Checks when components receive their lifecycle calls as objects are created, activated, enabled
 * and destroyed. A Recorder writes each call into its list, the tests step the runtime frame by
 * frame, and the list is compared as a whole, so a missing, extra or misplaced call fails the
 * test. Creation and enabling happen inside AddComponent on an active object, while the scene
 * start waits for a frame and destruction for a frame's end.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Logs each moment under a short name. OnFrameAction runs after "frame" has been logged, which
    /// lets a test act in the middle of a frame.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnFrameAction;

        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnSceneStart() => Calls.Add("start");
        protected override void OnFrame()
        {
            Calls.Add("frame");
            OnFrameAction?.Invoke(this);
        }
        protected override void OnAfterFrame() => Calls.Add("after");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Moments_come_in_the_documented_order()
    {
        using var t = new TestRuntime();
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "create", "enable" }, r.Calls);

        t.Runtime.StepFrames(2);
        SceneObject.Destroy(r.SceneObject);
        Assert.False(r.IsDestroyed); // nothing happens before the frame ends
        t.Runtime.Step();

        // The destroy request was made between frames, so the third step still gives a full frame
        // and after-frame before disable and destroy.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "after", "frame", "after", "frame", "after", "disable", "destroy" }, r.Calls);
        Assert.True(r.IsDestroyed);
        Assert.DoesNotContain(t.Runtime.Scenes.ActiveScene.RootObjects, o => o.Name == "a");
    }

    [Fact]
    public void Destroying_during_a_frame_lets_the_rest_of_the_frame_run_and_skips_the_next()
    {
        using var t = new TestRuntime();
        // Created before the killer, so the victim has already had its frame when the request is
        // made, and it still gets its after-frame.
        var victim = new SceneObject("victim").AddComponent<Recorder>();
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        killer.OnFrameAction = _ => SceneObject.Destroy(victim.SceneObject);
        t.Runtime.Step(); // killer runs after victim this frame; victim is destroyed at its end
        t.Runtime.Step();

        Assert.Equal(new[] { "create", "enable", "start", "frame", "after", "disable", "destroy" }, victim.Calls);
    }

    [Fact]
    public void A_component_added_mid_frame_starts_in_the_next_frame()
    {
        using var t = new TestRuntime();
        Recorder? late = null;
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.OnFrameAction = h =>
        {
            // The null check keeps the host from adding another recorder in the second frame.
            if (late is null) late = h.SceneObject.AddComponent<Recorder>();
        };
        t.Runtime.Step();
        Assert.Equal(new[] { "create", "enable" }, late!.Calls);
        t.Runtime.Step();
        Assert.Equal(new[] { "create", "enable", "start", "frame", "after" }, late.Calls);
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated_and_parents_gate_children()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.Runtime.Step();
        // Not even OnCreate has run: a component on an inactive object waits for the first
        // activation, and an inactive parent counts too.
        Assert.Empty(r.Calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        t.Runtime.Step();
        parent.SetActive(false);
        // The disable call comes straight from SetActive, with no further step needed.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "after", "disable" }, r.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frames_and_starts_only_once_enabled()
    {
        using var t = new TestRuntime();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Disabled before its first frame, so "start" is held back until the frame after it is
        // enabled again; being created and enabled has already happened by then.
        r.Enabled = false;
        t.Runtime.StepFrames(2);
        r.Enabled = true;
        t.Runtime.Step();
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "start", "frame", "after" }, r.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("a");
        SceneObject.Destroy(o, 0.5f);
        // At 1/60 s a frame, 0.5 s is 30 frames: after 29 the object must still be there, and
        // after 31 it must be gone.
        t.Runtime.StepFrames(29);
        Assert.False(o.IsDestroyed);
        t.Runtime.StepFrames(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Removing_one_component_keeps_the_object()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Passing the component instead of its object removes that component alone.
        SceneObject.Destroy(r);
        t.Runtime.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
    }
}
