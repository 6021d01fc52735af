using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// The colliders of one runtime and the queries against them: ray casts, overlap spheres, and each
/// frame's trigger notifications. Colliders are kept in a <see cref="SpatialGrid"/>; a collider is
/// re-indexed only when its transform's version or its shape changed since it was last seen, so a
/// thousand resting colliders cost one comparison each per query.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Grid cell size in world units: about the size of a tree or a rock.</summary>
    public const float DefaultCellSize = 8f;

    private readonly List<Collider> _colliders = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly SpatialGrid _grid;
    private readonly TriggerTracker _triggers = new();
    private readonly List<Collider> _scratch = new();
    private int _nextId;
    private int _stamp;

    public PhysicsWorld(Runtime runtime, float cellSize = DefaultCellSize)
    {
        Runtime = runtime;
        _grid = new SpatialGrid(cellSize);
    }

    public static PhysicsWorld For(Runtime runtime) => runtime.TryGetService<PhysicsWorld>(out var world) ? world : Create(runtime);

    // kept apart so the lookup above captures nothing (it runs many times a frame)
    private static PhysicsWorld Create(Runtime runtime) => runtime.Service(() => new PhysicsWorld(runtime));

    public static PhysicsWorld Current => For(Runtime.Current);

    public Runtime Runtime { get; }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Whether queries that do not say otherwise see trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The colliders taking part now (enabled, on active objects), in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The terrain colliders among them; movers and navigation read ground heights from these.</summary>
    public IReadOnlyList<TerrainCollider> Terrains => _terrains;

    public void Run(Runtime runtime)
    {
        Sync();
        _triggers.Step(this);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(ray, out hit, maxDistance, layerMask, SeesTriggers(triggers), ignore: null);

    /// <summary>A nearest-hit ray cast that looks through the colliders of one object (a mover's own).</summary>
    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool seeTriggers, SceneObject? ignore)
    {
        var dir = PrepareRay(ray, maxDistance);
        var visitor = new NearestVisitor(ray.Origin, dir, maxDistance, layerMask, seeTriggers, ignore);
        _grid.Raycast(ray.Origin, dir, maxDistance, NextStamp(), ref visitor);
        hit = visitor.Found ? new RaycastHit(ray.Origin + dir * visitor.Distance, visitor.Normal, visitor.Distance, visitor.Collider!) : default;
        return visitor.Found;
    }

    /// <summary>Every collider the ray enters, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var results = new List<RaycastHit>();
        RaycastAll(ray, results, maxDistance, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var dir = PrepareRay(ray, maxDistance);
        var visitor = new AllVisitor(ray.Origin, dir, maxDistance, layerMask, SeesTriggers(triggers), results);
        _grid.Raycast(ray.Origin, dir, maxDistance, NextStamp(), ref visitor);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The colliders on the masked layers that touch or lie inside the sphere, in the order they joined.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (float.IsNaN(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be zero or more.");
        results.Clear();
        bool seeTriggers = SeesTriggers(triggers);
        Candidates(Bounds.FromCenter(center, new Vector3(radius)), _scratch);
        foreach (var c in _scratch)
            if (Passes(c, layerMask, seeTriggers) && c.OverlapsSphere(center, radius)) results.Add(c);
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        bool seeTriggers = SeesTriggers(triggers);
        Candidates(Bounds.FromCenter(center, new Vector3(radius)), _scratch);
        foreach (var c in _scratch)
            if (Passes(c, layerMask, seeTriggers) && c.OverlapsSphere(center, radius)) return true;
        return false;
    }

    internal void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextId;
        _colliders.Add(c);
        if (c is TerrainCollider terrain) _terrains.Add(terrain);
        Index(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        _colliders.Remove(c);
        if (c is TerrainCollider terrain) _terrains.Remove(terrain);
        _grid.Remove(c);
        c.World = null;
    }

    /// <summary>Colliders whose bounds meet <paramref name="bounds"/>, with the index brought up to date first.</summary>
    internal void Candidates(in Bounds bounds, List<Collider> into)
    {
        Sync();
        CandidatesAsIndexed(bounds, into);
    }

    /// <summary>The same without re-checking what moved: for a batch of queries right after a sync.</summary>
    internal void CandidatesAsIndexed(in Bounds bounds, List<Collider> into)
    {
        into.Clear();
        _grid.Query(bounds, NextStamp(), into);
    }

    internal static bool Passes(Collider c, int layerMask, bool seeTriggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (seeTriggers || !c.IsTrigger);

    internal bool SeesTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Collide => true,
        QueryTriggers.Ignore => false,
        QueryTriggers.UseGlobal => QueriesHitTriggers,
        _ => throw new ArgumentOutOfRangeException(nameof(triggers), triggers, "Unknown trigger setting."),
    };

    internal static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }
        unit = v / len;
        return true;
    }

    /// <summary>Re-indexes the colliders that moved or changed shape since they were last seen.</summary>
    private void Sync()
    {
        foreach (var c in _colliders)
        {
            var t = c.SceneObject.Transform;
            if (t.Version == c.SeenVersion && c.ShapeStamp == c.SeenShape) continue;
            var bounds = c.Bounds;
            c.SeenVersion = t.Version;
            c.SeenShape = c.ShapeStamp;
            _grid.Update(c, bounds);
        }
    }

    private void Index(Collider c)
    {
        var bounds = c.Bounds;
        c.SeenVersion = c.SceneObject.Transform.Version;
        c.SeenShape = c.ShapeStamp;
        _grid.Insert(c, bounds);
    }

    private Vector3 PrepareRay(in Ray ray, float maxDistance)
    {
        if (!TryNormalize(ray.Direction, out var dir)) throw new ArgumentException("A ray needs a direction that is not zero.", nameof(ray));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be zero or more.");
        Sync();
        return dir;
    }

    private int NextStamp() => ++_stamp;

    private struct NearestVisitor : IRayVisitor
    {
        private readonly Vector3 _origin, _dir;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly SceneObject? _ignore;
        public float Distance;
        public Vector3 Normal;
        public Collider? Collider;

        public NearestVisitor(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, SceneObject? ignore)
        {
            _ignore = ignore;
            _origin = origin;
            _dir = dir;
            _mask = mask;
            _triggers = triggers;
            Distance = maxDistance;
            Normal = default;
            Collider = null;
        }

        public readonly bool Found => Collider is not null;

        public float Visit(Collider c)
        {
            if (Passes(c, _mask, _triggers) && c.SceneObject != _ignore && c.IndexedBounds.IntersectRay(_origin, _dir, out _, out float exit) && exit >= 0
                && c.RaycastShape(_origin, _dir, Distance, out float d, out var n)
                && (Collider is null || d < Distance || (d == Distance && c.Id < Collider.Id)))
            {
                Distance = d;
                Normal = n;
                Collider = c;
            }
            return Collider is null ? float.PositiveInfinity : Distance;
        }
    }

    private readonly struct AllVisitor : IRayVisitor
    {
        private readonly Vector3 _origin, _dir;
        private readonly float _max;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly List<RaycastHit> _into;

        public AllVisitor(Vector3 origin, Vector3 dir, float max, int mask, bool triggers, List<RaycastHit> into)
        {
            _origin = origin;
            _dir = dir;
            _max = max;
            _mask = mask;
            _triggers = triggers;
            _into = into;
        }

        public float Visit(Collider c)
        {
            if (Passes(c, _mask, _triggers) && c.RaycastShape(_origin, _dir, _max, out float d, out var n))
                _into.Add(new RaycastHit(_origin + _dir * d, n, d, c));
            return float.PositiveInfinity;
        }
    }
}
