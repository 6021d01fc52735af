using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tweening;

/// <summary>
/// Plays every tween of a runtime once per frame, after the timed sequences. A tween made during a
/// frame first moves in the next one, as a wait does, so a tween of 1 s started in a sequence ends
/// on the same frame as a <c>Wait.Seconds(1)</c> yielded beside it.
/// </summary>
public sealed class TweenScheduler : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();

    private TweenScheduler(Runtime runtime) => _runtime = runtime;

    public FramePhase Phase => FramePhase.AfterSequences;

    /// <summary>How much of its length a tween made while <see cref="ReducedMotion"/> is on lasts.</summary>
    public const float ReducedDurationFactor = 0.3f;

    /// <summary>
    /// For players whom motion bothers: tweens made from now on are shorter and punches and shakes do
    /// not move at all. Tweens already playing finish as they began.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Tweens playing on their own (those inside sequences count with their sequence).</summary>
    public int Count => _tweens.Count(static t => t.IsActive && t.ParentSequence is null);

    public static TweenScheduler For(Runtime runtime) => runtime.TryGetService<TweenScheduler>(out var tweens) ? tweens : Create(runtime);

    // kept apart so the lookup above captures nothing
    private static TweenScheduler Create(Runtime runtime) => runtime.Service(() => new TweenScheduler(runtime));

    /// <summary>The scheduler of the target's runtime, or of the current one.</summary>
    internal static TweenScheduler Of(object? target) => For(target switch
    {
        Component c => c.Runtime,
        SceneObject o => o.Runtime,
        _ => Runtime.Current,
    });

    internal void Add(Tween tween)
    {
        tween.CreatedFrame = _runtime.Time.FrameCount;
        _tweens.Add(tween);
    }

    public void Run(Runtime runtime)
    {
        var time = runtime.Time;
        int frame = time.FrameCount;
        // tweens started by callbacks join the end of the list and wait for the next frame
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.ParentSequence is not null || t.CreatedFrame == frame) continue;
            if (t.TargetIsGone)
            {
                t.Stop();
                continue;
            }
            try
            {
                t.Advance(t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch
            {
                // a broken setter or callback would otherwise throw again every frame
                t.Stop();
                throw;
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive || t.ParentSequence is not null);
    }

    /// <summary>Stops every tween animating <paramref name="target"/>, inside sequences too, without completing them.</summary>
    public int StopTweensOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int stopped = 0;
        foreach (var t in Matching(target).ToList())
        {
            if (!t.IsActive) continue; // stopped with a sequence stopped just before
            t.Stop();
            stopped++;
        }
        return stopped;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Matching(target).Any();
    }

    private IEnumerable<Tween> Matching(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var top = _tweens[i];
            if (!top.IsActive || top.ParentSequence is not null) continue;
            foreach (var t in top.SelfAndDescendants())
                if (t.IsActive && ReferenceEquals(t.Target, target)) yield return t;
        }
    }
}
