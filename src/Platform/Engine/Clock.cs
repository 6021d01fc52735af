namespace Tovlabrin.Platform.Engine;

/// <summary>
/// The calendar time, for what must follow real dates (subscriptions, event stamps). The frame loop's
/// time never comes from here, so a test swaps in a <see cref="FixedClock"/> and stays repeatable.
/// </summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until it is told to move.</summary>
public sealed class FixedClock : IClock
{
    private DateTime _now;

    public FixedClock(DateTime utcNow) => UtcNow = utcNow;

    public DateTime UtcNow
    {
        get => _now;
        set
        {
            if (value.Kind == DateTimeKind.Local) throw new ArgumentException("A clock keeps UTC; pass a UTC or unspecified time.", nameof(value));
            _now = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }
    }

    public void Advance(TimeSpan by) => UtcNow = _now + by;
}

public static class Clock
{
    /// <summary>The runtime's clock: the system clock unless one was set with <c>SetService&lt;IClock&gt;</c>.</summary>
    public static IClock Of(Runtime runtime) => runtime.Service<IClock>(static () => SystemClock.Instance);
}
