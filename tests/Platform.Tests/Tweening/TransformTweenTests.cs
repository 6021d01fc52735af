/*
 * Exercises the tween methods of a Transform, and those of a label with an alpha and a text, by
 * stepping simulated time and reading the values back. The constructor can make its SceneObject
 * because the base class has already built the fixture's Runtime by the time a derived constructor
 * body runs. Each test then starts its tweens, steps Runtime and compares. At the default frame
 * length sixty steps make one second, which the tests that sample frame by frame rely on.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class TransformTweenTests : TweenFixture
{
    private readonly Transform _t;

    public TransformTweenTests() => _t = new SceneObject("Title").Transform;

    [Fact]
    public void Moves_in_world_and_local_space_reach_their_ends()
    {
        var parent = new SceneObject("Panel").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);
        _t.SetParent(parent, worldPositionStays: false);

        _t.MoveLocalTo(new Vector3(1, 2, 3), 0.5f);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), _t.LocalPosition);

        _t.MoveTo(new Vector3(10, 20, 30), 0.5f, Ease.InOutCubic);
        Runtime.StepSeconds(0.5f);
        // MoveTo aims at a world position, so the parent's offset comes off: 10 - 100 = -90 in
        // local x.
        Assert.Equal(new Vector3(-90, 20, 30), _t.LocalPosition);
    }

    [Fact]
    public void Tweens_of_separate_axes_of_one_transform_run_side_by_side()
    {
        // Each tween may write only its own axis. If one wrote the whole vector, it would undo the
        // other's progress and the last check would fail.
        _t.MoveLocalXTo(50, 1f, Ease.InOutCubic);
        _t.MoveYTo(-8, 0.5f, Ease.Linear);
        Runtime.StepSeconds(1);
        Assert.Equal(new Vector3(50, -8, 0), _t.LocalPosition);
    }

    [Fact]
    public void Moving_up_relative_and_shrinking_together_as_the_title_does()
    {
        _t.LocalPosition = new Vector3(0, 120, 0);
        // SetRelative turns 43 from a target into a change, so the tween ends at 120 + 43 = 163.
        _t.MoveLocalYTo(43, 0.5f, Ease.OutCubic).SetRelative();
        _t.ScaleTo(0.791f, 0.5f, Ease.OutCubic);
        Runtime.StepSeconds(0.25f);
        // Out-cubic at half time is 1 - 0.5³ = 0.875 of the way, which gives y = 157.625.
        Assert.Equal(120 + 43 * 0.875f, _t.LocalPosition.Y, 2);
        Runtime.StepSeconds(0.25f);
        Assert.Equal(163f, _t.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(0.791f), _t.LocalScale);
    }

    [Fact]
    public void Staggered_pop_ins_each_start_after_their_own_delay()
    {
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject($"Button{i}").Transform).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].LocalScale = Vector3.Zero;
            // The delays are 0, 0.2 and 0.4 s, so the last button starts at 0.4 s and lands at 0.6
            // s, the total time stepped below.
            buttons[i].ScaleTo(1, 0.2f, Ease.OutBack).SetDelay(i * 0.2f);
        }
        Runtime.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, buttons[0].LocalScale);
        // The second button's delay has only just run out here, so its scale must still be at its
        // start.
        Assert.Equal(0f, buttons[1].LocalScale.X, 4);
        Runtime.StepSeconds(0.1f);
        Assert.True(buttons[1].LocalScale.X > 1f, "ease-out-back overshoots on its way in");
        Runtime.StepSeconds(0.3f);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.LocalScale));
    }

    [Fact]
    public void Stopping_a_transform_s_tweens_stops_all_of_them()
    {
        _t.ScaleTo(2, 1f);
        _t.MoveLocalXTo(5, 1f);
        Runtime.StepSeconds(0.5f);
        Assert.True(_t.IsTweening());
        // StopTweens returns how many tweens it stopped: the scale and the x move.
        Assert.Equal(2, _t.StopTweens());
        var held = (_t.LocalScale, _t.LocalPosition);
        Runtime.StepSeconds(1);
        Assert.Equal(held, (_t.LocalScale, _t.LocalPosition));
        Assert.False(_t.IsTweening());
    }

    [Fact]
    public void A_single_punch_bumps_out_to_its_strength_and_settles_back()
    {
        _t.LocalScale = Vector3.One;
        _t.PunchScale(Vector3.One, 1f, vibrato: 0, elasticity: 0);
        float peak = 0, lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step();
            peak = MathF.Max(peak, _t.LocalScale.X);
            lowest = MathF.Min(lowest, _t.LocalScale.X);
            // The thirtieth step is the half-second mark, where the scale should peak at its start
            // plus the strength, 1 + 1 = 2.
            if (i == 29) Assert.Equal(2f, _t.LocalScale.X, 3);
        }
        Assert.Equal(2f, peak, 3);
        Assert.True(lowest >= 1f, "with no elasticity it never dips below where it began");
        Assert.Equal(Vector3.One, _t.LocalScale);
    }

    [Fact]
    public void An_elastic_punch_swings_past_the_start_and_dies_down()
    {
        _t.PunchPosition(new Vector3(10, 0, 0), 1f, vibrato: 3, elasticity: 1);
        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step();
            xs.Add(_t.LocalPosition.X);
        }
        Assert.True(xs.Min() < -3f, "swings to the far side");
        // Fifteen samples are the first quarter second and Skip(30) leaves the second half, so
        // this compares early swings with late ones.
        Assert.True(xs.Take(15).Max() > xs.Skip(30).Max(), "later swings are smaller");
        Assert.Equal(0f, xs[^1]);
    }

    [Fact]
    public void A_repeated_punch_counts_down_five_four_three_two_one_go()
    {
        string text = "5";
        var seen = new List<string> { text };
        bool overlayShrunk = false;
        _t.PunchScale(Vector3.One, 1f, vibrato: 0, elasticity: 0).SetLoops(5)
            .OnLoopComplete(() =>
            {
                // Runs at the end of each loop. The fifth call finds "1" and writes "GO", so the
                // number of loops must match the starting digit: a sixth call would try to parse
                // "GO" and throw.
                text = text == "1" ? "GO" : (int.Parse(text) - 1).ToString();
                seen.Add(text);
            })
            .OnComplete(() => overlayShrunk = true);
        // Four of the five one-second loops have ended by now, so "1" is showing and "GO" is still
        // to come.
        Runtime.StepSeconds(4.5f);
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen);
        Runtime.StepSeconds(0.5f);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "GO" }, seen);
        Assert.True(overlayShrunk);
    }

    [Fact]
    public void Fades_and_text_reveals_work_on_anything_with_an_alpha_or_a_text()
    {
        var label = new Label { Alpha = 1, Text = "Old" };
        label.FadeTo(0, 0.25f, Ease.OutCubic);
        label.TextTo("New!", 0.25f);
        Runtime.StepSeconds(0.25f);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal("New!", label.Text);

        label.FadeTo(1, 1f);
        label.TextTo("Again", 1f);
        Runtime.StepSeconds(0.5f);
        // Both tweens are only halfway through, so both are still there to be counted and stopped.
        Assert.Equal(2, label.StopTweens());
        Assert.False(label.IsTweening());
    }
}
