using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Navigation;

/// <summary>
/// The navigation of one runtime: the enabled surfaces, the carving obstacles and the agents. Each
/// frame, at the physics step, it re-bakes surfaces whose heights changed, re-carves obstacles that
/// moved, and moves the agents along their paths. Queries see obstacle changes at once.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavAgent> _agentSnapshot = new();
    private bool _allObstaclesDirty;

    public NavigationWorld(Runtime runtime) => Runtime = runtime;

    public static NavigationWorld For(Runtime runtime) => runtime.TryGetService<NavigationWorld>(out var world) ? world : Create(runtime);

    // kept apart so the lookup above captures nothing (it runs many times a frame)
    private static NavigationWorld Create(Runtime runtime) => runtime.Service(() => new NavigationWorld(runtime));

    public static NavigationWorld Current => For(Runtime.Current);

    public Runtime Runtime { get; }

    public FramePhase Phase => FramePhase.Physics;

    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    public IReadOnlyList<NavAgent> Agents => _agents;

    public void Run(Runtime runtime)
    {
        Refresh();
        float dt = runtime.Time.DeltaTime;
        _agentSnapshot.Clear();
        _agentSnapshot.AddRange(_agents);
        foreach (var agent in _agentSnapshot)
            if (agent.IsActiveAndEnabled) agent.Step(dt);
    }

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> (a sphere around the point)
    /// in one of the masked areas, on any surface.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentException($"Cannot sample the surface near {point}.", nameof(point));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be zero or more.");
        Refresh();
        hit = default;
        bool found = false;
        foreach (var surface in _surfaces)
        {
            var grid = surface.TryBaked();
            if (grid is null) continue;
            if (!grid.Sample(point, found ? MathF.Min(maxDistance, hit.Distance) : maxDistance, areaMask, out var p, out float d, out int cell)) continue;
            if (found && d >= hit.Distance) continue;
            hit = new NavHit(p, d, grid.AreaOf(cell), surface);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// A path between two points, each taken to the nearest walkable point within
    /// <paramref name="snapDistance"/>; false when either has none or no way joins them.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners, float snapDistance = 2f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!SamplePosition(from, snapDistance, areaMask, out var start)) return false;
        var grid = start.Surface.Baked();
        if (!grid.Sample(to, snapDistance, areaMask, out var end, out _, out _)) return false;
        return grid.FindPath(start.Position, end, areaMask, corners);
    }

    /// <summary>Brings the surfaces and the obstacles' carving up to date now.</summary>
    public void Refresh()
    {
        foreach (var surface in _surfaces) surface.TryBaked();
        bool all = _allObstaclesDirty;
        _allObstaclesDirty = false;
        foreach (var o in _obstacles)
            if (all || o.ShapeVersion != o.SeenShape || o.Transform.Version != o.SeenVersion) Carve(o);
    }

    internal void AddSurface(NavSurface s)
    {
        if (_surfaces.Contains(s)) return;
        _surfaces.Add(s);
        _allObstaclesDirty = true;
    }

    internal void RemoveSurface(NavSurface s) => _surfaces.Remove(s);

    internal void SurfaceRebuilt() => _allObstaclesDirty = true;

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Contains(o)) return;
        _obstacles.Add(o);
        o.SeenShape = -1;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        _obstacles.Remove(o);
        Uncarve(o);
    }

    internal void AddAgent(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    /// <summary>The nearest surface point to <paramref name="point"/> within <paramref name="tolerance"/> for an agent's areas.</summary>
    internal bool Place(Vector3 point, float tolerance, int areaMask, out NavHit hit)
    {
        Refresh();
        return SamplePosition(point, tolerance, areaMask, out hit);
    }

    private static void Uncarve(NavMeshObstacle o)
    {
        foreach (var (grid, cell) in o.Carved) grid.RemoveCarve(cell);
        o.Carved.Clear();
    }

    /// <summary>Closes every cell where an agent standing at the cell's centre would touch the obstacle.</summary>
    private void Carve(NavMeshObstacle o)
    {
        Uncarve(o);
        o.SeenShape = o.ShapeVersion;
        o.SeenVersion = o.Transform.Version;
        if (!o.Carve) return;
        var shape = o.WorldShape();
        var bounds = shape.Bounds;
        foreach (var surface in _surfaces)
        {
            var grid = surface.Grid;
            if (grid is null) continue;
            float r = surface.AgentRadius, cs = grid.CellSize;
            float top = MathF.Max(surface.AgentHeight - r, r);
            int colFrom = Math.Max(0, (int)MathF.Floor((bounds.Min.X - r - grid.Origin.X) / cs));
            int colTo = Math.Min(grid.Columns - 1, (int)MathF.Floor((bounds.Max.X + r - grid.Origin.X) / cs));
            int rowFrom = Math.Max(0, (int)MathF.Floor((bounds.Min.Z - r - grid.Origin.Z) / cs));
            int rowTo = Math.Min(grid.Rows - 1, (int)MathF.Floor((bounds.Max.Z + r - grid.Origin.Z) / cs));
            for (int row = rowFrom; row <= rowTo; row++)
            for (int col = colFrom; col <= colTo; col++)
            {
                int cell = row * grid.Columns + col;
                var foot = grid.CellCenter(cell);
                var body = ConvexShape.Capsule(foot + new Vector3(0, r, 0), foot + new Vector3(0, top, 0), r);
                if (!body.Overlaps(shape)) continue;
                grid.AddCarve(cell);
                o.Carved.Add((grid, cell));
            }
        }
    }
}
