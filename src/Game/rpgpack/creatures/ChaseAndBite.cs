using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Creatures;

/// <summary>
/// A hunting animal's mind: it stands about near where it appeared, runs at the player over the
/// navigation grid once the player comes within sight, and bites when close, after a short lunge the
/// player can step out of. It gives up the chase when the player gets too far from its home, and stops
/// everything when it dies. Its animator is told "isRunning" and "bite" when it has them.
/// </summary>
public sealed class ChaseAndBite : Behaviour
{
    public const string RunningParameter = "isRunning";
    public const string BiteTrigger = "bite";
    public const string PlayerTag = "Player";

    public float sightRange = 12f;

    /// <summary>How near (on the ground plane, centre to centre) the player must be for a bite.</summary>
    public float biteRange = 1.6f;

    public int biteDamage = 6;

    /// <summary>Seconds from one bite to the next.</summary>
    public float biteSeconds = 1.5f;

    /// <summary>The lunge before the teeth meet: time for the player to step away.</summary>
    public float windUpSeconds = 0.35f;

    public float chaseSpeed = 4f;

    /// <summary>How far from where it appeared it follows the player before it turns back.</summary>
    public float leash = 20f;

    public string attackName = "Bite";

    /// <summary>The part that lunges forward at a bite; none for no lunge.</summary>
    public Transform? body;

    /// <summary>How far from its centre it keeps other bodies (the pack, the player), so a pack surrounds its prey rather than stacking on one spot.</summary>
    public float personalSpace = 0.55f;

    private const float RepathSeconds = 0.3f;
    private const float LungeReach = 0.3f;
    private static readonly int BodyLayers = (1 << Layers.Creature) | (1 << Layers.Player);
    private readonly List<Collider> _near = new();
    private const float LookForPlayerSeconds = 1f;

    private CharacterBase? _self;
    private NavAgent? _agent;
    private Animator? _animator;
    private HitReaction? _reaction;
    private Transform? _prey;
    private HealthController? _preyHealth;
    private IDamageReceiver? _preyReceiver;
    private Vector3 _home;
    private float _repath, _cooldown, _lookAgain, _lunge;
    private bool _goingHome;
    private Damage? _bite;
    private Vector3 _bodyRest;

    /// <summary>Raised with each bite that reached the player, as dealt.</summary>
    public GameEvent<Damage> OnBite { get; } = new();

    public bool IsChasing { get; private set; }

    protected override void OnSceneStart()
    {
        _self = GetComponent<CharacterBase>();
        _agent = GetComponent<NavAgent>();
        _animator = GetComponentInChildren<Animator>();
        _reaction = GetComponent<HitReaction>();
        _home = Transform.Position;
        if (IsAlive(body)) _bodyRest = body!.LocalPosition;
        if (_agent is not null) _agent.Speed = chaseSpeed;
        // a wolf that just arrived looks about a moment before it bites
        _cooldown = biteSeconds * 0.5f;
    }

    protected override void OnDisable()
    {
        // hidden mid-lunge: the bite is off, and it starts afresh when shown again
        if (_lunge > 0 && IsAlive(body)) body!.LocalPosition = _bodyRest;
        _lunge = 0;
        IsChasing = false;
    }

    protected override void OnFrame()
    {
        if (_self is { IsDead: true })
        {
            Halt();
            return;
        }
        float dt = Runtime.Time.DeltaTime;
        _repath -= dt;
        _cooldown -= dt;
        if (_lunge > 0)
        {
            _lunge -= dt;
            Lunge();
            if (_lunge <= 0) LandBite();
            return;
        }
        if (_reaction is { IsStaggered: true })
        {
            Halt();
            return;
        }
        var prey = Prey();
        if (prey is null)
        {
            ReturnHome();
            return;
        }
        var toPrey = prey.Position - Transform.Position;
        toPrey.Y = 0;
        float distance = toPrey.Length();
        bool preyNearHome = Flat(prey.Position - _home) <= leash;
        if (distance <= biteRange)
        {
            Halt();
            Face(toPrey, dt);
            if (_cooldown <= 0) StartBite();
        }
        else if (distance <= sightRange && preyNearHome)
        {
            _goingHome = false;
            Chase(prey.Position);
        }
        else
        {
            ReturnHome();
        }
    }

