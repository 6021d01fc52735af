using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>The body parts a creature strikes with.</summary>
public enum BodyPart
{
    RightLowerArm,
    LeftLowerArm,
    RightLowerLeg,
    LeftLowerLeg,
    Head,
    Tail,
}

/// <summary>A body part that strikes, and the attack object on it. A weapon in that hand is a child of <see cref="Transform"/>.</summary>
public sealed class BodyMember
{
    public BodyMember(BodyPart bodyPart, MeleeAttackObject attackObject)
    {
        BodyPart = bodyPart;
        AttackObject = attackObject ?? throw new ArgumentNullException(nameof(attackObject));
    }

    public BodyPart BodyPart { get; }
    public MeleeAttackObject AttackObject { get; }
    public Transform Transform => AttackObject.Transform;

    /// <summary>The weapon held by this member, if one is in hand (switched on).</summary>
    public MeleeWeapon? Weapon => Transform.SceneObject.GetComponentsInChildren<MeleeWeapon>().FirstOrDefault(w => w.IsActiveAndEnabled);
}

/// <summary>
/// Strikes with the creature's body or the weapon in its hand. A strike winds up, deals damage for a
/// short window and recovers; only one strike runs at a time, and each costs stamina.
/// </summary>
public sealed class MeleeManager : Behaviour
{
    private MeleeAttackObject? _striker;

    public List<BodyMember> Members { get; } = new();

    /// <summary>The damage of a bare-bodied strike before the statistics scale it.</summary>
    public Damage DefaultDamage { get; set; } = new(10) { AttackName = "Claw" };

    /// <summary>Which member swings when the player attacks.</summary>
    public BodyPart AttackBodyPart { get; set; } = BodyPart.RightLowerArm;

    /// <summary>Stamina a bare-bodied strike costs; a weapon says its own.</summary>
    public int DefaultStaminaCost { get; set; } = 10;

    public float DefaultStaminaRecoveryDelay { get; set; } = 0.8f;

    public float WindUpSeconds { get; set; } = 0.12f;
    public float ActiveSeconds { get; set; } = 0.18f;
    public float RecoverySeconds { get; set; } = 0.25f;

    public bool IsAttacking { get; private set; }

    /// <summary>Raised when a strike begins, with the object that strikes.</summary>
    public GameEvent<MeleeAttackObject> OnAttack { get; } = new();

    public BodyMember? Member(BodyPart part) => Members.FirstOrDefault(m => m.BodyPart == part);

    /// <summary>Adds a member and makes its strikes the creature's own.</summary>
    public BodyMember AddMember(BodyPart part, MeleeAttackObject attackObject)
    {
        var member = new BodyMember(part, attackObject);
        attackObject.Owner = SceneObject;
        Members.Add(member);
        return member;
    }

    /// <summary>The weapon in the attacking hand, if any.</summary>
    public MeleeWeapon? CurrentMeleeWeapon => Member(AttackBodyPart)?.Weapon;

    /// <summary>Starts a strike; false when one is running, the creature cannot act, or it is out of breath.</summary>
    public bool Attack()
    {
        if (IsAttacking || !IsActiveAndEnabled) return false;
        var member = Member(AttackBodyPart);
        if (member is null) return false;
        var controller = GetComponent<ThirdPersonController>();
        if (controller is { LockMovement: true }) return false;
        if (GetComponent<HealthController>() is { IsDead: true }) return false;
        var striker = (MeleeAttackObject?)member.Weapon ?? member.AttackObject;
        var weapon = striker as MeleeWeapon;
        int cost = weapon?.StaminaCost ?? DefaultStaminaCost;
        if (controller is not null)
        {
            if (controller.CurrentStamina <= 0) return false;
            controller.ReduceStamina(cost);
            controller.CurrentStaminaRecoveryDelay = weapon?.StaminaRecoveryDelay ?? DefaultStaminaRecoveryDelay;
        }
        striker.Owner ??= SceneObject;
        IsAttacking = true;
        OnAttack.Invoke(striker);
        StartSequence(Strike(striker));
        return true;
    }

    protected override void OnDisable()
    {
        // a strike cut short must not leave a claw dealing damage with no one to switch it off
        StopAllSequences();
        _striker?.SetActiveDamage(false);
        _striker = null;
        IsAttacking = false;
    }

    private IEnumerable<Wait> Strike(MeleeAttackObject striker)
    {
        _striker = striker;
        yield return Wait.Seconds(WindUpSeconds);
        striker.SetActiveDamage(true);
        yield return Wait.Seconds(ActiveSeconds);
        striker.SetActiveDamage(false);
        yield return Wait.Seconds(RecoverySeconds);
        IsAttacking = false;
        _striker = null;
    }
}
