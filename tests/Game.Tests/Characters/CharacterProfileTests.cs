/*
 * Checks CharacterProfile, a snapshot of a creature's statistics that can be taken, applied back
 * and kept in the device store. Trained supplies a creature whose values differ from the defaults,
 * so a field that is copied can be told from one that is left out. The constructor copies by entry
 * name, ApplyTo writes the same fields back to a live record and announces the change, and SaveTo
 * and LoadFrom carry the snapshot between runs.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Characters;

public class CharacterProfileTests
{
    /// <summary>
    /// Includes points, armour and practice on purpose: these are the values a snapshot leaves
    /// behind, and only non-default ones can show that.
    /// </summary>
    private static RPGCharacter Trained()
    {
        var c = new RPGCharacter { level = 6, experiencePoints = 812, newHP = 160, newStamina = 220, StatAllocationPoints = 3, AttributeAllocationPoints = 2, armourScore = 9 };
        c.strength.value = 12;
        c.luck.value = 40;
        c.melee.skill = 7;
        c.melee.advancement = 6.5f;
        c.Tech.skill = 100;
        c.Tech.mastered = true;
        return c;
    }

    /// <summary>
    /// The text lists level, experience, health and speed. A snapshot of a fresh creature has its
    /// 100 health, while one made from nothing has 0.
    /// </summary>
    [Fact]
    public void A_fresh_creature_reads_level_experience_health_and_speed()
    {
        Assert.Equal("1, 0, 100, 0", new CharacterProfile(new RPGCharacter()).ToString());
        Assert.Equal("1, 0, 0, 0", new CharacterProfile().ToString());
    }

    [Fact]
    public void A_snapshot_copies_values_and_skills_but_not_points_armour_or_practice()
    {
        var snapshot = new CharacterProfile(Trained());

        Assert.Equal((6, 812, 160f, 220f), (snapshot.level, snapshot.experiencePoints, snapshot.newHp, snapshot.newStamina));
        // The list order is fixed, with strength first and luck last; the untouched entries keep
        // their starting value of 1.
        Assert.Equal(new[] { 12, 1, 1, 1, 40 }, snapshot.StatList.Select(s => s.value));
        Assert.Equal(new[] { 7, 0, 0, 0, 0, 100 }, snapshot.AttributeList.Select(a => a.skill));
        Assert.Equal(0, snapshot.StatAllocationPoints);
        Assert.Equal(0, snapshot.AttributeAllocationPoints);
        Assert.Equal(0f, snapshot.armourScore);
        Assert.Equal(0f, snapshot.newSpeed);
        // Skill is copied without its practice, so Tech arrives with skill 100 but is not marked
        // as mastered.
        Assert.All(snapshot.AttributeList, a => Assert.Equal((0f, false), (a.advancement, a.mastered)));
    }

    [Fact]
    public void A_snapshot_shares_nothing_with_its_creature()
    {
        var creature = Trained();
        var snapshot = new CharacterProfile(creature);

        creature.strength.value = 99;
        // Reaches the first attribute, melee, through the list rather than the field, to show that
        // neither way leads into the snapshot.
        creature.GetAttributeList()[0].skill = 55;
        creature.level = 20;

        Assert.Equal(12, snapshot.strength.value);
        Assert.Equal(7, snapshot.melee.skill);
        Assert.Equal(6, snapshot.level);
        // Each read of StatList builds a new list, but its entries are the snapshot's own objects.
        // Changing an entry therefore changes the snapshot, while adding to the list does not.
        Assert.NotSame(snapshot.StatList, snapshot.StatList);
        Assert.Same(snapshot.luck, snapshot.StatList[4]);
    }

    [Fact]
    public void Applying_a_snapshot_back_restores_what_it_took_and_keeps_the_rest()
    {
        var creature = Trained();
        var snapshot = new CharacterProfile(creature);
        // Changes fields that the snapshot holds and, with the allocation points, one that it does
        // not, so that restoring and keeping are both visible.
        creature.strength.value = 99;
        creature.Tech.skill = 3;
        creature.level = 20;
        creature.experiencePoints = 90_000;
        creature.newHP = 300;
        creature.StatAllocationPoints = 8;
        creature.StatChangeDelegate = new GameEvent();
        int saves = 0;
        // Attached after the changes above, so the count covers only what ApplyTo raises.
        creature.StatChangeDelegate.AddListener(() => saves++);

        snapshot.ApplyTo(creature);

        Assert.Equal((12, 100, 6, 812, 160f), (creature.strength.value, creature.Tech.skill, creature.level, creature.experiencePoints, creature.newHP));
        // Stays at 8 and does not go back to 3: ApplyTo must not write the snapshot's own 0 over
        // points the creature still has to spend.
        Assert.Equal(8, creature.StatAllocationPoints);
        Assert.Equal(9f, creature.armourScore);
        Assert.Equal(6.5f, creature.melee.advancement);
        Assert.True(creature.Tech.mastered);
        // One announcement for the whole restore. One per field would save the creature half
        // restored.
        Assert.Equal(1, saves);
    }

    [Fact]
    public void Entries_match_by_exact_name_and_the_last_of_a_name_wins()
    {
        var creature = new RPGCharacter();
        creature.strength.value = 4;
        creature.dexterity.value = 9;
        // Two entries now answer to Strength, with 4 and then 9. The later one overwrites the
        // first, and nothing fills the snapshot's dexterity, which keeps its default of 1.
        creature.dexterity.name = "Strength";
        // Differs from the expected name only in case, which is enough for its skill of 30 to be
        // skipped.
        creature.hardiness.name = "hardiness";
        creature.hardiness.skill = 30;

        var snapshot = new CharacterProfile(creature);

        Assert.Equal(9, snapshot.strength.value);
        Assert.Equal(1, snapshot.dexterity.value);
        Assert.Equal(0, snapshot.hardiness.skill);
    }

    /// <summary>
    /// The constructor accepts the plain EntityStats as well as a creature, and must only read from
    /// it.
    /// </summary>
    [Fact]
    public void Takes_a_snapshot_of_any_statistics_record_without_changing_it()
    {
        var record = new EntityStats { level = 4 };
        record.constitution.value = 6;

        var snapshot = new CharacterProfile(record);

        Assert.Equal((4, 6), (snapshot.level, snapshot.constitution.value));
        Assert.Equal((4, 6, 100f), (record.level, record.constitution.value, record.newHP));
    }

    [Fact]
    public void Is_stored_under_its_own_key_and_loads_back_whole()
    {
        // A folder of its own for each run, so that the store starts empty and runs at the same
        // time do not meet.
        string folder = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // This runtime is disposed before the next one opens the same folder, so the data can
            // only come from disk.
            using (var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = folder }))
            {
                var store = DeviceSaveStore.Of(runtime);
                // Loading with nothing stored gives null, not a default profile.
                Assert.Null(CharacterProfile.LoadFrom(store));
                new CharacterProfile(Trained()).SaveTo(store);
                Assert.Equal(new[] { "CharacterProfile" }, store.Keys);
            }

            // a later run of the game finds it on disk
            using var next = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = folder });
            var loaded = CharacterProfile.LoadFrom(DeviceSaveStore.Of(next))!;

            Assert.Equal("CharacterProfile", CharacterProfile.GetPrefKey());
            Assert.Equal("6, 812, 160, 0", loaded.ToString());
            Assert.Equal(new[] { 12, 1, 1, 1, 40 }, loaded.StatList.Select(s => s.value));
            Assert.Equal(new[] { "Melee", "Armour", "Acrobatic", "Marksman", "Hardiness", "Tech" }, loaded.AttributeList.Select(a => a.name));
            Assert.Equal(100, loaded.tech.skill);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
