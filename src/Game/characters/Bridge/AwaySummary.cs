using System.Globalization;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// What the home's card says after the game was closed for an hour or more: how long, the hunger the
/// creature lost (no lower than the floor it never drops below), what became ready meanwhile and the
/// VIP days left. The time away is the one the statistics bridge settled, so a clock set back makes no
/// absence and no card.
/// </summary>
public sealed record AwaySummary(TimeSpan Away, string Creature, int HungerLost, int HungerNow, int HungerFloor,
    bool WheelReady, bool GiftReady, bool NewDailyMissions, bool NewWeeklyMissions, int? VipDaysLeft)
{
    public static readonly TimeSpan CardAfter = TimeSpan.FromHours(1);

    public const string Heading = "While you were away";

    /// <summary>Whether an absence this long earns the card rather than the single line.</summary>
    public static bool Earns(TimeSpan away) => away >= CardAfter;

    /// <summary>Whether a new local day and a new week (from Monday) began between leaving and coming back: the missions of that period were renewed.</summary>
    public static (bool Day, bool Week) PeriodsBegun(DateTime leftLocal, DateTime nowLocal)
    {
        var left = DateOnly.FromDateTime(leftLocal);
        var now = DateOnly.FromDateTime(nowLocal);
        if (now <= left) return (false, false);
        static DateOnly Monday(DateOnly d) => d.AddDays(-(((int)d.DayOfWeek + 6) % 7));
        return (true, Monday(now) != Monday(left));
    }

    /// <summary>The card's lines, in the order shown.</summary>
    public IReadOnlyList<string> Lines()
    {
        string who = string.IsNullOrWhiteSpace(Creature) ? "Your dragon" : Creature;
        var lines = new List<string> { $"You were away for {WhileYouWereAwayLine.Duration(Away)}." };
        lines.Add(HungerLost > 0
            ? HungerNow <= HungerFloor
                ? $"{who} lost {Number(HungerLost)} hunger and is at {Number(HungerFloor)}, as low as it goes: time to eat!"
                : $"{who} lost {Number(HungerLost)} hunger (now {Number(HungerNow)}; it never drops below {Number(HungerFloor)})."
            : $"{who} slept the whole time and is no hungrier.");
        var ready = new List<string>();
        if (WheelReady) ready.Add("the reward wheel");
        if (GiftReady) ready.Add("the daily gift");
        if (NewDailyMissions && NewWeeklyMissions) ready.Add("new daily and weekly missions");
        else if (NewDailyMissions) ready.Add("new daily missions");
        else if (NewWeeklyMissions) ready.Add("new weekly missions");
        if (ready.Count > 0) lines.Add("Ready now: " + Join(ready) + ".");
        if (VipDaysLeft is { } days) lines.Add(days == 1 ? "VIP: 1 day left." : $"VIP: {Number(days)} days left.");
        return lines;
    }

    private static string Join(List<string> parts) =>
        parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
