/*
 * Exercises the rules of a character record without a scene: starting values, level-ups, evolving,
 * experience, derived vital and movement values, and skill gained through practice. Small
 * stand-alone controllers receive the derived values, and counters attached to the record's events
 * show when a save is requested or a new level announced. The practice tests share one prepared
 * record that places attributes on either side of the thresholds, then vary the level or the
 * switch to see which parts of the rule still run.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Characters;

public class StatsRecordTests
{
    /// <summary>
    /// Receives the computed maximum. It starts at -1, so the 130 asserted later can only come from
    /// a write.
    /// </summary>
    private sealed class Health : IHealthController
    {
        public int MaxHealth { get; set; } = -1;
    }

    private sealed class Speeds : IMovementSpeed
    {
        public float WalkSpeed { get; set; }
        public float RunningSpeed { get; set; }
        public float SprintSpeed { get; set; }
        public float CrouchSpeed { get; set; }
    }

    /// <summary>
    /// Keeps free and strafe speeds in separate objects, so a calculation that filled one set and
    /// forgot the other would leave zeros behind.
    /// </summary>
    private sealed class Controller : IThirdPersonController
    {
        public float MaxStamina { get; set; } = -1;
        public float JumpHeight { get; set; } = -1;
        public IMovementSpeed FreeSpeed { get; } = new Speeds();
        public IMovementSpeed StrafeSpeed { get; } = new Speeds();
    }

    [Fact]
    public void A_fresh_record_starts_at_level_one_with_base_values()
    {
        var c = new RPGCharacter();

        Assert.Equal(1, c.GetLevel());
        Assert.Equal(0, c.GetEvolveStage());
        Assert.Equal(0, c.CurrentExperiencePoints);
        // Statistics start at 1 but attribute skills at 0; the two lists do not share a base
        // value.
        Assert.All(c.GetStatList(), s => Assert.Equal(1, s.value));
        Assert.All(c.GetAttributeList(), a => Assert.Equal(0, a.skill));
        Assert.Equal(100f, c.newHP);
        Assert.Equal(100f, c.newStamina);
        Assert.Equal(0, c.StatAllocationPoints);
        Assert.Equal(0, c.AttributeAllocationPoints);
        Assert.Equal("", c.name);
    }

    [Fact]
    public void Lists_hold_the_record_own_objects_in_order_and_are_rebuilt_when_emptied()
    {
        var c = new RPGCharacter();

        var stats = c.GetStatList();
        Assert.Equal(new[] { "Strength", "Dexterity", "Constitution", "Intelligence", "Luck" }, stats.Select(s => s.name));
        Assert.Equal(new[] { "Melee", "Armour", "Acrobatic", "Marksman", "Hardiness", "Tech" }, c.GetAttributeList().Select(a => a.name));
        // Repeated calls return the same list instance, so callers hold the live list and not a
        // snapshot.
        Assert.Same(stats, c.GetStatList());

        stats[2].value = 9;
        c.GetAttributeList()[5].skill = 4;
        Assert.Equal(9, c.constitution.value);
        Assert.Equal(4, c.Tech.skill);

        // Clearing the returned list empties the record's own one. The next call fills it again
        // from the existing objects, so the strength found at index 0 is still the record's and no
        // progress is lost.
        stats.Clear();
        Assert.Same(c.strength, c.GetStatList()[0]);
        Assert.Equal(5, c.GetStatList().Count);
    }

    [Fact]
    public void Two_level_ups_raise_the_level_event_with_2_then_3()
    {
        var c = new RPGCharacter { onLevelChange = new GameEvent<int>() };
        var raised = new List<int>();
        c.onLevelChange.AddListener(raised.Add);

        c.LevelUp();
        c.LevelUp();

        Assert.Equal(new[] { 2, 3 }, raised);
        Assert.Equal(3, c.level);
        // Five points of each kind per level: two level-ups give 10 and 10.
        Assert.Equal(10, c.StatAllocationPoints);
        Assert.Equal(10, c.AttributeAllocationPoints);
    }

    [Fact]
    public void Levelling_and_evolving_work_before_anyone_listens()
    {
        // The events are left unset here, so raising them has to tolerate null.
        var c = new RPGCharacter();

        c.LevelUp();
        c.Evolve();
        c.IncreaseXP(30);

        Assert.Equal(2, c.level);
        Assert.Equal(1, c.evolveStage);
        Assert.Equal(30, c.experiencePoints);
    }

    [Fact]
    public void Experience_alone_never_raises_the_level()
    {
        var c = new RPGCharacter();

        // Levels come from LevelUp alone; experience is just accumulated, however large it grows.
        c.IncreaseXP(1_000_000);

        Assert.Equal(1, c.level);
        Assert.Equal(1_000_000, c.experiencePoints);
    }

    [Fact]
    public void Evolving_advances_the_stage_and_asks_for_a_save()
    {
        var c = new RPGCharacter { StatChangeDelegate = new GameEvent() };
        int saves = 0;
        c.StatChangeDelegate.AddListener(() => saves++);

        c.Evolve();

        Assert.Equal(1, c.evolveStage);
        Assert.Equal(1, saves);
    }

    [Fact]
    public void Vital_values_follow_the_level_and_movement_follows_dexterity_and_acrobatics()
    {
        var c = new RPGCharacter();
        // Two level-ups bring the record to level 3, which yields 130 health and 160 stamina
        // below.
        c.LevelUp();
        c.LevelUp();
        c.dexterity.value = 31;
        c.acrobatic.skill = 29;
        var health = new Health();
        var controller = new Controller();

        c.SetMaxHP(health);
        c.SetMaxStamina(controller);
        c.SetMovementSpeed(controller);

        Assert.Equal(130f, c.newHP);
        Assert.Equal(130, health.MaxHealth);
        Assert.Equal(160f, c.newStamina);
        Assert.Equal(160f, controller.MaxStamina);
        // Compared to five decimals because the result comes from float arithmetic.
        Assert.Equal(4.4f, controller.JumpHeight, 5);
        // All eight speeds, four in each set, end up at the same 1.2.
        foreach (var set in new[] { controller.FreeSpeed, controller.StrafeSpeed })
            Assert.All(new[] { set.WalkSpeed, set.RunningSpeed, set.SprintSpeed, set.CrouchSpeed }, s => Assert.Equal(1.2f, s, 5));
    }

    [Fact]
    public void Without_controllers_nothing_is_computed()
    {
        var c = new RPGCharacter();
        c.LevelUp();

        // A null controller skips the calculation as well as the hand-over: at level 2 the record
        // still holds its initial 100.
        c.SetMaxHP(null);
        c.SetMaxStamina(null);
        c.SetMovementSpeed(null);

        Assert.Equal(100f, c.newHP);
        Assert.Equal(100f, c.newStamina);
    }

    /// <summary>
    /// Builds a record with practice around the threshold of 10 and skills at the mastery value of
    /// 100. The level is a parameter because practice stops counting from level 50.
    /// </summary>
    private static RPGCharacter Practising(int level = 1)
    {
        var c = new RPGCharacter { useAdvancement = true, level = level, StatChangeDelegate = new GameEvent() };
        c.melee.advancement = 10.5f;      // past the threshold: gains a point
        c.Armour.advancement = 10f;       // exactly at it: not yet
        c.Tech.skill = 100;               // at mastery
        c.marksman.skill = 100;
        c.marksman.advancement = 50f;     // mastery stops practice from counting
        return c;
    }

    [Fact]
    public void Advancement_turns_practice_into_skill_and_marks_mastery_once()
    {
        // Needed for the log: the gain message is read from this runtime, although the record is
        // never handed a reference to it.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var c = Practising();
        int saves = 0;
        c.StatChangeDelegate!.AddListener(() => saves++);

        c.Advancement();
        // The second call proves the effects are not repeated: melee was reset to 0 after its
        // gain, and the two mastered attributes are not counted again.
        c.Advancement();

        Assert.Equal(1, c.melee.skill);
        Assert.Equal(0f, c.melee.advancement);
        Assert.Equal(0, c.Armour.skill);
        // Exactly 10 neither earns a point nor is cleared, so the practice is kept for later.
        Assert.Equal(10f, c.Armour.advancement);
        Assert.True(c.Tech.mastered);
        Assert.True(c.marksman.mastered);
        Assert.Equal(100, c.marksman.skill);
        Assert.Equal(1, c.skillsIncreased);
        Assert.Equal(2, c.masteredSkills);
        // One save request per call, even though the second call changed nothing.
        Assert.Equal(2, saves);
        Assert.Equal(new[] { "You have gained an increase in your Melee skill." }, runtime.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Advancement_from_level_50_changes_nothing_but_still_asks_for_a_save()
    {
        var c = Practising(level: 50);
        int saves = 0;
        c.StatChangeDelegate!.AddListener(() => saves++);

        c.Advancement();

        Assert.Equal(0, c.melee.skill);
        Assert.False(c.Tech.mastered);
        Assert.Equal(0, c.skillsIncreased + c.masteredSkills);
        // The level limit skips the gains but not the request for a save; switching advancement
        // off, tested next, skips both.
        Assert.Equal(1, saves);
    }

    [Fact]
    public void Advancement_switched_off_does_nothing_at_all()
    {
        var c = Practising();
        c.useAdvancement = false;
        int saves = 0;
        c.StatChangeDelegate!.AddListener(() => saves++);

        c.Advancement();

        Assert.Equal(0, c.melee.skill);
        Assert.False(c.Tech.mastered);
        Assert.Equal(0, saves);
    }
}
