/*
 * Checks when a purchase takes its price and hands over its goods, with and without the collect
 * animation. A recording renderer takes the place of the real one, so the tests see which bursts
 * were requested while the handler's own two-second wait still runs on the stepped runtime.
 * Balances are compared as pairs of gems and coins. During the wait the price is reserved but not
 * yet taken, which the last two tests rely on.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;

namespace Tovlabrin.Game.Tests.Economy;

public class AnimatedGrantTests
{
    /// <summary>
    /// The renderer is assigned before any purchase is made and is also handed back, so that a test
    /// can read the bursts the handler asked for.
    /// </summary>
    private static EconomyWorld WorldWithBurst(out RecordingRenderer renderer, int gems = 0, int coins = 0)
    {
        var world = new EconomyWorld(gems, coins);
        renderer = new RecordingRenderer();
        world.Handler.collectItemRenderer = renderer;
        return world;
    }

    [Fact]
    public void With_the_burst_the_callback_runs_at_once_and_the_grant_and_payment_two_seconds_later()
    {
        using var world = WorldWithBurst(out var renderer, gems: 10);
        world.Handler.SetStartPos(new Vector3(320, 240, 0));
        bool called = false;
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Reward50Coins", InAppItemId.COIN, 50, InAppItemId.GEM, 4), () => called = true, collectAnim: true);

        Assert.True(called);
        // The recorded burst holds the start position, the kind, the full amount and a delay of 0.
        Assert.Equal((new Vector3(320, 240, 0), CollectableItemType.COIN, 50, 0f), Assert.Single(renderer.Bursts));
        // 1.9 s is just short of the two-second wait and the next 0.2 s pass it, which pins the
        // moment of payment between 1.9 and 2.1 s.
        world.Runtime.StepSeconds(1.9f);
        Assert.Equal((10, 0), world.Balances);
        Assert.Empty(world.Acquisitions);
        world.Runtime.StepSeconds(0.2f);
        Assert.Equal((6, 50), world.Balances);
        Assert.Single(world.Acquisitions);
        Assert.True(world.VariablesSaved);
    }

    [Theory]
    [InlineData(InAppItemId.GEM, CollectableItemType.GEM)]
    [InlineData(InAppItemId.COIN, CollectableItemType.COIN)]
    [InlineData(InAppItemId.FOOD, CollectableItemType.INVENTORY)]
    [InlineData(InAppItemId.XP_BOOK, CollectableItemType.INVENTORY)]
    public void The_burst_is_of_the_kind_the_granted_id_maps_to(InAppItemId id, CollectableItemType kind)
    {
        using var world = WorldWithBurst(out var renderer);
        // Currencies and inventory goods are built differently: the latter need a catalogue id,
        // here 7. The currency costs 0 gems, so an empty balance can pay for it.
        var item = InAppItem.IsCurrency(id) ? EconomyWorld.Currency("Reward", id, 2, InAppItemId.GEM, 0) : EconomyWorld.CatalogueItem("Reward", 7, id, 2);
        // Called without the optional arguments, a purchase still plays the burst.
        world.Handler.PurchaseInAppItem(item);
        Assert.Equal(kind, Assert.Single(renderer.Bursts).Type);
    }

    [Fact]
    public void Without_the_burst_the_balances_change_at_once()
    {
        using var world = WorldWithBurst(out var renderer, gems: 10);
        world.Handler.PurchaseInAppItem(EconomyWorld.Currency("Coins", InAppItemId.COIN, 50, InAppItemId.GEM, 4), null, collectAnim: false);
        Assert.Equal((6, 50), world.Balances);
        Assert.Empty(renderer.Bursts);
    }

    [Fact]
    public void Leaving_the_scene_during_the_burst_grants_and_takes_nothing()
    {
        using var world = WorldWithBurst(out _, gems: 10);
        world.Handler.PurchaseInAppItem(EconomyWorld.CatalogueItem("FoodPlates3", 7, InAppItemId.FOOD, 3, InAppItemId.GEM, 4), null, true);
        world.Runtime.StepSeconds(1f);
        // Leaves one second into the wait. The three seconds after it run well past the due time,
        // so a grant that outlived its scene would show up.
        world.Runtime.Scenes.LoadScene("Elsewhere");
        world.Runtime.StepSeconds(3f);

        Assert.Equal((10, 0), world.Balances);
        Assert.Equal(0, world.Items!.GetAmount(7));
        Assert.Empty(world.Acquisitions);
        Assert.False(world.VariablesSaved);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_price_waiting_to_be_paid_is_not_spent_twice()
    {
        using var world = WorldWithBurst(out var renderer, gems: 10);
        var wheelSpin = EconomyWorld.Currency("Spin", InAppItemId.COIN, 20, InAppItemId.GEM, 10);
        int granted = 0;
        world.Handler.PurchaseInAppItem(wheelSpin, () => granted++, true);
        world.Runtime.StepSeconds(0.5f);
        // The balance still reads 10 gems here, but all 10 are reserved by the first spin. The
        // second is refused with a popup and its callback does not run.
        world.Handler.PurchaseInAppItem(wheelSpin, () => granted++, true);

        Assert.Equal(1, granted);
        Assert.NotNull(world.OpenPopup);
        world.Runtime.StepSeconds(2f);
        Assert.Equal((0, 20), world.Balances);

        // once paid, the held-back price is free again for what the balance now holds
        world.Gems.Value = 10;
        // With the first price paid, nothing is reserved any more, so the refilled 10 gems cover
        // another spin: coins go from 20 to 40.
        world.Handler.PurchaseInAppItem(wheelSpin, () => granted++, true);
        Assert.Equal(2, granted);
        world.Runtime.StepSeconds(2.1f);
        Assert.Equal((0, 40), world.Balances);
    }
}
