/*
 * Checks how rewarded ads behave from loading to reward, using an AdWorld that holds the ad
 * manager, the buttons, a journal of button callbacks and the recorded ad events. A test sets the
 * network's behaviour, starts the world so the three slots load, then taps a button and steps
 * time. A view stops game time, gives its reward before its close, and leaves its slot empty until
 * a new ad has loaded. Without a loaded ad the tap is rewarded at once, while an ad that fails to
 * show gives no reward.
 */
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Monetisation;

public class RewardedAdTests
{
    /// <summary>
    /// A load takes one second and a view five. Tests step 1.1 seconds to get past a load and
    /// derive failing networks from these settings with a with expression.
    /// </summary>
    private static readonly AdSettings Network = new() { LoadLatencySeconds = 1, CountdownSeconds = 5 };

    [Theory]
    [InlineData(AD_ID.DIG_LOOT_REWARD)]
    [InlineData(AD_ID.DOUBLE_REWARDS)]
    [InlineData(AD_ID.TIMED_REWARD)]
    public void Without_a_network_a_tap_rewards_at_once_and_the_game_runs_on(AD_ID kind)
    {
        // A fill rate of 0 makes the loads fail, so the tap finds an empty slot and takes the path
        // without an ad.
        using var world = new AdWorld(Network with { FillRate = 0 });
        world.Start();
        var button = world.Button(kind);

        button.OnClick.Invoke();

        Assert.Equal(new[] { "AdButton reward @0", "AdButton close @0" }, world.Journal);
        Assert.Equal(1, world.Runtime.Time.TimeScale);
        Assert.False(button.Interactable);
        Assert.Null(world.Ads.CurrentPresentation);
    }

    [Fact]
    public void Failed_loads_are_reported_per_unit_with_the_reason_and_leave_the_slots_empty()
    {
        using var world = new AdWorld(Network with { FillRate = 0 });
        world.Start();

        var offers = world.AdEvents();
        // One offer per unit is recorded during Start, before any tap, so the events describe
        // loading alone.
        Assert.Equal(3, offers.Count);
        Assert.All(offers, o => Assert.Contains("loaded=False message=No ad is available", o));
        // An event line starts with its name followed by the unit id, so the second word names the
        // unit. The order is that in which the slots are loaded.
        Assert.Equal(new[] { Data.AdsConstants.DIG_LOOT_REWARD, Data.AdsConstants.DOUBLE_REWARDS, Data.AdsConstants.TIMED_REWARD },
            offers.Select(o => o.Split(' ')[1]));
        Assert.All(new[] { AD_ID.DIG_LOOT_REWARD, AD_ID.DOUBLE_REWARDS, AD_ID.TIMED_REWARD }, k => Assert.Null(world.Manager.GetRewardedAd(k)));
    }

    [Fact]
    public void A_view_stops_the_game_rewards_before_the_close_and_the_close_restarts_the_game()
    {
        using var world = new AdWorld(Network);
        world.Start();
        var button = world.Button(AD_ID.DOUBLE_REWARDS);

        button.OnClick.Invoke();
        Assert.Equal(0, world.Runtime.Time.TimeScale);
        // Three seconds is short of the five second countdown, so no callback may have run yet,
        // although the ad itself is on screen.
        world.Runtime.StepSeconds(3);
        Assert.Empty(world.Journal);
        Assert.Equal(Data.AdsConstants.DOUBLE_REWARDS, world.Ads.CurrentPresentation?.AdUnitId);

        world.WatchToEndAndClose();

        Assert.Equal(new[] { "AdButton reward @0", "AdButton close @0" }, world.Journal.Take(2));
        Assert.Equal(1, world.Runtime.Time.TimeScale);
        var unit = Data.AdsConstants.DOUBLE_REWARDS;
        // The first three events are the load offers from Start. Closing is recorded as ad_skip
        // even after a complete view, so that event alone does not mean the reward was missed.
        Assert.Equal(new[] { $"ad_start {unit}", $"ad_complete {unit}", $"ad_skip {unit}" },
            world.AdEvents().Skip(3).Take(3));
    }

    [Fact]
    public void After_a_view_the_slot_is_refilled_and_a_tap_before_the_refill_rewards_without_an_ad()
    {
        using var world = new AdWorld(Network);
        world.Start();
        var first = world.Button(AD_ID.TIMED_REWARD, "First");
        var second = world.Button(AD_ID.TIMED_REWARD, "Second");
        // The ad object is kept so that the test can see it destroyed after the view and tell it
        // from its replacement.
        var watched = world.Manager.timedRewardAd;

        first.OnClick.Invoke();
        world.WatchToEndAndClose();
        Assert.Null(world.Manager.timedRewardAd);
        Assert.True(watched!.IsDestroyed);

        world.Journal.Clear();
        // No time has been stepped since the close, so the one second reload is still running and
        // the second button is rewarded without a view.
        second.OnClick.Invoke();
        Assert.Equal(new[] { "Second reward @0", "Second close @0" }, world.Journal);
        Assert.Null(world.Ads.CurrentPresentation);

        world.Runtime.StepSeconds(1.1f);
        Assert.NotNull(world.Manager.timedRewardAd);
        Assert.NotSame(watched, world.Manager.timedRewardAd);
        Assert.True(world.Manager.timedRewardAd!.CanShowAd());
        Assert.Equal(AD_ID.TIMED_REWARD, world.Manager.currentAd);
    }

