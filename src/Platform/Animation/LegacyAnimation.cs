using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animation;

public enum ClipWrapMode
{
    /// <summary>Plays to the end, then stops and rewinds (the pose stays at the end).</summary>
    Once,
    Loop,
    /// <summary>Plays to the end and holds there, still playing.</summary>
    ClampForever,
}

/// <summary>One clip of a legacy animation with its own time, speed and wrap mode.</summary>
public sealed class AnimationClipState
{
    private float _time;

    internal AnimationClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.IsLooping ? ClipWrapMode.Loop : ClipWrapMode.Once;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;
    public ClipWrapMode WrapMode { get; set; }

    /// <summary>Whether the clip is playing.</summary>
    public bool Enabled { get; internal set; }

    /// <summary>Seconds of clip time per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A clip time must be a finite number.");
            _time = value;
        }
    }

    /// <summary>Time as a fraction of the length: 1 is the end.</summary>
    public float NormalizedTime
    {
        get => _time / Length;
        set => Time = value * Length;
    }

    /// <summary>Speed as lengths per second.</summary>
    public float NormalizedSpeed
    {
        get => Speed / Length;
        set => Speed = value * Length;
    }
}

/// <summary>
/// Clip playback without a state machine (doors, chests, props): clips by name, one playing at a
/// time, each with its own time and speed that can be read and set (the save system keeps them).
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private List<AnimationClipState> _states = new();
    private PoseWriter? _pose;

    /// <summary>The clip <see cref="Play()"/> plays; the first one added unless set.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Play the default clip when the component starts.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public bool UnscaledTime { get; set; }

    /// <summary>Raised with a clip's name when a clip that plays once reaches its end.</summary>
    public GameEvent<string> Finished = new();

    public IReadOnlyList<AnimationClipState> States => _states;

    public int ClipCount => _states.Count;

    public AnimationClipState this[string name] =>
        Find(name) ?? throw new ArgumentException($"The animation of '{SceneObject.Name}' has no clip '{name}'.", nameof(name));

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying() => _states.Exists(s => s.Enabled);

    public bool IsPlaying(string name) => this[name].Enabled;

    public AnimationClipState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (Find(name) is not null) throw new ArgumentException($"The animation of '{Name}' already has a clip '{name}'.", nameof(name));
        var state = new AnimationClipState(name, clip);
        _states.Add(state);
        DefaultClip ??= name;
        return state;
    }

    public AnimationClipState? Find(string name) => _states.Find(s => s.Name == name);

    /// <summary>Plays the default clip.</summary>
    public void Play()
    {
        if (DefaultClip is null) throw new InvalidOperationException($"The animation of '{Name}' has no clips to play.");
        Play(DefaultClip);
    }

    /// <summary>
    /// Plays the named clip and stops the others. A clip already playing goes on from where it is; a
    /// stopped one starts from its current time, so a time set before playing is kept.
    /// </summary>
    public void Play(string name)
    {
        var state = this[name];
        foreach (var s in _states)
            if (s != state) s.Enabled = false;
        state.Enabled = true;
        Pose().WriteClip(state.Clip, ClipSeconds(state));
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Time = 0;
        }
    }

    public void Stop(string name)
    {
        var s = this[name];
        s.Enabled = false;
        s.Time = 0;
    }

    public void Rewind(string name) => this[name].Time = 0;

    internal void Step(float deltaTime)
    {
        foreach (var state in _states.ToArray())
        {
            if (!state.Enabled) continue;
            float before = state.Time;
            state.Time += deltaTime * state.Speed;
            bool ended = state.WrapMode == ClipWrapMode.Once && state.Time >= state.Length;
            if (state.WrapMode == ClipWrapMode.ClampForever) state.Time = MathF.Min(state.Time, state.Length);
            Pose().WriteClip(state.Clip, ClipSeconds(state));
            SendEvents(state, before);
            if (ended)
            {
                state.Enabled = false;
                state.Time = 0;
                Finished.Invoke(state.Name);
            }
        }
    }

    protected override void OnEnable() => AnimationSystem.For(Runtime).Add(this);

    protected override void OnDisable() => AnimationSystem.For(Runtime).Remove(this);

    protected override void OnSceneStart()
    {
        if (PlayAutomatically && DefaultClip is not null) Play();
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _pose = null;
        // each copy plays its clips at its own times
        var copies = new List<AnimationClipState>();
        foreach (var s in _states)
            copies.Add(new AnimationClipState(s.Name, s.Clip) { WrapMode = s.WrapMode, Speed = s.Speed, Time = s.Time, Enabled = s.Enabled });
        _states = copies;
    }

    private PoseWriter Pose() => _pose ??= new PoseWriter(Transform);

    private static float ClipSeconds(AnimationClipState s) => s.WrapMode switch
    {
        ClipWrapMode.Loop => s.Time - MathF.Floor(s.Time / s.Length) * s.Length,
        _ => Math.Clamp(s.Time, 0, s.Length),
    };

    private void SendEvents(AnimationClipState state, float before)
    {
        var clip = state.Clip;
        if (clip.Events.Count == 0 || state.Time <= before) return;
        foreach (var e in clip.Events)
        {
            if (state.WrapMode == ClipWrapMode.Loop)
            {
                for (float k = MathF.Ceiling((before - e.Time) / clip.Length); e.Time + k * clip.Length <= state.Time; k++)
                    if (e.Time + k * clip.Length > before || (before == 0 && k == 0)) AnimationEvents.Send(this, clip, e.Function);
            }
            else if ((e.Time > before || (before == 0 && e.Time == 0)) && e.Time <= state.Time)
            {
                AnimationEvents.Send(this, clip, e.Function);
            }
        }
    }
}
