using System.Text.Json.Serialization;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// The values of a creature's statistics record and its level rules. Plain data: the profile
/// stores the public fields; the two events and the cached lists live only while the game runs.
/// </summary>
public class EntityStats
{
    /// <summary>Base of the maximum-health formula.</summary>
    public const float initHP = 100f;

    /// <summary>Base of the maximum-stamina formula.</summary>
    public const float initStamina = 100f;

    /// <summary>Points each level-up hands out for statistics and again for attributes.</summary>
    public const int PointsPerLevel = 5;

    [JsonInclude] public int StatAllocationPoints;
    [JsonInclude] public int AttributeAllocationPoints;
    [JsonInclude] public int level = 1;

    /// <summary>Evolution stage; picks the creature kind's model.</summary>
    [JsonInclude] public int evolveStage;

    [JsonInclude] public RPGStat strength = new("Strength");
    [JsonInclude] public RPGStat dexterity = new("Dexterity");
    [JsonInclude] public RPGStat constitution = new("Constitution");
    [JsonInclude] public RPGStat intelligence = new("Intelligence");
    [JsonInclude] public RPGStat luck = new("Luck");

    [JsonInclude] public RPGAttribute melee = new("Melee");
    [JsonInclude] public RPGAttribute Armour = new("Armour");
    [JsonInclude] public RPGAttribute acrobatic = new("Acrobatic");
    [JsonInclude] public RPGAttribute marksman = new("Marksman");
    [JsonInclude] public RPGAttribute hardiness = new("Hardiness");
    [JsonInclude] public RPGAttribute Tech = new("Tech");

    /// <summary>Raised by <see cref="LevelUp"/> with the new level; made by whoever first listens.</summary>
    [JsonIgnore] public GameEvent<int>? onLevelChange;

    /// <summary>Experience collected in total; a level-up never takes any away.</summary>
    [JsonInclude] public int experiencePoints;

    /// <summary>Sum of the armour values currently worn.</summary>
    [JsonInclude] public float armourScore;

    internal List<RPGStat>? stats;
    internal List<RPGAttribute>? attributes;

    /// <summary>Raised whenever the record changes in a way that must be saved.</summary>
    [JsonIgnore] public GameEvent? StatChangeDelegate;

    /// <summary>The last computed maximum health.</summary>
    [JsonInclude] public float newHP = initHP;

    /// <summary>The last computed maximum stamina.</summary>
    [JsonInclude] public float newStamina = initStamina;

    private IRandomSource? _draws;

    /// <summary>Where the record's random draws come from: the engine's generator unless a test fixes them.</summary>
    [JsonIgnore]
    public IRandomSource Draws
    {
        get => _draws ?? EngineRandom.Current;
        set => _draws = value;
    }

    public int GetLevel() => level;

    public int GetEvolveStage() => evolveStage;

    [JsonIgnore] public int CurrentExperiencePoints => experiencePoints;

    /// <summary>The five statistics, in the order Strength, Dexterity, Constitution, Intelligence, Luck.</summary>
    /// <remarks>The list holds the record's own objects, so a change made through it changes the record.</remarks>
    public List<RPGStat> GetStatList()
    {
        if (stats is { Count: > 0 }) return stats;
        stats = new List<RPGStat> { strength, dexterity, constitution, intelligence, luck };
        return stats;
    }

    /// <summary>The six attributes, in the order Melee, Armour, Acrobatic, Marksman, Hardiness, Tech.</summary>
    public List<RPGAttribute> GetAttributeList()
    {
        if (attributes is { Count: > 0 }) return attributes;
        attributes = new List<RPGAttribute> { melee, Armour, acrobatic, marksman, hardiness, Tech };
        return attributes;
    }

    /// <summary>Adds experience and nothing else; turning it into levels is the statistics bridge's job.</summary>
    public void IncreaseXP(int amount) => experiencePoints += amount;

    public void LevelUp()
    {
        level += 1;
        StatAllocationPoints += PointsPerLevel;
        AttributeAllocationPoints += PointsPerLevel;
        onLevelChange?.Invoke(level);
    }

    public void Evolve()
    {
        evolveStage += 1;
        StatChangeDelegate?.Invoke();
    }

    /// <summary>Maximum health grows by 10 a level; without a health component nothing is computed.</summary>
    public void SetMaxHP(IHealthController? health)
    {
        if (health is null) return;
        newHP = level * 10 + initHP;
        health.MaxHealth = (int)newHP;
    }

    /// <summary>Maximum stamina grows by 20 a level.</summary>
    public void SetMaxStamina(IThirdPersonController? controller)
    {
        if (controller is null) return;
        newStamina = level * 20 + initStamina;
        controller.MaxStamina = newStamina;
    }

    /// <summary>Dexterity and acrobatics make the creature quicker and let it jump higher.</summary>
    public void SetMovementSpeed(IThirdPersonController? controller)
    {
        if (controller is null) return;
        // a fractional bonus: dividing as integers would round every bonus below 300 down to nothing
        float f = (dexterity.value + acrobatic.skill) / 300f;
        controller.JumpHeight = 4 + 2 * f;
        SetAllSpeeds(controller.FreeSpeed, 1 + f);
        SetAllSpeeds(controller.StrafeSpeed, 1 + f);
    }

    private static void SetAllSpeeds(IMovementSpeed speeds, float speed)
    {
        speeds.WalkSpeed = speed;
        speeds.RunningSpeed = speed;
        speeds.SprintSpeed = speed;
        speeds.CrouchSpeed = speed;
    }
}
