namespace Tovlabrin.Platform.Engine;

/// <summary>
/// Something attached to a scene object. The engine calls a component at these moments, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active (at once if it already is);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="OnSceneStart"/> once, at the start of the first frame it is active and enabled in;</item>
/// <item><see cref="OnFrame"/> every frame while active and enabled;</item>
/// <item><see cref="OnAfterFrame"/> every frame after all <see cref="OnFrame"/> calls;</item>
/// <item><see cref="OnDisable"/> each time it stops being active and enabled (also before destruction);</item>
/// <item><see cref="OnDestroy"/> once, when it or its object is destroyed (at the end of the frame).</item>
/// </list>
/// Components added, removed or destroyed during a frame take effect at the frame boundary.
/// Plain components cannot be switched off; <see cref="Behaviour"/> adds the enabled flag and timed sequences.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyQueued;

    /// <summary>Started, enabled and alive: the one flag the frame loop checks per call.</summary>
    internal bool FrameReady;

    internal void RefreshFrameReady() => FrameReady = Started && EnabledCalled && !IsDestroyed;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component currently counts as switched on.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    internal virtual bool SelfEnabled => true;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnSceneStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // the frame loop calls through these, so subclasses anywhere override plain protected methods
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunSceneStart() => OnSceneStart();
    internal void RunFrame() => OnFrame();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on a fresh copy made by <see cref="SceneObject.Clone"/>; resets the engine's bookkeeping.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.Created = copy.Started = copy.EnabledCalled = copy.DestroyQueued = false;
        copy.IsDestroyed = false;
        copy.ResetAfterClone();
        return copy;
    }

    private protected virtual void ResetAfterClone() { }

    /// <summary>Destroys an object at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(global::Tovlabrin.Platform.Engine.SceneObject? target, float delay = 0f) =>
        global::Tovlabrin.Platform.Engine.SceneObject.Destroy(target, delay);

    /// <summary>Removes a component at the end of the frame (or after a delay).</summary>
    public static void Destroy(Component? target, float delay = 0f) =>
        global::Tovlabrin.Platform.Engine.SceneObject.Destroy(target, delay);

    /// <summary>True when the reference is set and its target has not been destroyed.</summary>
    public static bool IsAlive(Component? c) => c is { IsDestroyed: false };

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

/// <summary>
/// A component that can be switched on and off, runs timed sequences, and can call its own
/// methods by name after a delay. Switching it off does not stop its sequences (it may stop them in
/// <see cref="Component.OnDisable"/>); deactivating or destroying its scene object does.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<Sequence>? Sequences;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && SceneObject.ActiveInHierarchy) SceneObject.Runtime.Loop.RefreshEnabled(this);
        }
    }

    internal override bool SelfEnabled => _enabled;

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    private protected override void ResetAfterClone() => Sequences = null;

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerable<Wait> steps)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot start a sequence on destroyed {this}.");
        if (!SceneObject.ActiveInHierarchy)
        {
            Runtime.Log.Error($"Sequence couldn't be started because the scene object '{Name}' is inactive.");
            return Sequence.Finished;
        }
        return Runtime.Sequences.Start(this, steps, null);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences()
    {
        if (Sequences is null) return;
        foreach (var s in Sequences.ToArray()) s.Stop();
    }

    /// <summary>Calls the named method of this component (no parameters) after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => StartInvoke(methodName, delay, -1);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Repeat rate must be positive.");
        StartInvoke(methodName, delay, repeatRate);
    }

    public bool IsInvoking(string methodName) => Sequences?.Any(s => s.InvokedMethod == methodName) == true;

    public void CancelInvoke(string? methodName = null)
    {
        if (Sequences is null) return;
        foreach (var s in Sequences.ToArray())
            if (s.InvokedMethod is not null && (methodName is null || s.InvokedMethod == methodName)) s.Stop();
    }

    private void StartInvoke(string methodName, float delay, float repeatRate)
    {
        var call = MethodCache.Find(GetType(), methodName);
        if (call is null)
        {
            Runtime.Log.Error($"Method '{methodName}' couldn't be invoked: {GetType().Name} has no parameterless method of that name.");
            return;
        }
        if (!SceneObject.ActiveInHierarchy) return;
        Runtime.Sequences.Start(this, InvokeSteps(call, delay, repeatRate), methodName);
    }

    private IEnumerable<Wait> InvokeSteps(Action<object> call, float delay, float repeatRate)
    {
        yield return Wait.Seconds(delay);
        call(this);
        if (repeatRate < 0) yield break;
        while (true)
        {
            yield return Wait.Seconds(repeatRate);
            call(this);
        }
    }
}