    [Fact]
    public void The_delayed_click_counts_game_time_so_it_waits_out_the_ad()
    {
        using var world = new AdWorld(Network);
        world.Start();
        var button = world.Button(AD_ID.DIG_LOOT_REWARD);

        button.OnClick.Invoke();
        // The game's time scale is 0 here, so these four seconds do not count towards the delayed
        // click. Measured in real time, the click would already have fired during the ad.
        world.Runtime.StepSeconds(4);
        world.WatchToEndAndClose();
        Assert.DoesNotContain(world.Journal, e => e.Contains("delayed"));

        world.Runtime.StepSeconds(1.9f);
        Assert.DoesNotContain(world.Journal, e => e.Contains("delayed"));
        // The two steps after the close add up to 1.9 and then 2.1 seconds, which brackets a delay
        // of about two seconds of game time.
        world.Runtime.StepSeconds(0.2f);
        Assert.Equal("AdButton delayed @1", world.Journal[^1]);
        Assert.Single(world.Journal, e => e.Contains("delayed"));
    }

    [Fact]
    public void A_show_that_fails_gives_no_reward_but_gives_the_game_its_time_back_and_reloads()
    {
        // Loading still succeeds and only putting the ad on screen fails, so the button has a real
        // ad to try, unlike the cases with a fill rate of 0.
        using var world = new AdWorld(Network with { ShowFailureRate = 1 });
        world.Start();
        var button = world.Button(AD_ID.DIG_LOOT_REWARD);
        var failing = world.Manager.digLootAd;

        button.OnClick.Invoke();
        world.Runtime.Step();

        Assert.Equal(new[] { "AdButton close @0" }, world.Journal);
        Assert.Equal(1, world.Runtime.Time.TimeScale);
        var unit = Data.AdsConstants.DIG_LOOT_REWARD;
        // loaded=True together with shown=False sets this failure apart from a failed load, which
        // reports loaded=False.
        Assert.Contains($"ad_offer {unit} loaded=True message=The ad of {unit} could not be put on screen. (ShowFailed) shown=False", world.AdEvents());
        world.Runtime.StepSeconds(1.1f);
        Assert.NotNull(world.Manager.digLootAd);
        Assert.NotSame(failing, world.Manager.digLootAd);
    }

    [Fact]
    public void The_network_starts_once_after_the_first_scene_and_fills_every_slot()
    {
        using var world = new AdWorld(Network);
        world.Runtime.Scenes.Register("One", _ => { });
        world.Runtime.Scenes.Register("Two", _ => { });
        AdManager.StartAfterFirstScene(world.Runtime);
        // The second call is deliberate: registering twice must still start the network once.
        AdManager.StartAfterFirstScene(world.Runtime);
        Assert.False(world.Ads.IsInitialized);

        world.Runtime.Scenes.LoadScene("One");
        world.Runtime.StepSeconds(1.1f);
        world.Runtime.Scenes.LoadScene("Two");
        world.Runtime.StepSeconds(1.1f);

        Assert.True(world.Ads.IsInitialized);
        // Two registrations and two scene loads must still give three successful offers, one per
        // slot. A second start would add further offers to the count.
        Assert.Equal(3, world.AdEvents().Count(e => e.StartsWith("ad_offer") && e.Contains("loaded=True message=success")));
        Assert.All(new[] { AD_ID.DIG_LOOT_REWARD, AD_ID.DOUBLE_REWARDS, AD_ID.TIMED_REWARD },
            k => Assert.True(world.Manager.GetRewardedAd(k)!.CanShowAd()));
    }

    /// <summary>
    /// The cases are a full set of ids, a partial one that keeps the defaults for the rest, an id
    /// in an unaccepted form, and an id already used by another unit. In the last, DoubleRewards
    /// asks for 1001, which belongs to DigLootReward, so it falls back to 1002 and an error is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "DigLootReward": "pub-42/7", "DoubleRewards": "pub-42/8", "TimedReward": "pub-42/9" }""", "pub-42/7 pub-42/8 pub-42/9", false)]
    [InlineData("""{ "DoubleRewards": "pub-42/8" }""", "pub-7311024/1001 pub-42/8 pub-7311024/1003", false)]
    [InlineData("""{ "DoubleRewards": "ca-app-pub-1/2" }""", "pub-7311024/1001 pub-7311024/1002 pub-7311024/1003", true)]
    [InlineData("""{ "DoubleRewards": "pub-7311024/1001" }""", "pub-7311024/1001 pub-7311024/1002 pub-7311024/1003", true)]
    public void Ad_units_come_from_the_settings_and_a_bad_one_is_reported_and_replaced(string file, string expected, bool reported)
    {
        using var world = new AdWorld(Network);
        var settings = Tovlabrin.Platform.Storage.Settings.Of(world.Runtime);
        // The file has to be in place before Start, since that is when the units are read and the
        // ads requested.
        Directory.CreateDirectory(Path.GetDirectoryName(settings.PathOf(AdUnitSettings.Section))!);
        File.WriteAllText(settings.PathOf(AdUnitSettings.Section), file);

        world.Start();
        var errors = world.Runtime.Log.Messages(LogLevel.Error).ToList();

        Assert.Equal(expected, string.Join(' ', world.AdEvents().Select(e => e.Split(' ')[1])));
        // The unit ids in AdsConstants change with the settings, so they are compared as well as
        // the ids actually requested. This is also why other tests use the names and not literal
        // ids.
        Assert.Equal(expected, $"{Data.AdsConstants.DIG_LOOT_REWARD} {Data.AdsConstants.DOUBLE_REWARDS} {Data.AdsConstants.TIMED_REWARD}");
        Assert.Equal(reported, errors.Count == 1);
        if (reported) Assert.Contains(AdUnitSettings.Section, errors[0]);
    }
}
