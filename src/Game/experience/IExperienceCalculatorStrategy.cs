namespace Tovlabrin.Game.Experience;

public enum ExperienceFunctionType
{
    PowerRule = 0,
    Logarithmic = 1,
}

/// <summary>Maps a level to the experience at which a character reaches it.</summary>
public interface IExperienceCalculatorStrategy
{
    void SetMaxLevels(int maxLevels);
    void SetBaseXP(double baseXP);
    double CalculateRequiredXPForNextLevel(int currentLevel);
    void DisplaySampleLevels();
}
