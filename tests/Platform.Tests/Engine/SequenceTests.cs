/*
 * Checks sequences, which are iterators that yield a Wait whenever they want to pause, and the
 * calls scheduled by method name. A Host component owns the sequences, since their life is tied to
 * the object they were started on. Most tests log marks from inside the iterators, step a known
 * number of frames of 1/60 s and compare the log, so both the order and the frame of each
 * resumption are checked.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// Being an iterator, it does nothing until a sequence advances it: "begin" marks the start and
    /// "end" the moment the wait is over.
    /// </summary>
    private static IEnumerable<Wait> Mark(List<string> log, string name, Wait wait)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartSequence(Mark(log, "game", Wait.Seconds(1)));
        host.StartSequence(Mark(log, "real", Wait.RealSeconds(1)));
        t.Runtime.Time.TimeScale = 0;
        // 120 frames are two real seconds but no game time, so the one-second game wait has not
        // moved at all.
        t.Runtime.StepFrames(120);
        Assert.Equal(new[] { "game:begin", "real:begin", "real:end" }, log);

        t.Runtime.Time.TimeScale = 1;
        // The game wait still has its full second to go: 59 frames fall one short, and the
        // sixtieth ends it.
        t.Runtime.StepFrames(59);
        Assert.DoesNotContain("game:end", log);
        t.Runtime.StepFrames(1);
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_nested_sequences_run_in_place()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerable<Wait> Outer()
        {
            log.Add("outer:1");
            // The inner sequence runs to its own wait before StartSequence returns, and the outer
            // one resumes in the same frame in which the inner one ends.
            yield return Wait.For(Mark(log, "inner", Wait.NextFrame));
            log.Add("outer:2");
            // Reached in the middle of the frame, this wait ends with that same frame, so one step
            // finishes the whole sequence.
            yield return Wait.EndOfFrame;
            log.Add("outer:3");
        }
        var s = host.StartSequence(Outer());
        Assert.Equal(new[] { "outer:1", "inner:begin" }, log);
        t.Runtime.Step();
        Assert.Equal(new[] { "outer:1", "inner:begin", "inner:end", "outer:2", "outer:3" }, log);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_sequences_but_disabling_does_not()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerable<Wait> Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return Wait.NextFrame;
            }
        }
        var s = host.StartSequence(Forever());
        host.Enabled = false;
        t.Runtime.StepFrames(2);
        // One tick at the start and one in each of the two frames, although the component is
        // disabled.
        Assert.Equal(3, log.Count);
        Assert.True(s.IsRunning);

        host.SceneObject.SetActive(false);
        t.Runtime.StepFrames(2);
        Assert.Equal(3, log.Count);
        Assert.False(s.IsRunning);

        // Activating the object again does not revive the ended sequence; a new one has to be
        // started.
        host.SceneObject.SetActive(true);
        var again = host.StartSequence(Forever());
        SceneObject.Destroy(host.SceneObject);
        t.Runtime.StepFrames(3);
        Assert.False(again.IsRunning);
        Assert.Equal(5, log.Count); // one at start, one in the frame it was destroyed
    }

    private sealed class StartsAtSceneStart : Behaviour
    {
        /// <summary>
        /// -1 means not done yet; frame numbers are stored here once the waits are over.
        /// </summary>
        public int SecondDoneAt = -1, NextFrameDoneAt = -1;
        protected override void OnSceneStart()
        {
            StartSequence(After(Wait.Seconds(1), f => SecondDoneAt = f));
            StartSequence(After(Wait.NextFrame, f => NextFrameDoneAt = f));
        }
        private IEnumerable<Wait> After(Wait wait, Action<int> done)
        {
            yield return wait;
            // Stores the frame number in which the wait ended, so that the test can compare exact
            // frames.
            done(Runtime.Time.FrameCount);
        }
    }

    [Fact]
    public void Waits_started_at_scene_start_count_from_the_next_frame()
    {
        using var t = new TestRuntime();
        var s = new SceneObject("h").AddComponent<StartsAtSceneStart>();
        t.Runtime.StepFrames(120);
        Assert.Equal(2, s.NextFrameDoneAt);  // started in frame 1
        Assert.Equal(61, s.SecondDoneAt);    // 60 frames of 1/60 s after frame 1
    }

    [Fact]
    public void Wait_until_and_waiting_for_another_sequence()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        bool open = false;
        var log = new List<string>();
        var gate = host.StartSequence(Mark(log, "gate", Wait.Until(() => open)));
        // The follower waits on the running gate sequence itself, so its end mark has to come
        // after the gate's.
        host.StartSequence(Mark(log, "follower", Wait.For(gate)));
        t.Runtime.StepFrames(10);
        Assert.DoesNotContain("gate:end", log);
        open = true;
        t.Runtime.StepFrames(2);
        Assert.Equal(new[] { "gate:begin", "follower:begin", "gate:end", "follower:end" }, log);
    }

    [Fact]
    public void Invoke_repeating_calls_by_name_on_schedule_and_cancels()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        host.InvokeRepeating(nameof(Host.Tick), 0.3f, 3f);
        // 0.3 s is 18 frames, so the first call must not have come after 17.
        t.Runtime.StepFrames(17);
        Assert.Equal(0, host.Ticks);
        t.Runtime.StepFrames(1); // 0.3 s
        Assert.Equal(1, host.Ticks);
        // With a period of 3 s, six more seconds bring the calls at 3.3 s and 6.3 s, which makes
        // three in all.
        t.Runtime.StepSeconds(6f);
        Assert.Equal(3, host.Ticks);
        host.CancelInvoke(nameof(Host.Tick));
        t.Runtime.StepSeconds(6f);
        Assert.Equal(3, host.Ticks);
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        // The name is looked up at run time; an unknown one is logged and does not throw.
        host.Invoke("Nope", 0);
        Assert.Contains(t.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nope'"));
    }
}
