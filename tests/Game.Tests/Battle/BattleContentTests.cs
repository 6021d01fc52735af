/*
 * Checks the arena's battle content from two sides: the shipped file must load with a bonus that
 * can be paid and opponents worth fighting, and a broken text must be refused with a useful
 * report. Both tests resolve the bonus name against the same in-app items, loaded once for the
 * class. The second test starts from a valid JSON text and spoils one place in it per case.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.Battle;

public sealed class BattleContentTests
{
    private static readonly EconomyContent Economy = EconomyContentLoader.LoadDefault();

    [Fact]
    public void The_shipped_arena_pays_a_bonus_that_flies_and_has_opponents_to_fight()
    {
        var battle = BattleContent.LoadDefault(Economy.InAppItems);

        Assert.True(UserInventoryHandler.InAppItemIdToCollectableItemType.ContainsKey(battle.Bonus.Id));
        Assert.True(battle.Bonus.Count > 0);
        Assert.True(battle.Opponents.Count > 0 && battle.Opponents.Health > 0 && battle.Opponents.Coins > 0);
    }

    private const string Valid = """
        { "bonus": "Reward10Coins",
          "opponents": { "count": 3, "health": 5, "biteDamage": 3, "biteSeconds": 2, "reach": 1.8, "sight": 30, "speed": 3,
                         "coins": 3, "coinValue": 5, "trophyChance": 0.2, "respawnSeconds": 4 },
          "recoverSeconds": 3 }
        """;

    [Theory]
    [InlineData("\"Reward10Coins\"", "\"Reward11Coins\"", "bonus", "no in-app item named \"Reward11Coins\"")]
    [InlineData("\"Reward10Coins\"", "\"BattleEntryPrice\"", "bonus", "grants nothing")]
    [InlineData("\"health\": 5", "\"health\": 0", "opponents.health", "")]
    [InlineData("\"trophyChance\": 0.2", "\"trophyChance\": 2", "opponents.trophyChance", "")]
    [InlineData("\"speed\": 3", "\"sped\": 3", "opponents.sped", "unknown field")]
    public void A_bad_arena_value_is_reported_with_its_file_and_field(string good, string bad, string field, string says)
    {
        // Replace leaves the text unchanged when it finds no match, so this proves that the case
        // really spoils something.
        Assert.Contains(good, Valid);
        Assert.NotNull(BattleContent.Parse(Valid, "battle.json", Economy.InAppItems));
        var problem = Assert.Throws<ContentException>(() => BattleContent.Parse(Valid.Replace(good, bad), "battle.json", Economy.InAppItems));

        // One matching problem is enough, since a single change can cause several: renaming speed
        // to sped also leaves speed absent.
        Assert.Contains(problem.Problems, p => p.File == "battle.json" && p.Field == field && p.Message.Contains(says));
    }
}
