using System.Collections.Concurrent;
using System.Reflection;

namespace Tovlabrin.Platform.Engine;

/// <summary>The points in a frame where engine facilities (physics, tweens, input, animation) run.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input snapshots and pointer events.</summary>
    Input,
    /// <summary>After new components have started: physics and trigger notifications.</summary>
    Physics,
    /// <summary>After the timed sequences: tweens.</summary>
    AfterSequences,
    /// <summary>After every component's after-frame work: animation, cameras, audio.</summary>
    AfterComponents,
}

/// <summary>An engine facility that runs once per frame at its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(Runtime runtime);
}

/// <summary>
/// Calls components at their lifecycle moments. Lists change only at frame boundaries: a component
/// created during a frame gets its first frame call in the next one, and destruction waits for the end.
/// </summary>
internal sealed class FrameLoop
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly Runtime _runtime;
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _afterFrameList = new();
    private readonly List<Component> _toRegister = new();
    private readonly List<Component> _toStart = new();
    private readonly List<(object Target, double Due)> _destroyQueue = new();
    private bool _listsHaveDead;

    public FrameLoop(Runtime runtime) => _runtime = runtime;

    public int FrameComponentCount => _frameList.Count;

    /// <summary>Called when a component's object becomes active (or it is added to an active object).</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        if (!c.Created)
        {
            c.Created = true;
            if (c is not Transform) _toRegister.Add(c);
            c.RunCreate();
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.SelfEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.RunEnable();
            if (!c.Started && !_toStart.Contains(c)) _toStart.Add(c);
        }
    }

    public void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.RunDisable();
    }

    /// <summary>A behaviour's own enabled flag changed while its object is active.</summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (!b.Created) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    public void QueueDestroy(object target, float delay)
    {
        // a delay counts in game seconds; no delay means the end of this frame
        _destroyQueue.Add((target, delay > 0 ? _runtime.Time.Time + delay : double.NegativeInfinity));
        if (target is Component c && delay <= 0) c.DestroyQueued = true;
    }

    public void RunFrame()
    {
        RegisterNew();
        RunStarts();
        _runtime.RunSystems(FramePhase.Input);
        _runtime.RunSystems(FramePhase.Physics);
        _runtime.Sequences.Tick(endOfFrame: false);
        _runtime.RunSystems(FramePhase.AfterSequences);

        var frame = _frameList;
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.EnabledCalled && c.Started && !c.IsDestroyed) c.RunFrame();
        }
        var after = _afterFrameList;
        for (int i = 0; i < after.Count; i++)
        {
            var c = after[i];
            if (c.EnabledCalled && c.Started && !c.IsDestroyed) c.RunAfterFrame();
        }
        _runtime.RunSystems(FramePhase.AfterComponents);
        _runtime.Sequences.Tick(endOfFrame: true);
        RunDestroyQueue();
        _runtime.Scenes.AdvanceLoads();
        if (_listsHaveDead)
        {
            _frameList.RemoveAll(static c => c.IsDestroyed);
            _afterFrameList.RemoveAll(static c => c.IsDestroyed);
            _listsHaveDead = false;
        }
    }

    private void RegisterNew()
    {
        if (_toRegister.Count == 0) return;
        foreach (var c in _toRegister)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (Overrides(type, "OnFrame")) _frameList.Add(c);
            if (Overrides(type, "OnAfterFrame")) _afterFrameList.Add(c);
        }
        _toRegister.Clear();
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // components created by a start call wait for the next frame, as everything created mid-frame does
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.EnabledCalled)
            {
                continue; // switched off before its first frame: it starts when enabled again
            }
            c.Started = true;
            c.RunSceneStart();
        }
    }

    private static bool Overrides(Type type, string method) => OverrideCache.GetOrAdd((type, method), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    });

    private void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        double now = _runtime.Time.Time;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, due) = _destroyQueue[i];
            if (due > now) continue;
            _destroyQueue.RemoveAt(i--);
            switch (target)
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
    }

    /// <summary>Destroys an object tree at once: disable, destroy, detach (children first for destroy calls).</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = o.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in all)
        {
            if (c is Behaviour b) b.StopAllSequences();
            Deactivate(c);
        }
        foreach (var c in all)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Created) c.RunDestroy();
        }
        o.Transform.DetachForDestroy();
        MarkDestroyed(o);
        _listsHaveDead = true;
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var child in o.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) b.StopAllSequences();
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.Created) c.RunDestroy();
        c.SceneObject.RemoveComponent(c);
        _listsHaveDead = true;
    }
}
