/*
 * Follows a loaded rewarded ad through showing: opening, countdown, reward, payment, closing,
 * refusal and destruction. AdRig.Loaded supplies an ad with an empty journal, Listen records its
 * events and Show starts it. State such as CurrentPresentation and CanShowAd changes inside the
 * call, whereas events wait for the next frame, so tests check the state first and then step.
 * Countdown lengths are turned into frames at 60 a second.
 */
using Tovlabrin.Platform.Ads;

namespace Tovlabrin.Platform.Tests.Ads;

public sealed class AdShowingTests
{
    private const int FramesPerSecond = 60;

    [Fact]
    public void A_watched_ad_opens_counts_down_on_real_time_rewards_then_closes()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0, CountdownSeconds = 5, RevenuePerView = 0.02m, RevenueCurrency = "EUR" });
        var ad = rig.Loaded();
        rig.Listen(ad);
        // the game stops its own time while an ad shows; the countdown must not stop with it
        rig.Runtime.Time.TimeScale = 0;
        var gameTime = rig.Runtime.Time.Time;

        Assert.True(ad.CanShowAd());
        rig.Show(ad);
        var shown = rig.Ads.CurrentPresentation!;
        // on screen, the ad says what it is
        AdOverlay.Install(rig.Runtime).Refresh();
        Assert.Equal("Advertisement", rig.Runtime.Scenes.FindObject("AdTitle")?.GetComponent<Tovlabrin.Platform.UI.Text>()?.Content);
        Assert.Equal(AdRig.Unit, shown.AdUnitId);
        Assert.False(ad.CanShowAd());

        // The first frame delivers the open event and already uses 1/60 s of the countdown. The
        // 4.98 s left are shown rounded up, as 5.
        rig.Runtime.StepFrames(1);
        Assert.Equal(new[] { "opened" }, rig.Journal);
        Assert.Equal(5, shown.SecondsLeftShown);

        // With the frame above this makes 1 + 298 = 299 of 300 frames. The 1/60 s left still shows
        // as 1 and the close button stays off until the 300th.
        rig.Runtime.StepFrames(5 * FramesPerSecond - 2);
        Assert.False(shown.CloseEnabled);
        Assert.Equal(1, shown.SecondsLeftShown);
        Assert.Equal(new[] { "opened" }, rig.Journal);

        rig.Runtime.StepFrames(1);
        Assert.True(shown.CloseEnabled);
        Assert.Equal(0, shown.SecondsLeftShown);
        Assert.Equal(new[] { "opened", "reward reward 1", "paid 0.02 EUR" }, rig.Journal);

        // the ad stays up until the viewer closes it
        rig.Runtime.StepFrames(120);
        Assert.Same(shown, rig.Ads.CurrentPresentation);
        shown.Close();
        // Close frees the screen at once, but the closed event comes with the next frame.
        Assert.Null(rig.Ads.CurrentPresentation);
        rig.Runtime.StepFrames(1);

        Assert.Equal(new[] { "opened", "reward reward 1", "paid 0.02 EUR", "closed" }, rig.Journal);
        Assert.Equal(gameTime, rig.Runtime.Time.Time);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_gives_no_reward_and_no_payment()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0, CountdownSeconds = 5 });
        var ad = rig.Loaded();
        rig.Listen(ad);
        rig.Show(ad);
        rig.Runtime.StepSeconds(4.9f);

        rig.Ads.CurrentPresentation!.Close();
        // These two seconds run past the 5 s mark, so a countdown that went on after closing would
        // show up as a reward in the journal.
        rig.Runtime.StepSeconds(2);

        Assert.Equal(new[] { "opened", "closed" }, rig.Journal);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_failed_show_tells_the_ad_only_and_puts_nothing_on_screen()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0, ShowFailureRate = 1 });
        var ad = rig.Loaded();
        rig.Listen(ad);

        rig.Show(ad);
        Assert.Null(rig.Ads.CurrentPresentation);
        rig.Runtime.StepSeconds(10);

        Assert.Equal(new[] { "failed to show ShowFailed" }, rig.Journal);
        // A failed show uses the ad up, unlike a refusal because another ad is on screen, which
        // leaves it showable.
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void An_ad_shows_once_and_never_over_another()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0, CountdownSeconds = 1 });
        var first = rig.Loaded(AdRig.Unit);
        var second = rig.Loaded(AdRig.OtherUnit);
        rig.Listen(first);
        // Journal entries do not say which ad spoke, so the second ad gets its own wording instead
        // of Listen.
        second.FailedToShow.AddListener(e => rig.Note($"second failed {e.Code}"));

        rig.Show(first);
        rig.Show(second);
        rig.Runtime.StepSeconds(1);
        rig.Ads.CurrentPresentation!.Close();
        // The first ad is closed by now, so the screen is free and the refusal can only be due to
        // the ad having been shown before.
        rig.Show(first);
        rig.Runtime.StepFrames(1);

        // The first two entries come in the first frame, reward and payment at the end of the 1 s
        // countdown, and the last two in the final frame. Amount and currency are defaults, since
        // this rig sets neither.
        Assert.Equal(new[] { "opened", "second failed AnotherAdShowing", "reward reward 1", "paid 0.01 USD", "closed", "failed to show AlreadyShown" }, rig.Journal);
        // the refused ad was never on screen, so it can still be shown
        Assert.True(second.CanShowAd());
    }

    [Fact]
    public void Destroying_a_loaded_ad_makes_it_unshowable()
    {
        using var rig = new AdRig();
        var ad = rig.Loaded();

        ad.Destroy();

        Assert.True(ad.IsDestroyed);
        Assert.False(ad.CanShowAd());
        // Showing a destroyed ad throws in the call itself instead of raising FailedToShow. The
        // second Destroy below must pass quietly.
        Assert.Throws<ObjectDisposedException>(() => rig.Show(ad));
        ad.Destroy();
    }

    [Fact]
    public void Destroying_a_showing_ad_takes_it_off_screen_and_drops_what_it_still_had_to_say()
    {
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0, CountdownSeconds = 1 });
        var ad = rig.Loaded();
        rig.Listen(ad);
        rig.Show(ad);
        // the open event is still waiting for the frame when the ad goes away
        ad.Destroy();

        Assert.Null(rig.Ads.CurrentPresentation);
        // Three seconds outlast the 1 s countdown, so neither the queued open event nor a later
        // reward may turn up.
        rig.Runtime.StepSeconds(3);
        Assert.Empty(rig.Journal);
        Assert.Equal(0, rig.Ads.PendingCallbackCount);

        // the screen is free for the next ad
        var next = rig.Loaded();
        rig.Listen(next);
        rig.Show(next);
        rig.Runtime.StepFrames(1);
        Assert.Equal(new[] { "opened" }, rig.Journal);
    }

    [Fact]
    public void A_closed_handler_that_reloads_gets_a_fresh_ad_while_the_old_one_stays_spent()
    {
        // the game's manager reloads from the closed event, destroying the ad that just closed
        using var rig = new AdRig(new AdSettings { LoadLatencySeconds = 0.5, CountdownSeconds = 1 });
        var ad = rig.Loaded();
        AdRig.Box<RewardedAd>? reload = null;
        ad.Closed.AddListener(() =>
        {
            // The ad is destroyed while its own closed event is being delivered, so delivery has
            // to survive that.
            ad.Destroy();
            reload = rig.Load();
        });
        rig.Show(ad);
        rig.Runtime.StepSeconds(1);
        rig.Ads.CurrentPresentation!.Close();

        rig.Runtime.StepFrames(1);
        Assert.NotNull(reload);
        // The reload was requested within this frame and has its own 0.5 s latency to wait out, so
        // it cannot be answered yet.
        Assert.False(reload!.Answered);
        rig.Runtime.StepSeconds(0.5f);

        Assert.True(reload.Value!.CanShowAd());
        Assert.NotSame(ad, reload.Value);
    }
}
