/*
 * Tests the economy content in two ways: as shipped, through EconomyContent.Of on a runtime, and
 * as parsed from the small JSON texts held here. The shipped tests grant the in-app items in an
 * EconomyWorld and check that balances are shared variables with stable identifiers. The parsing
 * tests go through Parse, which calls EconomyContentLoader with the three texts and a set of known
 * icon names. For bad input, one text is altered at a time and the resulting ContentException must
 * point to the file and field.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Economy;

public class EconomyContentTests
{
    /// <summary>
    /// BadValues edits these texts by exact match, spacing included, so a change here must be
    /// carried over to its rows. Item 7 has no attributes, which shows that the list may be left
    /// out.
    /// </summary>
    private const string Items = """
        { "name": "PetItems", "items": [
          { "id": 5, "name": "Apple", "type": "Consumable", "maxStack": 30, "icon": "apple", "attributes": [ { "kind": "Hunger", "value": 10 } ] },
          { "id": 7, "name": "Food Plate", "type": "Consumable", "maxStack": 10, "icon": "food" } ] }
        """;

    /// <summary>
    /// The first entry has no catalogItemId and is therefore a currency grant; the second points to
    /// item 5 in the items text. Neither names a sprite, so the loader has to work the icons out.
    /// </summary>
    private const string InApp = """
        { "items": [
          { "name": "Coins100For10Gems", "id": "COIN", "count": 100, "costItem": "GEM", "cost": 10 },
          { "name": "RewardApples3", "catalogItemId": 5, "id": "FOOD", "count": 3, "costItem": "COIN", "cost": 0 } ] }
        """;

    private const string Balances = """
        { "gems": { "guid": "b7d3f0a2-5c41-4e8e-9a61-2f0c8d4e7a10", "name": "Gems", "startingValue": 25 },
          "coins": { "guid": "3e9a6c15-d2b8-47f0-8c3d-61a5f4b2e9c7", "name": "Coins", "startingValue": 200 } }
        """;

    /// <summary>
    /// A test replaces only the text it wants to break and keeps valid defaults for the rest. The
    /// last argument tells the loader which icon names exist: banana is not among them, which is
    /// what the sprite row relies on.
    /// </summary>
    private static EconomyContent Parse(string items = Items, string inApp = InApp, string balances = Balances) =>
        EconomyContentLoader.Parse(items, "items.json", inApp, "in_app_items.json", balances, "balances.json", name => name is "apple" or "food" or "coin" or "gem");

    [Fact]
    public void Every_shipped_in_app_item_can_be_granted_from_the_shipped_catalogue()
    {
        using var world = new EconomyWorld(gems: 1000, coins: 1000);
        var content = EconomyContent.Of(world.Runtime);
        // The world starts with its own three-item catalogue; the shipped one must replace it
        // before granting, or shipped item ids would be looked up in the wrong list.
        world.Items!.ItemListData = content.Items;
        foreach (var item in content.InAppItems.Items)
            Assert.True(world.Handler.GrantItem(item), item.Name);
        Assert.Empty(world.Errors);

        Assert.NotNull(content.Items.Find(7)!.GetAttribute(ItemAttributeKind.Hunger));
        // These entries are looked up by name, so renaming or removing one in the shipped data
        // fails here, with the name as the message.
        Assert.All(new[] { "RenamePrice", "RevivalPrice", "FarmEntryPrice", "PlaygroundEntryPrice", "BattleEntryPrice", "RewardXpBook" },
            name => Assert.True(content.InAppItems.TryGet(name, out _), name));
    }

    [Fact]
    public void The_balances_are_the_process_s_shared_variables_with_their_starting_values_and_fixed_identifiers()
    {
        using var test = new TestRuntime();
        var content = EconomyContent.Of(test.Runtime);
        var gems = content.GemBalance(test.Runtime);
        Assert.Equal((content.Gems.Guid, content.Gems.StartingValue), (gems.Guid, gems.Value));
        // Moves the value away from its starting value, so the later lookup can tell a shared
        // variable (3) from one created afresh.
        gems.Value = 3;
        Assert.Same(gems, content.GemBalance(test.Runtime));
        // The registry must hand out the same object under the content's identifier, not a second
        // variable with an equal value.
        Assert.Same(gems, VariableRegistry.Of(test.Runtime).Get<IntVar>(content.Gems.Guid));
        Assert.Equal(3, content.GemBalance(test.Runtime).Value);
        Assert.NotEqual(content.Gems.Guid, content.CoinBalance(test.Runtime).Guid);

        // a fresh load names the same identifiers: saves find their balances again
        using var other = new TestRuntime(seed: 99);
        Assert.Equal(gems.Guid, EconomyContent.Of(other.Runtime).GemBalance(other.Runtime).Guid);
    }

    [Fact]
    public void Parsed_items_keep_what_was_written()
    {
        var content = Parse();
        var apple = content.Items.Find(5)!;
        Assert.Equal(("Apple", 30, "apple", 10), (apple.name, apple.maxStack, apple.iconName, apple.GetAttribute(ItemAttributeKind.Hunger)!.value));
        var apples = content.InAppItems["RewardApples3"];
        // No sprite is written for this entry: apple is the icon of catalogue item 5, and coin
        // follows from the price being in COIN.
        Assert.Equal((5, InAppItemId.FOOD, 3, "apple", "coin"), (apples.CatalogItemId, apples.Id, apples.Count, apples.Sprite, apples.CostItemSprite));
        var coins = content.InAppItems["Coins100For10Gems"];
        // With no catalogItemId written, the entry gets the CurrencyGrant marker, and its icon
        // comes from its own currency, COIN.
        Assert.Equal((InAppItem.CurrencyGrant, "coin", "gem"), (coins.CatalogItemId, coins.Sprite, coins.CostItemSprite));
    }

    /// <summary>
    /// Indexes count from zero, so items[1] is the second entry. Cross-checks are covered as well
    /// as single values: a catalogue id that the items text lacks, a repeated name, a repeated item
    /// id and one guid used for both balances. The misspelt maxStak row shows that an unknown field
    /// is reported under the name as written.
    /// </summary>
    public static TheoryData<string, string, string, string> BadValues() => new()
    {
        // which file, the text to replace, its replacement, the problem's file and field
        { "in_app", "\"costItem\": \"GEM\", \"cost\": 10", "\"costItem\": \"FOOD\", \"cost\": 10", "in_app_items.json: items[0].costItem" },
        { "in_app", "\"id\": \"COIN\", \"count\": 100", "\"id\": \"STEW\", \"count\": 100", "in_app_items.json: items[0].id" },
        { "in_app", "\"catalogItemId\": 5", "\"catalogItemId\": 99", "in_app_items.json: items[1].catalogItemId" },
        { "in_app", "\"count\": 3", "\"count\": -3", "in_app_items.json: items[1].count" },
        { "in_app", "\"cost\": 10", "\"cost\": \"ten\"", "in_app_items.json: items[0].cost" },
        { "in_app", "\"name\": \"RewardApples3\"", "\"name\": \"Coins100For10Gems\"", "in_app_items.json: items[1].name" },
        { "in_app", "\"cost\": 0 }", "\"cost\": 0, \"sprite\": \"banana\" }", "in_app_items.json: items[1].sprite" },
        { "items", "\"id\": 7", "\"id\": 5", "items.json: items[1].id" },
        { "items", "\"maxStack\": 10", "\"maxStack\": 0", "items.json: items[1].maxStack" },
        { "items", "\"kind\": \"Hunger\"", "\"kind\": \"Hungry\"", "items.json: items[0].attributes[0].kind" },
        { "items", "\"type\": \"Consumable\", \"maxStack\": 10", "\"type\": \"Consumable\", \"maxStak\": 10", "items.json: items[1].maxStak" },
        { "balances", "\"startingValue\": 25", "\"startingValue\": -1", "balances.json: gems.startingValue" },
        { "balances", "\"guid\": \"3e9a6c15-d2b8-47f0-8c3d-61a5f4b2e9c7\"", "\"guid\": \"coins\"", "balances.json: coins.guid" },
        { "balances", "\"guid\": \"3e9a6c15-d2b8-47f0-8c3d-61a5f4b2e9c7\"", "\"guid\": \"b7d3f0a2-5c41-4e8e-9a61-2f0c8d4e7a10\"", "balances.json: coins.guid" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_reported_with_its_file_and_field_and_nothing_loads(string file, string text, string replacement, string where)
    {
        string Edit(string name, string original)
        {
            if (name != file) return original;
            // Replace returns the text unchanged when nothing matches, so a row that no longer
            // fits the sample would otherwise test valid content.
            Assert.Contains(text, original);
            return original.Replace(text, replacement);
        }
        var error = Assert.Throws<ContentException>(() => Parse(Edit("items", Items), Edit("in_app", InApp), Edit("balances", Balances)));
        // The added colon ends the field name: without it, a problem at items[0].costItem would
        // also satisfy a row expecting items[0].cost. Further problems in the same exception are
        // allowed.
        Assert.Contains(error.Problems, p => p.ToString().StartsWith(where + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_json_names_the_file_and_the_place()
    {
        // The text stops where the value of gems should begin, so reading fails before there is a
        // field to name.
        var error = Assert.Throws<ContentException>(() => Parse(balances: "{ \"gems\": "));
        var problem = Assert.Single(error.Problems);
        Assert.Equal("balances.json", problem.File);
        // For a syntax error the Field property carries the position in the text in place of a
        // field path.
        Assert.StartsWith("(line 1", problem.Field);
    }
}
