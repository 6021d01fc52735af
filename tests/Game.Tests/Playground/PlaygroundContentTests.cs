/*
 * Checks the list of games and the coin field settings that PlaygroundDatabase reads, first as
 * shipped and then from a small sample. The sample is valid as it stands, and each bad case swaps
 * one piece of its text before parsing. Costs are given by name and resolved against the in-app
 * items of the shared Economy.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class PlaygroundContentTests
{
    /// <summary>
    /// Loaded once for the class and only read by the tests, so they can share it.
    /// </summary>
    private static readonly EconomyContent Economy = EconomyContentLoader.LoadDefault();

    [Fact]
    public void The_shipped_games_are_the_farm_the_playground_and_the_battle_with_real_prices_and_rewards()
    {
        var games = PlaygroundDatabase.LoadDefault(Economy.InAppItems);

        Assert.Equal(new[] { "farm", "playground", "battle" }, games.Playgrounds.Select(g => g.Name));
        Assert.Equal(new[] { "FarmEntryPrice", "PlaygroundEntryPrice", "BattleEntryPrice" }, games.Playgrounds.Select(g => g.Cost.Name));
        Assert.All(games.Playgrounds, g =>
        {
            Assert.False(string.IsNullOrWhiteSpace(g.Title));
            Assert.False(string.IsNullOrWhiteSpace(g.Description));
            Assert.True(g.Cost.Cost > 0);
            Assert.NotEmpty(g.RewardCatalogItemIds);
            // Parsing gets only the in-app items, so the reward ids are checked against the item
            // catalogue here.
            Assert.All(g.RewardCatalogItemIds, id => Assert.True(Economy.Items.Contains(id), $"{g.Title} lists reward {id}, which the catalogue lacks"));
        });
        Assert.True(games.CoinField.Coins > 0 && games.CoinField.CoinValue > 0);
    }

    /// <summary>
    /// The bad cases replace exact pieces of this text, so a change in its spacing or wording must
    /// be repeated in their rows.
    /// </summary>
    private const string Valid = """
        { "playgrounds": [
            { "game": "farm", "title": "F", "description": "", "rewards": [ 5 ], "cost": "FarmEntryPrice" },
            { "game": "playground", "title": "P", "rewards": [], "cost": "PlaygroundEntryPrice" },
            { "game": "battle", "title": "B", "rewards": [ 10 ], "cost": "BattleEntryPrice" } ],
          "coinField": { "coins": 40, "coinValue": 5, "radius": 22, "respawnSeconds": 4 } }
        """;

    /// <summary>
    /// Games have fixed places, so "battle" at index 0 is refused with "farm" named. Removing the
    /// battle entry leaves a comma before the bracket, which the reader has to accept for the count
    /// to be reported. An empty last value matches any message, so those rows check only file and
    /// field.
    /// </summary>
    [Theory]
    [InlineData("\"game\": \"farm\"", "\"game\": \"battle\"", "playgrounds[0].game", "farm")]
    [InlineData("\"cost\": \"FarmEntryPrice\"", "\"cost\": \"FreeLunch\"", "playgrounds[0].cost", "FreeLunch")]
    [InlineData("\"rewards\": [ 5 ]", "\"rewards\": [ -5 ]", "playgrounds[0].rewards[0]", "")]
    [InlineData("\"title\": \"F\", ", "", "playgrounds[0].title", "")]
    [InlineData("{ \"game\": \"battle\", \"title\": \"B\", \"rewards\": [ 10 ], \"cost\": \"BattleEntryPrice\" } ]", "]", "playgrounds", "exactly 3")]
    [InlineData("\"coinValue\": 5", "\"coinValue\": 0", "coinField.coinValue", "")]
    [InlineData("\"radius\": 22", "\"raduis\": 22", "coinField.raduis", "unknown field")]
    public void A_bad_value_is_reported_with_its_file_and_field(string good, string bad, string field, string says)
    {
        // Replace returns the text unchanged when nothing matches; this catches a row that has
        // drifted from the sample.
        Assert.Contains(good, Valid);
        var problem = Assert.Throws<ContentException>(() => PlaygroundDatabase.Parse(Valid.Replace(good, bad), "playgrounds.json", Economy.InAppItems));
        Assert.Contains(problem.Problems, p => p.File == "playgrounds.json" && p.Field == field && p.Message.Contains(says));
    }

    [Fact]
    public void The_valid_sample_reads_with_an_absent_description_as_empty()
    {
        var games = PlaygroundDatabase.Parse(Valid, "playgrounds.json", Economy.InAppItems);
        Assert.Equal("", games.Playgrounds[1].Description);
        // An empty reward list is allowed by the parser, though the shipped games must each have
        // rewards.
        Assert.Empty(games.Playgrounds[1].RewardCatalogItemIds);
    }
}
