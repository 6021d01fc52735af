/*
 * Pins down how a skill check turns a difficulty into a target number and compares the tested
 * value with it. Prepared draws give exact targets and reveal the requested range, while a seeded
 * engine generator shows which targets really occur. The log serves as the second output, because
 * the rolled target is read back from its messages.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Characters;

public class SkillCheckTests
{
    [Theory]
    [InlineData(Difficulty.Apprentice, 30, 30, true, "int 20..40")]
    [InlineData(Difficulty.Apprentice, 29, 30, false, "int 20..40")]
    [InlineData(Difficulty.Journeyman, 59, 59, true, "int 41..60")]
    [InlineData(Difficulty.Expert, 70, 71, false, "int 61..80")]
    [InlineData(Difficulty.Master, 99, 99, true, "int 81..100")]
    public void Passes_when_the_value_reaches_the_rolled_target(Difficulty difficulty, int tested, int target, bool passes, string range)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // One draw is prepared, so a check that rolled twice would throw.
        var draws = new FixedDraws(ints: new[] { target });

        Assert.Equal(passes, SkillCheck.Test(tested, difficulty, draws, runtime.Log));
        Assert.Equal(new[] { range }, draws.Requests);
        // The message has no spaces around the number: a target of 30 reads "you need30to pass".
        Assert.Equal(new[] { "you need" + target + "to pass", passes ? "Success" : "Failure" }, runtime.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(Difficulty.Apprentice, 20, 39)]
    [InlineData(Difficulty.Journeyman, 41, 59)]
    [InlineData(Difficulty.Expert, 61, 79)]
    [InlineData(Difficulty.Master, 81, 99)]
    public void The_engine_generator_reaches_both_ends_of_each_target_range(Difficulty difficulty, int min, int max)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        var log = runtime.Log;

        // The upper bound is exclusive, so a request for 20..40 yields 20 to 39. With about twenty
        // possible targets, 2000 rolls practically surely hit both ends, and the fixed seed keeps
        // the outcome repeatable.
        for (int i = 0; i < 2000; i++) SkillCheck.Test(50, difficulty, EngineRandom.Current, log);

        var targets = log.Messages(LogLevel.Info).Where(m => m.StartsWith("you need")).Select(m => int.Parse(m["you need".Length..^"to pass".Length])).ToList();
        Assert.Equal(2000, targets.Count);
        Assert.Equal(min, targets.Min());
        Assert.Equal(max, targets.Max());
    }

    [Fact]
    public void Statistics_test_their_value_and_attributes_their_skill()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });

        Assert.True(SkillCheck.Test(new RPGStat("Luck") { value = 25 }, Difficulty.Apprentice, new FixedDraws(ints: new[] { 25 }), runtime.Log));
        // Against the same target of 25, a skill of 24 misses by one.
        Assert.False(SkillCheck.Test(new RPGAttribute("Tech") { skill = 24 }, Difficulty.Apprentice, new FixedDraws(ints: new[] { 25 }), runtime.Log));
    }
}
