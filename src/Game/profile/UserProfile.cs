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

    /// <summary>The moment of the last save, read back from <see cref="snapshotDateTimeString"/>.</summary>
    public DateTime? SnapshotTime =>
        long.TryParse(snapshotDateTimeString, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var binary)
            ? SnapshotEncoding.Decode(binary)
            : null;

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

    public static DateTime Decode(long binary)
    {
        long utcTicks = binary & TicksMask;
        return new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime();
    }
}
