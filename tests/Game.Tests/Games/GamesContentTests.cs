/*
 * Checks the loot that ships with the game and the way broken loot data is reported. One test
 * loads the shipped tables against the shipped item catalogue. The other swaps one fragment of a
 * small valid JSON text for a bad one and expects a ContentException that names the file, the
 * field path and the reason. Both look item ids up in the one catalogue held by Economy.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.Games;

public sealed class GamesContentTests
{
    private static readonly EconomyContent Economy = EconomyContentLoader.LoadDefault();

    [Fact]
    public void The_shipped_loot_loads_against_the_shipped_items_with_odds_that_add_up_to_everything()
    {
        var loot = LootContent.LoadDefault(Economy.Items);

        Assert.Contains(loot.Dig, e => e.Loot is null);
        Assert.True(loot.ChestDrops > 0);
        foreach (var table in new[] { loot.Dig, loot.Chest })
        {
            Assert.True(table.Sum(e => e.Weight) > 0);
            // An entry without loot is a draw that finds nothing, so only the others must list
            // items.
            Assert.All(table.Where(e => e.Loot is not null), e => Assert.NotEmpty(e.Loot!.Items));
        }
    }

    /// <summary>
    /// The good fragments in the rows below must occur here character for character, spaces
    /// included.
    /// </summary>
    private const string Valid = """
        { "dig": [ { "name": "Apples", "weight": 3, "model": "plate", "items": [ { "id": 5, "amount": 2 } ] } ],
          "chest": { "numItemsToDrop": 2, "loot": [ { "name": "Nothing", "weight": 1 } ] } }
        """;

    [Theory]
    [InlineData("\"weight\": 3", "\"weight\": -1", "dig[0].weight", "must be from 0")]
    [InlineData("\"model\": \"plate\"", "\"model\": \"vase\"", "dig[0].model", "vase")]
    [InlineData("\"id\": 5", "\"id\": 404", "dig[0].items[0].id", "no item 404")]
    [InlineData("\"amount\": 2", "\"amount\": 0", "dig[0].items[0].amount", "1 or more")]
    [InlineData("[ { \"id\": 5, \"amount\": 2 } ]", "[]", "dig[0].items", "lists no item")]
    [InlineData("{ \"name\": \"Nothing\", \"weight\": 1 }", "{ \"name\": \"Nothing\", \"weight\": 1, \"model\": \"crate\" }", "chest.loot[0].model", "finds nothing")]
    [InlineData("\"numItemsToDrop\": 2", "\"numItemsToDrop\": -3", "chest.numItemsToDrop", "from 0 to 20")]
    [InlineData("\"weight\": 3", "\"wieght\": 3", "dig[0].wieght", "unknown field")]
    public void A_bad_loot_value_is_reported_with_its_file_and_field(string good, string bad, string field, string says)
    {
        // Replace leaves the text unchanged when the fragment is absent; the valid JSON would then
        // fail below as a missing exception and hide the real cause.
        Assert.Contains(good, Valid);
        var problem = Assert.Throws<ContentException>(() => LootContent.Parse(Valid.Replace(good, bad), "loot.json", Economy.Items));

        Assert.Contains(problem.Problems, p => p.File == "loot.json" && p.Field == field && p.Message.Contains(says));
    }
}
