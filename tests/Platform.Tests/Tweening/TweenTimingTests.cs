/*
 * Tests the life of a single tween: when it reads its start value, how its time advances, and how
 * it ends by finishing, by Complete, by being stopped, by its object's destruction or by a setter
 * that throws. IsComplete and IsStopped tell the finished from the cut short, and OnComplete runs
 * only for the first. Two small Behaviour classes start tweens from inside a timed sequence, to
 * check that tween time and wait time agree. Most checks use linear curves or exact end values, so
 * the numbers can be worked out by hand.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void A_tween_plays_its_curve_over_its_duration_and_completes_once()
    {
        int completions = 0;
        var t = TweenValue(10, 1f, Ease.OutQuad).OnComplete(() => completions++);

        Runtime.StepFrames(30);
        Assert.Equal(7.5f, Value, 3); // out-quad is three quarters of the way at half time
        // Frame 59 is one short of the full second, so the tween must still be active and must not
        // have called back.
        Runtime.StepFrames(29);
        Assert.True(t.IsActive);
        Assert.Equal(0, completions);
        Runtime.StepFrames(1);
        Assert.Equal(10f, Value);
        Assert.True(t.IsComplete);
        Runtime.StepFrames(5);
        Assert.Equal(1, completions);
        // A finished tween is dropped from the scheduler, so finished ones do not pile up there.
        Assert.Equal(0, TweenScheduler.For(Runtime).Count);
    }

    [Fact]
    public void Frame_lengths_that_add_up_a_hair_short_still_end_on_the_round_duration()
    {
        var t = TweenValue(1, 0.3f);
        Runtime.StepFrames(3, 0.1f);
        // Compared exactly: the third frame has to land on the end value itself, even if the
        // summed frame times fall a rounding error below 0.3.
        Assert.Equal(1f, Value);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Starts a one-second tween and a one-second wait at the same moment and notes the frame on
    /// which each ends.
    /// </summary>
    private sealed class FadeAndWait : Behaviour
    {
        public float Value;
        /// <summary>
        /// The frame fields start at -1, which no recorded frame can equal, so a step that never
        /// ran shows up in the comparison.
        /// </summary>
        public int StartFrame = -1;
        public int TweenEndedFrame = -1;
        public int WaitEndedFrame = -1;

        protected override void OnSceneStart() => StartSequence(Steps());

        private IEnumerable<Wait> Steps()
        {
            yield return Wait.Seconds(0.1f); // from here on the steps run inside the frame's sequence pass
            StartFrame = Runtime.Time.FrameCount;
            Tween.To(() => Value, v => Value = v, 1, 1f).OnComplete(() => TweenEndedFrame = Runtime.Time.FrameCount);
            yield return Wait.Seconds(1);
            WaitEndedFrame = Runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void A_tween_started_in_a_timed_sequence_ends_on_the_frame_its_wait_of_equal_length_does()
    {
        var c = new SceneObject("Fader").AddComponent<FadeAndWait>();
        // The steps need 0.1 + 1 = 1.1 s, so 1.5 s leaves room for both ends to be recorded.
        Runtime.StepSeconds(1.5f);
        Assert.Equal(c.StartFrame + 60, c.TweenEndedFrame); // a full second of frames after the one that made it
        Assert.Equal(c.WaitEndedFrame, c.TweenEndedFrame);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        Value = 0;
        var t = TweenValue(10, 1f).SetDelay(0.5f);
        Runtime.StepSeconds(0.25f);
        Assert.Equal(0f, Value);
        Value = 4; // something else moved it during the delay
        Runtime.StepSeconds(0.25f + 0.5f);
        // The tween starts from 4, the value when the delay ends, and half of the remaining 6
        // makes 7. A start read at creation would give 5.
        Assert.Equal(7f, Value, 3);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(10f, Value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void A_relative_tween_adds_its_change_to_where_the_value_is_when_it_starts()
    {
        Value = 100;
        TweenValue(43, 0.5f).SetRelative().SetDelay(0.1f);
        // Moves the value during the delay. The change of 43 is added to this 200 and not to the
        // 100 set before the tween was made.
        Value = 200;
        Runtime.StepSeconds(1);
        Assert.Equal(243f, Value);
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_0_and_unscaled_ones_go_on()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1, 1f, Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1, 1f, Ease.Linear).SetUnscaled();
        Runtime.StepSeconds(0.5f);
        Runtime.Time.TimeScale = 0;
        Runtime.StepSeconds(0.5f);
        Assert.Equal(0.5f, scaled, 3);
        Assert.Equal(1f, unscaled);
        Runtime.Time.TimeScale = 2;
        // At double speed 0.25 s of real time is 0.5 s of game time, just what the frozen tween
        // still needs.
        Runtime.StepSeconds(0.25f);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_the_next_frame()
    {
        Value = 0.8f;
        var t = TweenValue(0.2f, 0);
        // Creating the tween must not touch the value, even with no duration. The first write
        // comes with the next frame.
        Assert.Equal(0.8f, Value);
        Runtime.StepFrames(1);
        Assert.Equal(0.2f, Value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Stopping_a_target_s_tweens_leaves_them_where_they_are_without_completion_and_spares_other_targets()
    {
        var owner = new object();
        float other = 0;
        bool completed = false;
        // The last argument is the target that StopTweensOf and IsTweening look for. It can be a
        // plain object, so a tween of a bare float can have an owner too.
        var mine = Tween.To(() => Value, v => Value = v, 1, 1f, Ease.Linear, owner).OnComplete(() => completed = true);
        var theirs = Tween.To(() => other, v => other = v, 1, 1f, Ease.Linear, new object());
        Runtime.StepSeconds(0.5f);

        Assert.True(Tween.IsTweening(owner));
        Assert.Equal(1, Tween.StopTweensOf(owner));
        Runtime.StepSeconds(1);

        Assert.Equal(0.5f, Value, 3);
        Assert.False(completed);
        Assert.True(mine.IsStopped);
        Assert.False(Tween.IsTweening(owner));
        // The other tween had half a second left and the clock ran on for a second, so it finished
        // untouched.
        Assert.True(theirs.IsComplete);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_even_from_inside_the_delay()
    {
        var calls = new List<string>();
        var t = TweenValue(5, 2f).SetDelay(1).SetLoops(3, LoopType.Yoyo)
            .OnLoopComplete(() => calls.Add("loop"))
            .OnComplete(() => calls.Add("done"));
        // Two frames are far short of the one-second delay, so Complete is called before the tween
        // has started to move.
        Runtime.StepFrames(2);
        t.Complete();
        // Three yoyo passes go forward, back and forward, so the jump ends at 5. With an even
        // count it would end back at 0.
        Assert.Equal(5f, Value);
        Assert.Equal(new[] { "loop", "loop", "loop", "done" }, calls);
        // Completing a finished tween does nothing, so the callbacks are not called a second time.
        t.Complete();
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Destroying_the_animated_object_ends_its_tweens_quietly()
    {
        var obj = new SceneObject("Icon");
        bool completed = false;
        var t = obj.Transform.ScaleTo(2, 1f).OnComplete(() => completed = true);
        Runtime.StepSeconds(0.2f);
        SceneObject.Destroy(obj);
        // Runs well past the tween's normal end, so a completion or an error caused by the missing
        // object would have shown up by now.
        Runtime.StepSeconds(2);
        Assert.True(t.IsStopped);
        Assert.False(completed);
        Assert.Empty(Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Callbacks_can_restart_the_target_s_tweens_which_then_move_from_the_next_frame()
    {
        var owner = new object();
        Tween? second = null;
        Tween.To(() => Value, v => Value = v, 1, 0.5f, Ease.Linear, owner).OnComplete(() =>
        {
            // Called while the first tween is still in its own completion callback, so the
            // scheduler must cope with tweens being stopped and added in the middle of its pass.
            Tween.StopTweensOf(owner);
            second = Tween.To(() => Value, v => Value = v, 0, 0.5f, Ease.Linear, owner);
        });
        Runtime.StepSeconds(0.5f);
        // The new tween has been made but not yet moved in this frame, so Value still holds the
        // first tween's end.
        Assert.Equal(1f, Value);
        Assert.NotNull(second);
        Assert.True(second!.IsActive);
        Runtime.StepSeconds(0.25f);
        Assert.Equal(0.5f, Value, 3);
        Runtime.StepSeconds(0.25f);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void A_tween_whose_setter_throws_reports_it_once_and_is_stopped()
    {
        int calls = 0;
        // The setter counts its calls before throwing, which is how the test can tell that a
        // failed tween is not tried again.
        var t = Tween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("broken label"); }, 1, 1f);
        float fine = 0;
        Tween.To(() => fine, v => fine = v, 1, 1f, Ease.Linear);

        // The setter's exception comes out of Step itself. The later steps must run without
        // throwing, and the healthy tween must still reach its end.
        var error = Assert.Throws<InvalidOperationException>(() => Runtime.Step());
        Assert.Equal("broken label", error.Message);
        Assert.True(t.IsStopped);
        Runtime.StepSeconds(1);
        Assert.Equal(1, calls);
        Assert.Equal(1f, fine);
    }

    private sealed class AwaitsFade : Behaviour
    {
        public float Alpha;
        public bool After;

        protected override void OnSceneStart() => StartSequence(Steps());

        private IEnumerable<Wait> Steps()
        {
            // WaitForEnd turns the tween into a Wait, so the next line of the steps runs only when
            // the half-second fade is over.
            yield return Tween.To(() => Alpha, v => Alpha = v, 1, 0.5f).WaitForEnd();
            After = true;
        }
    }

    [Fact]
    public void A_timed_sequence_can_wait_for_a_tween()
    {
        var c = new SceneObject("Panel").AddComponent<AwaitsFade>();
        // 0.4 s is short of the fade's 0.5 s, and the further 0.2 s takes the total past it.
        Runtime.StepSeconds(0.4f);
        Assert.False(c.After);
        Runtime.StepSeconds(0.2f);
        Assert.True(c.After);
        Assert.Equal(1f, c.Alpha);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1, 1).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1, 1).SetDelay(-0.1f));
        // The cast makes an Ease value that the enum does not define. It must be refused when it
        // is set, not later when the curve is evaluated.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1, 1).SetEase((Ease)999));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, v => Value = v, 1, 1));

        var started = TweenValue(1, 1);
        // Timing can be changed only until the tween's first frame, so one frame is enough to make
        // SetDelay fail.
        Runtime.StepFrames(1);
        var fixedTiming = Assert.Throws<InvalidOperationException>(() => started.SetDelay(1));
        Assert.Contains("fixed", fixedTiming.Message);
        started.OnComplete(() => { }); // callbacks may still be added
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().SetRelative());
    }
}
