using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animation;

/// <summary>
/// Advances the animators, then the legacy animations, then the procedural creature motions, once a
/// frame after all components' frame work, so a part's motion sees the state its animator is in now.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _legacy = new();
    private readonly List<CreatureMotion> _motions = new();
    private readonly List<Component> _snapshot = new();

    public static AnimationSystem For(Runtime runtime) => runtime.Service<AnimationSystem>();

    public FramePhase Phase => FramePhase.AfterComponents;

    public void Add(Animator a) => AddOnce(_animators, a);
    public void Remove(Animator a) => _animators.Remove(a);
    public void Add(LegacyAnimation a) => AddOnce(_legacy, a);
    public void Remove(LegacyAnimation a) => _legacy.Remove(a);
    public void Add(CreatureMotion m) => AddOnce(_motions, m);
    public void Remove(CreatureMotion m) => _motions.Remove(m);

    public void Run(Runtime runtime)
    {
        var time = runtime.Time;
        // events may add or remove animated objects: walk copies
        Snapshot(_animators);
        foreach (Animator a in _snapshot)
            if (a.IsActiveAndEnabled) a.Step(a.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        Snapshot(_legacy);
        foreach (LegacyAnimation a in _snapshot)
            if (a.IsActiveAndEnabled) a.Step(a.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        Snapshot(_motions);
        foreach (CreatureMotion m in _snapshot)
            if (m.IsActiveAndEnabled) m.Step(time.DeltaTime);
    }

    // copied by index: AddRange of a list of a derived type would box its enumerator every frame
    private void Snapshot<T>(List<T> from) where T : Component
    {
        _snapshot.Clear();
        for (int i = 0; i < from.Count; i++) _snapshot.Add(from[i]);
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>Delivers a clip's events to the components of the animated object.</summary>
internal static class AnimationEvents
{
    /// <summary>Calls the parameterless method named <paramref name="function"/> on every active component that has one.</summary>
    public static void Send(Component source, AnimationClip clip, string function)
    {
        var owner = source.SceneObject;
        if (owner.IsDestroyed) return;
        int receivers = 0;
        foreach (var c in owner.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            var call = MethodCache.Find(c.GetType(), function);
            if (call is null) continue;
            receivers++;
            call(c);
        }
        if (receivers == 0)
            source.Runtime.Log.Error($"Animation event '{function}' of clip '{clip.Name}' found no method of that name on '{owner.Name}'.");
    }
}
