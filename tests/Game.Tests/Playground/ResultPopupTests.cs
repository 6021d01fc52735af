/*
 * Checks what the result popup shows and pays once a timed game is over. In coin mode a test
 * changes the world's balance to stand for the round, and TimeUp calls the manager and returns the
 * popup it opened; the amount shown is the balance's gain since the world was built. In item mode
 * the popup is opened through PlayResultHandler.Show with a list of rewards, and the manager takes
 * no part.
 */
using System.Globalization;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class ResultPopupTests
{
    /// <summary>
    /// Steps 0.4 seconds so the popup is open before it is examined. Use it only where a popup is
    /// expected: Result stays null when the manager has no template.
    /// </summary>
    private static PlayResultHandler TimeUp(PlaygroundWorld world)
    {
        world.Manager.OnTimeUp();
        world.Runtime.StepSeconds(0.4f);
        return world.Manager.Result!;
    }

    [Fact]
    public void The_coins_of_the_round_show_at_time_up_and_the_ad_adds_them_again_with_the_coin_burst()
    {
        using var world = new PlaygroundWorld();
        // Amounts are compared with this starting balance, so the test does not depend on the
        // shipped number of coins.
        int start = world.Coins;
        world.Coins += 85;

        var popup = TimeUp(world);
        Assert.True(popup.IsOpen);
        Assert.Equal("85", popup.CoinRewardText!.Content);
        Assert.False(popup.OkButton!.SceneObject.ActiveSelf);
        Assert.True(popup.HomeButton!.SceneObject.ActiveInHierarchy);
        Assert.True(popup.RewardedAdsButton!.IsInteractable());

        // no ad is ready in a bare runtime, so the reward comes at once
        popup.RewardedAdsButton.OnClick.Invoke();
        // The round had already put 85 into the balance and the ad adds the same 85 again: start +
        // 85 + 85.
        Assert.Equal(start + 170, world.Coins);
        var burst = Assert.Single(world.Renderer.Bursts);
        // The burst carries the 85 coins just added, while the text below moves on to the total of
        // 170.
        Assert.Equal((popup.GetRewardPosition(), CollectableItemType.COIN, 85, 0f), burst);
        Assert.Equal("170", popup.CoinRewardText.Content);
        Assert.False(popup.RewardedAdsButton.IsInteractable());
        // a reward reported twice pays once
        popup.RewardedAdsButton.RewardEvent.Invoke();
        Assert.Equal(start + 170, world.Coins);
        Assert.Single(world.Renderer.Bursts);

        // a second time up (a stray event) neither opens another popup nor pays again
        world.Manager.OnTimeUp();
        world.Runtime.StepSeconds(0.4f);
        Assert.Single(world.Runtime.Scenes.FindObjectsOfType<PlayResultHandler>());
        Assert.Equal(start + 170, world.Coins);
    }

    [Fact]
    public void A_round_without_coins_shows_0_and_the_boost_adds_nothing()
    {
        using var world = new PlaygroundWorld();
        int start = world.Coins;

        var popup = TimeUp(world);
        Assert.Equal("0", popup.CoinRewardText!.Content);
        Assert.False(popup.RewardedAdsButton!.IsInteractable());
        // Called directly because the button is disabled and a click could not reach the boost; an
        // amount of 0 must change neither the balance nor the renderer.
        CoinRound.Boost(world.Runtime, popup, world.Economy.Handler.CoinReference, 0, world.Renderer);
        Assert.Equal(start, world.Coins);
        Assert.Empty(world.Renderer.Bursts);
    }

    [Fact]
    public void Coins_spent_during_the_round_never_make_the_result_negative()
    {
        using var world = new PlaygroundWorld();
        // The balance ends 40 below its start, a gain of -40, which the popup has to show as 0.
        world.Coins -= 40;
        Assert.Equal("0", TimeUp(world).CoinRewardText!.Content);
    }

    [Theory]
    [InlineData("en-GB", "1,234")]
    [InlineData("de-DE", "1.234")]
    [InlineData("fr-FR", "1\u202F234")]
    public void Earned_coins_are_written_with_the_players_thousands_separator(string culture, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set before the popup writes its text, and put back in the finally block so that a
            // failed assertion does not leave the culture changed for whatever runs next.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var world = new PlaygroundWorld();
            world.Coins += 1234;
            Assert.Equal(expected, TimeUp(world).CoinRewardText!.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Item_mode_shows_one_tile_per_reward_with_its_amount_and_an_OK_instead_of_the_ad()
    {
        using var world = new PlaygroundWorld();
        var apples = new AttackReward("Apple", "apple") { amount = 3 };
        var stew = new AttackReward("Dragon Stew", "stew") { amount = 1200 };
        var popup = PlayResultHandler.Show(world.Runtime, Tovlabrin.Game.Scenes.TimedGamePopups.ResultPopup(), p => p.Initialize(new[] { apples, stew }))!;
        world.Runtime.StepSeconds(0.4f);

        var tiles = popup.RewardItemContent!.Children.Select(c => c.SceneObject.GetComponent<PlaygroundRewardDisplay>()!).ToList();
        // The expected 1200 is formatted with the current culture, as the machine running the test
        // may use any separator; 3 is too small to need one.
        Assert.Equal(new[] { ("apple", "3"), ("stew", 1200.ToString("n0", CultureInfo.CurrentCulture)) }, tiles.Select(t => (t.icon!.Icon ?? "", t.text!.Content)));
        Assert.All(tiles, t => Assert.True(t.text!.SceneObject.ActiveSelf));
        Assert.False(popup.CoinRow!.ActiveSelf);
        Assert.False(popup.RewardedAdsButton!.SceneObject.ActiveSelf);
        Assert.True(popup.OkButton!.SceneObject.ActiveSelf);
        Assert.False(popup.NothingNote!.ActiveSelf);

        popup.OkButton.OnClick.Invoke();
        world.Runtime.StepSeconds(3);
        Assert.Equal(Tovlabrin.Game.Shell.Data.scene_home, world.ActiveScene);
    }

    [Fact]
    public void Item_mode_with_nothing_collected_says_so()
    {
        using var world = new PlaygroundWorld();
        var popup = PlayResultHandler.Show(world.Runtime, Tovlabrin.Game.Scenes.TimedGamePopups.ResultPopup(), p => p.Initialize(Array.Empty<AttackReward>()))!;
        world.Runtime.Step();
        Assert.True(popup.NothingNote!.ActiveSelf);
        Assert.Empty(popup.RewardItemContent!.Children);
    }

    [Fact]
    public void Given_a_parent_the_result_popup_opens_under_it()
    {
        using var world = new PlaygroundWorld();
        var canvas = Widgets.Canvas("GameCanvas");
        // Has to be set before time is up, since the popup gets its parent when it is opened.
        world.Manager.canvas = canvas.Transform;
        world.Coins += 15;
        var popup = TimeUp(world);
        Assert.True(popup.Transform.IsChildOf(canvas.Transform));
        Assert.True(popup.IsOpen);
        Assert.Equal("15", popup.CoinRewardText!.Content);
    }

    [Fact]
    public void A_missing_result_popup_is_reported_and_nothing_opens()
    {
        using var world = new PlaygroundWorld();
        world.Manager.PlayResultTemplate = null;
        // Called without the TimeUp helper, which would hand back a null popup as if it were
        // there.
        world.Manager.OnTimeUp();
        Assert.Null(world.Manager.Result);
        Assert.Contains("Time is up, but there is no result popup to show.", world.Runtime.Log.Messages(Platform.Engine.LogLevel.Error));
    }
}
