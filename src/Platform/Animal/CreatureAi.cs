using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// A creature that walks to a target over the ground and then wanders: it picks a spot within
/// <see cref="WanderRadius"/> of where it started wandering, turns and walks there, rests a while,
/// and picks the next. The ground is a height function (flat by default). What an animation needs
/// to know is kept as parameters: <see cref="IsWalking"/> and <see cref="Speed"/>.
/// Switch the component on to let the creature go; switched off it stands still.
/// </summary>
public sealed class CreatureAi : Behaviour
{
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _headingForTarget;
    private float _restLeft;
    private Vector3? _wanderCentre;

    /// <summary>Where the creature walks first; once there it wanders around that spot.</summary>
    public Transform? Target { get; set; }

    public float WalkSpeed { get; set; } = 1.4f;

    /// <summary>Degrees per second the creature turns towards where it walks.</summary>
    public float TurnSpeed { get; set; } = 270f;

    /// <summary>How near a spot counts as reached.</summary>
    public float StoppingDistance { get; set; } = 0.25f;

    public float WanderRadius { get; set; } = 3f;

    public float MinRestSeconds { get; set; } = 1.5f;
    public float MaxRestSeconds { get; set; } = 4f;

    /// <summary>The ground's height at (x, z); the creature's feet stay on it.</summary>
    public Func<float, float, float> GroundHeight { get; set; } = static (_, _) => 0f;

    /// <summary>Animation parameter: true while the creature walks, false while it rests.</summary>
    public bool IsWalking { get; private set; }

    /// <summary>Animation parameter: how fast the creature moves now, in units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The spot the creature walks to now, or rests at.</summary>
    public Vector3 Destination => _destination;

    /// <summary>True once the creature has reached its target and wanders.</summary>
    public bool IsWandering => _wanderCentre is not null;

    /// <summary>Sends the creature to a new target; it wanders around it once there.</summary>
    public void SetTarget(Transform? target)
    {
        Target = target;
        _wanderCentre = null;
        _hasDestination = false;
    }

    protected override void OnDisable()
    {
        IsWalking = false;
        Speed = 0;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        if (!_hasDestination) ChooseDestination();
        if (!IsWalking)
        {
            Speed = 0;
            if ((_restLeft -= dt) <= 0) ChooseDestination();
            return;
        }
        if (_headingForTarget && Component.IsAlive(Target)) _destination = Target!.Position;
        Walk(dt);
    }

    private void ChooseDestination()
    {
        _hasDestination = true;
        if (_wanderCentre is null && Component.IsAlive(Target))
        {
            _headingForTarget = true;
            _destination = Target!.Position;
        }
        else
        {
            _headingForTarget = false;
            var centre = _wanderCentre ??= Transform.Position;
            var offset = Runtime.Random.InsideUnitCircle * WanderRadius;
            _destination = new Vector3(centre.X + offset.X, 0, centre.Z + offset.Y);
        }
        IsWalking = true;
    }

    private void Walk(float dt)
    {
        var position = Transform.Position;
        var flat = new Vector2(_destination.X - position.X, _destination.Z - position.Z);
        float distance = flat.Length();
        if (distance <= StoppingDistance)
        {
            Arrive();
            return;
        }
        var direction = flat / distance;
        var facing = Rotations.LookRotation(new Vector3(direction.X, 0, direction.Y), Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, TurnSpeed * dt);

        // a creature facing away first turns on the spot, then sets off, as animals do
        var forward = new Vector2(Transform.Forward.X, Transform.Forward.Z);
        float alignment = forward.LengthSquared() > 1e-8f ? MathF.Max(0, Vector2.Dot(Vector2.Normalize(forward), direction)) : 1f;
        float step = MathF.Min(WalkSpeed * alignment * dt, distance);
        Speed = step / dt;
        float x = position.X + direction.X * step, z = position.Z + direction.Y * step;
        Transform.Position = new Vector3(x, GroundHeight(x, z), z);
    }

    private void Arrive()
    {
        if (_headingForTarget) _wanderCentre = Transform.Position;
        _headingForTarget = false;
        IsWalking = false;
        Speed = 0;
        _restLeft = Runtime.Random.Range(MinRestSeconds, MathF.Max(MinRestSeconds, MaxRestSeconds));
    }
}
