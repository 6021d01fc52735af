/*
 * Spins a wheel of segments in a stepped runtime and checks how long it turns, where it stops, how
 * evenly it picks and what it reports. Wheel builds the scene and returns a RecordingWheel, which
 * notes each selection passed to OnItemSelected; the tests then call Spin and step frames until it
 * settles. The choice draws on the runtime's generator, so tests that depend on the outcome give a
 * seed.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Platform.Tests.Popups;

public class SpinWheelTests
{
    private sealed class RecordingWheel : SpinWheel
    {
        public readonly List<(int Index, SceneObject Item)> Selected = new();
        protected override void OnItemSelected(int targetIndex, SceneObject item) => Selected.Add((targetIndex, item));
    }

    /// <summary>
    /// Each segment is a child of the wheel and holds one item, so child i of the wheel is segment
    /// i. With zero segments the loop adds nothing and ArrangeSegments runs on an empty wheel.
    /// </summary>
    private static RecordingWheel Wheel(Runtime runtime, int segments)
    {
        var wheel = new SceneObject("Wheel").AddComponent<RecordingWheel>();
        for (int i = 0; i < segments; i++)
            new SceneObject("Item" + i, new SceneObject("Segment" + i, wheel.Transform).Transform);
        wheel.ArrangeSegments(100);
        runtime.Step();
        return wheel;
    }

    [Fact]
    public void A_spin_turns_for_three_seconds_and_stops_with_the_chosen_segment_at_the_top()
    {
        using var t = new TestRuntime(seed: 3);
        var wheel = Wheel(t.Runtime, 6);
        var raised = new List<int>();
        wheel.OnTargetSelected.AddListener(raised.Add);

        wheel.Spin();
        // Checking at 2.9 s and again at 3.1 s brackets the three-second end without relying on an
        // exact frame.
        t.Runtime.StepSeconds(2.9f);
        Assert.True(wheel.IsSpinning);
        Assert.Empty(wheel.Selected);
        t.Runtime.StepSeconds(0.2f);

        Assert.False(wheel.IsSpinning);
        int chosen = wheel.SelectedIndex;
        Assert.Equal(new[] { chosen }, raised);
        var (index, item) = Assert.Single(wheel.Selected);
        Assert.Equal(chosen, index);
        Assert.Equal("Item" + chosen, item.Name);
        Assert.False(item.ActiveSelf);
        // the chosen segment now sits straight above the wheel's centre
        var segment = wheel.Transform.GetChild(chosen).Position - wheel.Transform.Position;
        Assert.Equal(0, segment.X, 2);
        Assert.Equal(100, segment.Y, 2);
    }

    [Fact]
    public void The_wheel_makes_its_whole_turns_before_settling()
    {
        using var t = new TestRuntime();
        var wheel = Wheel(t.Runtime, 4);
        wheel.FullTurns = 3;
        float turned = 0, last = wheel.Angle;
        wheel.Spin();
        while (wheel.IsSpinning)
        {
            t.Runtime.Step();
            // the angle is folded back into one turn at the very end; count what was turned before
            if (wheel.IsSpinning) turned += last - wheel.Angle;
            last = wheel.Angle;
        }
        // Three full turns are 1080 degrees, and reaching the chosen segment may add up to one
        // more, hence the ceiling of 1440. The step that ends the spin is not counted, so the
        // floor is one degree lower.
        Assert.InRange(turned, 3 * 360 - 1, 4 * 360);
    }

    [Fact]
    public void Spinning_again_while_the_wheel_turns_changes_nothing()
    {
        using var t = new TestRuntime(seed: 5);
        var wheel = Wheel(t.Runtime, 5);
        wheel.Spin();
        t.Runtime.StepSeconds(1f);
        float angle = wheel.Angle;

        wheel.Spin();

        // one draw in all: the generator stands where a fresh one does after a single draw
        var fresh = new Rng(5);
        // Drops the draw that the first Spin used. If building the wheel or the second Spin had
        // drawn as well, the generators would be out of step.
        fresh.NextUInt();
        Assert.Equal(fresh.NextUInt(), t.Runtime.Random.NextUInt());
        Assert.Equal(angle, wheel.Angle);
        t.Runtime.StepSeconds(2.5f);
        Assert.Single(wheel.Selected);
    }

    [Fact]
    public void Every_segment_comes_up_about_as_often()
    {
        using var t = new TestRuntime(seed: 11);
        var wheel = Wheel(t.Runtime, 4);
        var counts = new int[4];
        for (int spin = 0; spin < 400; spin++)
        {
            wheel.Spin();
            t.Runtime.StepUntil(() => !wheel.IsSpinning);
            counts[wheel.SelectedIndex]++;
            wheel.ItemOf(wheel.SelectedIndex)!.SetActive(true);
        }
        // 400 spins over 4 segments average 100 each with a standard deviation of about 8.7, so 70
        // to 130 leaves more than three deviations on either side.
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }

    [Fact]
    public void A_wheel_without_segments_says_so_and_does_not_spin()
    {
        using var t = new TestRuntime();
        var wheel = Wheel(t.Runtime, 0);
        wheel.Spin();
        Assert.False(wheel.IsSpinning);
        Assert.Contains(t.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("no segments"));
    }
}
