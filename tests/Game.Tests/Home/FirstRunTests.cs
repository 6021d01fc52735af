/*
 * Plays a whole first visit by tapping widgets by name: the title, the name popup, the wheel that
 * chooses a dragon, the hatching, the home and its reward wheel. A second session then opens the
 * same data directory and must find the same name, dragon and holdings. Each step waits, up to a
 * limit, for the state that the next tap needs, so the order of the steps matters. What the first
 * run ended with is carried over in locals for the comparison.
 */
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Home;

/// <summary>The game driven as a player would, through its title, with nothing stored yet, and then started again.</summary>
public class FirstRunTests
{
    [Fact]
    public void A_new_player_names_themselves_spins_a_dragon_goes_home_and_comes_back_to_the_same_home()
    {
        // This runtime only lends its data directory; declared first, it is disposed last, after
        // both sessions.
        using var data = new TestRuntime();
        string name;
        int kind;
        (int Gems, int Coins, int Items) before;
        // The block ends the first session before the second one opens the same directory.
        using (var first = new PlayerSession(data.DataDirectory, seed: 4))
        {
            first.Tap("ButtonStart", within: 20);
            // The wait is for an open popup, not just for its handler to exist, so that the typed
            // name has somewhere to go.
            first.Until(() => first.Scene == StartScene.Name && first.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is { popup.IsOpen: true }, 10, "the name popup");
            first.Type("Mira");
            first.Tap("OkButton");
            first.Until(() => first.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is null, 2, "the name popup closing");

            first.Tap("SpinButton");
            first.Until(() => first.Where("ContinueButton") is not null, 8, "the wheel choosing a kind");
            // The wheel decides the kind, so the test reads it back and compares everything later
            // with this value.
            kind = first.Profile.characters[0].dragonIndex;
            // the egg wore the chosen kind's colours and hatched into it; the way home shows only with the kind's name on the panel
            var kinds = Tovlabrin.Game.World.DragonContentLoader.LoadDefault();
            // The egg is switched off once hatched, as checked below, so the search has to include
            // inactive objects.
            Assert.Equal(kinds.Dragons[kind].Name, first.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.World.EggDisplay>(includeInactive: true)!.Shown!.Name);
            var hatching = first.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.World.EggHatching>()!;
            Assert.True(hatching.HasHatched);
            Assert.False(first.Runtime.Scenes.FindObjectIncludingInactive("Egg")!.ActiveSelf);
            var hatchling = hatching.Hatchling!.GetComponent<Tovlabrin.Game.World.DragonModel>()!.Shape;
            // A hatchling must wear the first model of its kind, at stage 0.
            Assert.Equal((kinds.Dragons[kind].Models[0].Kind, 0), (hatchling.Kind, hatchling.Stage));
            Assert.NotNull(first.Runtime.Scenes.FindObject("KindName"));
            Assert.Equal(kinds.Dragons[kind].Name, first.Runtime.Scenes.FindObject("KindName")!.GetComponent<Text>()!.Content);
            Assert.Equal(StartScene.HatchedLine, first.Runtime.Scenes.FindObject("Welcome")!.Transform.Find("Line")!.SceneObject.GetComponent<Text>()!.Content);
            first.Tap("ContinueButton");
            first.Until(() => first.Scene == HomeScene.Name, 10, "arriving home");
            name = first.Profile.UserName;

            // the reward wheel is due on a first visit: claim it, so the balances or the inventory change
            first.Tap("RewardButton");
            // The same button name as on the start scene, but at home it spins the reward wheel.
            first.Tap("SpinButton");
            first.Until(() => first.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>() is null, 12, "the reward wheel closing");
            var items = first.Runtime.Scenes.FindObjectOfType<Platform.Character.ItemManager>()!.Items.Sum(i => i.amount);
            before = (first.Balances.Gems, first.Balances.Coins, items);
            // 25 gems, 200 coins and no items are the holdings without a reward. Whichever prize
            // is won has to change one of the three, or the comparison after the restart would
            // prove little.
            Assert.NotEqual((25, 200, 0), before);
        }

        Assert.Equal("Mira", name);
        // The seed differs from the first run's, so a matching kind points to stored data and not
        // to the same draws repeated.
        using var again = new PlayerSession(data.DataDirectory, seed: 9);
        again.Tap("ButtonStart", within: 20);
        // Neither a name popup nor a dragon wheel is handled on the way, so a profile that was not
        // found again would fail here.
        again.Until(() => again.Scene == HomeScene.Name, 10, "going straight home");
        again.Frames(10);
        Assert.Equal("Mira", again.Profile.UserName);
        Assert.Equal(kind, again.Profile.characters[0].dragonIndex);
        var home = again.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.Shell.CtrHome>()!;
        // The profile shows what was stored; the controller shows what the scene made of it.
        Assert.Equal(kind, home.character!.dragonIndex);
        Assert.Equal("Mira", again.Runtime.Scenes.FindObject("UserNameText")!.GetComponent<Text>()!.Content);
        var itemsNow = again.Runtime.Scenes.FindObjectOfType<Platform.Character.ItemManager>()!.Items.Sum(i => i.amount);
        // Exact equality also rules out the reward being paid a second time on return.
        Assert.Equal(before, (again.Balances.Gems, again.Balances.Coins, itemsNow));
        // the wheel was claimed in the first run, so it is still counting down
        Assert.Matches(@"^0[34]:\d\d:\d\d$", again.Runtime.Scenes.FindObject("Time")!.GetComponent<Text>()!.Content);
    }
}
