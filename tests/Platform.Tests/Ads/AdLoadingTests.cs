/*
 * Checks when ad loads are answered and with what: an ad, or which error. Each test builds its own
 * AdRig, makes its requests and then steps the runtime by hand, since answers arrive only while
 * frames run. A frame lasts 1/60 of a second here, so a latency becomes an exact frame count and
 * tests can look at the frame before it and the frame on it. The rig's journal gives the order of
 * answers, while its boxes tell an open request from one answered without an ad.
 */
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Ads;

public sealed class AdLoadingTests
{
    [Fact]
    public void With_no_fill_every_load_answers_with_a_no_fill_error()
    {
        // At 60 frames a second 0.25 s is 15 frames, so the three loads are still open after 14
        // and are refused in the 15th.
        using var rig = new AdRig(new AdSettings { FillRate = 0, LoadLatencySeconds = 0.25 });
        var boxes = new[] { rig.Load(AdRig.Unit), rig.Load(AdRig.OtherUnit), rig.Load("pub-7311024/1003") };

        // a refusal takes the network's time like an ad would, then comes for every request
        rig.Runtime.StepFrames(14);
        Assert.All(boxes, b => Assert.False(b.Answered));
        Assert.Equal(new[] { "initialised" }, rig.Journal);
        rig.Runtime.StepFrames(1);

        Assert.All(boxes, b => Assert.True(b.Answered && b.Value is null));
        Assert.Equal(new[] { "initialised", "load failed NoFill", "load failed NoFill", "load failed NoFill" }, rig.Journal);
    }

    /// <summary>
    /// The frame count is the latency times 60, so 2.5 s gives 150. Zero is the exception: it still
    /// costs one frame, because an answer has to wait for the frame loop.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.5, 150)]
    public void A_load_is_answered_in_the_frame_its_latency_runs_out(double latency, int frames)
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = latency });
        var box = rig.Load();

        rig.Runtime.StepFrames(frames - 1);
        Assert.False(box.Answered);
        rig.Runtime.StepFrames(1);
        Assert.True(box.Answered);
        Assert.NotNull(box.Value);
    }

    [Fact]
    public void Latency_counts_real_seconds_so_a_stopped_game_still_gets_its_ads()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 1 });
        rig.Runtime.Time.TimeScale = 0;
        var box = rig.Load();

        // a second of real frames, with the game's clock standing still all along
        rig.Runtime.StepFrames(59);
        Assert.False(box.Answered);
        rig.Runtime.StepFrames(1);

        Assert.Equal(0, rig.Runtime.Time.Time);
        Assert.True(box.Answered);
        Assert.Equal(AdRig.Unit, box.Value?.AdUnitId);
    }

    /// <summary>
    /// The first row has a well-formed unit and fails only because the SDK was not initialised. The
    /// others are initialised and break the unit's form: no prefix, an empty half, a letter among
    /// the digits or no slash.
    /// </summary>
    [Theory]
    [InlineData(false, AdRig.Unit, AdErrorCode.NotInitialized)]
    [InlineData(true, "", AdErrorCode.InvalidRequest)]
    [InlineData(true, "pub-7311024", AdErrorCode.InvalidRequest)]
    [InlineData(true, "pub-/1001", AdErrorCode.InvalidRequest)]
    [InlineData(true, "pub-7311024/", AdErrorCode.InvalidRequest)]
    [InlineData(true, "pub-73a1024/1001", AdErrorCode.InvalidRequest)]
    [InlineData(true, "7311024/1001", AdErrorCode.InvalidRequest)]
    public void A_request_the_network_cannot_serve_is_answered_with_an_error(bool initialise, string unit, AdErrorCode expected)
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 3 }, initialise: initialise);
        var box = rig.Load(unit);

        // refused at once: nothing waits out the latency for a request that cannot be served
        rig.Runtime.StepFrames(1);

        Assert.True(box.Answered);
        Assert.Contains($"load failed {expected}", rig.Journal);
    }

    [Fact]
    public void A_seeded_run_fills_the_same_loads_and_another_seed_differs()
    {
        string Fills(int seed)
        {
            // A new rig for each call restarts the random sequence from the seed; a shared one
            // would carry on where the last run stopped.
            using var rig = new AdRig(new AdSettings { FillRate = 0.5, LoadLatencySeconds = 0 }, seed);
            var boxes = Enumerable.Range(0, 40).Select(_ => rig.Load()).ToList();
            rig.Runtime.StepFrames(1);
            return string.Concat(boxes.Select(b => b.Value is null ? '-' : '#'));
        }

        var first = Fills(7);
        Assert.Equal(first, Fills(7));
        // Both signs must occur, or a network that ignored the fill rate would pass the equality
        // check above.
        Assert.Contains('#', first);
        Assert.Contains('-', first);
        Assert.NotEqual(first, Fills(8));
    }

    [Fact]
    public void Nothing_is_delivered_inside_the_call_that_asked_for_it()
    {
        using var rig = new AdRig(initialise: false);
        var calledBack = false;

        rig.Ads.Initialize(_ => calledBack = true);
        rig.Ads.LoadRewardedAd("bad id", AdRequest.Default, (_, _) => calledBack = true);
        Assert.False(calledBack);

        rig.Runtime.StepFrames(1);
        Assert.True(calledBack);
        // Both callbacks set the same flag, so the flag alone proves just one of them; the empty
        // queue shows the other is not still waiting.
        Assert.Equal(0, rig.Ads.PendingCallbackCount);
    }

    [Fact]
    public void Events_cannot_be_sent_off_the_main_thread()
    {
        using var rig = new AdRig();
        rig.Ads.RaiseEventsOnMainThread = true;

        var e = Assert.Throws<NotSupportedException>(() => rig.Ads.RaiseEventsOnMainThread = false);
        Assert.Contains("main thread", e.Message);
        Assert.True(rig.Ads.RaiseEventsOnMainThread);
    }
}
