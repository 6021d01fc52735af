using System.Globalization;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>Maximum health: starts at the player's, and sets it (a full player stays full).</summary>
public sealed class MaxHealthStrategy : StatStrategyBase
{
    public const string NumericMessage = "The Maximum Health stat can only be maintained as a numerical value";

    public MaxHealthStrategy(vLevelManager manager) : base(manager) { }

    public override List<StatComponent> Initialize(StatTrend trend) =>
        [NumericEntry(trend, Format(Player?.Health?.MaxHealth ?? HealthController.DefaultMaxHealth))];

    public override void ApplyStat(StatComponent stat)
    {
        Validate(stat);
        if (Player?.Health is not { } health) return;
        health.ChangeMaxHealth((int)(stat.NumericValue - health.MaxHealth));
    }

    protected override void Validate(StatComponent stat)
    {
        if (!stat.isNumeric) throw new StatException(NumericMessage);
    }

    internal static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Maximum stamina: starts at the player's, and sets it.</summary>
public sealed class MaxStaminaStrategy : StatStrategyBase
{
    public const string NumericMessage = "The Maximum Stamina stat can only be maintained as a numerical value";

    public MaxStaminaStrategy(vLevelManager manager) : base(manager) { }

    public override List<StatComponent> Initialize(StatTrend trend) =>
        [NumericEntry(trend, MaxHealthStrategy.Format(Player?.MaxStamina ?? 0))];

    public override void ApplyStat(StatComponent stat)
    {
        Validate(stat);
        if (Player is not { } player) return;
        player.ChangeMaxStamina((int)(stat.NumericValue - player.MaxStamina));
    }

    protected override void Validate(StatComponent stat)
    {
        if (!stat.isNumeric) throw new StatException(NumericMessage);
    }
}

/// <summary>The damage of a strike without a weapon: starts at the trend's value.</summary>
public sealed class MeleeBaseDamageStrategy : StatStrategyBase
{
    public const string NumericMessage = "The Base Damage stat can only be maintained as a numerical value";

    public MeleeBaseDamageStrategy(vLevelManager manager) : base(manager) { }

    public override List<StatComponent> Initialize(StatTrend trend) => [NumericEntry(trend, trend.value)];

    public override void ApplyStat(StatComponent stat)
    {
        Validate(stat);
        if (Player?.GetComponent<MeleeManager>() is not { } melee) return;
        int damage = (int)stat.NumericValue;
        melee.DefaultDamage.DamageValue = damage;
        // a bare-handed strike deals what its body part carries
        foreach (var member in melee.Members) member.AttackObject.DamageValue = damage;
    }

    protected override void Validate(StatComponent stat)
    {
        if (!stat.isNumeric) throw new StatException(NumericMessage);
    }
}

/// <summary>
/// Movement speed as a percentage of the player's own speeds: 100 moves as the body was built, 110
/// a tenth faster. The speeds the player started with are kept, so levels and loads never compound.
/// </summary>
public sealed class MovementSpeedStrategy : StatStrategyBase
{
    public const string NumericMessage = "The Speed stat can only be maintained as a numerical value";
    public const string PercentageMessage = "The Speed stat can only be maintained as a percentage";

    /// <summary>What a fresh entry holds: the player's own speeds.</summary>
    public const string StartValue = "100";

    public MovementSpeedStrategy(vLevelManager manager) : base(manager) { }

    public override List<StatComponent> Initialize(StatTrend trend) => [NumericEntry(trend, StartValue)];

    public override void ApplyStat(StatComponent stat)
    {
        Validate(stat);
        if (Player is not { } player || Manager.BaseSpeeds is not { } speeds) return;
        speeds.ApplyTo(player, (float)(stat.NumericValue / 100));
    }

    protected override void Validate(StatComponent stat)
    {
        if (!stat.isNumeric) throw new StatException(NumericMessage);
        if (!stat.isPercentage) throw new StatException(PercentageMessage);
    }
}

/// <summary>A parameter of the player's animator (a float, int or bool set from the value, or a trigger fired).</summary>
public sealed class AnimatorParameterStrategy : StatStrategyBase
{
    public const string IncrementMessage = "Cannot apply increment factor to non numeric animation state parameters";

    public AnimatorParameterStrategy(vLevelManager manager) : base(manager) { }

    /// <summary>
    /// On a level-up an entry that increments adds its factor, which only numbers can take; a
    /// trigger's entry sets the value it carries.
    /// </summary>
    public override void CalculateStat(int currentLevel, StatComponent stat, bool levelUp, IExperienceCalculatorStrategy calculator)
    {
        ArgumentNullException.ThrowIfNull(stat);
        var current = Manager.CurrentStat(stat.trendID) as AnimatorStatComponent
            ?? throw new StatException($"The player has no animator stat \"{stat.trendID}\" to change.");
        if (levelUp)
        {
            if (stat is not AnimatorStatComponent { incrementOnLevelUp: true } increments) return;
            if (current.parameterType is not (AnimatorParameterType.Float or AnimatorParameterType.Int)) throw new StatException(IncrementMessage);
            current.SetNumericValue(current.NumericValue + increments.incrementFactor);
            return;
        }
        current.value = stat.value;
    }

