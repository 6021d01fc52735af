using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// How one statistic of the player grows: its id (which ties entries to it), its kind, its starting
/// value and the curve that scales each level-up, read at the level's share of the maximum level.
/// All trends of a game sit on one holder object that the level manager reads.
/// </summary>
public class StatTrend : Component
{
    public string trendID = "";
    public BaseStatTypes type;
    public bool isPercentage;
    public bool isNumeric = true;
    public bool isBool;

    /// <summary>The starting value as text (a number for numeric statistics).</summary>
    public string value = "";

    /// <summary>Whether a level-up changes the statistic; entries of a trend without it keep their value.</summary>
    public bool applyOnLevelUp = true;

    /// <summary>Evaluated at level / maximum level: the share of the curve's growth a level-up gives.</summary>
    public AnimationCurve trend = AnimationCurve.Constant(0, 1, 1);
}

public sealed class MaxHealthTrend : StatTrend
{
    public MaxHealthTrend() => type = BaseStatTypes.Health;
}

public sealed class MaxStaminaTrend : StatTrend
{
    public MaxStaminaTrend() => type = BaseStatTypes.Stamina;
}

public sealed class MeleeBaseDamageTrend : StatTrend
{
    public MeleeBaseDamageTrend() => type = BaseStatTypes.MeleeBaseDamage;
}

public sealed class MeleeWeaponDamageTrend : StatTrend
{
    public MeleeWeaponDamageTrend() => type = BaseStatTypes.MeleeWeapon;

    public MeleeWeaponStatTypes monitoredStat;
}

public sealed class ShooterWeaponDamageTrend : StatTrend
{
    public ShooterWeaponDamageTrend() => type = BaseStatTypes.ShooterWeapon;

    public ShooterWeaponStatTypes monitoredStat;
}

public sealed class AnimatorStatTrend : StatTrend
{
    public AnimatorStatTrend() => type = BaseStatTypes.AnimatorParameter;

    public string parameterName = "";
    public AnimatorParameterType parameterType = AnimatorParameterType.Int;
    public bool isTrigger;
    public bool incrementOnLevelUp;
    public int incrementFactor;
}
