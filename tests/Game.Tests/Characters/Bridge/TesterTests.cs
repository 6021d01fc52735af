/*
 * Checks the scene objects that test a creature's statistic or attribute when an action trigger
 * fires. Place builds such an object and collects its outcome as a list of words, so that success,
 * failure, silence and repeats can all be told apart. The creature must be spawned and one step
 * run before the trigger is fired with it. The number to beat comes from the record's fixed draws.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Tests.Characters;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class TesterTests
{
    /// <summary>
    /// The trigger sits on a child of the object that holds the tester. A hold of 0 makes the
    /// action take effect as soon as it is fired.
    /// </summary>
    private static (T Tester, ActionTrigger Trigger, List<string> Results) Place<T>(string stat, float hold = 0) where T : RPGStatTester, new()
    {
        var o = new SceneObject("Boulder");
        var tester = o.AddComponent<T>();
        tester.targetRPGStat = stat;
        tester.difficultyLevel = Difficulty.Apprentice;
        var trigger = new SceneObject("Trigger", o.Transform).AddComponent<ActionTrigger>();
        trigger.HoldDuration = hold;
        var results = new List<string>();
        tester.Success.AddListener(() => results.Add("Success"));
        tester.Failure.AddListener(() => results.Add("Failure"));
        return (tester, trigger, results);
    }

    /// <summary>
    /// A strength of 25 beats a draw of 20 and loses to 30. The first two rows also show that the
    /// name is matched without regard to case, and an unknown name raises neither event.
    /// </summary>
    [Theory]
    [InlineData("strength", 25, 20, "Success")]
    [InlineData("Strength", 25, 30, "Failure")]
    [InlineData("Wisdom", 25, 20, null)]
    public void A_skill_tester_checks_a_statistic_against_the_difficulty(string stat, int strength, int target, string? result)
    {
        using var world = new BridgeWorld(c => c.strength.value = strength);
        world.Spawn();
        world.Record.Draws = new FixedDraws(ints: new[] { target });
        var (_, trigger, results) = Place<SkillTester>(stat);
        world.Runtime.Step();

        trigger.Fire(world.Creature);

        Assert.Equal(result is null ? Array.Empty<string>() : new[] { result }, results);
    }

    [Fact]
    public void An_attribute_tester_with_a_hold_rolls_once_the_hold_is_done_and_not_when_it_was_cancelled()
    {
        using var world = new BridgeWorld(c => c.acrobatic.skill = 40);
        world.Spawn();
        // A skill of 40 just beats 39. Only one draw is queued because the cancelled attempt must
        // not roll.
        world.Record.Draws = new FixedDraws(ints: new[] { 39 });
        var (_, trigger, results) = Place<AttributeTester>("Acrobatic", hold: 1f);
        world.Runtime.Step();

        trigger.Fire(world.Creature);
        // no one holds the action button, so the hold is let go at once
        world.Runtime.StepFrames(90);
        Assert.False(trigger.IsActionInProgress);
        Assert.Empty(results);

        // The key has to be down before the trigger fires, or this hold would be dropped like the
        // first.
        world.Runtime.Input.SetKey(Tovlabrin.Platform.Input.Key.E, true);
        trigger.Fire(world.Creature);
        world.Runtime.StepFrames(30);
        Assert.Empty(results);
        // The hold of one second is unfinished after 30 frames and done by 70, which shows that
        // the roll waits for its end.
        world.Runtime.StepFrames(40);
        Assert.Equal(new[] { "Success" }, results);
    }
}
