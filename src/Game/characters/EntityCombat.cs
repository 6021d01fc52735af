using System.Globalization;
using System.Text.Json.Serialization;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// Damage dealt and taken. Computed in single precision, with the draws in a fixed order
/// (random factor, then critical) so a seeded run replays the same fight.
/// </summary>
public class EntityCombat : EntityStatAdvancement
{
    public enum EquippedWeaponType
    {
        Unarmed = 0,
        Melee = 1,
        Ranged = 2,
        Spell = 3,
    }

    /// <summary>Every hit lands, however weak the creature.</summary>
    public const float MinimumHit = 1f;

    public const float MinDamageFactor = 0.95f;
    public const float MaxDamageFactor = 1.05f;

    [JsonInclude] public EquippedWeaponType equippedWeapon = EquippedWeaponType.Unarmed;

    /// <summary>Base damage of the current weapon, or of the bare attack.</summary>
    [JsonInclude] public int weaponBaseDamage;

    /// <summary>The last result of <see cref="CalculateDamage"/>.</summary>
    [JsonInclude] public int finalDamage;

    /// <summary>How much a statistic and its matching skill add up to in a fight.</summary>
    public float StatValue(RPGStat stat, RPGAttribute attribute)
    {
        float x = (stat.value * 0.5f + attribute.skill * 0.5f) * 0.0325f;
        return x * x;
    }

    /// <summary>Luck, read as a percentage, is the chance that a hit doubles.</summary>
    public int CriticalHitMultiplier()
    {
        float r = Draws.Range(0f, 1f);
        return r <= luck.value / 100f ? 2 : 1;
    }

    /// <summary>The damage of one hit; 0 takes the weapon's base damage. Stored in <see cref="finalDamage"/>.</summary>
    public int CalculateDamage(int baseDamage)
    {
        if (baseDamage == 0) baseDamage = weaponBaseDamage;
        float raw = equippedWeapon switch
        {
            EquippedWeaponType.Unarmed or EquippedWeaponType.Melee => Hit(strength, melee, baseDamage),
            EquippedWeaponType.Ranged => Hit(dexterity, marksman, baseDamage),
            // spells have no damage formula and draw nothing
            _ => 0f,
        };
        finalDamage = (int)MathF.Round(raw, MidpointRounding.ToEven);
        return finalDamage;
    }

    private float Hit(RPGStat stat, RPGAttribute attribute, int baseDamage)
    {
        float statValue = StatValue(stat, attribute);
        float factor = Draws.Range(MinDamageFactor, MaxDamageFactor);
        int multiplier = CriticalHitMultiplier();
        return MathF.Max(statValue * baseDamage * factor * multiplier, MinimumHit);
    }

    /// <summary>Equipping armour adds its value, taking it off subtracts it.</summary>
    public void AdjustArmourScore(int value)
    {
        armourScore += value;
        Runtime.Current.Log.Info("Armour Score changed to " + armourScore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The percentage of incoming damage to take away: worn armour plus a roll on each body statistic.</summary>
    public float CalculateDefense()
    {
        float defense = armourScore + DefenceRoll(strength) + DefenceRoll(dexterity) + DefenceRoll(constitution);
        return defense <= 0 ? 0 : defense;
    }

    private int DefenceRoll(RPGStat stat) => Draws.Range(stat.value - 10, stat.value);

    /// <summary>What is left of <paramref name="damage"/> after <paramref name="defense"/> percent is taken away, truncated.</summary>
    public int ApplyDamageReduction(int damage, float defense)
    {
        // defence can pass 100 once armour and raised statistics add up; beyond that it absorbs the
        // whole hit rather than turning it into healing
        float effective = MathF.Min(defense, 100f);
        return (int)(damage - damage * effective / 100f);
    }
}
