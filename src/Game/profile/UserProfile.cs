using System.Text.Json.Serialization;
using Tovlabrin.Game.Characters;

namespace Tovlabrin.Game.Profile;

/// <summary>Who the player is: the chosen name, the creatures (entry 0 is the active one) and when it was last saved.</summary>
public sealed class UserProfile
{
    public const string PrefKey = "UserProfile";

    [JsonInclude] public string UserName = "";
    [JsonInclude] public List<RPGCharacter> characters = new();

    /// <summary>How often the name was changed after the first naming; the first change is free.</summary>
    [JsonInclude] public int renames;

    /// <summary>The last save's local time as the decimal text of its binary date-time form.</summary>
    [JsonInclude] public string? snapshotDateTimeString;

    public static string GetPrefKey() => PrefKey;

    /// <summary>The moment of the last save, read back from <see cref="snapshotDateTimeString"/>; null when the text holds no date the clock can show.</summary>
    public DateTime? SnapshotTime =>
        long.TryParse(snapshotDateTimeString, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var binary)
            ? SnapshotEncoding.TryDecode(binary)
            : null;

    /// <summary>Saves older than this were made by no release of the game: such a time comes from a clock gone wrong or a hand edit.</summary>
    public static readonly DateTime EarliestSnapshot = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The last save's moment when it can count the time away up to <paramref name="now"/>; otherwise
    /// null and why: missing, unreadable, before any release of the game, or later than now (the clock
    /// was set back). Every such case counts as "saved just now", so the time away is never negative.
    /// </summary>
    public DateTime? UsableSnapshotTime(DateTime now, out string? problem)
    {
        problem = null;
        if (snapshotDateTimeString is null) problem = "there is none";
        else if (SnapshotTime is not { } time) problem = $"\"{snapshotDateTimeString}\" is not a date";
        else if (time < EarliestSnapshot) problem = $"\"{snapshotDateTimeString}\" is {time.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)}, before the game existed";
        else if (time > now) problem = $"\"{snapshotDateTimeString}\" is {time.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)}, later than now";
        else return time;
        return null;
    }

    public override string ToString() => UserName ?? "";
}

/// <summary>
/// The date-time encoding of the profile's snapshot: bits 0..61 are UTC ticks, bit 63 marks local time.
/// It is what the platform's date-time type writes for a local time, so older saves read back as they were.
/// </summary>
public static class SnapshotEncoding
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const ulong LocalFlag = 0x8000_0000_0000_0000;

    public static long Encode(DateTime localTime)
    {
        long utcTicks = localTime.ToUniversalTime().Ticks;
        return unchecked((long)((ulong)utcTicks | LocalFlag));
    }

    public static DateTime Decode(long binary) =>
        TryDecode(binary) ?? throw new ArgumentOutOfRangeException(nameof(binary), binary, "The value holds no date the clock can show.");

    /// <summary>The local time <paramref name="binary"/> encodes; null when its ticks lie beyond the last date the clock can show.</summary>
    public static DateTime? TryDecode(long binary)
    {
        long utcTicks = binary & TicksMask;
        if (utcTicks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime();
    }
}
