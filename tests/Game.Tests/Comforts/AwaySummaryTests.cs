/*
 * Tests the text of the card shown to a returning player and the rules that decide its content.
 * The lines are built from plain values, so no runtime is needed. Separate tests cover which
 * mission periods began during the absence and how long it must last to earn a card.
 */
using Tovlabrin.Game.Characters;

namespace Tovlabrin.Game.Tests.Comforts;

public class AwaySummaryTests
{
    /// <summary>
    /// Defaults describe an uneventful absence of 26 hours, shown as "1 d 2 h", so a test names
    /// just what it varies.
    /// </summary>
    private static AwaySummary Summary(int lost = 12, int now = 40, bool wheel = false, bool gift = false, bool day = false, bool week = false, int? vip = null) =>
        new(TimeSpan.FromHours(26), "Ember", lost, now, 0, wheel, gift, day, week, vip);

    [Fact]
    public void The_card_says_how_long_the_hunger_lost_with_its_floor_what_is_ready_and_the_vip_days()
    {
        Assert.Equal(new[]
        {
            "You were away for 1 d 2 h.",
            "Ember lost 12 hunger (now 40; it never drops below 0).",
            "Ready now: the reward wheel, the daily gift and new daily and weekly missions.",
            "VIP: 3 days left.",
        }, Summary(wheel: true, gift: true, day: true, week: true, vip: 3).Lines());

        // At 0 the hunger line changes its wording, and without VIP days that line is left out
        // entirely.
        Assert.Equal(new[] { "You were away for 1 d 2 h.", "Ember lost 40 hunger and is at 0, as low as it goes: time to eat!", "Ready now: new daily missions." },
            Summary(lost: 40, now: 0, day: true).Lines());
        Assert.Equal("Ember slept the whole time and is no hungrier.", Summary(lost: 0).Lines()[1]);
        // The singular is a case of its own: 1 day, but 3 days.
        Assert.Equal("VIP: 1 day left.", Summary(vip: 1).Lines()[^1]);
    }

    /// <summary>
    /// Calendar dates decide, not elapsed time: one hour across midnight begins a new day, twelve
    /// hours within a date do not. Weeks begin on Monday, and a clock set back begins nothing.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 23:30", "2026-03-11 00:30", true, false)]   // Tuesday to Wednesday
    [InlineData("2026-03-15 22:00", "2026-03-16 07:00", true, true)]    // Sunday to Monday
    [InlineData("2026-03-10 08:00", "2026-03-10 20:00", false, false)]
    [InlineData("2026-03-11 08:00", "2026-03-10 08:00", false, false)]  // the clock went back
    public void A_new_day_or_week_between_leaving_and_coming_back_renews_those_missions(string left, string now, bool day, bool week) =>
        Assert.Equal((day, week), AwaySummary.PeriodsBegun(DateTime.Parse(left, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The limit is inclusive: exactly 60 minutes is enough.
    /// </summary>
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void The_card_comes_from_an_hour_away(int minutes, bool earns) => Assert.Equal(earns, AwaySummary.Earns(TimeSpan.FromMinutes(minutes)));
}
