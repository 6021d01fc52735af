using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// Something that strikes: a claw, a bite, a tail, or a weapon in hand. While its damage is switched
/// on it looks for damage receivers in a sphere in front of it and hurts each of them once per strike.
/// </summary>
public class MeleeAttackObject : Behaviour
{
    private readonly HashSet<IDamageReceiver> _hitThisStrike = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _overlaps = new();

    /// <summary>The damage of one hit; the statistics set it from the creature's strength when a strike begins.</summary>
    public int DamageValue { get; set; } = 10;

    public string AttackName { get; set; } = "";

    /// <summary>The centre of the striking sphere, in this object's own space (forward is +Z).</summary>
    public Vector3 HitOffset { get; set; } = new(0, 0, 0.5f);

    public float HitRadius { get; set; } = 0.5f;

    public LayerMask HitLayers { get; set; } = LayerMask.Everything;

    /// <summary>The character this strikes for; it never hurts itself.</summary>
    public SceneObject? Owner { get; set; }

    public bool IsDamageActive { get; private set; }

    /// <summary>Raised when a strike starts dealing damage: the moment to set <see cref="DamageValue"/>.</summary>
    public GameEvent OnEnableDamage { get; } = new();

    public GameEvent OnDisableDamage { get; } = new();

    /// <summary>Raised for every receiver hit, with the damage it was dealt.</summary>
    public GameEvent<Damage> OnDamageHit { get; } = new();

    /// <summary>The world centre of the striking sphere.</summary>
    public Vector3 HitCenter => Transform.TransformPoint(HitOffset);

    public void SetActiveDamage(bool active)
    {
        if (active == IsDamageActive) return;
        IsDamageActive = active;
        _hitThisStrike.Clear();
        if (active)
        {
            OnEnableDamage.Invoke();
            // a receiver already within reach is hit in the frame the strike starts
            CheckHits();
        }
        else
        {
            OnDisableDamage.Invoke();
        }
    }

    protected override void OnFrame()
    {
        if (IsDamageActive) CheckHits();
    }

    protected override void OnDisable() => IsDamageActive = false;

    private void CheckHits()
    {
        var owner = Owner ?? Transform.Root.SceneObject;
        PhysicsWorld.For(Runtime).OverlapSphere(HitCenter, HitRadius, _overlaps, HitLayers, QueryTriggers.Ignore);
        foreach (var collider in _overlaps)
        {
            if (collider.Transform.IsChildOf(owner.Transform)) continue;
            var receiver = collider.GetComponentInParent<IDamageReceiver>();
            if (receiver is null || !_hitThisStrike.Add(receiver)) continue;
            var damage = new Damage(DamageValue)
            {
                Sender = owner,
                Receiver = collider.SceneObject,
                HitPosition = collider.ClosestPoint(HitCenter),
                AttackName = AttackName,
            };
            receiver.TakeDamage(damage);
            OnDamageHit.Invoke(damage);
        }
    }
}

/// <summary>A weapon held in a hand: strikes like a claw, and costs stamina to swing and to block with.</summary>
public sealed class MeleeWeapon : MeleeAttackObject
{
    /// <summary>Stamina a swing costs.</summary>
    public int StaminaCost { get; set; } = 15;

    /// <summary>Stamina a blocked hit costs, as a percentage of its damage.</summary>
    public int StaminaBlockCost { get; set; } = 30;

    /// <summary>Seconds of rest after a swing before stamina comes back.</summary>
    public float StaminaRecoveryDelay { get; set; } = 1f;
}
