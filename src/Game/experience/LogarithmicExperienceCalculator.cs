namespace Tovlabrin.Game.Experience;

/// <summary>The difference of two neighbouring exponentials, less the base: slow at first, then steep.</summary>
public sealed class LogarithmicExperienceCalculator : AbstractExperienceCalculator
{
    public const double constA = 4.5;
    public const double constB = -40.0;
    public const double constC = 50.0;
    public const double levelMultiplier = 1.0;

    public override double CalculateRequiredXPForNextLevel(int currentLevel)
    {
        RequireBaseXP();
        double x1 = Math.Exp((currentLevel - constB) / constA) - constC;
        double x2 = Math.Exp((currentLevel + levelMultiplier - constB) / constA) - constC;
        return Remember(x2 - x1 - baseXP);
    }
}
