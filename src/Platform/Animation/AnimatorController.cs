namespace Tovlabrin.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that the first transition using it clears.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller and the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);

public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way from one state to another: taken when all its conditions hold and, if it has an exit
/// time, once the source state has played that far (normalized; below 1 it is checked on every
/// loop). It cross-fades over <see cref="Duration"/> seconds and starts the destination at
/// <see cref="Offset"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public float Duration { get; private set; }
    public float Offset { get; private set; }
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown condition mode.");
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, ConditionMode.If);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string parameter, int value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);

    /// <summary>Only after the source has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition After(float normalizedTime)
    {
        if (!(normalizedTime >= 0) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time must be zero or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade length in seconds.</summary>
    public AnimatorTransition Over(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A transition's duration must be zero or more.");
        Duration = seconds;
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedOffset)
    {
        if (!(normalizedOffset >= 0) || !float.IsFinite(normalizedOffset)) throw new ArgumentOutOfRangeException(nameof(normalizedOffset), normalizedOffset, "An offset must be zero or more.");
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }
}

/// <summary>A state of a layer: what plays (a clip, or just a length), how fast, and the ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float length, bool loop)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        Length = length;
        IsLooping = loop;
        FullPath = layer.Name + "." + name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"Layer.State", whose hash identifies the state across runs and saves.</summary>
    public string FullPath { get; }

    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Seconds one pass lasts at speed 1.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>Playback speed of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by (a walk cycle following the walking speed); null for none.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException($"State '{destination.FullPath}' is on another layer than '{FullPath}'.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => FullPath;
}

/// <summary>A layer: a state machine of its own, laid over the layers before it with its weight.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _fromAny = new();

    internal AnimatorLayer(string name, float defaultWeight)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where the layer starts: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _fromAny;

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Add(name, clip, clip.Length, clip.IsLooping);
    }

    /// <summary>A state without a clip: only its timing (a logic state, or one whose motion is procedural).</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a positive length.");
        return Add(name, null, length, loop);
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException($"State '{destination.FullPath}' is not on layer '{Name}'.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _fromAny.Add(t);
        return t;
    }

    private AnimatorState Add(string name, AnimationClip? clip, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip, length, loop);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The state machines an animator runs: parameters by name and layers of states with transitions.
/// A controller is shared data; each animator keeps its own parameter values and playing states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown parameter type.");
        if (_parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(defaultWeight >= 0 && defaultWeight <= 1)) throw new ArgumentOutOfRangeException(nameof(defaultWeight), defaultWeight, "A layer weight is 0 to 1.");
        if (_layers.Exists(l => l.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a layer '{name}'.", nameof(name));
        var layer = new AnimatorLayer(name, defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Checks that every layer has states and every condition names a parameter of a fitting type.</summary>
    public void Validate()
    {
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of controller '{Name}' has no states.");
            if (layer.DefaultState is { } d && d.Layer != layer) throw new InvalidOperationException($"The default state of layer '{layer.Name}' belongs to another layer.");
            foreach (var t in layer.AnyStateTransitions) Check(t, "any state of " + layer.Name);
            foreach (var state in layer.States)
            {
                if (state.SpeedParameter is { } sp && Find(sp)?.Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"State '{state.FullPath}' follows '{sp}', which is not a float parameter of controller '{Name}'.");
                foreach (var t in state.Transitions) Check(t, state.FullPath);
            }
        }
    }

    internal AnimatorParameter? Find(string name) => _parameters.Find(p => p.Name == name);

    private void Check(AnimatorTransition t, string from)
    {
        string where = $"The transition from {from} to {t.Destination.FullPath}";
        if (t.Conditions.Count == 0 && !t.HasExitTime) throw new InvalidOperationException($"{where} has neither a condition nor an exit time, so it would never stop firing.");
        foreach (var c in t.Conditions)
        {
            var p = Find(c.Parameter) ?? throw new InvalidOperationException($"{where} tests '{c.Parameter}', which controller '{Name}' does not have.");
            bool fits = c.Mode switch
            {
                ConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"{where} tests {p.Type} parameter '{p.Name}' with {c.Mode}.");
        }
    }

    public override string ToString() => Name;
}
