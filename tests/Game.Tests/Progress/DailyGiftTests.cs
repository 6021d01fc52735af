using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Monetisation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class DailyGiftTests
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test-3", TimeSpan.FromHours(-3), "Test-3", "Test-3");

    /// <summary>Local time in the test zone, as UTC.</summary>
    private static DateTime At(int day, int hour) => DateTime.SpecifyKind(new DateTime(2026, 12, day, hour, 0, 0).AddHours(3), DateTimeKind.Utc);

    [Fact]
    public void The_gift_comes_once_a_local_day_and_a_clock_set_back_brings_it_no_sooner()
    {
        var record = new DailyGiftRecord();
        Assert.True(record.Take(At(22, 23), Zone));
        Assert.False(record.Take(At(22, 23), Zone));
        Assert.Equal(TimeSpan.FromHours(1), record.UntilNext(At(22, 23), Zone));

        // back two days and on to that day's evening: still the day it was taken
        Assert.False(record.IsReady(At(20, 9), Zone));
        Assert.False(record.Take(At(21, 1), Zone));

        Assert.True(record.Take(At(23, 0), Zone));
        // forward a week, then put right: one gift for the jump, none for coming back
        Assert.True(record.Take(At(30, 12), Zone));
        Assert.False(record.Take(At(24, 12), Zone));
    }

    [Fact]
    public void The_home_pays_the_gift_through_the_handler_with_its_burst_and_a_restart_keeps_it_taken()
    {
        var home = new Monetisation.Home();
        try
        {
            int before = home.Coins;
            var gift = EconomyContent.Of(home.Runtime).InAppItems[HomeSceneRewards.DailyGiftItem];
            Assert.True(home.Click(HomeSceneRewards.DailyGiftButtonName));
            home.Runtime.StepFrames(2);
            Assert.Equal(before + gift.Count, home.Coins);
            Assert.True(home.Flying(CollectableItemType.COIN) > 0);
            // taken: the button no longer pays
            Assert.False(home.Runtime.Scenes.FindObjectOfType<DailyGiftButton>()!.Claim());

            home = home.Restart();
            Assert.Equal(before + gift.Count, home.Coins);
            Assert.False(DailyGift.Of(home.Runtime).IsReady);
            ((FixedClock)Clock.Of(home.Runtime)).Advance(TimeSpan.FromDays(1));
            Assert.True(DailyGift.Of(home.Runtime).IsReady);
        }
        finally
        {
            home.Dispose();
        }
    }
}
