using Tovlabrin.Game.Economy;
using System.Numerics;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>
/// A wild creature of the arena. While the fight is on it runs at the player's creature once it sees
/// it, bites it when close enough (the bite goes through the creature's own defence), and takes the
/// creature's strikes on its <see cref="HealthController"/>. When its health is gone it drops its
/// coins, shrinks away and tells <see cref="OnDefeated"/>.
/// </summary>
public sealed class BattleOpponent : Behaviour
{
    public const string DefaultAttackName = "Bite";

    public int attackDamage = 5;

    /// <summary>How near (on the ground plane, centre to centre) the target must be for a bite.</summary>
    public float attackRange = 1.7f;

    /// <summary>Seconds from one bite to the next.</summary>
    public float attackSeconds = 1.6f;

    /// <summary>How near it comes before it stops to bite: close enough for the creature's claws to answer.</summary>
    public float closeDistance = 1.2f;

    /// <summary>The lunge before the teeth meet: time for the player to step away.</summary>
    public float windUpSeconds = 0.4f;

    public float sightRange = 30f;
    public float chaseSpeed = 3.2f;
    public string attackName = DefaultAttackName;

    public int coinsOnDefeat = 3;

    /// <summary>The coin dropped on defeat; its <see cref="CoinPickup"/> holds the coin's value.</summary>
    public Template? coinTemplate;

    /// <summary>Loot it may drop besides its coins (a trophy), with the chance of <see cref="lootChance"/> (0 to 1).</summary>
    public Template? lootTemplate;
    public float lootChance;

    /// <summary>Plays <see cref="hitClip"/> when a strike lands on it or its bite lands.</summary>
    public AudioSource? voice;
    public AudioClip? hitClip;

    /// <summary>Whom it fights; the player's creature when unset.</summary>
    public Transform? target;

    /// <summary>What lunges and shrinks; the opponent itself when unset.</summary>
    public Transform? model;

    public HealthController? health;
    public NavAgent? agent;

    /// <summary>How far from its centre it keeps other bodies (the pack, the player's creature) on the ground plane.</summary>
    public float personalSpace = 0.6f;

    /// <summary>Only while set does the opponent chase and bite: not before the round starts or after it ends.</summary>
    public bool engaged;

    /// <summary>How far from the prey it waits for its turn (centre to centre, on the ground plane).</summary>
    public float ringDistance = 4.5f;

    /// <summary>The longest a turn lasts when the prey keeps out of reach; then it goes back to the ring.</summary>
    public float turnSeconds = 4f;

    /// <summary>Where on the ring it waits: degrees either side of straight ahead of the camera, never behind the prey.</summary>
    public const float RingArcDegrees = 100f;

    private const float RepathSeconds = 0.35f;
    private static readonly int BodyLayers = (1 << Layers.Creature) | (1 << Layers.Player);
    private readonly List<Collider> _near = new();
    private float _cooldown;
    private bool _waiting = true;
    private float _repath;
    private bool _biting;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;
    private bool _closingIn;
    private float _turnLeft;
    private float _ringAngle = float.NaN;
    private float _drift;

    /// <summary>True while it is its turn: on its way in or biting.</summary>
    public bool IsClosingIn => _closingIn;

    private Transform Body => IsAlive(model) ? model! : Transform;

    public GameEvent<BattleOpponent> OnDefeated { get; } = new();

    /// <summary>Raised with each bite that reached its target, as dealt (before the target's defence).</summary>
    public GameEvent<Damage> OnBite { get; } = new();

    public bool IsDefeated { get; private set; }

    // listening from the moment it is switched on: a strike in its first frame must already count
    protected override void OnEnable()
    {
        health ??= GetComponent<HealthController>();
        agent ??= GetComponent<NavAgent>();
        health?.OnDead.AddListener(Defeated);
        health?.OnReceiveDamage.AddListener(Flinch);
    }

    protected override void OnDisable()
    {
        EndTurn();
        health?.OnDead.RemoveListener(Defeated);
        health?.OnReceiveDamage.RemoveListener(Flinch);
    }

    private void Defeated(SceneObject _) => Defeat();

    protected override void OnSceneStart()
    {
        if (agent is not null) agent.Speed = chaseSpeed;
        _restScale = Body.LocalScale;
        _restPosition = Body.LocalPosition;
    }