    private Transform? Prey()
    {
        if (!IsAlive(_prey) || !_prey!.SceneObject.ActiveInHierarchy)
        {
            _prey = null;
            _lookAgain -= Runtime.Time.DeltaTime;
            if (_lookAgain > 0) return null;
            // looked up now and then, not every frame: finding by tag walks the scene
            _lookAgain = LookForPlayerSeconds;
            var player = SceneObject.FindWithTag(PlayerTag);
            if (player is null) return null;
            _prey = player.Transform;
            _preyHealth = player.GetComponent<HealthController>();
            _preyReceiver = player.GetComponent<IDamageReceiver>();
        }
        return _preyHealth is { IsDead: true } ? null : _prey;
    }

    private void StartBite()
    {
        _lunge = windUpSeconds;
        _cooldown = biteSeconds * Runtime.Random.Range(0.85f, 1.15f);
        if (_animator is not null && _animator.HasParameter(BiteTrigger)) _animator.SetTrigger(BiteTrigger);
    }

    /// <summary>The body reaching forward and back over the lunge, written here rather than tweened: bites come every second or two.</summary>
    private void Lunge()
    {
        if (!IsAlive(body) || windUpSeconds <= 0) return;
        float progress = Math.Clamp(1f - _lunge / windUpSeconds, 0f, 1f);
        body!.LocalPosition = _bodyRest + new Vector3(0, 0, LungeReach * MathF.Sin(MathF.PI * progress));
    }

    private void LandBite()
    {
        if (!IsAlive(_prey) || _preyReceiver is null || _preyHealth is { IsDead: true }) return;
        // a step back during the lunge dodges the bite
        if (Flat(_prey!.Position - Transform.Position) > biteRange * 1.25f) return;
        // one hit object for all of this wolf's bites: receivers that keep a hit take a copy
        var damage = _bite ??= new Damage();
        damage.DamageValue = biteDamage;
        damage.Sender = SceneObject;
        damage.Receiver = _prey.SceneObject;
        damage.HitPosition = _prey.Position + new Vector3(0, 0.8f, 0);
        damage.AttackName = attackName;
        damage.HitReaction = true;
        _preyReceiver.TakeDamage(damage);
        OnBite.Invoke(damage);
    }

    private void Chase(Vector3 where)
    {
        IsChasing = true;
        SetRunning(true);
        if (_agent is not { IsActiveAndEnabled: true, IsOnNavMesh: true }) return;
        _agent.IsStopped = false;
        if (_repath > 0 && _agent.HasPath) return;
        _repath = RepathSeconds;
        _agent.SetDestination(where);
    }

    private void ReturnHome()
    {
        IsChasing = false;
        if (Flat(_home - Transform.Position) < 1f || _agent is not { IsActiveAndEnabled: true, IsOnNavMesh: true })
        {
            _goingHome = false;
            Halt();
            return;
        }
        SetRunning(true);
        if (_goingHome && _agent.HasPath) return;
        _goingHome = _agent.SetDestination(_home);
        _agent.IsStopped = false;
    }

    /// <summary>After the agents moved: out of the bodies it ran into. Two wolves share the step; the player is not pushed.</summary>
    protected override void OnAfterFrame()
    {
        if (personalSpace <= 0 || _self is { IsDead: true }) return;
        var here = Transform.Position;
        PhysicsWorld.For(Runtime).OverlapSphere(here, personalSpace * 2.5f, _near, BodyLayers, QueryTriggers.Ignore);
        var push = Vector3.Zero;
        for (int i = 0; i < _near.Count; i++)
        {
            var other = _near[i];
            var root = other.Transform.Root;
            if (root == Transform.Root) continue;
            var away = here - root.Position;
            away.Y = 0;
            float distance = away.Length();
            float overlap = personalSpace + other.Bounds.Extents.X - distance;
            if (overlap <= 0) continue;
            var direction = distance > 1e-4f ? away / distance : Vector3.UnitX;
            push += direction * overlap * (root.SceneObject.GetComponent<ChaseAndBite>() is not null ? 0.5f : 1f);
        }
        if (push != Vector3.Zero) Transform.Position = here + push;
    }

    private void Halt()
    {
        IsChasing = false;
        SetRunning(false);
        if (_agent is { IsActiveAndEnabled: true, HasPath: true }) _agent.ResetPath();
    }

    private void SetRunning(bool running)
    {
        if (_animator is not null && _animator.HasParameter(RunningParameter)) _animator.SetBool(RunningParameter, running);
    }

    private void Face(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-6f) return;
        var wanted = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, wanted, 360f * dt);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
