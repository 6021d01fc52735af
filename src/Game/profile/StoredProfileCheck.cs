using System.Globalization;
using Tovlabrin.Game.Characters;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// Puts a profile read from the store within the values the game can play with: a record that is null
/// becomes a fresh creature, a number out of range is clamped into it and a float that is not a finite
/// number takes its starting value. Each repair is one line naming the file and the field; the caller
/// keeps the file as it was aside, so nothing the player had is overwritten unseen.
/// </summary>
internal static class StoredProfileCheck
{
    /// <summary>Experience and points above this come from no game; it also keeps sums of them from overflowing.</summary>
    public const int LargestCount = 1_000_000_000;

    /// <summary>Health, stamina and armour beyond this come from no game.</summary>
    public const float LargestAmount = 1_000_000f;

    /// <summary>Repairs <paramref name="profile"/> in place; returns one line per repair, empty when it was sound.</summary>
    public static List<string> Repair(UserProfile profile, string file)
    {
        var repairs = new List<string>();
        void Note(string field, string what) => repairs.Add($"The profile in {file}: {field} {what}.");

        if (profile.UserName is null)
        {
            profile.UserName = "";
            Note("UserName", "is null; it is read as no name");
        }
        if (profile.characters is null)
        {
            profile.characters = new List<RPGCharacter>();
            Note("characters", "is null; a fresh creature is used");
        }
        // every reader uses the first creature; a profile without one gets a fresh one
        if (profile.characters.Count == 0) profile.characters.Add(new RPGCharacter());
        for (int i = 0; i < profile.characters.Count; i++)
        {
            string at = $"characters[{i}]";
            if (profile.characters[i] is null)
            {
                profile.characters[i] = new RPGCharacter();
                Note(at, "is null; a fresh creature is used in its place");
                continue;
            }
            Creature(profile.characters[i], at, Note);
        }
        return repairs;
    }

    private static void Creature(RPGCharacter c, string at, Action<string, string> note)
    {
        var fresh = new RPGCharacter();
        c.name ??= "";
        c.level = Whole(c.level, 1, LargestCount, $"{at}.level", note);
        c.experiencePoints = Whole(c.experiencePoints, 0, LargestCount, $"{at}.experiencePoints", note);
        c.StatAllocationPoints = Whole(c.StatAllocationPoints, 0, LargestCount, $"{at}.StatAllocationPoints", note);
        c.AttributeAllocationPoints = Whole(c.AttributeAllocationPoints, 0, LargestCount, $"{at}.AttributeAllocationPoints", note);
        c.evolveStage = Whole(c.evolveStage, 0, LargestCount, $"{at}.evolveStage", note);
        c.dragonIndex = Whole(c.dragonIndex, 0, LargestCount, $"{at}.dragonIndex", note);
        c.skillsIncreased = Whole(c.skillsIncreased, 0, LargestCount, $"{at}.skillsIncreased", note);
        c.masteredSkills = Whole(c.masteredSkills, 0, LargestCount, $"{at}.masteredSkills", note);
        c.weaponBaseDamage = Whole(c.weaponBaseDamage, 0, LargestCount, $"{at}.weaponBaseDamage", note);
        c.finalDamage = Whole(c.finalDamage, 0, LargestCount, $"{at}.finalDamage", note);
        c.newHP = Amount(c.newHP, 1, fresh.newHP, $"{at}.newHP", note);
        c.newStamina = Amount(c.newStamina, 1, fresh.newStamina, $"{at}.newStamina", note);
        c.armourScore = Amount(c.armourScore, 0, fresh.armourScore, $"{at}.armourScore", note);

        c.strength = Stat(c.strength, fresh.strength, $"{at}.strength", note);
        c.dexterity = Stat(c.dexterity, fresh.dexterity, $"{at}.dexterity", note);
        c.constitution = Stat(c.constitution, fresh.constitution, $"{at}.constitution", note);
        c.intelligence = Stat(c.intelligence, fresh.intelligence, $"{at}.intelligence", note);
        c.luck = Stat(c.luck, fresh.luck, $"{at}.luck", note);
        c.melee = Attribute(c.melee, fresh.melee, $"{at}.melee", note);
        c.Armour = Attribute(c.Armour, fresh.Armour, $"{at}.Armour", note);
        c.acrobatic = Attribute(c.acrobatic, fresh.acrobatic, $"{at}.acrobatic", note);
        c.marksman = Attribute(c.marksman, fresh.marksman, $"{at}.marksman", note);
        c.hardiness = Attribute(c.hardiness, fresh.hardiness, $"{at}.hardiness", note);
        c.Tech = Attribute(c.Tech, fresh.Tech, $"{at}.Tech", note);
    }

    private static RPGStat Stat(RPGStat? stat, RPGStat fresh, string field, Action<string, string> note)
    {
        if (stat is null)
        {
            note(field, "is null; its starting value is used");
            return fresh;
        }
        stat.name ??= fresh.name;
        stat.value = Whole(stat.value, 0, LargestCount, field + ".value", note);
        return stat;
    }

    private static RPGAttribute Attribute(RPGAttribute? attribute, RPGAttribute fresh, string field, Action<string, string> note)
    {
        if (attribute is null)
        {
            note(field, "is null; its starting value is used");
            return fresh;
        }
        attribute.name ??= fresh.name;
        attribute.skill = Whole(attribute.skill, 0, RPGAttribute.MasterySkill, field + ".skill", note);
        attribute.advancement = Amount(attribute.advancement, 0, 0, field + ".advancement", note);
        return attribute;
    }

    private static int Whole(int value, int min, int max, string field, Action<string, string> note)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        note(field, $"is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
        return clamped;
    }

    private static float Amount(float value, float min, float fallback, string field, Action<string, string> note)
    {
        if (!float.IsFinite(value))
        {
            note(field, $"is {value.ToString(CultureInfo.InvariantCulture)}, not a number the game can use; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
            return fallback;
        }
        if (value >= min && value <= LargestAmount) return value;
        float clamped = Math.Clamp(value, min, LargestAmount);
        note(field, $"is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{LargestAmount.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
        return clamped;
    }
}
