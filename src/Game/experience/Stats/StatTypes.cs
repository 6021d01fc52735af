namespace Tovlabrin.Game.Experience;

/// <summary>What a statistic of the pack's player stands for; decides which strategy handles it. The numbers are stored in saves.</summary>
public enum BaseStatTypes
{
    Health = 0,
    Stamina = 1,
    MeleeBaseDamage = 2,
    MovementSpeed = 3,
    AnimatorParameter = 4,
    MeleeWeapon = 5,
    ShooterWeapon = 6,
}

/// <summary>Which property of a melee weapon a weapon statistic follows.</summary>
public enum MeleeWeaponStatTypes
{
    DamageValue = 0,
    StaminaBlockCost = 1,
    StaminaRecoveryDelay = 2,
}

/// <summary>Which property of a shooter weapon a weapon statistic follows.</summary>
public enum ShooterWeaponStatTypes
{
    MinDamage = 0,
    MaxDamage = 1,
}

/// <summary>A statistic that cannot be calculated or applied; the message says why.</summary>
public sealed class StatException : InvalidOperationException
{
    public StatException(string message) : base(message) { }
}