    /// <summary>After the agents moved: out of the bodies it walked into, so the pack stands round the player rather than in one heap.</summary>
    protected override void OnAfterFrame()
    {
        if (IsDefeated || personalSpace <= 0) return;
        var here = Transform.Position;
        PhysicsWorld.For(Runtime).OverlapSphere(here, personalSpace * 2.5f, _near, BodyLayers, QueryTriggers.Ignore);
        var push = Vector3.Zero;
        foreach (var other in _near)
        {
            var root = other.Transform.Root;
            if (root == Transform.Root) continue;
            var away = here - root.Position;
            away.Y = 0;
            float distance = away.Length();
            float otherSpace = other.Bounds.Extents.X;
            float overlap = personalSpace + otherSpace - distance;
            if (overlap <= 0) continue;
            var direction = distance > 1e-4f ? away / distance : Vector3.UnitX;
            // two opponents share the step; the player's creature is not pushed, so this one takes all of it
            bool fellow = root.SceneObject.GetComponent<BattleOpponent>() is not null;
            push += direction * overlap * (fellow ? 0.5f : 1f);
        }
        if (push != Vector3.Zero) Transform.Position = here + push;
    }

    protected override void OnFrame()
    {
        if (IsDefeated) return;
        float dt = Runtime.Time.DeltaTime;
        _repath -= dt;
        var prey = Prey();
        if (!engaged || prey is null)
        {
            _waiting = true;
            EndTurn();
            Stand();
            return;
        }
        if (_waiting)
        {
            // a creature that gets back up (or a round that starts) gets a moment before the pack bites
            _cooldown = MathF.Max(_cooldown, Runtime.Random.Range(0.5f, 1f) * attackSeconds);
            _waiting = false;
        }
        _cooldown -= dt;
        var toPrey = prey.Position - Transform.Position;
        toPrey.Y = 0;
        float distance = toPrey.Length();
        if (distance > sightRange)
        {
            EndTurn();
            Stand();
            return;
        }
        // its turn comes when it is ready to bite and nobody else of the pack is on the way in
        if (!_closingIn && _cooldown <= 0 && BattlePack.Of(Runtime).TakeTurn(this))
        {
            _closingIn = true;
            _turnLeft = turnSeconds;
        }
        if (!_closingIn)
        {
            KeepToTheRing(prey, dt);
            Face(toPrey, dt);
            return;
        }
        _turnLeft -= dt;
        if (_turnLeft <= 0 && !_biting)
        {
            EndTurn();
            return;
        }
        if (distance <= attackRange)
        {
            // still closing in while it bites, so it never stands out of the claws' reach
            if (distance > closeDistance && !_biting) Chase(prey.Position);
            else Stand();
            Face(toPrey, dt);
            if (_cooldown <= 0 && !_biting)
            {
                // set before the lunge starts: its first step only runs in the sequences' pass
                _biting = true;
                // a little uneven, so a pack that bit together drifts apart
                _cooldown = attackSeconds * Runtime.Random.Range(0.85f, 1.15f);
                StartSequence(Bite(prey));
            }
        }
        else if (!_biting)
        {
            Chase(prey.Position);
        }
    }

    /// <summary>Gives the turn back to the pack; it goes back to its place on the ring.</summary>
    private void EndTurn()
    {
        if (!_closingIn) return;
        _closingIn = false;
        BattlePack.Of(Runtime).EndTurn(this);
    }

