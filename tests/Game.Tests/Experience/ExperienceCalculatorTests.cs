/*
 * Checks two experience curves, a power rule and a logarithmic one, against tables of expected
 * thresholds, along with their sample listing and the factory that picks a curve by type. A
 * calculator takes its base experience and level count through setters before it can answer, so
 * Tuned and Configure do that setup for the tests. Asking for a threshold also changes the
 * calculator: PreviousLevelXP and IncrementFactor are read back after the call.
 */
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Experience;

public class ExperienceCalculatorTests
{
    /// <summary>
    /// Base 1000 and 40 levels are the settings behind the expected tables below, so changing a
    /// default here invalidates their numbers.
    /// </summary>
    private static T Tuned<T>(double baseXP = 1000, int maxLevels = 40) where T : AbstractExperienceCalculator, new()
    {
        var calc = new T();
        calc.SetBaseXP(baseXP);
        calc.SetMaxLevels(maxLevels);
        return calc;
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 1053)]
    [InlineData(3, 1108)]
    [InlineData(4, 1166)]
    [InlineData(5, 1228)]
    [InlineData(10, 1586)]
    [InlineData(20, 2650)]
    [InlineData(40, 7389)]
    [InlineData(41, 7778)]
    [InlineData(45, 9548)]
    [InlineData(60, 20607)]
    public void Power_rule_matches_the_tuning_table_and_continues_past_the_last_level(int level, double expected)
    {
        var calc = Tuned<PowerRuleExperienceCalculator>();

        double xp = calc.CalculateRequiredXPForNextLevel(level);

        Assert.Equal(expected, xp);
        Assert.Equal(expected, calc.PreviousLevelXP);
        // The factor comes from the rounded threshold: level 2 gives 1053, hence 1.053. Twelve
        // decimals leave room for floating-point division.
        Assert.Equal(expected / 1000, calc.IncrementFactor, 12);
    }

    [Theory]
    [InlineData(1, 1253.41)]
    [InlineData(2, 1814.17)]
    [InlineData(3, 2514.48)]
    [InlineData(4, 3389.05)]
    [InlineData(5, 4481.26)]
    [InlineData(10, 15650.60)]
    [InlineData(20, 152648.66)]
    [InlineData(40, 13082575.97)]
    [InlineData(41, 16338409.06)]
    [InlineData(60, 1114098958.34)]
    public void Logarithmic_matches_the_tuning_table_to_two_decimals(int level, double expected)
    {
        var calc = Tuned<LogarithmicExperienceCalculator>();

        Assert.Equal(expected, Math.Round(calc.CalculateRequiredXPForNextLevel(level), 2));
    }

    [Fact]
    public void Logarithmic_level_one_leaves_its_increment_factor_behind()
    {
        var calc = Tuned<LogarithmicExperienceCalculator>();

        calc.CalculateRequiredXPForNextLevel(1);

        // Five decimals match the two-decimal table entry: 1253.41 over a base of 1000 is 1.25341.
        Assert.Equal(1.25341, Math.Round(calc.IncrementFactor, 5));
    }

    [Fact]
    public void Logarithmic_ignores_the_level_count()
    {
        var few = Tuned<LogarithmicExperienceCalculator>(maxLevels: 3);
        var many = Tuned<LogarithmicExperienceCalculator>(maxLevels: 90);

        Assert.Equal(many.CalculateRequiredXPForNextLevel(7), few.CalculateRequiredXPForNextLevel(7));
    }

    [Fact]
    public void Sample_table_logs_each_level_with_its_difference()
    {
        // DisplaySampleLevels writes to the log, so a runtime has to be alive before the call for
        // its messages to be collected.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var calc = Tuned<PowerRuleExperienceCalculator>();

        calc.DisplaySampleLevels();

        var lines = runtime.Log.Messages(LogLevel.Info).ToList();
        Assert.Equal(40, lines.Count);
        Assert.Equal("Level 1 = 1000", lines[0]);
        Assert.Equal("Level 2 = 1053 Difference : 53", lines[1]);
        Assert.Equal("Level 40 = 7389 Difference : 370", lines[39]);
    }

    [Fact]
    public void Sample_table_rounds_fractional_thresholds_up()
    {
        // The level count does not shape this curve, but it still limits how many rows the sample
        // lists. 1253.41 and 1814.17 go up to 1254 and 1815, which are 561 apart.
        var calc = Tuned<LogarithmicExperienceCalculator>(maxLevels: 2);

        Assert.Equal(new[] { "Level 1 = 1254", "Level 2 = 1815 Difference : 561" }, calc.SampleLevels());
    }

    /// <summary>
    /// Each case breaks one requirement, except the untouched calculators, which lack both settings
    /// and must report the base first. NaN has its own row because a comparison such as "zero or
    /// less" is false for it.
    /// </summary>
    public static TheoryData<AbstractExperienceCalculator, string> Unusable => new()
    {
        { new PowerRuleExperienceCalculator(), "base experience" },
        { Configure(new PowerRuleExperienceCalculator(), 1000, 1), "at least 2 levels" },
        { Configure(new PowerRuleExperienceCalculator(), -5, 40), "base experience" },
        { new LogarithmicExperienceCalculator(), "base experience" },
        { Configure(new LogarithmicExperienceCalculator(), double.NaN, 40), "base experience" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_curve_without_a_usable_base_or_level_count_refuses_instead_of_returning_nonsense(AbstractExperienceCalculator calc, string reason)
    {
        var error = Assert.Throws<InvalidOperationException>(() => calc.CalculateRequiredXPForNextLevel(2));

        Assert.Contains(reason, error.Message);
        // A refusal must leave no half-finished result behind, so the stored threshold is still 0.
        Assert.Equal(0, calc.PreviousLevelXP);
    }

    private static AbstractExperienceCalculator Configure(AbstractExperienceCalculator calc, double baseXP, int maxLevels)
    {
        calc.SetBaseXP(baseXP);
        calc.SetMaxLevels(maxLevels);
        return calc;
    }

    [Theory]
    [InlineData(ExperienceFunctionType.PowerRule, typeof(PowerRuleExperienceCalculator))]
    [InlineData(ExperienceFunctionType.Logarithmic, typeof(LogarithmicExperienceCalculator))]
    public void Each_curve_type_makes_its_calculator(ExperienceFunctionType type, Type expected) =>
        Assert.IsType(expected, ExperienceCalculators.Create(type));

    [Fact]
    public void An_unknown_curve_type_fails_with_its_message()
    {
        // C# lets any integer be cast to an enum, so 7 reaches the factory as a value with no
        // calculator.
        var error = Assert.Throws<NotSupportedException>(() => ExperienceCalculators.Create((ExperienceFunctionType)7));

        Assert.Equal("Experience Function not yet implemented for given Experience Function Type", error.Message);
    }
}