    public override List<StatComponent> Initialize(StatTrend trend)
    {
        var entry = Manager.NewEntry<AnimatorStatComponent>();
        entry.CopyFrom(trend);
        entry.value = trend.value;
        entry.isNumeric = trend.isNumeric;
        entry.isBool = trend.isBool;
        if (trend is AnimatorStatTrend animator)
        {
            entry.parameterName = animator.parameterName;
            entry.parameterType = animator.parameterType;
            entry.isTrigger = animator.isTrigger;
            entry.incrementOnLevelUp = animator.incrementOnLevelUp;
            entry.incrementFactor = animator.incrementFactor;
        }
        return [entry];
    }

    public override StatComponent Initialize(StatComponentSerialized stat, StatTrend? trend)
    {
        var entry = Manager.NewEntry<AnimatorStatComponent>();
        entry.CopyFrom(stat);
        if (trend is AnimatorStatTrend animator)
        {
            entry.parameterName = animator.parameterName;
            entry.parameterType = animator.parameterType;
        }
        return entry;
    }

    public override void ApplyStat(StatComponent stat)
    {
        if (stat is not AnimatorStatComponent entry) return;
        if (Player?.GetComponentInChildren<Animator>() is not { } animator || !animator.HasParameter(entry.parameterName)) return;
        switch (entry.parameterType)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat(entry.parameterName, (float)entry.NumericValue);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger(entry.parameterName, (int)entry.NumericValue);
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool(entry.parameterName, bool.TryParse(entry.value, out bool on) ? on : entry.NumericValue != 0);
                break;
            case AnimatorParameterType.Trigger:
                animator.SetTrigger(entry.parameterName);
                break;
            default:
                throw new StatException($"The animator parameter type {entry.parameterType} is not supported.");
        }
    }
}

/// <summary>A strategy whose entries follow a property of the player's weapons of one kind.</summary>
public interface IWeaponStatStrategy
{
    /// <summary>An entry of <paramref name="trend"/> started from <paramref name="weapon"/>, for a weapon first seen after the trends were read; none when the weapon lacks the property.</summary>
    StatComponent? EntryFor(SceneObject weapon, StatTrend trend);
}

/// <summary>
/// Statistics of the player's weapons of one kind. Entries start from the weapon, one for each of its
/// markers (stat components of <typeparamref name="TEntry"/>) with the trend's id; they reach the
/// weapon when it is taken in hand (<see cref="vLevelManager.ApplyStatOnInstantiateWeapon"/>), so
/// applying an entry does nothing by itself.
/// </summary>
public abstract class WeaponStatStrategy<TEntry> : StatStrategyBase, IWeaponStatStrategy where TEntry : StatComponent, new()
{
    protected WeaponStatStrategy(vLevelManager manager) : base(manager) { }

    /// <summary>The kind of item whose weapons this strategy follows.</summary>
    protected abstract ItemType Kind { get; }

    /// <summary>The weapon's value of the property <paramref name="trend"/> follows; none when it is no weapon of this kind.</summary>
    protected abstract double? WeaponValue(SceneObject weapon, StatTrend trend);

    public override List<StatComponent> Initialize(StatTrend trend)
    {
        var entries = new List<StatComponent>();
        foreach (var weapon in Manager.OwnedWeaponObjects(Kind))
            foreach (var marker in weapon.GetComponentsInChildren<TEntry>(includeInactive: true))
                if (marker.trendID == trend.trendID && EntryFor(weapon, trend) is { } entry) entries.Add(entry);
        return entries;
    }

    public StatComponent? EntryFor(SceneObject weapon, StatTrend trend)
    {
        if (WeaponValue(weapon, trend) is not { } start) return null;
        var entry = Manager.NewEntry<TEntry>();
        entry.CopyFrom(trend);
        entry.isNumeric = true;
        entry.SetNumericValue(start);
        return entry;
    }

    public override StatComponent Initialize(StatComponentSerialized stat, StatTrend? trend)
    {
        var entry = Manager.NewEntry<TEntry>();
        entry.CopyFrom(stat);
        return entry;
    }

    public override void ApplyStat(StatComponent stat) { }
}

/// <summary>A property of the player's melee weapons: damage, block cost or stamina recovery delay.</summary>
public sealed class MeleeWeaponDamageStrategy : WeaponStatStrategy<MeleeWeaponStatComponent>
{
    public MeleeWeaponDamageStrategy(vLevelManager manager) : base(manager) { }

    protected override ItemType Kind => ItemType.MeleeWeapon;

    protected override double? WeaponValue(SceneObject weapon, StatTrend trend)
    {
        if (weapon.GetComponentInChildren<MeleeWeapon>(includeInactive: true) is not { } melee) return null;
        return (trend as MeleeWeaponDamageTrend)?.monitoredStat switch
        {
            MeleeWeaponStatTypes.StaminaBlockCost => melee.StaminaBlockCost,
            MeleeWeaponStatTypes.StaminaRecoveryDelay => melee.StaminaRecoveryDelay,
            _ => melee.DamageValue,
        };
    }
}

/// <summary>The damage range of the player's shooter weapons: the least or the most a shot deals.</summary>
public sealed class ShooterWeaponDamageStrategy : WeaponStatStrategy<ShooterWeaponStatComponent>
{
    public ShooterWeaponDamageStrategy(vLevelManager manager) : base(manager) { }

    protected override ItemType Kind => ItemType.ShooterWeapon;

    protected override double? WeaponValue(SceneObject weapon, StatTrend trend)
    {
        if (weapon.GetComponentInChildren<ShooterWeapon>(includeInactive: true) is not { } shooter) return null;
        return (trend as ShooterWeaponDamageTrend)?.monitoredStat == ShooterWeaponStatTypes.MaxDamage ? shooter.MaxDamage : shooter.MinDamage;
    }
}