    /// <summary>
    /// Waits on the ring round the prey, in the arc the camera looks into, drifting slowly along it:
    /// never between the camera and the player's dragon, where it would hide it.
    /// </summary>
    private void KeepToTheRing(Transform prey, float dt)
    {
        if (float.IsNaN(_ringAngle))
        {
            _ringAngle = Runtime.Random.Range(-RingArcDegrees, RingArcDegrees);
            _drift = Runtime.Random.Range(0, 2) == 0 ? -12f : 12f;
        }
        _ringAngle += _drift * dt;
        if (MathF.Abs(_ringAngle) > RingArcDegrees)
        {
            _ringAngle = Math.Clamp(_ringAngle, -RingArcDegrees, RingArcDegrees);
            _drift = -_drift;
        }
        var ahead = ViewAhead(prey);
        float turn = _ringAngle * MathF.PI / 180f;
        var spot = prey.Position + Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)) * ringDistance;
        var toSpot = spot - Transform.Position;
        toSpot.Y = 0;
        if (toSpot.Length() > 0.6f) Chase(spot);
        else Stand();
    }

    /// <summary>Straight ahead from the camera past the prey, on the ground plane; the prey's own forward without a camera.</summary>
    private Vector3 ViewAhead(Transform prey)
    {
        var camera = Platform.Rendering.Camera.MainOf(Runtime);
        var ahead = camera is not null ? prey.Position - camera.Transform.Position : prey.Forward;
        ahead.Y = 0;
        return ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
    }

    /// <summary>The living target within reach of this world, or null.</summary>
    private Transform? Prey()
    {
        if (!IsAlive(target)) target = PlayerCreatures.Find(Runtime);
        if (target is null) return null;
        return target.SceneObject.GetComponent<HealthController>() is { IsDead: true } ? null : target;
    }

    private void Chase(Vector3 where)
    {
        if (agent is null || !agent.IsActiveAndEnabled) return;
        agent.IsStopped = false;
        agent.Speed = chaseSpeed;
        if (_repath > 0 && agent.HasPath) return;
        _repath = RepathSeconds;
        agent.SetDestination(where);
    }

    private void Stand()
    {
        if (agent is { IsActiveAndEnabled: true, HasPath: true }) agent.ResetPath();
    }

    private void Face(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-6f) return;
        var wanted = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, wanted, 360f * dt);
    }

    private IEnumerable<Wait> Bite(Transform prey)
    {
        Body.PunchPosition(new Vector3(0, 0, 0.35f), windUpSeconds + 0.15f, 1, 0);
        yield return Wait.Seconds(windUpSeconds);
        _biting = false;
        if (IsDefeated || !engaged || !IsAlive(prey)) yield break;
        var toPrey = prey.Position - Transform.Position;
        toPrey.Y = 0;
        // a step back during the lunge dodges the bite
        if (toPrey.Length() > attackRange * 1.2f) yield break;
        // nothing to bite on a creature that went down during the lunge
        if (prey.SceneObject.GetComponent<HealthController>() is not { IsDead: false } receiver) yield break;
        var damage = new Damage(attackDamage)
        {
            Sender = SceneObject,
            Receiver = prey.SceneObject,
            HitPosition = prey.Position + new Vector3(0, 0.5f, 0),
            AttackName = attackName,
        };
        OnBite.Invoke(damage.Copy());
        receiver.TakeDamage(damage);
        Thud();
        // one bite a turn: back to the ring, and the next of the pack comes
        EndTurn();
    }

    private void Thud()
    {
        if (IsAlive(voice) && hitClip is not null) voice!.PlayOneShot(hitClip);
    }

    private void Flinch(Damage damage)
    {
        Thud();
        if (IsDefeated) return;
        var body = Body;
        body.StopTweens();
        // the lunge it cuts short would otherwise leave the body standing off its place
        body.LocalScale = _restScale;
        body.LocalPosition = _restPosition;
        body.PunchScale(new Vector3(0.2f * _restScale.X, -0.15f * _restScale.Y, 0.2f * _restScale.Z), 0.25f, 6, 0.5f);
    }

    private void Defeat()
    {
        if (IsDefeated) return;
        IsDefeated = true;
        engaged = false;
        StopAllSequences();
        Stand();
        // the body no longer blocks the way or takes strikes while it shrinks
        foreach (var collider in SceneObject.GetComponents<Collider>()) collider.Enabled = false;
        if (coinTemplate is not null && coinsOnDefeat > 0) CoinPickup.Scatter(Runtime, coinTemplate, Transform.Position, coinsOnDefeat, 0.9f);
        // the draw is made only when there is loot to win, so a run without it keeps its random sequence
        if (lootTemplate is not null && lootChance > 0 && Runtime.Random.Value < lootChance)
            lootTemplate.Create(ArenaGround.Under(Runtime, Transform.Position.X, Transform.Position.Z, Transform.Position.Y), Quaternion.Identity);
        PlayEvents.Report(Runtime, PlayAction.OpponentDefeated);
        OnDefeated.Invoke(this);
        var body = Body;
        body.StopTweens();
        body.ScaleTo(_restScale * 0.05f, 0.45f, Ease.InBack).OnComplete(() => Destroy(SceneObject));
    }
}
