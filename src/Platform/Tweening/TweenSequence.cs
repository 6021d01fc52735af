namespace Tovlabrin.Platform.Tweening;

/// <summary>
/// Tweens placed on one timeline and played as one tween: appended one after another, joined to run
/// alongside the last appended one, or inserted at a time. The sequence owns their time, so its
/// delay, loops, time scale and completion apply to the whole; each tween inside still has its own
/// delay, curve and (finite) loops. A tween inside reads its start value when the timeline reaches it,
/// so consecutive moves of one object carry on from each other.
/// Stopping the tweens of a target also stops that target's tweens inside a sequence; the rest of
/// the sequence plays on.
/// </summary>
public sealed class TweenSequence : Tween
{
    private const double BeforeStart = -1;

    private readonly List<Entry> _entries = new();
    private double _lastAppendStart;
    private double _position = BeforeStart;

    internal TweenSequence(object? target) : base(0, target) { }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween)
    {
        double at = Duration;
        Place(at, tween);
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one (at the start when none was).</summary>
    public TweenSequence Join(Tween tween) => Place(_lastAppendStart, tween);

    /// <summary>Adds a tween that starts <paramref name="at"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float at, Tween tween)
    {
        if (float.IsNaN(at) || float.IsInfinity(at) || at < 0) throw new ArgumentOutOfRangeException(nameof(at), at, "A time in a sequence must be zero or more seconds.");
        return Place(at, tween);
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be zero or more seconds.");
        EnsureEditable();
        _lastAppendStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the timeline reaches its current end.</summary>
    public TweenSequence AppendCallback(Action action) => Append(Callback(action));

    /// <summary>Calls <paramref name="action"/> when the timeline reaches <paramref name="at"/> seconds.</summary>
    public TweenSequence InsertCallback(float at, Action action) => Insert(at, Callback(action));

    private static Tween Callback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new CallbackTween().OnComplete(action);
    }

    private TweenSequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween.ParentSequence is not null) throw new InvalidOperationException("That tween already plays in a sequence.");
        if (tween.HasBegun) throw new InvalidOperationException("A tween that has already started cannot join a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException("A stopped or completed tween cannot join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops forever would never end inside a sequence.");
        for (TweenSequence? s = this; s is not null; s = s.ParentSequence)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot play inside itself.");

        tween.ParentSequence = this;
        // kept in start order, later additions after earlier ones at the same time: that is the order they apply in
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > at) index--;
        _entries.Insert(index, new Entry(at, tween));
        Duration = (float)Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    private void EnsureEditable()
    {
        if (HasBegun || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Begin() { }

    private protected override void Render(float progress, int loop) => GoTo(Math.Clamp(progress, 0f, 1f) * (double)Duration);

    private protected override void StartNextLoop(int loop)
    {
        // a yoyo plays the timeline back from where it is; the others replay it from the start
        if (LoopType != LoopType.Yoyo) GoTo(BeforeStart);
    }

    private void GoTo(double time)
    {
        double from = _position;
        _position = time;
        if (time >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var (start, tween) = _entries[i];
                if (start > time + Tolerance) break;
                if (start + tween.TotalDuration <= from && from >= 0) continue; // already over
                Play(tween, time - start, forward: true);
                if (!IsActive) return; // a callback stopped the whole sequence
            }
        }
        else
        {
            // backwards the later tweens give way first, so the earliest start value is what stays
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var (start, tween) = _entries[i];
                if (start > from || start + tween.TotalDuration < time) continue;
                Play(tween, time - start, forward: false);
            }
        }
    }

    private static void Play(Tween tween, double time, bool forward)
    {
        if (tween.IsStopped) return; // stopped on its own, say with its target's tweens
        if (tween.TargetIsGone)
        {
            tween.Stop();
            return;
        }
        tween.MoveTo(time, forward);
    }

    private protected override void StopChildren()
    {
        foreach (var e in _entries) e.Tween.Stop();
    }

    internal override IEnumerable<Tween> SelfAndDescendants()
    {
        yield return this;
        foreach (var e in _entries)
            foreach (var t in e.Tween.SelfAndDescendants())
                yield return t;
    }

    private readonly record struct Entry(double Start, Tween Tween);

    /// <summary>Takes no time and changes nothing: a point on the timeline that calls back.</summary>
    private sealed class CallbackTween : Tween
    {
        public CallbackTween() : base(0, null) { }

        private protected override void Begin() { }

        private protected override void Render(float progress, int loop) { }
    }
}
