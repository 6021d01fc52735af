using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>Tests a statistic or a skill against a target rolled for the difficulty.</summary>
public static class SkillCheck
{
    /// <summary>The lowest and highest target a difficulty can roll, both included.</summary>
    public static (int Min, int Max) TargetRange(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Apprentice => (20, 39),
        Difficulty.Journeyman => (41, 59),
        Difficulty.Expert => (61, 79),
        Difficulty.Master => (81, 99),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Unknown difficulty."),
    };

    /// <summary>Rolls the target, logs it and the outcome, and reports whether <paramref name="testedValue"/> reaches it.</summary>
    public static bool Test(int testedValue, Difficulty difficulty, IRandomSource random, Log log)
    {
        var (min, max) = TargetRange(difficulty);
        int target = random.Range(min, max + 1);
        log.Info("you need" + target + "to pass");
        bool passed = testedValue >= target;
        log.Info(passed ? "Success" : "Failure");
        return passed;
    }

    public static bool Test(RPGStat stat, Difficulty difficulty, IRandomSource random, Log log) =>
        Test(stat.value, difficulty, random, log);

    public static bool Test(RPGAttribute attribute, Difficulty difficulty, IRandomSource random, Log log) =>
        Test(attribute.skill, difficulty, random, log);

    /// <summary>The check with the engine's generator and log.</summary>
    public static bool Test(int testedValue, Difficulty difficulty) =>
        Test(testedValue, difficulty, EngineRandom.Current, Runtime.Current.Log);
}
