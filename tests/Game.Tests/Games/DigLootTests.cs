/*
 * Digs, treasure chests and the loot they drop are played through in a GamesWorld whose frames the
 * tests step by hand. For digs, Digger builds a manager inside a loaded scene, OpenOffer digs and
 * steps one frame, and a test then presses a button on the popup and lets simulated time run.
 * Results are read back from the inventory through world.Held, from the popups still open and from
 * the "Apples(Clone)" object in the scene. The chest tests build a chest instead, let it drop its
 * loot and look at the LootPickup objects on the ground.
 */
using System.Numerics;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Games;

public sealed class DigLootTests
{
    /// <summary>
    /// Two item references with different amounts, so a test can tell the first item, which the
    /// offer shows, from the whole bundle, which a claim pays out: 2 of item 5 and 1 of item 1.
    /// </summary>
    private static readonly LootObjectDefinition Apples = new("Apples", "plate", new[] { new ItemRef(5, 2), new ItemRef(1, 1) });

    /// <summary>A dig manager with the game's two popups and a table of (weight, loot) entries; no ad is ready, so a claim pays at once.</summary>
    private static DigLootManager Digger(GamesWorld world, params (float Weight, LootObjectDefinition? Loot)[] entries)
    {
        // Assigned inside the Load callback, which has to run before Load returns, because the
        // manager is handed back straight afterwards.
        DigLootManager manager = null!;
        world.Load(() =>
        {
            // The first list holds the dig entries and the last one the chest entries, left empty
            // here. TreasureChestTests.Table fills the same constructor the other way round.
            var content = new LootContent(entries.Select(e => new LootEntryDefinition(e.Weight, e.Loot)).ToList(), 0, Array.Empty<LootEntryDefinition>());
            manager = new SceneObject("DigLootManager").AddComponent<DigLootManager>();
            manager.lootDropTable = content.DigTable(GamesWorld.Catalogue, world.Runtime.Log);
            manager.popupOpener = GamesUi.Opener("LootPopupOpener", GamesLootPopups.LootOffer());
            manager.NoItemPopupOpener = GamesUi.Opener("NoLootPopupOpener", GamesLootPopups.NoLoot());
        });
        return manager;
    }

    /// <summary>
    /// Throws when no offer appears, so a test that needs one stops here with a clear message and
    /// not later on a null popup.
    /// </summary>
    private static LootOfferPopup OpenOffer(GamesWorld world, DigLootManager manager)
    {
        manager.DigLoot();
        world.Runtime.Step(); // the claim button wires its click on its first frame
        return world.Find<LootOfferPopup>() ?? throw new InvalidOperationException("no loot offer opened");
    }

    [Fact]
    public void A_dig_offers_the_first_item_with_its_amount_and_the_table_odds_with_the_draw_marked()
    {
        using var world = new GamesWorld();
        // Weights 1 and 3 add up to 4, which gives the 25% and 75% expected below. The test also
        // needs the draw to land on the heavier entry, since it expects that row to carry the
        // mark.
        var manager = Digger(world, (1, null), (3, Apples));

        var offer = OpenOffer(world, manager);

        Assert.Equal("Apple", offer.slot!.item!.name);
        Assert.Equal(2, offer.slot.item.amount);
        Assert.Equal("Apple × 2", offer.ItemName!.Content);
        // One row per table entry, in table order. The entry without loot still gets a row,
        // captioned "Nothing", with its icon switched off.
        var rows = offer.OddsContent!.Children.Select(c => c.SceneObject.GetComponent<LootOddsRow>()!).ToList();
        Assert.Equal(new[] { "Nothing 25%", "Apple × 2 75%" }, rows.Select(r => $"{r.caption!.Content} {r.percent!.Content}"));
        Assert.Equal(new[] { false, true }, rows.Select(r => r.drawnMark!.Enabled));
        Assert.Equal(new[] { false, true }, rows.Select(r => r.icon!.Enabled));
        // The loot itself already stands in the scene while the offer is open, named after its
        // definition with "(Clone)" added.
        Assert.NotNull(world.Runtime.Scenes.FindObject("Apples(Clone)"));
    }

