namespace Tovlabrin.Game.Characters;

/// <summary>
/// How long the player was away, in local clock time, and how much of it the creature slept through.
/// Twelve hours of every day, 20:00 to 08:00, are night; a creature gets no hungrier while it sleeps.
/// </summary>
public static class TimeAway
{
    public static readonly TimeSpan NightStart = TimeSpan.FromHours(20);
    public static readonly TimeSpan NightEnd = TimeSpan.FromHours(8);

    /// <summary>The night time within [<paramref name="start"/>, <paramref name="end"/>]; nothing when end is not later.</summary>
    public static TimeSpan NightBetween(DateTime start, DateTime end)
    {
        if (end <= start) return TimeSpan.Zero;
        var night = TimeSpan.Zero;
        // each night runs from one evening to the next morning: start with the one that began the evening before
        for (var evening = start.Date.AddDays(-1); evening <= end.Date; evening = evening.AddDays(1))
        {
            var from = Later(evening + NightStart, start);
            var to = Earlier(evening.AddDays(1) + NightEnd, end);
            if (to > from) night += to - from;
        }
        return night;
    }

    /// <summary>The time away that the creature spent awake; nothing when the clock went backwards.</summary>
    public static TimeSpan AwakeBetween(DateTime start, DateTime end)
    {
        if (end <= start) return TimeSpan.Zero;
        return end - start - NightBetween(start, end);
    }

    private static DateTime Later(DateTime a, DateTime b) => a > b ? a : b;

    private static DateTime Earlier(DateTime a, DateTime b) => a < b ? a : b;
}
