/*
 * Walks a player without coins from a refused entry to the two ways out: the free reward and the
 * shop. The first half presses the playground button, reads the same shortfall in the entry popup
 * and in the offer popup, and takes the daily gift. The second half repeats the refusal through
 * the battle button once the gift is gone, so only the shop is offered. Half a second is stepped
 * after each press, which lets the next popup or panel appear before it is read.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class NotEnoughTests
{
    [Fact]
    public void Not_enough_says_what_is_missing_and_leads_to_the_free_reward_while_one_is_ready_and_to_the_shop()
    {
        var home = new Monetisation.Home();
        try
        {
            var coins = EconomyContent.Of(home.Runtime).CoinBalance(home.Runtime);
            // With a balance of 0 the shortfall equals the whole fee, which is the number both
            // messages must show.
            coins.Value = 0;
            // the wheel's free spin was taken a moment ago; the daily gift waits
            var wheel = Tovlabrin.Platform.DailyRewards.DailyRewards.Of(home.Runtime);
            // Recording a claim at the present time uses up the wheel, so the reward paid further
            // down is the gift's.
            wheel.RecordClaim(HomeScene.RewardTimerId, wheel.UtcNow);
            int fee = PlaygroundDatabase.Of(home.Runtime).Playgrounds[PlaygroundDatabase.Playground].Cost.Cost;

            Assert.True(home.Click("PlaygroundButton"));
            home.Runtime.StepSeconds(0.5f);
            Assert.Equal($"You need {fee} more coins.", home.Object("ShortfallText").GetComponent<Text>()!.Content);
            Assert.True(home.Click("OkButton"));
            home.Runtime.StepSeconds(0.5f);
            var popup = home.Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>()!;
            Assert.Equal($"You need {fee} more coins.", popup.Message!.Content);
            Assert.True(popup.ShopButton!.SceneObject.ActiveSelf);
            Assert.True(popup.FreeRewardButton!.SceneObject.ActiveSelf);
            Assert.False(popup.OkButton!.SceneObject.ActiveSelf);

            Assert.True(home.Click("FreeRewardOfferButton"));
            home.Runtime.StepSeconds(0.5f);
            int gift = EconomyContent.Of(home.Runtime).InAppItems[HomeSceneRewards.DailyGiftItem].Count;
            Assert.Equal(gift, coins.Value);
            // Taking the gift must not drop the player back into the entry popup.
            Assert.Null(home.Runtime.Scenes.FindObjectOfType<EnterPlaygroundPopup>());

            // The gift's coins are removed again, otherwise they might cover the battle and no
            // refusal would come.
            coins.Value = 0;
            Assert.True(home.Click("BattleButton"));
            home.Runtime.StepSeconds(0.5f);
            Assert.True(home.Click("OkButton"));
            home.Runtime.StepSeconds(0.5f);
            popup = home.Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>()!;
            Assert.False(popup.FreeRewardButton!.SceneObject.ActiveSelf);
            Assert.True(home.Click("ShopOfferButton"));
            home.Runtime.StepSeconds(0.5f);
            Assert.True(home.Object("PanelShop").ActiveSelf);
            Assert.True(home.Object("ShopListCoins").ActiveSelf);
        }
        finally
        {
            home.Dispose();
        }
    }
}
