/*
 * Tests what a purchase does to the balances, the inventory, the analytics, the saved data and the
 * refusal popup. Each test builds an EconomyWorld with chosen balances and calls the handler, in
 * most cases through PurchaseInAppItem without the collect animation, so results can be read
 * straight after the call. A covered price runs the callback, then pays, grants, reports and
 * saves; a short balance opens the popup, plays the pop sound and leaves the rest alone. One test
 * also starts a second runtime on the same data directory to prove that the balances were stored.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.Tests.Economy;

public class PurchaseTests
{
    /// <summary>
    /// A negative price costs its absolute value: 10 gems pay for -10, while 9 do not. The last row
    /// is the overflow case, since the absolute value of int.MinValue is 2147483648, one more than
    /// the largest balance an int can hold.
    /// </summary>
    [Theory]
    // gems held, price in gems, whether it can be paid
    [InlineData(10, 10, true)]
    [InlineData(9, 10, false)]
    [InlineData(0, 0, true)]
    [InlineData(10, -10, true)]
    [InlineData(9, -10, false)]
    [InlineData(int.MaxValue, int.MinValue, false)]
    public void A_price_is_paid_when_the_balance_covers_its_absolute_value_and_otherwise_changes_nothing(int gems, int cost, bool paid)
    {
        using var world = new EconomyWorld(gems: gems, coins: 7);
        // A count of 0 grants nothing, so a change in the gems is the price alone.
        var item = EconomyWorld.Currency("Revival", InAppItemId.GEM, 0, InAppItemId.GEM, cost);
        bool called = false;
        world.Handler.PurchaseInAppItem(item, () => called = true, collectAnim: false);

        Assert.Equal(paid, called);
        // The price is widened to long first, because Math.Abs on int.MinValue as an int throws an
        // OverflowException.
        Assert.Equal(paid ? (int)(gems - Math.Abs((long)cost)) : gems, world.Gems.Value);
        Assert.Equal(7, world.Coins.Value);
        Assert.Equal(paid, world.Acquisitions.Count == 1);
        Assert.Equal(paid, world.VariablesSaved);
        // A refusal must be visible and audible, and a paid purchase neither; the popup and the
        // sound are therefore checked in both directions.
        Assert.Equal(paid, world.OpenPopup is null);
        Assert.Equal(!paid, world.Pop.IsPlaying);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_insufficient_balance_popup_shows_the_price_currency_icon_and_can_be_closed()
    {
        using var world = new EconomyWorld(gems: 50, coins: 3);
        // Gems are plentiful here and coins are short, so the coin icon proves that the popup
        // follows the currency of the price.
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Entry", InAppItemId.COIN, 0, InAppItemId.COIN, 30), null, false);

        var popup = world.OpenPopup!;
        Assert.Equal("coin", popup.Cost!.Icon);
        Assert.Equal(Data.SortingOrder.Foreground, popup.SceneObject.GetComponentInParent<Platform.UI.Canvas>()!.SortingOrder);
        Assert.NotNull(popup.CloseButton);
        world.Runtime.StepSeconds(Popup.OpenSeconds);
        popup.CloseButton!.OnClick.Invoke();
        // The popup object goes away only once its closing time has passed, so the check for null
        // has to wait.
        world.Runtime.StepSeconds(Popup.CloseSeconds);
        Assert.Null(world.OpenPopup);
        Assert.Equal((50, 3), world.Balances);
    }

    [Fact]
    public void Without_a_popup_template_a_short_balance_just_fails()
    {
        using var world = new EconomyWorld(gems: 1);
        world.Handler.PopupTemplate = null;
        // The sound belongs with the popup: without a template both are left out, and only the
        // false result tells the caller.
        Assert.False(world.Handler.checkBalance(InAppItemId.GEM, "gem", 2));
        Assert.Null(world.OpenPopup);
        Assert.False(world.Pop.IsPlaying);
        // A balance equal to the price is enough.
        Assert.True(world.Handler.checkBalance(InAppItemId.GEM, "gem", 1));
    }

    [Fact]
    public void Coins_bought_with_gems_are_reported_with_the_price_as_context_and_saved()
    {
        using var world = new EconomyWorld(gems: 25, coins: 200);
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Coins100For10Gems", InAppItemId.COIN, 100, InAppItemId.GEM, 10), null, false);

        // 25 - 10 = 15 gems and 200 + 100 = 300 coins.
        Assert.Equal((15, 300), world.Balances);
        var report = Assert.Single(world.Acquisitions);
        Assert.Equal("soft", report[StandardEvents.CurrencyType]);
        Assert.Equal("cost GEM by 10", report[StandardEvents.TransactionContext]);
        Assert.Equal(100L, report[StandardEvents.Amount]);
        Assert.Equal("COIN", report[StandardEvents.ItemId]);
        Assert.Null(report[StandardEvents.ItemType]);

        // the saved balances are what the next run starts with
        using var next = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = world.DataDirectory });
        // The new variables share the identifiers but not the values, so 15 and 300 can only come
        // from the stored data.
        var gems = new IntVar { Guid = EconomyWorld.GemGuid };
        var coins = new IntVar { Guid = EconomyWorld.CoinGuid };
        new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager = new VariableManager { Variables = { gems, coins } };
        // No scene is loaded and no frame is stepped in this runtime, so the load is called
        // directly.
        VariablePersistence.Instance.Load();
        Assert.Equal((15, 300), (gems.Value, coins.Value));
    }

    [Fact]
    public void A_free_grant_still_reports_and_saves()
    {
        using var world = new EconomyWorld();
        // Both balances start at zero, so a price of 0 has to pass with nothing in hand, and it
        // still appears in the report's context.
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Reward5Gems", InAppItemId.GEM, 5, InAppItemId.COIN, 0), null, false);

        Assert.Equal((5, 0), world.Balances);
        Assert.Equal("cost COIN by 0", Assert.Single(world.Acquisitions)[StandardEvents.TransactionContext]);
        Assert.True(world.VariablesSaved);
    }

    [Fact]
    public void A_catalogue_item_goes_into_the_inventory_and_grants_no_currency()
    {
        using var world = new EconomyWorld(gems: 4, coins: 9);
        world.Handler.itemManager = null; // found in the scene
        world.Handler.PurchaseInAppItem(EconomyWorld.CatalogueItem("RewardApples3", 5, InAppItemId.FOOD, 3), null, false);

        Assert.Equal(3, world.Items!.GetAmount(5));
        // The manager that was found is kept on the handler after the purchase.
        Assert.Same(world.Items, world.Handler.itemManager);
        Assert.Equal((4, 9), world.Balances);
        Assert.Equal("FOOD", Assert.Single(world.Acquisitions)[StandardEvents.ItemId]);
    }

    [Fact]
    public void The_callback_runs_before_the_grant()
    {
        using var world = new EconomyWorld(gems: 10);
        // Starts at a value that no balance here takes, so a callback that did not run cannot pass
        // for one that saw an empty balance.
        int gemsInCallback = -1;
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Rename", InAppItemId.GEM, 0, InAppItemId.GEM, 10), () => gemsInCallback = world.Gems.Value, false);
        // The callback still sees the full 10 gems, so the price too is taken only after it
        // returns. Code in a callback must not expect the new balance.
        Assert.Equal(10, gemsInCallback);
        Assert.Equal(0, world.Gems.Value);
    }

    [Fact]
    public void The_handler_is_the_scene_singleton()
    {
        using var world = new EconomyWorld();
        Assert.Same(world.Handler, Singleton<UserInventoryHandler>.Instance);
        Assert.Same(world.Handler.GemReference, world.Handler.GetItemValueReference(InAppItemId.GEM));
        Assert.Same(world.Handler.CoinReference, world.Handler.GetItemValueReference(InAppItemId.COIN));
        // FOOD is held in the inventory and has no balance variable, so callers must be ready for
        // null.
        Assert.Null(world.Handler.GetItemValueReference(InAppItemId.FOOD));
    }
}
