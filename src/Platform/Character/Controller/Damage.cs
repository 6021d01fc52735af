using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// One hit on its way to a receiver. Listeners of the receiver's start-of-damage event may still
/// change <see cref="DamageValue"/> (armour, defence) before it is applied.
/// </summary>
public sealed class Damage
{
    public Damage(int damageValue = 0) => DamageValue = damageValue;

    public int DamageValue { get; set; }

    /// <summary>Who dealt the hit, when anyone did.</summary>
    public SceneObject? Sender { get; set; }

    /// <summary>Who the hit is meant for; set by the attack that lands it.</summary>
    public SceneObject? Receiver { get; set; }

    public Vector3 HitPosition { get; set; }

    /// <summary>False for damage that must not make the character flinch (a statistic draining health).</summary>
    public bool HitReaction { get; set; } = true;

    /// <summary>Which attack dealt it ("Claw", "Bite", a weapon's name ...), for hit effects and logs.</summary>
    public string AttackName { get; set; } = "";

    /// <summary>A copy for one receiver, so one receiver's defence never weakens the hit on the next.</summary>
    public Damage Copy() => (Damage)MemberwiseClone();

    public override string ToString() => $"{DamageValue} damage" + (AttackName.Length > 0 ? $" ({AttackName})" : "");
}

/// <summary>Something an attack can hurt: a character's health, a practice target, a breakable crate.</summary>
public interface IDamageReceiver
{
    void TakeDamage(Damage damage);
}
