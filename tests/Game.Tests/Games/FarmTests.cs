/*
 * Strikes hand-made loot through FarmUiManager.OnAttackHit and checks what reaches the bag, the
 * tally and the screen. Two books are kept: world.Items holds the real amounts, while
 * catalogItemIdToReward counts one for each item reference struck. The helpers Farm and Loot build
 * the manager and its targets and are called inside world.Load; the hits follow once the scene is
 * up. Further tests cover the delayed loot action, the flying icons, the countdown highlight and
 * the result popup that OnTimeUp fills from the tally.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using Xunit;

namespace Tovlabrin.Game.Tests.Games;

public sealed class FarmTests
{
    /// <summary>
    /// The canvas and the renderer for flying icons may be left out. Most tests do so, which means
    /// a hit has to work without them.
    /// </summary>
    private static FarmUiManager Farm(GamesWorld world, Canvas? flights = null, CollectItemRenderer? renderer = null)
    {
        var farm = new SceneObject("Farm").AddComponent<FarmUiManager>();
        farm.itemManager = world.Items;
        farm.collectedItemAnimCanvas = flights;
        farm.collectItemRenderer = renderer;
        return farm;
    }

    /// <summary>
    /// Makes a bare collection without a model. Items are given as pairs of id and amount and
    /// looked up in the test catalogue.
    /// </summary>
    private static ItemCollection Loot(string name, params (int Id, int Amount)[] items)
    {
        var loot = new SceneObject(name).AddComponent<ItemCollection>();
        loot.ItemListData = GamesWorld.Catalogue;
        loot.items = items.Select(i => new ItemRef(i.Id, i.Amount)).ToList();
        return loot;
    }

    [Fact]
    public void Each_item_reference_struck_counts_once_whatever_its_amount()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection first = null!, second = null!, bundle = null!;
        world.Load(() =>
        {
            farm = Farm(world);
            first = Loot("Pumpkin A", (12, 1));
            second = Loot("Pumpkin B", (12, 1), (5, 3));
            bundle = Loot("Pumpkin Bundle", (12, 5));
        });

        farm.OnAttackHit(first.Transform);
        farm.OnAttackHit(second.Transform);
        // The second pumpkin adds 1 to the existing line. Three apples in one reference count as
        // 1, on a line that comes after the pumpkins because it was struck later.
        Assert.Equal(new[] { ("Pumpkin", 2), ("Apple", 1) }, farm.catalogItemIdToReward.Values.Select(r => (r.name, r.amount)));

        farm.OnAttackHit(bundle.Transform);
        // The bundle of five raises the line from 2 to 3, again by one reference.
        Assert.Equal(3, farm.catalogItemIdToReward[12].amount);
        // the inventory gets the real amounts
        Assert.Equal(7, world.Held(12));
        // Pumpkins come to 1 + 1 + 5 = 7 in the bag, apples to the full 3.
        Assert.Equal(3, world.Held(5));
        // The struck objects are checked a frame later, once their removal has been carried out.
        world.Runtime.Step();
        Assert.True(first.IsDestroyed && second.IsDestroyed && bundle.IsDestroyed);
    }

    [Fact]
    public void A_single_collection_of_five_is_one_line_of_one()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection bundle = null!;
        world.Load(() =>
        {
            farm = Farm(world);
            bundle = Loot("Bundle", (12, 5));
        });
        farm.OnAttackHit(bundle.Transform);
        var line = Assert.Single(farm.catalogItemIdToReward.Values);
        // Name and icon come from the catalogue entry of item 12, not from the struck object,
        // which is called "Bundle".
        Assert.Equal(("Pumpkin", "food", 1), (line.name, line.icon, line.amount));
    }

    [Fact]
    public void What_the_bag_refuses_is_not_tallied()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection loot = null!;
        world.Load(() =>
        {
            farm = Farm(world);
            // Item 99 isn't in the catalogue, so the bag refuses it. It comes first to show that a
            // refusal doesn't stop the items after it.
            loot = Loot("Odd Crate", (99, 1), (12, 1));
        });
        farm.OnAttackHit(loot.Transform);
        Assert.Equal(new[] { 12 }, farm.catalogItemIdToReward.Keys);
        // The refused reference keeps its amount.
        Assert.Equal(1, loot.items[0].amount);
    }

    [Fact]
    public void A_target_without_items_is_left_standing()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        SceneObject tree = null!;
        world.Load(() =>
        {
            farm = Farm(world);
            tree = new SceneObject("Tree");
        });
        // Neither an object without an ItemCollection nor a hit on nothing may throw, destroy the
        // target or add to the tally.
        farm.OnAttackHit(tree.Transform);
        farm.OnAttackHit(null);
        world.Runtime.Step();
        Assert.False(tree.IsDestroyed);
        Assert.Empty(farm.catalogItemIdToReward);
    }

    [Fact]
    public void The_delayed_action_of_struck_loot_runs_after_the_loot_is_gone()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection loot = null!;
        var actors = new List<SceneObject>();
        world.Load(() =>
        {
            farm = Farm(world);
            loot = Loot("Crate", (7, 1));
            loot.onPressActionDelay = 2f;
            // The listener records the object it is handed, which turns out to be the farm's and
            // not the loot's.
            loot.OnPressActionDelay.AddListener(actors.Add);
        });
        farm.OnAttackHit(loot.Transform);
        // After 1.5 of the 2 seconds the loot is already destroyed and the action still due, so
        // the wait can't depend on the loot being alive. It has run by 2.5 seconds.
        world.Runtime.StepSeconds(1.5f);
        Assert.True(loot.IsDestroyed);
        Assert.Empty(actors);
        world.Runtime.StepSeconds(1f);
        Assert.Equal(new[] { farm.SceneObject }, actors);
    }

    [Fact]
    public void Every_item_knocked_loose_flies_its_own_icon_to_the_bag_and_is_cleared_away()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection loot = null!;
        Canvas flights = null!;
        Transform bag = null!;
        world.Load(() =>
        {
            var canvas = Widgets.Canvas("HUD");
            flights = Widgets.Canvas("Flights", 150);
            bag = Widgets.Element(canvas.Transform, "Bag", new Vector2(60, 60)).Transform;
            var holder = new SceneObject("Renderer", canvas.Transform);
            // Inactive while its fields are set, so the renderer wakes up with its target and
            // durations in place.
            holder.SetActive(false);
            var renderer = holder.AddComponent<CollectItemRenderer>();
            renderer.InventoryTarget = bag;
            // Equal limits take the chance out of the flight time: each icon needs 0.5 seconds,
            // and 0.8 are stepped before the canvas must be empty.
            renderer.minAnimDuration = renderer.maxAnimDuration = 0.5f;
            holder.SetActive(true);
            farm = Farm(world, flights, renderer);
            loot = Loot("Crate", (7, 1), (5, 2));
        });
        farm.OnAttackHit(loot.Transform);
        var icons = flights.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()!).ToList();
        // One icon for each reference, so the two apples share one. The icons are there right
        // after the hit, before a frame has passed.
        Assert.Equal(new[] { ("Food Plate", "food"), ("Apple", "apple") }, icons.Select(i => (i.Name, i.Icon!)));
        world.Runtime.StepSeconds(0.8f);
        Assert.Empty(flights.Transform.Children);
    }

    [Fact]
    public void The_countdown_lifts_the_highlighted_button_and_shows_the_hand_until_go()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        SceneObject hand = null!;
        RectTransform button = null!;
        world.Load(() =>
        {
            var canvas = Widgets.Canvas("HUD");
            hand = Widgets.Icon(canvas.Transform, "Hand", "hand").SceneObject;
            hand.SetActive(false);
            button = Widgets.Element(canvas.Transform, "Bag", new Vector2(80, 80));
            farm = Farm(world);
            farm.GuideHand = hand;
            farm.HightlightItem = button.SceneObject;
        });
        // Loading the scene is enough to lift the button: it has gained a canvas of its own with
        // sorting order 200, and the hand, hidden during setup, is showing.
        var layer = button.SceneObject.GetComponent<Canvas>();
        Assert.NotNull(layer);
        Assert.True(layer!.OverrideSorting);
        Assert.Equal(200, layer.SortingOrder);
        Assert.True(hand.ActiveSelf);

        farm.OnCountDownComplete();
        world.Runtime.Step();
        Assert.False(hand.ActiveSelf);
        // The extra canvas must be gone again, so the button returns to its normal place in the
        // drawing order.
        Assert.Null(button.SceneObject.GetComponent<Canvas>());
    }

    [Fact]
    public void Time_up_shows_the_tally_in_the_result_popup()
    {
        using var world = new GamesWorld();
        FarmUiManager farm = null!;
        ItemCollection a = null!, b = null!;
        world.Load(() =>
        {
            var canvas = Widgets.Canvas("Popups");
            farm = Farm(world);
            farm.canvas = canvas.Transform;
            farm.PlayResultTemplate = ResultPopup();
            a = Loot("A", (12, 1));
            b = Loot("B", (12, 1), (5, 1));
        });
        farm.OnAttackHit(a.Transform);
        farm.OnAttackHit(b.Transform);
        // Called directly in place of a timer. It creates the popup from PlayResultTemplate under
        // the canvas and keeps it in Result.
        farm.OnTimeUp();
        world.Runtime.Step();
        var tiles = farm.Result!.RewardItemContent!.Children.Select(c => c.SceneObject.GetComponent<PlaygroundRewardDisplay>()!).ToList();
        // Two pumpkin references make "2", with the icon "food" that the catalogue gives item 12.
        // The tiles keep the order of the tally.
        Assert.Equal(new[] { ("food", "2"), ("apple", "1") }, tiles.Select(t => (t.icon!.Icon!, t.text!.Content)));
    }

    /// <summary>
    /// A cut-down result popup: a panel with a container for the rewards and a template from which
    /// the handler makes one tile per tally line.
    /// </summary>
    private static Template ResultPopup() => Template.FromBuilder("Result", parent =>
    {
        var panel = Widgets.Panel(parent!, "Result", new Vector2(400, 300));
        var content = Widgets.Element(panel.Transform, "Rewards", new Vector2(300, 100));
        var tile = Template.FromBuilder("Tile", p =>
        {
            // The star and the empty label are placeholders, so the icons and numbers the test
            // finds can only have been filled in by the handler.
            var icon = Widgets.Icon(p!, "Tile", "star");
            var display = icon.SceneObject.AddComponent<PlaygroundRewardDisplay>();
            display.icon = icon;
            display.text = Widgets.Label(icon.Transform, "Amount", "", new Vector2(40, 20));
            return icon.SceneObject;
        });
        var handler = panel.SceneObject.AddComponent<PlayResultHandler>();
        handler.RewardItemContent = content.Transform;
        handler.RewardItemTemplate = tile;
        return panel.SceneObject;
    });
}
