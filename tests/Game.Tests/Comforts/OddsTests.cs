/*
 * Checks the chances shown to the player, from the arithmetic up to the screen. The first test
 * feeds raw weights to the percentage calculation; the other two read the text that the reward
 * wheel and a loot chest display. The expected texts hold the same kind of rounded shares, so a
 * change to the rounding shows up in all three tests.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Games;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Comforts;

public class OddsTests
{
    /// <summary>
    /// Shares are rounded down, then the missing points go to the largest remainders, earlier
    /// entries first on a tie. Six equal weights give 16.67 each: six times 16 is 96, so the first
    /// four get one more. Negative and NaN weights count as zero, so 2, -5, NaN, 2 is shared out of
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 1, 1 }, new[] { 34, 33, 33 })]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1 }, new[] { 17, 17, 17, 17, 16, 16 })]
    // 66.67 / 16.67 / 16.67: plain rounding gives 101
    [InlineData(new double[] { 4, 1, 1 }, new[] { 67, 17, 16 })]
    // 12.5 each of eight: plain rounding gives 104, rounding down 96
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 13, 13, 13, 13, 12, 12, 12, 12 })]
    // the largest remainder wins, not the earliest entry: 0.6, 99.4
    [InlineData(new double[] { 0.006, 0.994 }, new[] { 1, 99 })]
    [InlineData(new double[] { 1, 0, 3 }, new[] { 25, 0, 75 })]
    [InlineData(new double[] { 2, -5, double.NaN, 2 }, new[] { 50, 0, 0, 50 })]
    [InlineData(new double[] { 0, 0 }, new[] { 0, 0 })]
    [InlineData(new double[0], new int[0])]
    public void Published_chances_are_whole_percentages_of_the_weights_that_add_up_to_exactly_100(double[] weights, int[] expected)
    {
        var shares = DrawOdds.Percentages(weights);
        Assert.Equal(expected, shares);
        // With no positive weight there is nothing to share out, and the result is all zeros
        // instead of a sum of 100.
        if (weights.Any(w => w > 0)) Assert.Equal(100, shares.Sum());
    }

    [Fact]
    public void The_reward_wheel_shows_every_prize_s_chance_before_the_spin()
    {
        using var home = new Tests.Monetisation.Home();
        Assert.True(home.Click("RewardButton"));
        home.Runtime.StepSeconds(0.5f);
        var wheel = home.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>()!;
        var odds = home.Object(HomeSceneUi.WheelOddsName).GetComponent<Text>()!;
        Assert.True(odds.SceneObject.ActiveInHierarchy);
        Assert.Equal(wheel.SegmentCount, HomeScene.WheelRewards.Count);
        // Six equal chances, split as in the six-weight case above: the four leftover points go to
        // the first four prizes.
        Assert.Equal("Chances: 50 coins 17% \u00b7 2 gems 17% \u00b7 3 \u00d7 Apple 17% \u00b7 10 coins 17% \u00b7 5 gems 16% \u00b7 1 \u00d7 XP Book 16%", odds.Content);
    }

    [Fact]
    public void A_chest_tells_the_table_it_drew_from_while_the_player_stands_near_it()
    {
        using var world = new GamesWorld();
        var apples = new LootObjectDefinition("Apples", "plate", new[] { new Platform.Character.ItemRef(5, 2) });
        // Assigned inside the Load callback, hence the null-forgiving start values; they are
        // usable once Load has returned.
        ChestOddsNote note = null!;
        SceneObject player = null!;
        world.Load(() =>
        {
            // Weights 1 and 2 give 33.33 and 66.67, shown as 33 and 67. The entry without loot
            // appears as "Nothing".
            var content = new LootContent(Array.Empty<LootEntryDefinition>(), 1, new[] { new LootEntryDefinition(1, null), new LootEntryDefinition(2, apples) });
            var chest = OutdoorLoot.Chest(new Vector3(20, 0, 0), content.ChestTable(GamesWorld.Catalogue, world.Runtime.Log), 1);
            player = GamesWorld.Creature(new Vector3(0, 0, 0));
            var panel = new SceneObject("Band");
            var text = new SceneObject("Text", panel.Transform).AddComponent<Text>();
            note = new SceneObject("Note").AddComponent<ChestOddsNote>();
            note.Chests.Add(chest);
            note.Note = text;
            note.Panel = panel;
        });
        world.Runtime.StepFrames(2);
        Assert.Null(note.Near);
        Assert.False(note.Panel!.ActiveSelf);

        // Half a unit inside the radius along X and half a unit off along Z, so the player is just
        // within reach.
        player.Transform.Position = new Vector3(20 - ChestOddsNote.Radius + 0.5f, 0, 0.5f);
        world.Runtime.StepFrames(2);
        Assert.NotNull(note.Near);
        Assert.True(note.Panel.ActiveSelf);
        Assert.Equal(ChestOddsNote.Heading + "Nothing 33% \u00b7 Apple × 2 67%", note.Note!.Content);

        // Walking away must hide the panel again, not merely leave the old text standing.
        player.Transform.Position = Vector3.Zero;
        world.Runtime.StepFrames(2);
        Assert.False(note.Panel.ActiveSelf);
    }
}
