/*
 * Covers the two halves of a revival. CharacterReviver sits on a panel and raises OnRevive once
 * gems are paid or an ad is rewarded; those tests run in an EconomyWorld and record the event.
 * CreatureRevival reacts to the creature's death by tilting its body, locking input and movement
 * and showing a panel until Revive is called; that test runs in a GamesWorld. The two components
 * are not wired to each other here, so the last test calls Revive itself.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Tests.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using Xunit;

namespace Tovlabrin.Game.Tests.Games;

public sealed class RevivalTests
{
    /// <summary>
    /// The price is five gems: a purse of 12 is left with 7, and a purse of 4 is one short.
    /// </summary>
    private static readonly InAppItem Price = EconomyWorld.Currency("RevivalPrice", InAppItemId.GEM, 0, InAppItemId.GEM, 5);

    private sealed record Panel(CharacterReviver Reviver, RewardedAdsButton Ad, Button Buy, List<string> Revivals);

    /// <summary>
    /// Buttons, price and listener are all in place before the single step, so the panel's first
    /// frame runs fully wired. The list gets one entry per event, which lets a test catch a revival
    /// that fires twice.
    /// </summary>
    private static Panel RevivePanel(EconomyWorld world)
    {
        var canvas = Widgets.Canvas("Revive");
        var reviver = canvas.SceneObject.AddComponent<CharacterReviver>();
        reviver.RewardedAdsButton = RewardedAdsButton.Create(canvas.Transform, "Ad", "Watch", new Vector2(200, 60));
        reviver.BuyWithGemButton = Widgets.Button(canvas.Transform, "Buy", "5");
        reviver.Cost = Price;
        var revivals = new List<string>();
        reviver.OnRevive.AddListener(() => revivals.Add("revived"));
        world.Runtime.Step();
        return new Panel(reviver, reviver.RewardedAdsButton, reviver.BuyWithGemButton, revivals);
    }

    [Fact]
    public void Gems_buy_the_creature_back()
    {
        using var world = new EconomyWorld(gems: 12);
        var panel = RevivePanel(world);
        panel.Buy.OnClick.Invoke();
        Assert.Single(panel.Revivals);
        Assert.Equal(7, world.Gems.Value);
        Assert.Null(world.OpenPopup);
    }

    [Fact]
    public void Too_few_gems_show_the_shortfall_and_revive_nothing()
    {
        using var world = new EconomyWorld(gems: 4);
        var panel = RevivePanel(world);
        panel.Buy.OnClick.Invoke();
        world.Runtime.Step();
        Assert.Empty(panel.Revivals);
        Assert.Equal(4, world.Gems.Value);
        Assert.NotNull(world.OpenPopup);
    }

    [Fact]
    public void A_watched_ad_revives_for_free()
    {
        // With no gems at all, a revival cannot have been paid for.
        using var world = new EconomyWorld(gems: 0);
        var panel = RevivePanel(world);
        // Raising the reward event directly takes the place of watching an ad to its end.
        panel.Ad.RewardEvent.Invoke();
        Assert.Single(panel.Revivals);
        Assert.Equal(0, world.Gems.Value);
    }

    [Fact]
    public void A_fallen_creature_lies_still_until_it_is_revived_with_full_health()
    {
        using var world = new GamesWorld();
        HealthController health = null!;
        CreatureRevival revival = null!;
        ThirdPersonController controller = null!;
        PlayerInput input = null!;
        SceneObject panel = null!;
        // The callback runs inside Load, which also steps the first frame, so the variables above
        // are filled by the time Load returns.
        world.Load(() =>
        {
            var creature = new SceneObject("Creature");
            creature.AddComponent<Tovlabrin.Platform.Physics.CharacterMover>();
            health = creature.AddComponent<HealthController>();
            input = creature.AddComponent<PlayerInput>();
            controller = creature.AddComponent<ThirdPersonController>();
            var body = new SceneObject("Body", creature.Transform);
            panel = new SceneObject("RevivePanel");
            revival = creature.AddComponent<CreatureRevival>();
            revival.health = health;
            revival.input = input;
            revival.controller = controller;
            revival.body = body.Transform;
            revival.revivePanel = panel;
        });
        // Nothing in the setup hides the panel, so the component must have done it by the end of
        // the first frame.
        Assert.False(panel.ActiveSelf);

        health.TakeDamage(new Damage(150));
        // The second gives the body time to turn; its rotation is checked only afterwards.
        world.Runtime.StepSeconds(1f);
        Assert.True(revival.IsFallen);
        Assert.True(panel.ActiveSelf);
        Assert.True(input.LockInput && controller.LockMovement);
        Assert.NotEqual(Quaternion.Identity, revival.body!.LocalRotation);

        revival.Revive();
        world.Runtime.StepSeconds(1f);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.False(health.IsDead || revival.IsFallen || panel.ActiveSelf || input.LockInput || controller.LockMovement);
        // The dot product of two equal unit quaternions is 1; the limit of 0.999 accepts a
        // remaining tilt of about five degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, revival.body.LocalRotation) > 0.999f);

        // it can fall again
        health.TakeDamage(new Damage(500));
        // No frame runs in between, so the fall has to be registered within the TakeDamage call.
        Assert.True(revival.IsFallen);
    }
}
