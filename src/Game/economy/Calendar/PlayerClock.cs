using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The calendar as the rewards read it (the missions, the daily gift): the runtime's clock and the
/// player's time zone. One per process; tests set the clock and the zone they need.
/// </summary>
public sealed class PlayerClock
{
    private readonly Runtime _runtime;

    private PlayerClock(Runtime runtime) => _runtime = runtime;

    public DateTime UtcNow => Clock.Of(_runtime).UtcNow;

    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public static PlayerClock Of(Runtime runtime) => runtime.Service(() => new PlayerClock(runtime));
}

/// <summary>
/// The player's local calendar days and weeks, read from the latest moment ever seen rather than
/// from the clock itself: setting the clock back never brings a period back, and setting it forward
/// moves to the period it lands in, once.
/// </summary>
public static class LocalPeriods
{
    /// <summary>The later of the stored mark and now: time as far as the rewards are concerned.</summary>
    public static DateTime Trusted(DateTime latestUtc, DateTime utcNow)
    {
        var now = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        return now > latestUtc ? now : DateTime.SpecifyKind(latestUtc, DateTimeKind.Utc);
    }

    /// <summary>The local calendar day holding <paramref name="utc"/>.</summary>
    public static DateOnly DayOf(DateTime utc, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone));

    /// <summary>The Monday that starts the local week holding <paramref name="utc"/>.</summary>
    public static DateOnly WeekOf(DateTime utc, TimeZoneInfo zone)
    {
        var day = DayOf(utc, zone);
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }

    /// <summary>How long from <paramref name="utc"/> until the local day <paramref name="day"/> begins.</summary>
    public static TimeSpan Until(DateOnly day, DateTime utc, TimeZoneInfo zone)
    {
        var local = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        // a midnight skipped by a clock change falls back to the first moment that exists
        while (zone.IsInvalidTime(local)) local = local.AddMinutes(30);
        var start = TimeZoneInfo.ConvertTimeToUtc(local, zone);
        var left = start - DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>"5 h 12 min", "12 min", "under a minute": a wait as the player reads it.</summary>
    public static string Describe(TimeSpan wait)
    {
        if (wait < TimeSpan.FromMinutes(1)) return "under a minute";
        if (wait.TotalDays >= 1) return $"{(int)wait.TotalDays} d {wait.Hours} h";
        return wait.TotalHours >= 1 ? $"{(int)wait.TotalHours} h {wait.Minutes} min" : $"{wait.Minutes} min";
    }
}
