/*
 * Pins down how a tween repeats: where each LoopType starts its next pass, when the loop and
 * completion callbacks fire, and how an endless loop can be ended. The tests animate the fixture's
 * Value, which starts at 0, through TweenValue with its linear default, so the expected numbers
 * follow directly from the time stepped.
 */
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class TweenLoopTests : TweenFixture
{
    [Fact]
    public void An_even_number_of_yoyo_loops_blinks_and_ends_where_it_began()
    {
        var events = new List<string>();
        // Six passes of 0.2 s take 1.2 s, the sum of the four steps below. An even count finishes
        // on a backward pass, hence the final 0.
        TweenValue(1, 0.2f).SetLoops(6, LoopType.Yoyo)
            .OnLoopComplete(() => events.Add($"loop {Value}"))
            .OnComplete(() => events.Add("done"));

        Runtime.StepSeconds(0.1f);
        Assert.Equal(0.5f, Value, 3);
        Runtime.StepSeconds(0.1f);
        Assert.Equal(1f, Value, 3);
        Runtime.StepSeconds(0.1f);
        Assert.Equal(0.5f, Value, 3); // on its way back
        Runtime.StepSeconds(0.9f);
        Assert.Equal(0f, Value);
        // The text is built from Value inside the callback, so it also proves that Value sits
        // exactly on the loop's end when the callback runs, and that the last loop is reported
        // before completion.
        Assert.Equal(new[] { "loop 1", "loop 0", "loop 1", "loop 0", "loop 1", "loop 0", "done" }, events);
    }

    [Fact]
    public void A_pulse_that_loops_forever_never_completes()
    {
        bool completed = false;
        var t = TweenValue(1, 1.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Runtime.StepSeconds(1.2f);
        Assert.Equal(1f, Value, 3);
        Runtime.StepSeconds(1.2f);
        Assert.Equal(0f, Value, 3);
        Runtime.StepSeconds(60);
        Assert.True(t.IsActive);
        Assert.False(completed);
        // 1.2 + 1.2 + 60 = 62.4 s, which is 52 passes of 1.2 s.
        Assert.Equal(52, t.CompletedLoops);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.5f, 1f)]
    [InlineData(LoopType.Incremental, 1.5f, 3f)]
    public void Each_loop_type_starts_its_second_loop_from_its_own_place(LoopType type, float midSecondLoop, float afterThree)
    {
        // At 1.5 s the second pass is half done. Incremental starts it from 1 and so reads 1.5,
        // then ends its third pass at 3. Yoyo ends at 1 because its third pass runs forward.
        TweenValue(1, 1f).SetLoops(3, type);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(midSecondLoop, Value, 3);
        Runtime.StepSeconds(1.5f);
        Assert.Equal(afterThree, Value, 3);
    }

    [Fact]
    public void A_long_frame_passes_through_every_loop_end_it_covers()
    {
        int loops = 0;
        var t = TweenValue(1, 0.05f).SetLoops(4).OnLoopComplete(() => loops++);
        Runtime.StepFrames(1, 0.3f); // the clock caps a frame at 1/3 s; this one holds all four loops
        Assert.Equal(4, loops);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, Value);
    }

    [Fact]
    public void Completing_a_forever_loop_ends_it_at_the_end_of_its_current_loop()
    {
        bool completed = false;
        var t = TweenValue(1, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Runtime.StepSeconds(1.5f); // halfway back in loop 2
        t.Complete();
        Assert.True(completed);
        // The second pass of a yoyo runs backward, so its end is 0 and not the tween's end value
        // of 1.
        Assert.Equal(0f, Value);
    }
}
