using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// The calculation every numeric statistic shares. On a level-up an entry becomes its value times
/// the curve's increment factor times its trend at level / maximum level; a trigger's change adds
/// its value, or, as a percentage (above 0, at most 100), that share of the current value.
/// </summary>
public abstract class StatStrategyBase : IStatStrategy
{
    public const string PercentageRangeMessage = "Stat can't be negative, 0 or greater than 100 if used as a percentage";

    protected StatStrategyBase(vLevelManager manager) => Manager = manager ?? throw new ArgumentNullException(nameof(manager));

    protected vLevelManager Manager { get; }

    /// <summary>The player the level manager serves, if one is in the scene.</summary>
    protected ThirdPersonController? Player => Manager.Player;

    public virtual void CalculateStat(int currentLevel, StatComponent stat, bool levelUp, IExperienceCalculatorStrategy calculator)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Validate(stat);
        var current = Manager.CurrentStat(stat.trendID) ?? throw new StatException($"The player has no stat \"{stat.trendID}\" to change.");
        var curve = Manager.Trend(stat.trendID) ?? throw new StatException($"There is no trend \"{stat.trendID}\" in the stats holder.");
        double f = curve.trend.Evaluate(currentLevel / (float)Manager.maximumLevel);
        double c = stat.NumericValue;

        double next;
        if (levelUp && Manager.updateStatsWithLevelUp)
        {
            // a trend that does not grow with levels keeps what triggers and saves gave it
            if (!curve.applyOnLevelUp) return;
            double factor = calculator is AbstractExperienceCalculator curveState ? curveState.IncrementFactor : 1;
            next = c * factor * f;
        }
        else
        {
            double b = current.NumericValue;
            if (!stat.isPercentage) next = c + b;
            else if (c > 0 && c <= 100) next = b + c * b / 100;
            else throw new StatException(PercentageRangeMessage);
        }
        current.SetNumericValue(next);
    }

    public abstract void ApplyStat(StatComponent stat);

    public abstract List<StatComponent> Initialize(StatTrend trend);

    public virtual StatComponent Initialize(StatComponentSerialized stat, StatTrend? trend)
    {
        ArgumentNullException.ThrowIfNull(stat);
        var entry = Manager.NewEntry<StatComponent>();
        entry.CopyFrom(stat);
        return entry;
    }

    /// <summary>Refuses a statistic this kind cannot hold, with the kind's own message.</summary>
    protected virtual void Validate(StatComponent stat) { }

    /// <summary>A new numeric entry of the trend, valued <paramref name="value"/>.</summary>
    protected StatComponent NumericEntry(StatTrend trend, string value)
    {
        var entry = Manager.NewEntry<StatComponent>();
        entry.CopyFrom(trend);
        entry.isNumeric = true;
        entry.value = value;
        return entry;
    }
}
