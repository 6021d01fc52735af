/*
 * Checks how the actions counted in a round become experience, first by the rules alone and then
 * in a played round. The small tests cover the sum and its rounding, the refusal of faulty rule
 * files and the range of the shipped numbers. The last test runs the playground scene through its
 * countdown, play and time up, and follows the award into the character record, the result row and
 * the stored profile. Its order matters, because the same report counts or not depending on
 * whether the clock is running.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class RoundExperienceTests
{
    /// <summary>
    /// The formula cases use their own numbers, so tuning the shipped file can't change their
    /// expected results.
    /// </summary>
    private static readonly RoundExperienceRules Rules = new(
        new Dictionary<PlayAction, double> { [PlayAction.CoinsCollected] = 0.2, [PlayAction.OpponentDefeated] = 3 }, roundPlayed: 5, firstRound: 40);

    /// <summary>
    /// The welcome comes on top of the round's base pay, so an idle first round gives 5 + 40 = 45.
    /// Rounding is applied to the sum, and no case lands on an exact half.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 5)]
    [InlineData(0, 0, true, 45)]
    [InlineData(25, 2, false, 16)]     // 5 + 5 + 6
    [InlineData(12, 0, false, 7)]      // 5 + 2.4 rounds down
    [InlineData(13, 0, false, 8)]      // 5 + 2.6 rounds up
    public void A_round_pays_for_what_was_done_and_a_dragons_first_round_pays_the_welcome(int coins, int opponents, bool first, int expected)
    {
        // The wheel spins have no entry in the rules, so these nine must add nothing instead of
        // failing the lookup.
        var done = new Dictionary<PlayAction, int> { [PlayAction.CoinsCollected] = coins, [PlayAction.OpponentDefeated] = opponents, [PlayAction.WheelSpun] = 9 };
        Assert.Equal(expected, Rules.ExperienceFor(done, first));
    }

    /// <summary>
    /// Each text holds a single fault, because the test demands exactly one problem. Unknown
    /// actions, actions a round doesn't count, negative values, missing fields and extra fields are
    /// all refused, and nested fields are named by their dotted path.
    /// </summary>
    [Theory]
    [InlineData("""{ "perAction": { "Flying": 1 }, "roundPlayed": 1, "firstRound": 1 }""", "perAction.Flying", "is not something a round counts")]
    [InlineData("""{ "perAction": { "WheelSpun": 1 }, "roundPlayed": 1, "firstRound": 1 }""", "perAction.WheelSpun", "is not something a round counts")]
    [InlineData("""{ "perAction": { "Dug": -1 }, "roundPlayed": 1, "firstRound": 1 }""", "perAction.Dug", "must be from 0")]
    [InlineData("""{ "perAction": {}, "firstRound": 1 }""", "roundPlayed", "is missing")]
    [InlineData("""{ "perAction": {}, "roundPlayed": 1, "firstRound": 1, "bonus": 3 }""", "bonus", "")]
    public void A_wrong_experience_file_names_the_field(string json, string field, string message)
    {
        var e = Assert.Throws<ContentException>(() => RoundExperienceRules.Parse(json, "experience.json"));
        var problem = Assert.Single(e.Problems);
        Assert.Equal(field, problem.Field);
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void The_shipped_rules_take_a_new_dragon_to_level_2_in_an_ordinary_first_round_but_not_in_an_idle_one()
    {
        // Ranges instead of exact values leave room to tune the shipped numbers. The same round is
        // tried with and without the welcome, so the two ranges also bound what the welcome may
        // add.
        var rules = RoundExperienceRules.LoadDefault();
        var ordinary = new Dictionary<PlayAction, int> { [PlayAction.CoinsCollected] = 60, [PlayAction.Dug] = 1 };
        Assert.InRange(rules.ExperienceFor(ordinary, firstEver: true), 53, 80);
        // one round alone must not hand out the first evolution (level 5 needs 228)
        Assert.InRange(rules.ExperienceFor(ordinary, firstEver: false), 5, 40);
    }

    [Fact]
    public void The_playground_pays_its_experience_at_time_up_counting_only_what_happened_while_the_clock_ran()
    {
        using var game = new GameWorld();
        game.Load(PlaygroundScene.Name);
        game.Runtime.StepSeconds(1);
        var field = game.Runtime.Scenes.FindObjectOfType<CoinField>()!;
        var round = game.Runtime.Scenes.FindObjectOfType<RoundExperience>()!;
        // This is the live record, not a snapshot: the checks after time up read the new level and
        // experience through it.
        var record = UserProfileManager.Instance.CurrentUserProfile.characters[0];
        Assert.Equal(1, record.level);

        // before "GO" nothing counts
        PlayEvents.Report(game.Runtime, PlayAction.CoinsCollected, 500);
        game.Runtime.StepSeconds(5);
        var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
        Assert.True(timer.IsRunning);
        // Ten coins are taken while the clock runs, and these are the only ones that may reach the
        // award; the two reports of 500 fall outside it.
        for (int i = 0; i < 10; i++) Assert.True(field.Take(field.coins[i]));
        var reported = new List<PlayEvent>();
        // Listening starts after the coins are taken, so the list holds just what the end of the
        // round raises.
        PlayEvents.Of(game.Runtime).Raised.AddListener(reported.Add);

        // Setting the elapsed time reaches time up without simulating the whole round, and the two
        // frames let the scene react to it.
        timer.timeElapsed = 5 + 180;
        game.Runtime.StepFrames(2);
        // after time up nothing counts either
        PlayEvents.Report(game.Runtime, PlayAction.CoinsCollected, 500);

        var result = game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>()!;
        // Coins count by their value, not by the piece, so ten coins worth 2 each would count as
        // 20.
        int expected = round.rules!.ExperienceFor(new Dictionary<PlayAction, int> { [PlayAction.CoinsCollected] = 10 * field.settings.CoinValue }, firstEver: true);
        Assert.Equal(expected, round.Award!.Amount);
        Assert.Equal(expected, record.experiencePoints);
        Assert.Equal(2, record.level);
        Assert.Equal(ResultExperienceRow.AmountCaption(expected), game.Find<Text>(TimedGamePopups.ExperienceAmountName).Content);
        Assert.Contains(new PlayEvent(PlayAction.RoundPlayed, 1, "playground"), reported);
        Assert.Contains(new PlayEvent(PlayAction.LevelReached, 2), reported);

        // the bar fills through the level gained and stops where the creature is now
        var row = result.ExperienceRow!;
        // The record already stands at level 2 while the row still shows 1, because the row
        // replays the gain over the following seconds.
        Assert.Equal(ResultExperienceRow.LevelCaption(1), game.Find<Text>(TimedGamePopups.ExperienceLevelName).Content);
        game.Runtime.StepSeconds(3);
        Assert.False(row.IsFilling);
        Assert.Equal(ResultExperienceRow.LevelCaption(2), game.Find<Text>(TimedGamePopups.ExperienceLevelName).Content);
        Assert.Equal((float)round.Award.ProgressAfter, row.Bar!.Value, 3);

        // settled once, and kept: the stored profile holds the experience
        Assert.Same(round.Award, round.Settle());
        Assert.Equal(expected, record.experiencePoints);
        // Reads the profile back from the device store, since the record in memory would look
        // right even if nothing had been saved.
        var stored = Tovlabrin.Platform.Storage.DeviceSaveStore.Of(game.Runtime).Load<UserProfile>(UserProfile.PrefKey);
        Assert.Equal(2, stored.characters[0].level);
    }
}
