/*
 * Turns a curve type into a fresh calculator; it passes on no base experience or level count, so
 * the caller supplies them through the interface, and an undefined type throws
 * NotSupportedException.
 */
namespace Tovlabrin.Game.Experience;

/// <summary>Makes the calculator for a curve type.</summary>
public static class ExperienceCalculators
{
    public const string UnknownFunctionMessage = "Experience Function not yet implemented for given Experience Function Type";

    public static IExperienceCalculatorStrategy Create(ExperienceFunctionType type) => type switch
    {
        ExperienceFunctionType.PowerRule => new PowerRuleExperienceCalculator(),
        ExperienceFunctionType.Logarithmic => new LogarithmicExperienceCalculator(),
        _ => throw new NotSupportedException(UnknownFunctionMessage),
    };
}
