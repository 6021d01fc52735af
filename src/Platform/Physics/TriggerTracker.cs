using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// Keeps the set of overlapping pairs that involve a trigger and announces the differences between
/// one physics step and the next. Terrain never takes part: it is ground, not something that enters.
/// </summary>
internal sealed class TriggerTracker
{
    private List<(Collider A, Collider B)> _touching = new();
    private List<(Collider A, Collider B)> _next = new();
    private HashSet<(Collider, Collider)> _touchingSet = new();
    private HashSet<(Collider, Collider)> _nextSet = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<(Collider A, Collider B, Kind Kind)> _events = new();
    private readonly List<Component> _handlers = new();

    private enum Kind
    {
        Exit,
        Enter,
        Stay,
    }

    public void Step(PhysicsWorld world)
    {
        _next.Clear();
        _nextSet.Clear();
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || !trigger.TryGetShape(out var shape)) continue;
            // the world synced its index just before this step and nothing moves during it
            world.CandidatesAsIndexed(shape.Bounds, _candidates);
            foreach (var other in _candidates)
            {
                if (other == trigger || other.SceneObject == trigger.SceneObject || !other.TryGetShape(out var otherShape)) continue;
                if (!shape.Overlaps(otherShape)) continue;
                var pair = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                if (_nextSet.Add(pair)) _next.Add(pair);
            }
        }

        _events.Clear();
        foreach (var pair in _touching)
            if (!_nextSet.Contains(pair)) _events.Add((pair.A, pair.B, Kind.Exit));
        foreach (var pair in _next)
            _events.Add((pair.A, pair.B, _touchingSet.Contains(pair) ? Kind.Stay : Kind.Enter));
        (_touching, _next) = (_next, _touching);
        (_touchingSet, _nextSet) = (_nextSet, _touchingSet);

        // the new state is in place before any handler runs, so a handler that throws loses nothing
        foreach (var (a, b, kind) in _events)
        {
            Tell(a, b, kind);
            Tell(b, a, kind);
        }
    }

    private void Tell(Collider self, Collider other, Kind kind)
    {
        var owner = self.SceneObject;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy) return;
        _handlers.Clear();
        // by index: stays are told every frame, and a foreach over the list's interface boxes its enumerator
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is var c && (kind == Kind.Stay ? c is ITriggerStayHandler : c is ITriggerHandler) && c.IsActiveAndEnabled) _handlers.Add(c);
        foreach (var c in _handlers)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case Kind.Enter: ((ITriggerHandler)c).OnTriggerEnter(other); break;
                case Kind.Exit: ((ITriggerHandler)c).OnTriggerExit(other); break;
                case Kind.Stay: ((ITriggerStayHandler)c).OnTriggerStay(other); break;
            }
        }
    }
}
