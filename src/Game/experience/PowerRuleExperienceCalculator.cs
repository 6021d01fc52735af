namespace Tovlabrin.Game.Experience;

/// <summary>
/// Grows geometrically from the base: level 1 needs the base, each level after needs the same
/// factor more, tuned so the curve spans <see cref="AbstractExperienceCalculator.MaxLevels"/> levels.
/// </summary>
public sealed class PowerRuleExperienceCalculator : AbstractExperienceCalculator
{
    /// <summary>The curve is tuned so its levels together span this much experience.</summary>
    public const double CurveSpan = 99999;

    public override double CalculateRequiredXPForNextLevel(int currentLevel)
    {
        RequireBaseXP();
        // one level leaves nothing to spread the growth over: the exponent would be infinite
        if (maxLevels < 2)
            throw new InvalidOperationException($"The power-rule experience curve needs at least 2 levels (it has {maxLevels}); call SetMaxLevels first.");

        double a = Math.Log10(CurveSpan / baseXP) / (maxLevels - 1);
        double b = baseXP / (Math.Exp(a) - 1);
        double lower = Math.Round(b * Math.Exp(a * (currentLevel - 1)), MidpointRounding.ToEven);
        double upper = Math.Round(b * Math.Exp(a * currentLevel), MidpointRounding.ToEven);
        return Remember(upper - lower);
    }
}
