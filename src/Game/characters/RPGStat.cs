using System.Text.Json.Serialization;

namespace Tovlabrin.Game.Characters;

/// <summary>One of the five statistics (Strength, Dexterity, ...). The name doubles as its lookup key.</summary>
public sealed class RPGStat
{
    [JsonInclude] public string name;
    [JsonInclude] public int value = 1;

    [JsonConstructor]
    public RPGStat(string name) => this.name = name;

    public override string ToString() => $"{name} {value}";
}

/// <summary>One of the six trained skills (Melee, Armour, ...).</summary>
public sealed class RPGAttribute
{
    /// <summary>Advancement stops raising a skill once it reaches this.</summary>
    public const int MasterySkill = 100;

    [JsonInclude] public string name;
    [JsonInclude] public int skill;

    /// <summary>Practice towards the next skill point; the advancement pass grants one once this passes 10.</summary>
    [JsonInclude] public float advancement;

    [JsonInclude] public bool mastered;

    [JsonConstructor]
    public RPGAttribute(string name) => this.name = name;

    public override string ToString() => $"{name} {skill}";
}

/// <summary>How hard a skill check is.</summary>
public enum Difficulty
{
    Apprentice = 0,
    Journeyman = 1,
    Expert = 2,
    Master = 3,
}
