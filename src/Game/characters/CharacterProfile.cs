using System.Globalization;
using System.Text.Json.Serialization;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// A detached copy of a creature's statistics, kept on its own under "CharacterProfile". It owns
/// its statistic and attribute objects, so nothing done to the creature afterwards reaches it.
/// </summary>
public sealed class CharacterProfile
{
    public const string PrefKey = "CharacterProfile";

    [JsonInclude] public int StatAllocationPoints;
    [JsonInclude] public int AttributeAllocationPoints;
    [JsonInclude] public int level = 1;

    [JsonInclude] public RPGStat strength = new("Strength");
    [JsonInclude] public RPGStat dexterity = new("Dexterity");
    [JsonInclude] public RPGStat constitution = new("Constitution");
    [JsonInclude] public RPGStat intelligence = new("Intelligence");
    [JsonInclude] public RPGStat luck = new("Luck");

    [JsonInclude] public RPGAttribute melee = new("Melee");
    [JsonInclude] public RPGAttribute armour = new("Armour");
    [JsonInclude] public RPGAttribute acrobatic = new("Acrobatic");
    [JsonInclude] public RPGAttribute marksman = new("Marksman");
    [JsonInclude] public RPGAttribute hardiness = new("Hardiness");
    [JsonInclude] public RPGAttribute tech = new("Tech");

    [JsonInclude] public int experiencePoints;
    [JsonInclude] public float armourScore;
    [JsonInclude] public float newHp;
    [JsonInclude] public float newStamina;
    [JsonInclude] public float newSpeed;

    public CharacterProfile() { }

    /// <summary>Takes a snapshot of <paramref name="record"/>; the record itself is left as it was.</summary>
    public CharacterProfile(EntityStats record)
    {
        // matching by name: an entry the record does not carry keeps the snapshot's initial value,
        // and of several entries with one name the last wins
        var skills = ByName(record.GetAttributeList(), a => a.name);
        foreach (var own in AttributeList)
            if (skills.TryGetValue(own.name, out var source)) own.skill = source.skill;

        var values = ByName(record.GetStatList(), s => s.name);
        foreach (var own in StatList)
            if (values.TryGetValue(own.name, out var source)) own.value = source.value;

        level = record.level;
        newHp = record.newHP;
        newStamina = record.newStamina;
        experiencePoints = record.experiencePoints;
    }

    /// <summary>A fresh list, on every call, of the snapshot's own statistics.</summary>
    [JsonIgnore] public List<RPGStat> StatList => new() { strength, dexterity, constitution, intelligence, luck };

    /// <summary>A fresh list, on every call, of the snapshot's own attributes.</summary>
    [JsonIgnore] public List<RPGAttribute> AttributeList => new() { melee, armour, acrobatic, marksman, hardiness, tech };

    public static string GetPrefKey() => PrefKey;

    /// <summary>
    /// Puts the snapshot's values back into <paramref name="record"/>: exactly what the snapshot
    /// took (level, experience, statistic values, skills, maximum health and stamina). Unspent points,
    /// armour and practice are not in a snapshot, so the record keeps its own rather than losing them.
    /// Raises the record's change event so the restore is saved like any other change.
    /// </summary>
    public void ApplyTo(EntityStats record)
    {
        var skills = ByName(AttributeList, a => a.name);
        foreach (var target in record.GetAttributeList())
            if (target.name is not null && skills.TryGetValue(target.name, out var own)) target.skill = own.skill;

        var values = ByName(StatList, s => s.name);
        foreach (var target in record.GetStatList())
            if (target.name is not null && values.TryGetValue(target.name, out var own)) target.value = own.value;

        record.level = level;
        record.newHP = newHp;
        record.newStamina = newStamina;
        record.experiencePoints = experiencePoints;
        record.StatChangeDelegate?.Invoke();
    }

    private static Dictionary<string, T> ByName<T>(IEnumerable<T> entries, Func<T, string?> name)
    {
        // a stored snapshot edited by hand may repeat a name or lose one; the last one wins, as when copying
        var byName = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var entry in entries)
            if (name(entry) is { } key) byName[key] = entry;
        return byName;
    }

    /// <summary>Writes the snapshot under <see cref="PrefKey"/>, replacing the one stored before.</summary>
    public void SaveTo(DeviceSaveStore store) => store.Save(PrefKey, this);

    /// <summary>
    /// The stored snapshot, or null when none has been saved yet. A stored snapshot that cannot be
    /// read is an error of the store, which names the file and keeps it aside.
    /// </summary>
    public static CharacterProfile? LoadFrom(DeviceSaveStore store) =>
        store.TryLoad<CharacterProfile>(PrefKey, out var profile) ? profile : null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}", level, experiencePoints, newHp, newSpeed);
}