    [Fact]
    public void Claiming_through_the_ad_puts_every_item_into_the_inventory_and_closes_the_offer()
    {
        using var world = new GamesWorld();
        var manager = Digger(world, (1, Apples));
        var offer = OpenOffer(world, manager);

        offer.LootItemManager!.claimButton!.OnClick.Invoke();
        // Leaves the popup half a second to close and the loot time to be removed before both are
        // looked for.
        world.Runtime.StepSeconds(0.5f);

        Assert.Equal((2, 1), (world.Held(5), world.Held(1)));
        Assert.Null(world.Find<LootOfferPopup>());
        Assert.Null(world.Runtime.Scenes.FindObject("Apples(Clone)"));
        Assert.False(manager.IsOffering);
        // Game time has to run at normal speed once the offer is gone.
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_an_ad_ready_the_loot_is_granted_only_once_the_ad_has_been_watched_to_its_end(bool watchedToEnd)
    {
        using var world = new GamesWorld();
        var ads = MobileAds.Of(world.Runtime);
        // The settings go in before Initialize. A load latency of 0.1 seconds means the 0.3
        // seconds stepped before the dig are enough for an ad to be ready, and the 2 second
        // countdown is still running when the ad is inspected after 1 second.
        ads.Settings = new AdSettings { LoadLatencySeconds = 0.1, CountdownSeconds = 2 };
        ads.Initialize(_ => { });
        AdManager.Instance.Init();
        var manager = Digger(world, (1, Apples));
        world.Runtime.StepSeconds(0.3f);
        var offer = OpenOffer(world, manager);

        offer.LootItemManager!.claimButton!.OnClick.Invoke();
        world.Runtime.StepSeconds(1f);
        var shown = ads.CurrentPresentation!;
        Assert.NotNull(shown);
        // While the ad is on screen nothing has been paid yet.
        Assert.Equal(0, world.Held(5));

        // In the watched case, frames run until the ad may be closed, with 600 as the limit so a
        // stuck countdown can't hang the test. In the other case Close comes about 1 second into
        // the 2 second countdown.
        if (watchedToEnd) world.Runtime.StepUntil(() => shown.CloseEnabled, maxFrames: 600);
        shown.Close();
        world.Runtime.StepSeconds(0.5f);

        Assert.Equal(watchedToEnd ? (2, 1) : (0, 0), (world.Held(5), world.Held(1)));
        // An ad cut short pays nothing and leaves the offer open, so the player can still claim or
        // close it.
        Assert.Equal(watchedToEnd, world.Find<LootOfferPopup>() is null);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Closing_the_offer_without_the_ad_leaves_the_inventory_as_it_was_and_removes_the_loot()
    {
        using var world = new GamesWorld();
        var manager = Digger(world, (1, Apples));
        var offer = OpenOffer(world, manager);

        // The close button takes the place of the claim button, so no ad and no payout come into
        // play.
        offer.CloseButton!.OnClick.Invoke();
        world.Runtime.StepSeconds(0.5f);

        Assert.Equal(0, world.Held(5));
        Assert.Null(world.Runtime.Scenes.FindObject("Apples(Clone)"));
        Assert.False(manager.IsOffering);
    }

    [Fact]
    public void A_second_dig_while_an_offer_is_open_does_nothing()
    {
        using var world = new GamesWorld();
        var manager = Digger(world, (1, Apples));
        OpenOffer(world, manager);

        manager.DigLoot();
        world.Runtime.Step();

        Assert.Single(world.FindAll<LootOfferPopup>());
        // Counting the loot objects as well as the popups shows that the refused dig didn't spawn
        // a second bundle behind the open offer.
        Assert.Single(world.FindAll<ItemCollection>(), c => c.Name == "Apples(Clone)");
    }

    [Fact]
    public void The_dig_key_digs_in_front_of_the_creature_but_not_while_the_game_stands_still()
    {
        using var world = new GamesWorld();
        var manager = Digger(world, (1, Apples));
        var creature = GamesWorld.Creature(new Vector3(10, 2, 10));
        // A quarter turn about the vertical axis makes the creature face along +X. The loot is
        // expected at X 11.2 and Z 10, which is 1.2 units ahead of the creature at (10, 10).
        creature.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var action = new SceneObject("Dig").AddComponent<DigAction>();
        action.digLootManager = manager;
        world.Runtime.Step();

        // With the time scale at 0 the key press must be ignored, even though frames still step.
        world.Runtime.Time.TimeScale = 0;
        world.Runtime.Input.Tap(DigAction.DefaultKey);
        world.Runtime.Step();
        Assert.Null(world.Find<LootOfferPopup>());

        world.Runtime.Time.TimeScale = 1;
        // Starts a new input frame, so the second tap is a press of its own and not a leftover of
        // the ignored one.
        world.Runtime.Input.BeginFrame();
        world.Runtime.Input.Tap(DigAction.DefaultKey);
        world.Runtime.Step();

        Assert.NotNull(world.Find<LootOfferPopup>());
        var loot = world.Runtime.Scenes.FindObject("Apples(Clone)")!.Transform.Position;
        Assert.Equal(11.2f, loot.X, 3);
        Assert.Equal(10f, loot.Z, 3);
    }

    /// <summary>
    /// Four ways for a dig to come to nothing: an entry drawn without loot, no entry to draw, loot
    /// with an empty item list, and loot whose item 99 isn't in the catalogue. The text names the
    /// case in the assertion message.
    /// </summary>
    public static TheoryData<string, (float, LootObjectDefinition?)[]> Nothing => new()
    {
        { "a draw of no loot", new (float, LootObjectDefinition?)[] { (1, null) } },
        { "an empty table", Array.Empty<(float, LootObjectDefinition?)>() },
        { "loot without items", new (float, LootObjectDefinition?)[] { (1, new LootObjectDefinition("Dust", "crate", Array.Empty<ItemRef>())) } },
        { "loot of an unknown item", new (float, LootObjectDefinition?)[] { (1, new LootObjectDefinition("Relic", "star", new[] { new ItemRef(99, 1) })) } },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void A_dig_that_turns_up_nothing_offerable_says_so_and_leaves_nothing_behind(string why, (float, LootObjectDefinition?)[] entries)
    {
        using var world = new GamesWorld();
        var manager = Digger(world, entries);

        manager.DigLoot();
        world.Runtime.Step();
        manager.DigLoot(); // a held key digs again while the word is still open
        world.Runtime.Step();

        // Two digs must leave one popup, so the second may not stack another on the first.
        var said = world.FindAll<Popup>().Where(p => p.Name == "NoLootPopup(Clone)").ToList();
        Assert.True(said.Count == 1, why);
        Assert.Null(world.Find<LootOfferPopup>());
        // Inactive collections are allowed to exist; what may not remain is one that is active in
        // the scene.
        Assert.DoesNotContain(world.FindAll<ItemCollection>(), c => c.SceneObject.ActiveInHierarchy);
        said[0].Close();
        world.Runtime.StepSeconds(0.5f);
        Assert.False(manager.IsOffering);
    }
}

/// <summary>
/// Chests drop their loot without a popup, and the player collects it by touch.
/// </summary>
public sealed class TreasureChestTests
{
    private static readonly LootObjectDefinition Apple = new("Apple", "plate", new[] { new ItemRef(5, 1) });

    /// <summary>
    /// Passes the entries as the chest list and leaves the dig list empty.
    /// </summary>
    private static GenericLootDropTableTemplate Table(GamesWorld world, params (float, LootObjectDefinition?)[] entries) =>
        new LootContent(Array.Empty<LootEntryDefinition>(), 0, entries.Select(e => new LootEntryDefinition(e.Item1, e.Item2)).ToList())
            .ChestTable(GamesWorld.Catalogue, world.Runtime.Log);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(480f, 12f, 515f)]
    public void A_chest_lays_its_loot_in_a_row_half_a_unit_apart_from_where_it_stands(float x, float y, float z)
    {
        using var world = new GamesWorld();
        world.Load(() =>
        {
            var chest = new SceneObject("Chest");
            // The chest stays inactive until its position, table and count are set, so it can't
            // wake up and drop loot with half its values.
            chest.SetActive(false);
            chest.Transform.Position = new Vector3(x, y, z);
            var treasure = chest.AddComponent<TreasureChest>();
            treasure.lootDropTable = Table(world, (1, Apple));
            treasure.numItemsToDrop = 3;
            chest.SetActive(true);
        });

        // Sorted by X so the comparison doesn't depend on the order in which the pickups are
        // found.
        var dropped = world.FindAll<LootPickup>().Select(p => p.Transform.Position).OrderBy(p => p.X).ToList();

        // For x = 480 the row is 480, 480.5 and 481. Floats hold these halves exactly, so no
        // tolerance is needed.
        Assert.Equal(new[] { x, x + 0.5f, x + 1f }, dropped.Select(p => p.X));
        Assert.All(dropped, p => Assert.Equal((y, z), (p.Y, p.Z)));
    }

    [Fact]
    public void A_draw_of_no_loot_leaves_its_place_in_the_row_empty()
    {
        using var world = new GamesWorld();
        TreasureChest treasure = null!;
        world.Load(() =>
        {
            treasure = new SceneObject("Chest").AddComponent<TreasureChest>();
            // With a count of 0 the chest drops nothing of its own on load, when it has no table
            // yet. The test sets the table afterwards and calls the drop itself.
            treasure.numItemsToDrop = 0;
        });
        // A weight of 0 keeps the apple from being drawn, so all four draws come up without loot.
        treasure.lootDropTable = Table(world, (0, Apple), (1, null));

        treasure.DropLootNearChest(4);
        world.Runtime.Step();

        Assert.Empty(world.FindAll<LootPickup>());
        Assert.DoesNotContain(world.Errors, _ => true);
    }

    [Fact]
    public void Loot_on_the_ground_goes_to_the_player_who_walks_into_it_and_to_no_one_else()
    {
        using var world = new GamesWorld();
        world.Load(() =>
        {
            var chest = new SceneObject("Chest").AddComponent<TreasureChest>();
            chest.lootDropTable = Table(world, (1, Apple));
            chest.numItemsToDrop = 2;
        });

        // Stands right on the first pickup at x = 0 but lacks the player's tag, so both pickups
        // must survive the next two frames.
        var stranger = GamesWorld.Creature(new Vector3(0, 0.2f, 0), tag: "Untagged");
        world.Runtime.StepFrames(2);
        Assert.Equal(2, world.FindAll<LootPickup>().Count);

        // The pickups lie at x = 0 and x = 0.5. From 1.2 the player is 0.7 away from the nearer
        // one and 1.2 from the other, so exactly one apple is collected.
        GamesWorld.Creature(new Vector3(1.2f, 0.2f, 0));
        world.Runtime.StepFrames(2);

        Assert.Equal(1, world.Held(5));
        Assert.Single(world.FindAll<LootPickup>());
        Assert.True(SceneObject.IsAlive(stranger));
    }
}
