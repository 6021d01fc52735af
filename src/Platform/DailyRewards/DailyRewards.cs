using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.DailyRewards;

/// <summary>A timer button was tapped: its id, and whether its time had run out (a reward is due).</summary>
public sealed class TimerButtonClickEvent : GameEventBase<Action<string, bool>>
{
    private static readonly Action<Action<string, bool>, (string Id, bool Expired)> CallListener =
        static (listener, click) => listener(click.Id, click.Expired);

    public void Invoke(string id, bool timeExpired) => Raise((id, timeExpired), CallListener);
}

/// <summary>
/// The daily-rewards package of one process: where the timer buttons keep their last claim times
/// (the preferences store, so a claim outlives the run) and the one event every button's tap reaches.
/// Time comes from the runtime's calendar clock, which tests replace with a fixed one.
/// </summary>
public sealed class DailyRewards
{
    private const string KeyPrefix = "DailyRewards.";
    private const string KeySuffix = ".LastClaimUtc";

    private readonly Runtime _runtime;

    // read once per id: the buttons ask every frame, and a damaged entry should be reported once
    private readonly Dictionary<string, DateTime?> _claims = new(StringComparer.Ordinal);

    private DailyRewards(Runtime runtime) => _runtime = runtime;

    public static DailyRewards Of(Runtime runtime) => runtime.Service(() => new DailyRewards(runtime));

    /// <summary>Every timer button's tap, with the button's id and whether its time had run out.</summary>
    public TimerButtonClickEvent TimerButtonClicked { get; } = new();

    public DateTime UtcNow => Clock.Of(_runtime).UtcNow;

    public static string PreferenceKey(string id) => KeyPrefix + id + KeySuffix;

    /// <summary>When the button with this id was last claimed, or null when it never was.</summary>
    public DateTime? LastClaim(string id)
    {
        if (_claims.TryGetValue(id, out var known)) return known;
        var read = ReadClaim(id);
        _claims[id] = read;
        return read;
    }

    private DateTime? ReadClaim(string id)
    {
        var prefs = Preferences.Of(_runtime);
        string key = PreferenceKey(id);
        if (!prefs.HasKey(key)) return null;
        string stored = prefs.GetString(key);
        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) && at.Kind == DateTimeKind.Utc)
            return at;
        // a damaged entry must not lock the reward away for good: the player gets it now, and we say why
        _runtime.Log.Warning($"The last claim time of the timer button '{id}' could not be read ('{stored}'); the reward counts as ready.");
        return null;
    }

    public void RecordClaim(string id, DateTime utc)
    {
        utc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Preferences.Of(_runtime).SetString(PreferenceKey(id), utc.ToString("O", CultureInfo.InvariantCulture));
        _claims[id] = utc;
    }

    /// <summary>
    /// How long until the button with this id is due again: zero when it never was claimed or its
    /// interval has passed. A claim in the future (the clock was turned back) counts as just made,
    /// so turning the clock back never makes the wait longer than one interval.
    /// </summary>
    public TimeSpan TimeLeft(string id, TimeSpan interval)
    {
        if (LastClaim(id) is not { } last) return TimeSpan.Zero;
        var left = last + interval - UtcNow;
        if (left <= TimeSpan.Zero) return TimeSpan.Zero;
        return left > interval ? interval : left;
    }
}
