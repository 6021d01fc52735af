using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Navigation;

/// <summary>
/// Moves its object over a navigation surface to a destination. <see cref="SetDestination"/> checks
/// at once that the destination can be reached and plans the path at the next navigation step
/// (<see cref="PathPending"/> until then). The agent then speeds up at <see cref="Acceleration"/> to
/// <see cref="Speed"/>, follows the path's corners with its feet on the ground, slows down towards
/// the end when <see cref="AutoBraking"/> is on, and stops within <see cref="StoppingDistance"/> of the
/// destination, raising <see cref="Arrived"/> once. Distances are measured along the ground plane.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _placementTolerance = 2f;
    private List<Vector3> _corners = new();
    private int _next;
    private Vector3 _destination;
    private bool _hasDestination;
    private int _pathVersion;
    private float _currentSpeed;

    internal NavSurface? Surface;

    /// <summary>Raised once each time the agent comes to rest at its destination.</summary>
    public GameEvent Arrived = new();

    /// <summary>Top speed in world units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>How fast the agent turns towards where it is going, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>Change of speed per second, speeding up and braking.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>How close to the destination counts as there.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>How far off the surface the agent's position or a destination may be and still be taken to its nearest point.</summary>
    public float PlacementTolerance
    {
        get => _placementTolerance;
        set => _placementTolerance = NonNegative(value, nameof(PlacementTolerance));
    }

    /// <summary>Slow down before the destination instead of arriving at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's position above the surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The areas the agent may walk in.</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>Whether the agent turns its object to face where it goes; off, the rotation is left to others.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether that turning also stands the object upright; off, it turns about the object's own up axis.</summary>
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>Holds the agent where it is without forgetting its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent stands on a surface; only then can it be given a destination.</summary>
    public bool IsOnNavMesh => Surface is not null && IsActiveAndEnabled;

    /// <summary>The destination, taken to the surface; the agent's own position before one was set.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>True from <see cref="SetDestination"/> until the path is planned.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => _corners.Count > 0;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>True once the agent has come to rest at its destination, until it is given another.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>The agent's velocity over the last step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// The rest of the path: the agent's position, then the corners still ahead, the last one the
    /// destination. Empty without a path.
    /// </summary>
    public IReadOnlyList<Vector3> PathCorners
    {
        get
        {
            if (_corners.Count == 0) return Array.Empty<Vector3>();
            var list = new List<Vector3>(_corners.Count - _next + 1) { Transform.Position };
            for (int i = _next; i < _corners.Count; i++) list.Add(_corners[i]);
            if (list.Count == 1) list.Add(_corners[^1]);
            return list;
        }
    }

    /// <summary>The corner the agent is heading for (its position when it has no path).</summary>
    public Vector3 SteeringTarget => _corners.Count == 0 ? Transform.Position : _corners[Math.Min(_next, _corners.Count - 1)];

    /// <summary>Distance left along the path; +∞ while a path is being planned, 0 without one.</summary>
    public float RemainingDistance => PathPending ? float.PositiveInfinity : _corners.Count == 0 ? 0f : RemainingFrom(Transform.Position);

    /// <summary>
    /// Sends the agent to the surface point nearest <paramref name="target"/>. False, with the current
    /// path kept, when no walkable point lies within <see cref="PlacementTolerance"/> of the target or
    /// no way leads there. An agent that is switched off or not on a surface cannot be sent anywhere:
    /// that is an error.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentException($"An agent cannot be sent to {target}.", nameof(target));
        if (!IsActiveAndEnabled || !EnsurePlaced())
            throw new InvalidOperationException($"SetDestination can only be called on an active agent that stands on a navigation surface ('{Name}').");
        var world = NavigationWorld.For(Runtime);
        world.Refresh();
        var grid = Surface!.Baked();
        if (!grid.Sample(target, _placementTolerance, AreaMask, out var snapped, out _, out int goal)) return false;
        if (!grid.Sample(Transform.Position, _placementTolerance, AreaMask, out _, out _, out int here)) return false;
        if (grid.RegionOf(here) != grid.RegionOf(goal)) return false;
        _destination = snapped;
        _hasDestination = true;
        PathPending = true;
        HasArrived = false;
        return true;
    }

    /// <summary>Forgets the path and the destination's progress; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        PathPending = false;
        PathStatus = NavPathStatus.Invalid;
        HasArrived = false;
        _currentSpeed = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent on the surface point nearest <paramref name="position"/> at once, dropping its path; false when none is near enough.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavigationWorld.For(Runtime).Place(position, _placementTolerance, AreaMask, out var hit)) return false;
        Surface = hit.Surface;
        Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        ResetPath();
        return true;
    }

    internal void Step(float dt)
    {
        if (Surface is { IsActiveAndEnabled: false })
        {
            Surface = null;
            ResetPath();
        }
        if (!EnsurePlaced()) return;
        var grid = Surface!.Baked();
        if (PathPending) Plan(grid);
        else if (_corners.Count > 0 && _pathVersion != grid.Version) Recheck(grid);

        if (_corners.Count == 0 || IsStopped || HasArrived || dt <= 0)
        {
            Velocity = Vector3.Zero;
            if (_corners.Count == 0 || IsStopped) _currentSpeed = 0;
            return;
        }

        var pos = Transform.Position;
        float remaining = RemainingFrom(pos);
        float wanted = _speed;
        if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * _acceleration * MathF.Max(0, remaining - _stoppingDistance)));
        _currentSpeed = MoveTowards(_currentSpeed, wanted, _acceleration * dt);
        float budget = MathF.Min(_currentSpeed * dt, MathF.Max(0, remaining - _stoppingDistance));

        var p = new Vector2(pos.X, pos.Z);
        while (budget > 0 && _next < _corners.Count)
        {
            var corner = new Vector2(_corners[_next].X, _corners[_next].Z);
            float d = Vector2.Distance(p, corner);
            if (d <= budget)
            {
                p = corner;
                budget -= d;
                _next++;
            }
            else
            {
                p += (corner - p) * (budget / d);
                budget = 0;
            }
        }
        var moved = new Vector3(p.X, grid.HeightAt(p.X, p.Y) + BaseOffset, p.Y);
        Velocity = (moved - pos) / dt;
        Transform.Position = moved;
        if (UpdateRotation) Turn(moved - pos, dt);

        if (RemainingFrom(moved) <= _stoppingDistance + 1e-4f)
        {
            HasArrived = true;
            _currentSpeed = 0;
            Arrived.Invoke();
        }
    }

    protected override void OnEnable()
    {
        var world = NavigationWorld.For(Runtime);
        world.AddAgent(this);
        EnsurePlaced();
    }

    protected override void OnDisable()
    {
        NavigationWorld.For(Runtime).RemoveAgent(this);
        Surface = null;
        ResetPath();
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _corners = new List<Vector3>();
        Surface = null;
        _next = 0;
        PathPending = false;
        HasArrived = false;
    }

    /// <summary>Takes the agent onto the nearest surface point when it is not on a surface yet.</summary>
    private bool EnsurePlaced()
    {
        if (Surface is not null) return true;
        if (!NavigationWorld.For(Runtime).Place(Transform.Position - new Vector3(0, BaseOffset, 0), _placementTolerance, AreaMask, out var hit)) return false;
        Surface = hit.Surface;
        Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        return true;
    }

    private void Plan(NavGrid grid)
    {
        PathPending = false;
        _corners.Clear();
        _next = 0;
        _pathVersion = grid.Version;
        if (!grid.Sample(Transform.Position - new Vector3(0, BaseOffset, 0), _placementTolerance, AreaMask, out var start, out _, out _)
            || !grid.Sample(_destination, _placementTolerance, AreaMask, out var end, out _, out _)
            || !grid.FindPath(start, end, AreaMask, _corners))
        {
            _corners.Clear();
            PathStatus = NavPathStatus.Invalid;
            return;
        }
        _destination = end;
        _next = 1;
        PathStatus = NavPathStatus.Complete;
    }

    /// <summary>After cells opened or closed: plan again if the rest of the path now crosses a closed cell.</summary>
    private void Recheck(NavGrid grid)
    {
        _pathVersion = grid.Version;
        var from = Transform.Position;
        for (int i = _next; i < _corners.Count; i++)
        {
            if (!grid.LineClear(from, _corners[i], AreaMask))
            {
                bool arrived = HasArrived;
                Plan(grid);
                HasArrived = arrived && _corners.Count > 0 && RemainingFrom(Transform.Position) <= _stoppingDistance + 1e-4f;
                return;
            }
            from = _corners[i];
        }
    }

    private float RemainingFrom(Vector3 pos)
    {
        if (_corners.Count == 0) return 0;
        float total = 0;
        var p = new Vector2(pos.X, pos.Z);
        for (int i = _next; i < _corners.Count; i++)
        {
            var c = new Vector2(_corners[i].X, _corners[i].Z);
            total += Vector2.Distance(p, c);
            p = c;
        }
        return total;
    }

    private void Turn(Vector3 motion, float dt)
    {
        var up = UpdateUpAxis ? Vector3.UnitY : Transform.Up;
        var facing = motion - up * Vector3.Dot(motion, up);
        if (facing.LengthSquared() < 1e-10f) return;
        var wanted = Rotations.LookRotation(facing, up);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, wanted, _angularSpeed * dt);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float NonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
        return value;
    }
}
