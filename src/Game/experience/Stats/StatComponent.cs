using System.Globalization;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// One statistic entry: the player's current value of a trend (kept by the level manager), or a
/// change a trigger carries (a strength shrine's "+10 %"), or a weapon's marker that its property
/// follows a trend. The value is text, a number for numeric statistics.
/// </summary>
public class StatComponent : Component
{
    public string trendID = "";
    public BaseStatTypes type;
    public bool isNumeric = true;
    public bool isBool;

    /// <summary>On a trigger: taken off the trigger once used.</summary>
    public bool destroyAfterUse;

    public bool isPercentage;
    public string value = "";
    public bool applyOnLevelUp;

    /// <summary>The value as a number; a value that is none is a <see cref="StatException"/> naming the entry.</summary>
    public double NumericValue =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number)
            ? number
            : throw new StatException($"The stat \"{trendID}\" holds \"{value}\", which is not a number.");

    public void SetNumericValue(double number) => value = number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Copies the fields every entry shares from <paramref name="trend"/>.</summary>
    public void CopyFrom(StatTrend trend)
    {
        trendID = trend.trendID;
        type = trend.type;
        isPercentage = trend.isPercentage;
        applyOnLevelUp = trend.applyOnLevelUp;
    }

    /// <summary>Copies the fields every entry shares from a saved entry.</summary>
    public void CopyFrom(StatComponentSerialized saved)
    {
        trendID = saved.trendID;
        type = saved.type;
        isNumeric = saved.isNumeric;
        isBool = saved.isBool;
        isPercentage = saved.isPercentage;
        applyOnLevelUp = saved.applyOnLevelUp;
        value = saved.value;
    }

    public override string ToString() => $"{trendID} ({type}) = {value}";
}

public sealed class MeleeWeaponStatComponent : StatComponent { }

public sealed class ShooterWeaponStatComponent : StatComponent { }

public sealed class AnimatorStatComponent : StatComponent
{
    public string parameterName = "";
    public AnimatorParameterType parameterType = AnimatorParameterType.Int;
    public bool isTrigger;
    public bool incrementOnLevelUp;
    public int incrementFactor;
}

/// <summary>A statistic entry as saves keep it.</summary>
[Serializable]
public sealed class StatComponentSerialized
{
    public string trendID = "";
    public BaseStatTypes type;
    public bool isPercentage;
    public bool isNumeric;
    public bool isBool;
    public string value = "";
    public bool destroyAfterUse;
    public bool applyOnLevelUp;

    /// <summary>The saved form of an entry (use flags stay off, as a save restores values, not triggers).</summary>
    public static StatComponentSerialized From(StatComponent stat) => new()
    {
        trendID = stat.trendID,
        type = stat.type,
        isPercentage = stat.isPercentage,
        isNumeric = stat.isNumeric,
        isBool = stat.isBool,
        value = stat.value,
    };
}
