/*
 * Feeds a MissionBook play events at chosen times and checks progress, claims and resets, then
 * checks how mission JSON is read and refused. Note, Claim and Refresh are given the time, while
 * Status is not, so a test moves the book to a moment before reading it. The mission definitions
 * are shared, but each test that needs a book makes one with an empty record, so no progress
 * carries over.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class MissionBookTests
{
    // five hours ahead of UTC, so local midnight is 19:00 UTC: a day boundary the UTC date does not share
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+5", TimeSpan.FromHours(5), "Test+5", "Test+5");
    private static readonly InAppItem Coins = new() { Name = "Reward20Coins", Id = InAppItemId.COIN, Count = 20, CostItem = InAppItemId.COIN };

    private static readonly MissionDefinition Round = new("daily-round", MissionPeriod.Daily, "Play a round", PlayAction.RoundPlayed, 1, Coins);
    private static readonly MissionDefinition CoinsDaily = new("daily-coins", MissionPeriod.Daily, "Collect 100 coins", PlayAction.CoinsCollected, 100, Coins);
    /// <summary>
    /// The last argument narrows the mission to rounds of that game; the missions without it count
    /// a matching action from any game.
    /// </summary>
    private static readonly MissionDefinition Battles = new("weekly-battles", MissionPeriod.Weekly, "Play 2 battles", PlayAction.RoundPlayed, 2, Coins, "battle");
    /// <summary>
    /// Here the goal is a level to reach, not a number of events.
    /// </summary>
    private static readonly MissionDefinition Level = new("award-level5", MissionPeriod.Award, "Reach level 5", PlayAction.LevelReached, 5, Coins);

    /// <summary>Local time in the test zone, as UTC.</summary>
    private static DateTime At(int day, int hour, int minute = 0) =>
        new DateTime(2026, 12, day, hour, minute, 0, DateTimeKind.Unspecified).AddHours(-5).ToUtc();

    /// <summary>
    /// A new record each time, with the zone that decides where days and weeks begin.
    /// </summary>
    private static MissionBook Book() => new(new[] { Round, CoinsDaily, Battles, Level }, new MissionsRecord(), Zone);

    private static int Count(MissionBook book, MissionDefinition m) => book.Status(m).Count;

    [Fact]
    public void Progress_counts_what_belongs_to_each_mission_and_stops_at_its_goal()
    {
        var book = Book();
        var now = At(21, 10); // a Monday
        // Two lots of 60 make 120, but the count stops at the goal of 100.
        book.Note(new PlayEvent(PlayAction.CoinsCollected, 60, "playground"), now);
        book.Note(new PlayEvent(PlayAction.CoinsCollected, 60, "farm"), now);
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), now);
        book.Note(new PlayEvent(PlayAction.LevelReached, 3), now);
        // A lower level reported after a higher one must not pull the count down from 3.
        book.Note(new PlayEvent(PlayAction.LevelReached, 2), now);

        Assert.Equal(100, Count(book, CoinsDaily));
        Assert.Equal(1, Count(book, Round));
        Assert.Equal(0, Count(book, Battles));   // a farm round is no battle
        Assert.Equal(3, Count(book, Level));     // the highest level reached, not a sum
        // The round (1 of 1) and the coins (100 of 100) are done; the battles (0 of 2) and the
        // level (3 of 5) are not.
        Assert.Equal(2, book.Claimable);

        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "battle"), now);
        Assert.Equal(1, Count(book, Battles));
    }

    [Fact]
    public void A_mission_is_claimed_once_and_only_when_done()
    {
        var book = Book();
        var now = At(21, 10);
        // Nothing is played yet, so the claim gives null; a successful claim returns the mission
        // definition itself.
        Assert.Null(book.Claim(Round.Id, now));
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), now);
        Assert.Same(Round, book.Claim(Round.Id, now));
        Assert.Null(book.Claim(Round.Id, now));
        // An unknown id gives null like an unfinished mission, with no exception.
        Assert.Null(book.Claim("no-such-mission", now));
        // a claimed mission counts nothing more in its period
        Assert.False(book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), now));
        Assert.True(book.Status(Round).Claimed);
    }

    [Fact]
    public void Dailies_start_afresh_at_local_midnight_weeklies_on_monday_and_awards_never()
    {
        var book = Book();
        // One battle round counts for both the daily round and the weekly battles, so the two
        // resets can be told apart below.
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "battle"), At(22, 23, 50)); // Tuesday
        book.Note(new PlayEvent(PlayAction.LevelReached, 4), At(22, 23, 50));
        book.Claim(Round.Id, At(22, 23, 55));

        // Local 23:55 and 00:01 are 18:55 and 19:01 UTC on the same UTC date, so a reset that went
        // by the UTC date would fail here.
        book.Refresh(At(23, 0, 1));
        Assert.Equal(0, Count(book, Round));
        Assert.False(book.Status(Round).Claimed);
        Assert.Equal(1, Count(book, Battles));

        book.Refresh(At(27, 23, 59)); // Sunday night: still the same week
        Assert.Equal(1, Count(book, Battles));
        // Local midnight on the 28th is 19:00 UTC on the 27th, and the new week starts at that
        // exact moment.
        book.Refresh(At(28, 0, 0));   // Monday
        Assert.Equal(0, Count(book, Battles));
        Assert.Equal(4, Count(book, Level));
        // At the very start of a week the wait is the full seven days, not zero; at 10:00 a daily
        // has 14 hours left.
        Assert.Equal(TimeSpan.FromDays(7), book.UntilReset(MissionPeriod.Weekly, At(28, 0, 0)));
        Assert.Equal(TimeSpan.FromHours(14), book.UntilReset(MissionPeriod.Daily, At(28, 10, 0)));
    }

    [Fact]
    public void Setting_the_clock_back_neither_resets_nor_reopens_a_claimed_mission()
    {
        var book = Book();
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), At(22, 10));
        book.Claim(Round.Id, At(22, 10));
        // These 40 coins are unclaimed progress, so the test follows a part-done mission as well
        // as a claimed one.
        book.Note(new PlayEvent(PlayAction.CoinsCollected, 40), At(22, 10));

        // back a day and a half: the day the missions belong to stays the day last seen
        book.Refresh(At(20, 22));
        Assert.True(book.Status(Round).Claimed);
        Assert.Null(book.Claim(Round.Id, At(20, 22)));
        // Progress still counts while the clock is behind, on top of what the day already had: 40
        // + 20 = 60.
        book.Note(new PlayEvent(PlayAction.CoinsCollected, 20), At(20, 22));
        Assert.Equal(60, Count(book, CoinsDaily));

        // the set-back clock reaching the next midnight is still the same day as far as the missions know
        book.Refresh(At(21, 0, 5));
        Assert.True(book.Status(Round).Claimed);
        Assert.Equal(60, Count(book, CoinsDaily));

        // only a day after the last one seen starts them afresh
        book.Refresh(At(23, 0, 5));
        // The 23rd is later than the 22nd, the latest day seen, so both the claim and the 60 coins
        // are cleared.
        Assert.False(book.Status(Round).Claimed);
        Assert.Equal(0, Count(book, CoinsDaily));
    }

    [Fact]
    public void Setting_the_clock_forward_resets_once_and_coming_back_keeps_what_was_done_since()
    {
        var book = Book();
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), At(22, 10));
        book.Claim(Round.Id, At(22, 10));

        // Refresh returns true when it resets something. Several midnights have passed since the
        // 22nd, yet they bring one reset, not one for each day.
        Assert.True(book.Refresh(At(30, 10)));   // ten days on: one reset into that day
        Assert.False(book.Status(Round).Claimed);
        book.Note(new PlayEvent(PlayAction.RoundPlayed, 1, "farm"), At(30, 10));
        book.Claim(Round.Id, At(30, 10));
        book.Refresh(At(30, 11));
        Assert.True(book.Status(Round).Claimed);

        // the clock put right again: no second reset, the claim stands
        Assert.False(book.Refresh(At(22, 11)));
        Assert.True(book.Status(Round).Claimed);
        Assert.Null(book.Claim(Round.Id, At(22, 11)));
    }

    /// <summary>
    /// Each row spoils one field of an otherwise valid entry and gives the path under which the
    /// problem must be reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "a", "period": "Hourly", "text": "x", "action": "Dug", "goal": 1, "reward": "Free" }""", "missions[0].period", "")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "Flying", "goal": 1, "reward": "Free" }""", "missions[0].action", "")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "Dug", "goal": 0, "reward": "Free" }""", "missions[0].goal", "must be from 1")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "Dug", "goal": 1, "reward": "Nothing" }""", "missions[0].reward", "no in-app item named \"Nothing\"")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "Dug", "goal": 1, "reward": "Paid" }""", "missions[0].reward", "must be free")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "RoundPlayed", "game": "chess", "goal": 1, "reward": "Free" }""", "missions[0].game", "found \"chess\"")]
    [InlineData("""{ "id": "a", "period": "Daily", "text": "x", "action": "Dug", "game": "farm", "goal": 1, "reward": "Free" }""", "missions[0].game", "not Dug")]
    [InlineData("""{ "id": "a", "period": "Daily", "action": "Dug", "goal": 1, "reward": "Free" }""", "missions[0].text", "is missing")]
    public void A_wrong_mission_names_its_entry_and_field(string entry, string field, string message)
    {
        // The catalog that the reward names are looked up in: one item without a price and one
        // costing 5 gems, which a mission may not give.
        var rewards = new InAppItemCatalog(new[]
        {
            new InAppItem { Name = "Free", Id = InAppItemId.COIN, Count = 10, CostItem = InAppItemId.COIN },
            new InAppItem { Name = "Paid", Id = InAppItemId.COIN, Count = 10, CostItem = InAppItemId.GEM, Cost = 5 },
        });
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON.
        var e = Assert.Throws<ContentException>(() => MissionContent.Parse($$"""{ "missions": [ {{entry}} ] }""", "missions.json", rewards));
        // Exactly one problem is expected, so a wrong field must not set off further reports about
        // the same entry.
        var problem = Assert.Single(e.Problems);
        Assert.Equal("missions.json", problem.File);
        Assert.Equal(field, problem.Field);
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void Two_missions_may_not_share_an_id_and_the_shipped_missions_read()
    {
        var rewards = new InAppItemCatalog(new[] { new InAppItem { Name = "Free", Id = InAppItemId.COIN, Count = 10, CostItem = InAppItemId.COIN } });
        const string one = """{ "id": "a", "period": "Daily", "text": "x", "action": "Dug", "goal": 1, "reward": "Free" }""";
        var e = Assert.Throws<ContentException>(() => MissionContent.Parse($$"""{ "missions": [ {{one}}, {{one}} ] }""", "missions.json", rewards));
        // The blame falls on the second entry, index 1, as the first one had the id to itself when
        // it was read.
        Assert.Equal("missions[1].id", Assert.Single(e.Problems).Field);

        var shipped = MissionContent.LoadDefault(EconomyContentLoader.LoadDefault().InAppItems);
        // The shipped list must hold at least one mission for every period in the enum, so a new
        // period needs a mission too.
        Assert.All(Enum.GetValues<MissionPeriod>(), p => Assert.Contains(shipped, m => m.Period == p));
    }
}

internal static class TestTimes
{
    /// <summary>
    /// Only labels the value as UTC and shifts nothing, so the caller must have taken the zone's
    /// offset off already: 10:00 local reaches this as 05:00.
    /// </summary>
    public static DateTime ToUtc(this DateTime unspecified) => DateTime.SpecifyKind(unspecified, DateTimeKind.Utc);
}
