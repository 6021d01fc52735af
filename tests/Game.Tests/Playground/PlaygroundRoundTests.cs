using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.Tests.Playground;

/// <summary>A new player from the title to a paid playground round and back home, driven headlessly as a player would.</summary>
public sealed class PlaygroundRoundTests
{
    private const int CoinsToTake = 6;

    [Fact]
    public void A_new_player_pays_for_the_playground_walks_into_coins_doubles_them_with_an_ad_and_goes_home_with_them()
    {
        using var data = new TestRuntime();
        (int Gems, int Coins) home;
        int earned;
        using (var game = new PlayerSession(data.DataDirectory, seed: 12))
        {
            // the title, the name and the creature wheel
            game.Tap("ButtonStart", within: 20);
            game.Until(() => game.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is { popup.IsOpen: true }, 10, "the name popup");
            game.Type("Mira");
            game.Tap("OkButton");
            game.Until(() => game.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is null, 2, "the name popup closing");
            game.Tap("SpinButton");
            game.Until(() => game.Where("ContinueButton") is not null, 8, "the wheel choosing a kind");
            game.Tap("ContinueButton");
            game.Until(() => game.Scene == HomeScene.Name, 10, "arriving home");
            home = game.Balances;
            Assert.Equal((25, 200), home);

            // the playground's entry popup: looking costs nothing, closing it neither
            game.Tap("PlaygroundButton");
            game.Until(() => game.Runtime.Scenes.FindObjectOfType<EnterPlaygroundPopup>() is { IsOpen: true }, 2, "the entry popup");
            var config = PlaygroundDatabase.Of(game.Runtime).Playgrounds[PlaygroundDatabase.Playground];
            Assert.Equal(config.Title, game.Runtime.Scenes.FindObjectOfType<EnterPlaygroundPopup>()!.Title!.Content);
            game.Tap("CloseButton");
            game.Until(() => game.Runtime.Scenes.FindObjectOfType<EnterPlaygroundPopup>() is null, 2, "the entry popup closing");
            Assert.Equal(home, game.Balances);

            game.Tap("PlaygroundButton");
            game.Tap("OkButton");
            game.Until(() => game.Scene == PlaygroundScene.Name, 10, "arriving in the playground");
            game.Frames(1); // the entry fee is taken once the playground has run its first frame
            int paid = home.Coins - config.Cost.Cost;
            Assert.Equal((home.Gems, paid), game.Balances);

            // the countdown holds the creature still, however hard W is pressed
            var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
            game.Until(() => Tovlabrin.Game.World.PlayerCreatures.Find(game.Runtime) is not null, 3, "the creature appearing");
            game.Frames(30);
            var creature = Tovlabrin.Game.World.PlayerCreatures.Find(game.Runtime)!;
            var start = creature.Position;
            game.Hold(Key.W);
            game.Frames(60);
            Assert.False(timer.IsRunning);
            Assert.True(Vector3.Distance(start, creature.Position) < 0.05f, $"the creature moved from {start} to {creature.Position} during the countdown");
            Assert.Equal("03:00", game.Runtime.Scenes.FindObject(TimedGameHud.TimerName)!.GetComponent<Text>()!.Content);
            game.Until(() => timer.IsRunning, 5, "GO");

            // walk into coins, one after another, steering with WASD as the camera sees it
            var field = game.Runtime.Scenes.FindObjectOfType<CoinField>()!;
            game.Until(() =>
            {
                var next = field.coins.Where(c => c.SceneObject.ActiveSelf).MinBy(c => Vector3.DistanceSquared(c.Transform.Position, creature.Position))!;
                game.Hold(game.KeysTowards(next.Transform.Position));
                return field.Taken >= CoinsToTake;
            }, 90, $"the creature taking {CoinsToTake} coins");
            game.Hold();
            earned = field.Taken * field.settings.CoinValue;
            Assert.Equal((home.Gems, paid + earned), game.Balances);
            game.Frames(2);
            Assert.Equal(PlayResultHandler.Amount(paid + earned), game.CoinCounter);
            Assert.Matches(@"^0[12]:\d\d$", game.Runtime.Scenes.FindObject(TimedGameHud.TimerName)!.GetComponent<Text>()!.Content);

            // the rest of the round runs out
            game.Until(() => game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>() is { IsOpen: true }, 185, "time up");
            var result = game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>()!;
            // coins taken after the first six count as well
            earned = field.Taken * field.settings.CoinValue;
            Assert.Equal(PlayResultHandler.Amount(earned), result.CoinRewardText!.Content);
            Assert.Equal("00:00", game.Runtime.Scenes.FindObject(TimedGameHud.TimerName)!.GetComponent<Text>()!.Content);
            Assert.Equal((home.Gems, paid + earned), game.Balances);

            // the ad doubles them: the game stands still while it plays, and the coins fly to the counter
            game.Tap("RewardedAdsButton");
            Assert.Equal(0, game.Runtime.Time.TimeScale);
            game.Tap(AdOverlay.CloseButtonName, within: 10);
            game.Until(() => game.Runtime.Time.TimeScale == 1, 2, "the game running again");
            Assert.Equal((home.Gems, paid + 2 * earned), game.Balances);
            Assert.Equal(PlayResultHandler.Amount(2 * earned), result.CoinRewardText.Content);
            var burst = game.Runtime.Scenes.FindObjectOfType<CollectItemRenderer>()!;
            Assert.True(burst.coinQueue.Count < burst.maxItems, "no coin is flying to the counter");

            game.Tap("HomeButton");
            game.Until(() => game.Scene == HomeScene.Name, 10, "going home");
            game.Frames(5);
            Assert.Equal(PlayResultHandler.Amount(paid + 2 * earned), game.CoinCounter);
            home = game.Balances;
        }

        // the coins were stored: the next run finds them at home
        using var again = new PlayerSession(data.DataDirectory, seed: 5);
        again.Tap("ButtonStart", within: 20);
        again.Until(() => again.Scene == HomeScene.Name, 10, "going straight home");
        again.Frames(5);
        Assert.Equal(home, again.Balances);
        Assert.True(earned > 0);
    }
}
