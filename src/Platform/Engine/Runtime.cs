using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.Engine;

/// <summary>Settings a runtime starts with.</summary>
public sealed record RuntimeOptions
{
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Where everything the player owns is stored; null uses <see cref="AppPaths.DefaultDataDirectory"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Name of the platform the game believes it runs on ("Linux", "Windows", "OSX", "IPhonePlayer").</summary>
    public string Platform { get; init; } = AppPaths.CurrentPlatformName;

    /// <summary>
    /// Whether the developer's tools are offered (lab scenes, buttons that hand out experience);
    /// players never see them. One flag for the whole process, set from the command line.
    /// </summary>
    public bool Developer { get; init; }
}

/// <summary>
/// One simulated process: the scenes and their objects, time, random, log, resources, stores and
/// every class-level instance. Creating one makes it current for the calling flow, so a test makes
/// a fresh runtime and never sees another test's state.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> CurrentSlot = new();

    private readonly List<IFrameSystem>[] _systems;
    private readonly Dictionary<Type, object> _services = new();

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Time = new GameTime();
        Log = new Log(() => Time.FrameCount);
        Random = new Rng(Options.Seed);
        Application = new Application(this, Options.DataDirectory ?? AppPaths.DefaultDataDirectory(), Options.Platform);
        Resources = new Resources(this);
        Scenes = new SceneManager(this);
        Loop = new FrameLoop(this);
        Sequences = new SequenceScheduler(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        MakeCurrent();
    }

    /// <summary>The runtime of the calling flow; an error when none was made.</summary>
    public static Runtime Current => CurrentSlot.Value ?? throw new InvalidOperationException("No runtime is running on this flow; create one with new Runtime().");

    public static bool HasCurrent => CurrentSlot.Value is not null;

    public RuntimeOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public Rng Random { get; }
    public Application Application { get; }
    public Resources Resources { get; }
    public SceneManager Scenes { get; }

    /// <summary>This frame's keyboard and pointer; written by the host, read by the game.</summary>
    public InputState Input { get; } = new();
    internal FrameLoop Loop { get; }
    internal SequenceScheduler Sequences { get; }

    /// <summary>True while a frame is being run; scene loads asked for now happen at its end.</summary>
    public bool IsInFrame { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this runtime the current one for the calling flow (the host does this once).</summary>
    public void MakeCurrent() => CurrentSlot.Value = this;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds = 1f / 60f)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsInFrame) throw new InvalidOperationException("A frame is already running.");
        MakeCurrent();
        Time.Advance(realSeconds);
        IsInFrame = true;
        try
        {
            Loop.RunFrame();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length.</summary>
    public void StepFrames(int frames, float realSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(realSeconds);
    }

    /// <summary>Runs fixed frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float realSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / realSeconds - 1e-4);
        StepFrames(frames, realSeconds);
    }

    /// <summary>Runs fixed frames until the condition holds; an error after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000, float realSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(realSeconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    public void AddSystem(IFrameSystem system) => _systems[(int)system.Phase].Add(system);

    public void RemoveSystem(IFrameSystem system) => _systems[(int)system.Phase].Remove(system);

    internal void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++) list[i].Run(this);
    }

    /// <summary>
    /// A process-wide object of type T (a facility or a class-level instance), made on first use.
    /// This is where "static" state lives, so each runtime has its own.
    /// </summary>
    public T Service<T>() where T : class, new() => Service(static () => new T());

    public T Service<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        _services[typeof(T)] = made;
        if (made is IFrameSystem system) AddSystem(system);
        return made;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        var found = _services.TryGetValue(typeof(T), out var o);
        service = (T)o!;
        return found;
    }

    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem) RemoveSystem(oldSystem);
        _services[typeof(T)] = service;
        if (service is IFrameSystem system) AddSystem(system);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var s in _services.Values)
            if (s is IDisposable d && !ReferenceEquals(d, this)) d.Dispose();
        if (CurrentSlot.Value == this) CurrentSlot.Value = null;
    }
}
