/*
 * Checks how UserInventoryHandler refuses a badly set up in-app item, and how it treats a stew
 * item and missing balances. The theory feeds broken items through PurchaseInAppItem in a fresh
 * EconomyWorld, then reads back errors, balances, inventory, popup, analytics and saved data to
 * show that the refusal left no trace. The other tests cover a stew bought with the default
 * arguments and balance references that are null or hold no variable.
 */
using Tovlabrin.Game.Economy;

namespace Tovlabrin.Game.Tests.Economy;

public class ConfigurationErrorTests
{
    /// <summary>
    /// The reason text is matched as a fragment of the logged error, so rewording an error in the
    /// handler can break a row. Item 42 is not in the EconomyWorld catalogue, while 5 is, so the
    /// NoApples row fails on its count of zero and not on its id.
    /// </summary>
    public static TheoryData<InAppItem, bool, bool, string> Misconfigured() => new()
    {
        // item, animated, with an item manager in the scene, what the error says
        { EconomyWorld.Currency("PaidInFood", InAppItemId.GEM, 1, InAppItemId.FOOD, 1), false, true, "its price is in FOOD" },
        { EconomyWorld.Currency("FreeFood", InAppItemId.FOOD, 1, InAppItemId.GEM, 0), false, true, "currency (catalog item -1) of FOOD" },
        { EconomyWorld.CatalogueItem("NoManager", 5, InAppItemId.FOOD, 1), true, false, "the scene has no item manager" },
        { EconomyWorld.CatalogueItem("UnknownItem", 42, InAppItemId.FOOD, 1), false, true, "'PetItems' does not have" },
        { EconomyWorld.CatalogueItem("NoApples", 5, InAppItemId.FOOD, 0), false, true, "zero times" },
        { EconomyWorld.Currency("TakesGems", InAppItemId.GEM, -5, InAppItemId.GEM, 0), false, true, "a grant cannot take anything away" },
    };

    [Theory]
    [MemberData(nameof(Misconfigured))]
    public void A_wrongly_set_up_item_stops_with_an_error_naming_it_and_nothing_granted_or_taken(InAppItem item, bool animated, bool itemManager, string reason)
    {
        // Both balances start at 100, enough for the listed prices, so a refusal cannot come from
        // a short balance.
        using var world = new EconomyWorld(gems: 100, coins: 100, itemManager: itemManager);
        var renderer = new RecordingRenderer();
        world.Handler.collectItemRenderer = renderer;
        bool called = false;

        world.Handler.PurchaseInAppItem(item, () => called = true, animated);
        // Time has to pass before the checks, so that a burst or grant arriving late would still
        // be caught.
        world.Runtime.StepSeconds(2.5f);
        // granting it straight away is refused the same way (only a burst needs a burst kind)
        if (!animated) Assert.False(world.Handler.GrantItem(item));

        // The purchase and the direct grant may each log the refusal, so repeats are collapsed
        // first; exactly one distinct message must remain.
        var error = Assert.Single(world.Errors.Distinct());
        Assert.Contains($"'{item.Name}'", error);
        Assert.Contains(reason, error);
        Assert.False(called);
        Assert.Empty(renderer.Bursts);
        Assert.Equal((100, 100), world.Balances);
        // Items is null in the row built without an item manager, and there is then no inventory
        // to inspect.
        Assert.True(world.Items is null || world.Items.Items.Count == 0);
        // the player is told that nothing happened, not left with a silent button
        Assert.Equal(UserInventoryHandler.RefusedTitle, world.OpenPopup!.Title!.Content);
        Assert.Equal(UserInventoryHandler.SetUpRefusal, world.OpenPopup.Message!.Content);
        Assert.False(world.OpenPopup.Cost!.Enabled);
        Assert.Empty(world.Acquisitions);
        Assert.False(world.VariablesSaved);
    }

    [Fact]
    public void A_stew_without_a_burst_to_play_is_granted()
    {
        using var world = new EconomyWorld();
        world.Handler.PurchaseInAppItem(EconomyWorld.CatalogueItem("Stew", 9, InAppItemId.STEW, 1));
        Assert.Equal(1, world.Items!.GetAmount(9));
    }

    [Fact]
    public void A_handler_without_a_balance_reports_it_instead_of_failing()
    {
        using var world = new EconomyWorld(gems: 5);
        world.Handler.CoinReference = null;
        // Five gems cover the price of one, so only the missing coin balance can stop this
        // purchase. The gems must still be 5 afterwards: the price is not taken when the grant has
        // nowhere to go.
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Coins", InAppItemId.COIN, 10, InAppItemId.GEM, 1), null, false);
        Assert.Contains("no COIN balance", Assert.Single(world.Errors));
        Assert.Equal(5, world.Gems.Value);

        // This reference exists but is neither a constant nor tied to a variable, a different case
        // from the null one above. checkBalance answers false and logs it.
        world.Handler.GemReference = new Platform.Animal.IntReference { UseConstant = false };
        Assert.False(world.Handler.checkBalance(InAppItemId.GEM, "gem", 1));
        Assert.Contains(world.Errors, e => e.Contains("no variable assigned"));
    }
}
