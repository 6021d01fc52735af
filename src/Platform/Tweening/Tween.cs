using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards again, and so on (a pulse).</summary>
    Yoyo,
    /// <summary>Carries on from where the last loop ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// Something animated over time: a value moving to an end, a punch, a text reveal or a sequence of
/// these. A tween starts on its own in the frame after it was made, waits out its delay, reads its
/// start value, then plays its loops on game time (or real time when unscaled) and stops when it
/// completes, when it is stopped, or when the component it animates is destroyed.
/// Settings are chained: <c>t.ScaleTo(1, 0.2f, Ease.OutBack).SetDelay(0.5f).OnComplete(Done)</c>.
/// </summary>
public abstract class Tween
{
    /// <summary>The default curve of moves, scales, fades and value tweens.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Extra swings of a punch after the first.</summary>
    public const int DefaultPunchVibrato = 10;

    /// <summary>How far a punch swings past its start, relative to its strength.</summary>
    public const float DefaultPunchElasticity = 1f;

    // float frame lengths add up a hair short of round durations (3 × 0.1f < 0.3f); within this much
    // of a boundary counts as on it, so a 0.3 s tween takes three 0.1 s frames, not four
    private protected const double Tolerance = 1e-5;

    // a tween far shorter than a frame that loops forever would otherwise end thousands of loops per frame
    private const int MaxLoopEndsPerFrame = 1000;

    private Func<float, float>? _curve;
    private Action? _onComplete;
    private Action? _onLoopComplete;
    private double _elapsed;
    private bool _begun;

