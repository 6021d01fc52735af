using System.Globalization;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// Shared state of the curves. Both start with every field 0, so the caller sets the base and the
/// level count before the first calculation.
/// </summary>
public abstract class AbstractExperienceCalculator : IExperienceCalculatorStrategy
{
    protected int maxLevels;
    protected double baseXP;
    protected double previousLevelXP;
    protected double incrementFactor;

    public int MaxLevels => maxLevels;
    public double BaseXP => baseXP;

    /// <summary>The last value computed.</summary>
    public double PreviousLevelXP => previousLevelXP;

    /// <summary>The last value computed, as a multiple of the base experience.</summary>
    public double IncrementFactor => incrementFactor;

    public void SetMaxLevels(int maxLevels) => this.maxLevels = maxLevels;

    public void SetBaseXP(double baseXP) => this.baseXP = baseXP;

    public abstract double CalculateRequiredXPForNextLevel(int currentLevel);

    /// <summary>Writes the sample table to the log, one line a level.</summary>
    public void DisplaySampleLevels()
    {
        var log = Runtime.Current.Log;
        foreach (var line in SampleLevels()) log.Info(line);
    }

    /// <summary>
    /// The sample table for tuning a curve: "Level L = v" for the first level, then each level with
    /// its difference to the one before, for levels 1 to <see cref="MaxLevels"/>.
    /// </summary>
    public IEnumerable<string> SampleLevels()
    {
        for (int level = 1; level <= maxLevels; level++)
        {
            double v = Math.Ceiling(CalculateRequiredXPForNextLevel(level));
            if (level == 1)
            {
                yield return "Level " + level + " = " + Format(v);
                continue;
            }
            double difference = Math.Ceiling(v - Math.Ceiling(CalculateRequiredXPForNextLevel(level - 1)));
            yield return "Level " + level + " = " + Format(v) + " Difference : " + Format(difference);
        }
    }

    /// <summary>Remembers <paramref name="result"/> as the last value and returns it.</summary>
    protected double Remember(double result)
    {
        previousLevelXP = result;
        incrementFactor = result / baseXP;
        return result;
    }

    /// <summary>Every curve divides by the base experience; without one the numbers mean nothing.</summary>
    protected void RequireBaseXP()
    {
        if (!(baseXP > 0))
            throw new InvalidOperationException($"The experience curve needs a base experience above 0 (it is {Format(baseXP)}); call SetBaseXP first.");
    }

    private static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
