/*
 * Covers sequences: tweens, pauses and callbacks placed on one shared timeline and played as a
 * unit. Append puts an item after what is there, Join starts a tween alongside the last one, and
 * InsertCallback takes an absolute time. Once a tween is in a sequence, the sequence drives it,
 * and its own timing can no longer be set. The tests build a sequence first and step Runtime
 * afterwards, because a sequence that has begun to play accepts no more items.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class TweenSequenceTests : TweenFixture
{
    private readonly Transform _t;

    public TweenSequenceTests() => _t = new SceneObject("Icon").Transform;

    [Fact]
    public void Appended_tweens_play_in_turn_each_starting_from_where_the_last_left_off()
    {
        // The second tween reads its start when its turn comes, so it runs from 10 to 20. At 1.5 s
        // it is halfway, at 15. Reading the start at creation would make it run from 0.
        var s = Tween.Sequence()
            .Append(_t.MoveLocalXTo(10, 1f, Ease.Linear))
            .Append(_t.MoveLocalXTo(20, 1f, Ease.Linear));
        Assert.Equal(2f, s.Duration);
        Assert.Equal(1, TweenScheduler.For(Runtime).Count); // the sequence plays them

        Runtime.StepSeconds(0.5f);
        Assert.Equal(5f, _t.LocalPosition.X, 3);
        Runtime.StepSeconds(1f);
        Assert.Equal(15f, _t.LocalPosition.X, 3);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(20f, _t.LocalPosition.X);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Joined_tweens_run_together_and_the_sequence_completes_when_both_have()
    {
        var end = new Vector3(3, 4, 0);
        _t.LocalScale = new Vector3(0.1f);
        bool infoShown = false;
        Tween.Sequence()
            .Append(_t.ScaleTo(1, 2f, Ease.Linear))
            .Join(_t.MoveTo(end, 2f, Ease.InOutBack))
            .OnComplete(() => infoShown = true);
        Runtime.StepSeconds(1);
        // The scale goes from 0.1 to 1, so halfway it is 0.1 + 0.9 × 0.5 = 0.55.
        Assert.Equal(0.55f, _t.LocalScale.X, 3);
        Assert.Equal(1.5f, _t.Position.X, 3); // in-out-back passes its middle on time
        Assert.False(infoShown);
        Runtime.StepSeconds(1);
        Assert.True(infoShown);
        Assert.Equal(end, _t.Position);
    }

    [Fact]
    public void Callbacks_intervals_and_inserts_happen_at_their_times()
    {
        var log = new List<string>();
        // Records the frame number with each event, so the log checks both order and timing.
        void Mark(string what) => log.Add($"{what}@{Runtime.Time.FrameCount}");
        Tween.Sequence()
            .AppendCallback(() => Mark("start"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("half"))
            .Append(TweenValue(1, 0.5f).OnComplete(() => Mark("tween")))
            .InsertCallback(0.25f, () => Mark("quarter"))
            .OnComplete(() => Mark("end"));
        Runtime.StepSeconds(2);
        // At 60 frames a second, 0.25 s is frame 15, 0.5 s is frame 30 and 1 s is frame 60. The
        // callback inserted at 0.25 s lands inside the interval without pushing later items back,
        // and the inner tween completes before the sequence around it.
        Assert.Equal(new[] { "start@1", "quarter@15", "half@30", "tween@60", "end@60" }, log);
    }

    [Fact]
    public void A_restarting_sequence_replays_from_its_original_start_and_a_yoyo_plays_back()
    {
        var restart = Tween.Sequence()
            .Append(_t.MoveLocalXTo(10, 1f, Ease.Linear))
            .Append(_t.MoveLocalXTo(20, 1f, Ease.Linear))
            .SetLoops(2);
        Runtime.StepSeconds(2.5f);
        // One pass takes 2 s, so 2.5 s is half a second into the second pass. Reading 5 shows that
        // x went back to 0 first and did not carry on from 20.
        Assert.Equal(5f, _t.LocalPosition.X, 3);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(20f, _t.LocalPosition.X);
        Assert.True(restart.IsComplete);

        var other = new SceneObject("Other").Transform;
        int ticks = 0;
        Tween.Sequence()
            .Append(other.MoveLocalYTo(4, 1f, Ease.Linear))
            .AppendCallback(() => ticks++)
            .Append(other.ScaleTo(3, 1f, Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Runtime.StepSeconds(2.5f);
        Assert.Equal(2f, other.LocalScale.X, 3); // halfway back down
        // The backward pass undoes the items in reverse order, so the move stays at its end of 4
        // until the scale has gone all the way back.
        Assert.Equal(4f, other.LocalPosition.Y);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(Vector3.One, other.LocalScale);
        Assert.Equal(0f, other.LocalPosition.Y);
        Assert.Equal(1, ticks); // callbacks fire going forward only
    }

    [Fact]
    public void Callbacks_fire_again_in_every_restarted_loop()
    {
        int starts = 0, loops = 0;
        Tween.Sequence()
            .AppendCallback(() => starts++)
            .Append(TweenValue(1, 0.5f))
            .SetLoops(3)
            .OnLoopComplete(() => loops++);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(3, starts);
        Assert.Equal(3, loops);
    }

    [Fact]
    public void Stopping_a_target_inside_a_sequence_spares_the_rest_of_it()
    {
        var other = new SceneObject("Other").Transform;
        bool done = false;
        Tween.Sequence()
            .Append(_t.ScaleTo(2, 1f, Ease.Linear))
            .Join(other.ScaleTo(3, 1f, Ease.Linear))
            .OnComplete(() => done = true);
        Runtime.StepSeconds(0.5f);
        // Only the tween on this transform is stopped. It holds at 1.5, its halfway scale, while
        // the joined tween finishes, and the sequence still completes.
        Assert.Equal(1, _t.StopTweens());
        Runtime.StepSeconds(0.5f);
        Assert.Equal(1.5f, _t.LocalScale.X, 3);
        Assert.Equal(3f, other.LocalScale.X);
        Assert.True(done);
    }

    [Fact]
    public void Stopping_a_sequence_stops_what_is_inside_and_skips_its_completion()
    {
        bool done = false;
        var inner = _t.ScaleTo(2, 1f);
        // The sequence is given the SceneObject as its target, which is what lets StopTweensOf
        // find it below.
        var s = Tween.Sequence(_t.SceneObject).Append(inner).OnComplete(() => done = true);
        Runtime.StepSeconds(0.5f);
        // The count is 1 even though the inner tween ends up stopped too.
        Assert.Equal(1, Tween.StopTweensOf(_t.SceneObject));
        Runtime.StepSeconds(1);
        Assert.True(s.IsStopped);
        Assert.True(inner.IsStopped);
        Assert.False(done);
    }

    [Fact]
    public void A_sequence_can_hold_another_and_runs_on_real_time_as_a_whole()
    {
        var inner = Tween.Sequence().Append(TweenValue(1, 0.5f)).Append(TweenValue(2, 0.5f));
        var outer = Tween.Sequence().AppendInterval(0.5f).Append(inner).SetUnscaled();
        Runtime.Time.TimeScale = 0;
        // The interval takes 0.5 s and the first inner tween another 0.5 s. The remaining 0.25 s
        // is half of the second, which runs from 1 to 2, so Value is 1.5. With the time scale at
        // 0, this also shows that SetUnscaled on the outer sequence reaches the inner one.
        Runtime.StepSeconds(1.25f);
        Assert.Equal(1.5f, Value, 3);
        Runtime.StepSeconds(0.25f);
        Assert.True(outer.IsComplete);
        Assert.True(inner.IsComplete);
    }

    [Fact]
    public void Only_fresh_finite_tweens_can_join_a_sequence_and_only_before_it_plays()
    {
        var s = Tween.Sequence();
        var taken = TweenValue(1, 1);
        s.Append(taken);
        // A tween can belong to one sequence only, and the message has to say that it is already
        // taken.
        Assert.Contains("already", Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(taken)).Message);
        Assert.Throws<InvalidOperationException>(() => s.Append(TweenValue(1, 1).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        var outer = Tween.Sequence().Append(s);
        // The outer sequence already holds s, so adding it here would close a circle in which each
        // contains the other.
        Assert.Throws<InvalidOperationException>(() => s.Append(outer));
        Assert.Throws<InvalidOperationException>(() => taken.SetLoops(2)); // its timing belongs to the sequence now
        Assert.Throws<InvalidOperationException>(() => taken.Complete());

        var running = TweenValue(1, 1);
        // This one frame starts both the loose tween and the outer sequence, so the next two calls
        // are refused because play has begun.
        Runtime.StepFrames(1);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1));
    }
}
