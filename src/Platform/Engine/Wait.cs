namespace Tovlabrin.Platform.Engine;

internal enum WaitKind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, While, Nested, Other }

/// <summary>
/// What a timed sequence waits for before it goes on. Sequences are iterators of these:
/// <c>yield return Wait.Seconds(1);</c>. A wait is first checked in the frame after it was yielded
/// (an end-of-frame wait at the end of the same frame).
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerable<Wait>? Steps;
    internal readonly Sequence? Other;

    private Wait(WaitKind kind, float duration = 0, Func<bool>? condition = null, IEnumerable<Wait>? steps = null, Sequence? other = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Steps = steps;
        Other = other;
    }

    /// <summary>Waits this many seconds of game time (frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resumes after every component has run its frame and after-frame work.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Runs another sequence in place and goes on when it ends.</summary>
    public static Wait For(IEnumerable<Wait> steps) => new(WaitKind.Nested, steps: steps ?? throw new ArgumentNullException(nameof(steps)));

    /// <summary>Goes on when an already running sequence ends (or is stopped).</summary>
    public static Wait For(Sequence sequence) => new(WaitKind.Other, other: sequence ?? throw new ArgumentNullException(nameof(sequence)));

    /// <summary>Goes on when a scene load is done.</summary>
    public static Wait For(SceneLoadOperation load)
    {
        ArgumentNullException.ThrowIfNull(load);
        return Until(() => load.IsDone);
    }
}