    private protected Tween(float duration, object? target)
    {
        if (float.IsNaN(duration) || float.IsInfinity(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        Duration = duration;
        Target = target;
    }

    /// <summary>The object this tween animates; <see cref="TweenScheduler.StopTweensOf"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>True when the tween runs on real time, so a time scale of 0 (a paused game) does not stop it.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    public bool IsComplete { get; private set; }
    public bool IsStopped { get; private set; }

    /// <summary>True until the tween completes or is stopped.</summary>
    public bool IsActive => !IsComplete && !IsStopped;

    /// <summary>The sequence this tween plays in, if any; the sequence then owns its time.</summary>
    public TweenSequence? ParentSequence { get; internal set; }

    /// <summary>Delay plus every loop: how long the tween plays; infinite when it loops forever.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal bool HasBegun => _begun;
    internal int CreatedFrame;

    private bool SettingsFixed => _begun || ParentSequence is not null;

    /// <summary>Waits a number of seconds before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be zero or more seconds.");
        EnsureNotFixed();
        Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever); each loop lasts <see cref="Duration"/>.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < -1 || loops == 0) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 to loop forever.");
        EnsureNotFixed();
        Loops = loops;
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve.");
        EnsureNotFixed();
        Ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>Uses an authored curve: progress 0..1 in, eased progress out.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        EnsureNotFixed();
        _curve = curve;
        return this;
    }

    /// <summary>Runs on real time instead of game time (loading indicators, button feedback, menus over a paused game).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        EnsureNotFixed();
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Treats the end value as a change from wherever the value is when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        EnsureNotFixed();
        ApplyRelative(relative);
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the last loop ends; not called when the tween is stopped.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    /// <summary>Called at the end of every loop (before <see cref="OnComplete"/> for the last one).</summary>
    public Tween OnLoopComplete(Action action)
    {
        _onLoopComplete += action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    /// <summary>Stops where it is; the completion callback is not called.</summary>
    public void Stop()
    {
        if (!IsActive) return;
        IsStopped = true;
        StopChildren();
    }

    /// <summary>
    /// Jumps to the end and calls the completion callbacks. A tween that loops forever ends at the end
    /// of the loop it is in. A tween inside a sequence follows the sequence and cannot complete alone.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (ParentSequence is not null) throw new InvalidOperationException("A tween inside a sequence completes with its sequence.");
        if (Loops < 0) Loops = CompletedLoops + 1;
        MoveTo(TotalDuration, forward: true);
    }

    /// <summary>A wait for timed sequences: goes on once this tween has completed or been stopped.</summary>
    public Wait WaitForEnd() => Wait.Until(() => !IsActive);

    /// <summary>True when the component or scene object this tween animates has been destroyed.</summary>
    internal bool TargetIsGone => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal void Advance(double seconds) => MoveTo(_elapsed + seconds, forward: true);

    /// <summary>
    /// Puts the tween at <paramref name="elapsed"/> seconds (delay included). Moving forward plays
    /// through loop ends and calls back; moving back (a sequence rewinding or playing in reverse)
    /// only shows the earlier state.
    /// </summary>
    internal void MoveTo(double elapsed, bool forward)
    {
        _elapsed = elapsed;
        double play = elapsed - Delay;
        if (play < -Tolerance || (play < 0 && !forward))
        {
            if (!_begun) return;
            // back before the start: show the start and play the loops again when time comes forward
            CompletedLoops = 0;
            IsComplete = false;
            RenderLoop(0, 0);
            return;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        play = Math.Max(play, 0);
        double d = Duration;
        double tolerance = Math.Min(Tolerance, d * 1e-3);
        bool finished = Loops >= 0 && play >= d * Loops - tolerance;
        int loop = finished ? Loops - 1 : d > 0 ? (int)Math.Min(Math.Floor((play + tolerance) / d), int.MaxValue - 1) : 0;

        if (!forward)
        {
            if (finished && IsComplete) return;
            IsComplete = false;
            CompletedLoops = loop;
            RenderLoop(loop, Math.Clamp(play - loop * d, 0, d));
            return;
        }
        if (IsComplete) return;

        // each loop passed in this step ends properly, so its callbacks and a sequence's children see it
        int firstUnfinished = CompletedLoops;
        int lastEnded = finished ? Loops - 1 : loop - 1;
        if (lastEnded - firstUnfinished >= MaxLoopEndsPerFrame) firstUnfinished = lastEnded - MaxLoopEndsPerFrame + 1;
        for (int k = firstUnfinished; k <= lastEnded; k++)
        {
            RenderLoop(k, d);
            CompletedLoops = k + 1;
            if (!IsActive) return;
            _onLoopComplete?.Invoke();
            if (!IsActive) return; // the callback stopped this tween
            if (k < lastEnded || !finished) StartNextLoop(k + 1);
        }
        if (finished)
        {
            IsComplete = true;
            _onComplete?.Invoke();
            return;
        }
        RenderLoop(loop, Math.Clamp(play - loop * d, 0, d));
    }

    private void RenderLoop(int loop, double timeInLoop)
    {
        double u = Duration > 0 ? timeInLoop / Duration : 1;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) u = 1 - u;
        float eased = _curve is not null ? _curve((float)u) : Easing.Evaluate(Ease, (float)u);
        Render(eased, loop);
    }

    private void EnsureNotFixed()
    {
        if (SettingsFixed) throw new InvalidOperationException("A tween's timing is fixed once it has started or joined a sequence.");
    }

    /// <summary>Reads what the tween starts from; called once, when its delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state at eased progress <paramref name="progress"/> of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(float progress, int loop);

    /// <summary>Called between two loops, before the next one renders.</summary>
    private protected virtual void StartNextLoop(int loop) { }

    private protected virtual void ApplyRelative(bool relative) =>
        throw new InvalidOperationException($"A {GetType().Name} has no end value to make relative.");

    private protected virtual void StopChildren() { }

    /// <summary>This tween and, for a sequence, every tween inside it.</summary>
    internal virtual IEnumerable<Tween> SelfAndDescendants()
    {
        yield return this;
    }

    // ---- making tweens of any value ----

    /// <summary>Animates any float from its value when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, Ease ease = DefaultEase, object? target = null) =>
        Schedule(new ValueTween<float, FloatMath>(getter, setter, end, duration, target), ease);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, Ease ease = DefaultEase, object? target = null) =>
        Schedule(new ValueTween<Vector2, Vector2Math>(getter, setter, end, duration, target), ease);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Ease ease = DefaultEase, object? target = null) =>
        Schedule(new ValueTween<Vector3, Vector3Math>(getter, setter, end, duration, target), ease);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, Ease ease = DefaultEase, object? target = null) =>
        Schedule(new ValueTween<Color, ColorMath>(getter, setter, end, duration, target), ease);

    /// <summary>
    /// Shakes a vector out to <paramref name="strength"/> and back to where it started.
    /// <paramref name="vibrato"/> is the number of extra swings after the first; <paramref name="elasticity"/>
    /// (0..1) is how far those swings go past the start, relative to the punch: 0 never goes past it.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
        int vibrato = DefaultPunchVibrato, float elasticity = DefaultPunchElasticity, object? target = null) =>
        // with reduced motion a punch still takes its time (its callbacks may pace something) but moves nothing
        Schedule(new PunchTween(getter, setter, TweenScheduler.Of(target).ReducedMotion ? Vector3.Zero : strength, duration, vibrato, elasticity, target), Ease.Linear);

    /// <summary>
    /// Replaces a text with <paramref name="end"/> one visible character at a time; rich-text tags
    /// are never cut in half and keep styling the characters they enclose.
    /// </summary>
    public static Tween Text(Func<string> getter, Action<string> setter, string end, float duration, Ease ease = Ease.Linear, object? target = null) =>
        Schedule(new TextRevealTween(getter, setter, end, duration, target), ease);

    /// <summary>An empty sequence to fill with <see cref="TweenSequence.Append"/>, <see cref="TweenSequence.Join"/> and friends.</summary>
    public static TweenSequence Sequence(object? target = null) => Schedule(new TweenSequence(target), Ease.Linear);

    /// <summary>Stops every tween that animates <paramref name="target"/>, in the current runtime.</summary>
    public static int StopTweensOf(object target) => TweenScheduler.Of(target).StopTweensOf(target);

    public static bool IsTweening(object target) => TweenScheduler.Of(target).IsTweening(target);

    private static T Schedule<T>(T tween, Ease ease) where T : Tween
    {
        tween.SetEase(ease);
        var scheduler = TweenScheduler.Of(tween.Target);
        if (scheduler.ReducedMotion && tween is not PunchTween) tween.Duration *= TweenScheduler.ReducedDurationFactor;
        scheduler.Add(tween);
        return tween;
    }
}
