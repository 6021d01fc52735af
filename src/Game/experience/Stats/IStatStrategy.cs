namespace Tovlabrin.Game.Experience;

/// <summary>What one kind of statistic does: make its entries, compute new values, and apply them to the player.</summary>
public interface IStatStrategy
{
    /// <summary>Computes the new value of the player's entry with <paramref name="stat"/>'s id (a level-up, or the change <paramref name="stat"/> carries).</summary>
    void CalculateStat(int currentLevel, StatComponent stat, bool levelUp, IExperienceCalculatorStrategy calculator);

    /// <summary>Puts the entry's value onto the player.</summary>
    void ApplyStat(StatComponent stat);

    /// <summary>The player's entries for a trend, valued from the player as it is now.</summary>
    List<StatComponent> Initialize(StatTrend trend);

    /// <summary>An entry rebuilt from its saved form; <paramref name="trend"/> is none when the game no longer has it.</summary>
    StatComponent Initialize(StatComponentSerialized stat, StatTrend? trend);
}
