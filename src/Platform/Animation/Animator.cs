using System.Text;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animation;

/// <summary>What a layer is playing: its state, how far it has played, its length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, string FullPath, int FullPathHash, int ShortNameHash,
    float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    /// <summary>Whether this is the state of that name, given alone or as "Layer.State".</summary>
    public bool IsName(string name) => name == Name || name == FullPath;
}

/// <summary>
/// Runs a controller's state machines on its object: parameters set by name, one playing state per
/// layer, transitions taken when their conditions hold, cross-fades, and the clips' values written
/// to the object and its descendants (layers laid over one another by weight). It advances once a
/// frame after all components' frame work, by game time times <see cref="Speed"/> (or real time
/// when <see cref="UnscaledTime"/> is set). Clip events call methods of that name on the object's components.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private Dictionary<string, int> _index = new();
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private float[] _values = Array.Empty<float>();
    private Layer[] _layers = Array.Empty<Layer>();
    private PoseWriter? _pose;
    private bool _hasTracks;
    private List<(AnimationClip Clip, string Function)> _dueEvents = new();
    private float _speed = 1f;

    private sealed class Layer
    {
        public required AnimatorLayer Definition;
        public required AnimatorState Current;
        public float Time;
        public bool CurrentFresh = true;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed;
        public float Duration;
        public float Weight;
    }

    /// <summary>The state machines to run; setting one checks it and starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            Build();
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be zero or more.");
            _speed = value;
        }
    }

    /// <summary>Advance by real time, so the animator keeps playing while the game is paused (menus).</summary>
    public bool UnscaledTime { get; set; }

    public int LayerCount => _layers.Length;

    public int ParameterCount => _values.Length;

    /// <summary>A stable 32-bit hash of a name (FNV-1a over its UTF-8 bytes): the same in every run and on every machine.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public bool HasParameter(string name) => _index.ContainsKey(name);

    public void SetFloat(string name, float value) => _values[Param(name, AnimatorParameterType.Float)] = value;
    public float GetFloat(string name) => _values[Param(name, AnimatorParameterType.Float)];
    public void SetInteger(string name, int value) => _values[Param(name, AnimatorParameterType.Int)] = value;
    public int GetInteger(string name) => (int)_values[Param(name, AnimatorParameterType.Int)];
    public void SetBool(string name, bool value) => _values[Param(name, AnimatorParameterType.Bool)] = value ? 1 : 0;

    /// <summary>The value of a bool, or whether a trigger is waiting to be used.</summary>
    public bool GetBool(string name) => _values[Param(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger)] != 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _values[Param(name, AnimatorParameterType.Trigger)] = 1;
    public void ResetTrigger(string name) => _values[Param(name, AnimatorParameterType.Trigger)] = 0;

    public string GetLayerName(int layer) => LayerAt(layer).Definition.Name;

    /// <summary>The index of the named layer, or −1.</summary>
    public int GetLayerIndex(string name) => Array.FindIndex(_layers, l => l.Definition.Name == name);

    public float GetLayerWeight(int layer) => LayerAt(layer).Weight;

    public void SetLayerWeight(int layer, float weight)
    {
        if (!(weight >= 0 && weight <= 1)) throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer weight is 0 to 1.");
        LayerAt(layer).Weight = weight;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return Info(l.Current, l.Time);
    }

    /// <summary>The state a layer is fading into; empty (all default) when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l.Next is null ? default : Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => LayerAt(layer).Next is not null;

    /// <summary>
    /// Plays a state at once from <paramref name="normalizedTime"/>, ending any transition. The state
    /// is named alone or as "Layer.State"; with layer −1 the first layer that has it plays it.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        var (l, state) = Resolve(stateName, layer);
        Start(l, state, normalizedTime);
    }

    /// <summary>Plays the state with this full-path or short-name hash (as saved from <see cref="AnimatorStateInfo.FullPathHash"/>).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0)
    {
        var (l, state) = Resolve(stateHash, layer);
        Start(l, state, normalizedTime);
    }

    /// <summary>Fades from what plays into the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0)
    {
        var (l, state) = Resolve(stateName, layer);
        Fade(l, state, seconds, normalizedTime);
    }

    public void CrossFade(int stateHash, float seconds, int layer = -1, float normalizedTime = 0)
    {
        var (l, state) = Resolve(stateHash, layer);
        Fade(l, state, seconds, normalizedTime);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>) and writes the pose.</summary>
    internal void Step(float deltaTime)
    {
        if (_controller is null) return;
        float dt = deltaTime * _speed;
        foreach (var l in _layers) Advance(l, dt);
        if (_hasTracks) WritePose();
        FireDueEvents();
    }

    protected override void OnEnable() => AnimationSystem.For(Runtime).Add(this);

    protected override void OnDisable() => AnimationSystem.For(Runtime).Remove(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _pose = null;
        _dueEvents = new List<(AnimationClip, string)>();
        Build();
    }

    private void Build()
    {
        _index = new Dictionary<string, int>();
        _pose = null;
        _hasTracks = false;
        if (_controller is null)
        {
            _types = Array.Empty<AnimatorParameterType>();
            _values = Array.Empty<float>();
            _layers = Array.Empty<Layer>();
            return;
        }
        var parameters = _controller.Parameters;
        _types = new AnimatorParameterType[parameters.Count];
        _values = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            _index[parameters[i].Name] = i;
            _types[i] = parameters[i].Type;
            _values[i] = parameters[i].Type == AnimatorParameterType.Trigger ? 0 : parameters[i].DefaultValue;
        }
        _layers = _controller.Layers
            .Select(d => new Layer { Definition = d, Current = d.DefaultState ?? d.States[0], Weight = d.DefaultWeight })
            .ToArray();
        _hasTracks = _controller.Layers.Any(l => l.States.Any(s => s.Clip is { Tracks.Count: > 0 }));
    }

    private int Param(string name, AnimatorParameterType type, AnimatorParameterType? alsoAllowed = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_index.TryGetValue(name, out int i))
            throw new ArgumentException($"The animator of '{SceneObject.Name}' has no parameter '{name}'.", nameof(name));
        if (_types[i] != type && _types[i] != alsoAllowed)
            throw new ArgumentException($"Parameter '{name}' of the animator of '{SceneObject.Name}' is a {_types[i]}, not a {type}.", nameof(name));
        return i;
    }

    private Layer LayerAt(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator of '{SceneObject.Name}' has {_layers.Length} layer(s).");
        return _layers[layer];
    }

    private (Layer, AnimatorState) Resolve(string stateName, int layer)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        return Resolve(s => s.Name == stateName || s.FullPath == stateName, layer, $"'{stateName}'");
    }

    private (Layer, AnimatorState) Resolve(int hash, int layer) =>
        Resolve(s => s.FullPathHash == hash || s.ShortNameHash == hash, layer, $"with hash {hash}");

    private (Layer, AnimatorState) Resolve(Func<AnimatorState, bool> match, int layer, string what)
    {
        if (layer != -1)
        {
            var l = LayerAt(layer);
            var state = l.Definition.States.FirstOrDefault(match);
            return state is not null ? (l, state) : throw new ArgumentException($"Layer '{l.Definition.Name}' of the animator of '{SceneObject.Name}' has no state {what}.");
        }
        foreach (var l in _layers)
        {
            var state = l.Definition.States.FirstOrDefault(match);
            if (state is not null) return (l, state);
        }
        throw new ArgumentException($"The animator of '{SceneObject.Name}' has no state {what}.");
    }

    private static void Start(Layer l, AnimatorState state, float normalizedTime)
    {
        CheckTime(normalizedTime);
        l.Current = state;
        l.Time = normalizedTime;
        l.CurrentFresh = true;
        l.Next = null;
    }

    private static void Fade(Layer l, AnimatorState state, float seconds, float normalizedTime)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A cross-fade lasts zero seconds or more.");
        if (seconds == 0)
        {
            Start(l, state, normalizedTime);
            return;
        }
        CheckTime(normalizedTime);
        l.Next = state;
        l.NextTime = normalizedTime;
        l.NextFresh = true;
        l.Elapsed = 0;
        l.Duration = seconds;
    }

    private static void CheckTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalized time must be a finite number.");
    }

    private AnimatorStateInfo Info(AnimatorState s, float time) =>
        new(s.Name, s.FullPath, s.FullPathHash, s.ShortNameHash, time, s.Length, s.Speed * ParameterSpeed(s), s.IsLooping);

    private float ParameterSpeed(AnimatorState s) => s.SpeedParameter is null ? 1f : _values[_index[s.SpeedParameter]];

    private float Rate(AnimatorState s) => s.Speed * ParameterSpeed(s) / s.Length;

    private void Advance(Layer l, float dt)
    {
        if (l.Next is null)
        {
            float before = l.Time;
            l.Time += dt * Rate(l.Current);
            QueueEvents(l.Current, before, l.Time, l.CurrentFresh);
            l.CurrentFresh = false;
            var t = Choose(l, before);
            if (t is not null) Take(l, t);
            return;
        }
        float from = l.Time, nextFrom = l.NextTime;
        l.Time += dt * Rate(l.Current);
        l.NextTime += dt * Rate(l.Next);
        l.Elapsed += dt;
        QueueEvents(l.Current, from, l.Time, false);
        QueueEvents(l.Next, nextFrom, l.NextTime, l.NextFresh);
        l.NextFresh = false;
        if (l.Elapsed >= l.Duration)
        {
            l.Current = l.Next;
            l.Time = l.NextTime;
            l.Next = null;
        }
    }

    /// <summary>The first transition ready to go: those from any state first, then the state's own, in order.</summary>
    private AnimatorTransition? Choose(Layer l, float before)
    {
        // indexed loops: these run for every animator every frame, and a foreach over the lists'
        // interfaces would box an enumerator each time
        var fromAny = l.Definition.AnyStateTransitions;
        for (int i = 0; i < fromAny.Count; i++)
        {
            var t = fromAny[i];
            if (t.Destination == l.Current && !t.CanTransitionToSelf) continue;
            if (Ready(t, l.Current, before, l.Time)) return t;
        }
        var own = l.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], l.Current, before, l.Time)) return own[i];
        return null;
    }

    private bool Ready(AnimatorTransition t, AnimatorState source, float before, float now)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            float v = _values[_index[c.Parameter]];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!holds) return false;
        }
        if (!t.HasExitTime) return true;
        float exit = t.ExitTime;
        // below 1 on a looping state the exit time comes round again every loop; otherwise once past it stays past
        if (source.IsLooping && exit < 1) return now >= exit && MathF.Floor(now - exit) > MathF.Floor(before - exit);
        return now >= exit;
    }

    private void Take(Layer l, AnimatorTransition t)
    {
        // by index: a foreach over the interface would box an enumerator at every transition taken
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            int i = _index[conditions[k].Parameter];
            if (_types[i] == AnimatorParameterType.Trigger) _values[i] = 0;
        }
        Fade(l, t.Destination, t.Duration, t.Offset);
    }

    private void QueueEvents(AnimatorState state, float before, float now, bool fromStart)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || now <= before && !fromStart) return;
        foreach (var e in clip.Events)
        {
            float at = e.Time / clip.Length;
            if (state.IsLooping)
            {
                // every loop k in which the event's moment at + k falls within (before, now]
                for (float k = MathF.Ceiling(before - at); at + k <= now; k++)
                    if (at + k > before || (fromStart && at + k >= before)) _dueEvents.Add((clip, e.Function));
            }
            else if ((at > before || (fromStart && at >= before)) && at <= now)
            {
                _dueEvents.Add((clip, e.Function));
            }
        }
    }

    private void FireDueEvents()
    {
        if (_dueEvents.Count == 0) return;
        var due = _dueEvents.ToArray();
        _dueEvents.Clear();
        foreach (var (clip, function) in due) AnimationEvents.Send(this, clip, function);
    }

    private void WritePose()
    {
        _pose ??= new PoseWriter(Transform);
        _pose.Begin();
        foreach (var l in _layers)
        {
            _pose.BeginLayer();
            float w = l.Next is null ? 0 : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f);
            if (l.Current.Clip is { } current) _pose.AddClip(current, ClipSeconds(l.Current, l.Time), 1 - w);
            if (l.Next?.Clip is { } next) _pose.AddClip(next, ClipSeconds(l.Next, l.NextTime), w);
            _pose.EndLayer(l.Weight, 1f);
        }
        _pose.Write();
    }

    private static float ClipSeconds(AnimatorState s, float normalizedTime)
    {
        float t = s.IsLooping ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return t * s.Length;
    }
}
