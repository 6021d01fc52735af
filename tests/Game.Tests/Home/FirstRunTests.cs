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
    /// <summary>One run of the game on a data directory: the title first, the pointer and keyboard driven frame by frame.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string dataDirectory, int seed)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = dataDirectory });
            Runtime.Application.ReportScreenSize(1280, 800);
            Runtime.Scenes.LoadScene(GameSetup.Install(Runtime));
        }

        public Runtime Runtime { get; }
        public string Scene => Runtime.Scenes.ActiveScene.Name;

        public void Frame(Action<InputState>? input = null)
        {
            Runtime.Input.BeginFrame();
            input?.Invoke(Runtime.Input);
            Runtime.Step();
        }

        public void Until(Func<bool> condition, float seconds, string what)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (condition()) return;
                Frame();
            }
            Assert.Fail($"{what} did not happen within {seconds} s (scene '{Scene}'). Log: " + string.Join(" | ", Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        }

        public Vector2? Where(string name) => UiSystem.Of(Runtime).FindClickPoint(name);

        /// <summary>Waits until the element is on screen, able to take a tap and under the pointer (nothing fading over it), then taps it.</summary>
        public void Tap(string name, float within = 15)
        {
            Vector2 at = default;
            Until(() =>
            {
                if (Where(name) is not { } point || Runtime.Scenes.FindObject(name) is not { } target) return false;
                if (target.GetComponent<Selectable>() is not { } control || !control.IsInteractable()) return false;
                at = point;
                Frame(i => i.SetPointer(point));
                var hovered = UiSystem.Of(Runtime).EventSystem?.Hovered;
                return hovered is not null && hovered.Transform.IsChildOf(target.Transform);
            }, within, $"'{name}' ready to be tapped");
            Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, true); });
            Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, false); });
        }

        public void Type(string text) => Frame(i => i.Type(text));

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++) Frame();
        }

        public UserProfile Profile => UserProfileManager.Instance.CurrentUserProfile;

        public (int Gems, int Coins) Balances
        {
            get
            {
                var content = EconomyContent.Of(Runtime);
                return (content.GemBalance(Runtime).Value, content.CoinBalance(Runtime).Value);
            }
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void A_new_player_names_themselves_spins_a_dragon_goes_home_and_comes_back_to_the_same_home()
    {
        using var data = new TestRuntime();
        string name;
        int kind;
        (int Gems, int Coins, int Items) before;
        using (var first = new Game(data.DataDirectory, seed: 4))
        {
            first.Tap("ButtonStart", within: 20);
            first.Until(() => first.Scene == StartScene.Name && first.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is { popup.IsOpen: true }, 10, "the name popup");
            first.Type("Mira");
            first.Tap("OkButton");
            first.Until(() => first.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is null, 2, "the name popup closing");

            first.Tap("SpinButton");
            first.Until(() => first.Where("ContinueButton") is not null, 8, "the wheel choosing a kind");
            kind = first.Profile.characters[0].dragonIndex;
            // the egg wears the chosen kind's colours, and the panel tells its name
            var kinds = Tovlabrin.Game.World.DragonContentLoader.LoadDefault();
            Assert.Equal(kinds.Dragons[kind].Name, first.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.World.EggDisplay>()!.Shown!.Name);
            first.Until(() => first.Runtime.Scenes.FindObject("KindName") is not null, 3, "the chosen kind's details landing");
            Assert.Equal(kinds.Dragons[kind].Name, first.Runtime.Scenes.FindObject("KindName")!.GetComponent<Text>()!.Content);
            first.Tap("ContinueButton");
            first.Until(() => first.Scene == HomeScene.Name, 10, "arriving home");
            name = first.Profile.UserName;

            // the reward wheel is due on a first visit: claim it, so the balances or the inventory change
            first.Tap("RewardButton");
            first.Tap("SpinButton");
            first.Until(() => first.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>() is null, 12, "the reward wheel closing");
            var items = first.Runtime.Scenes.FindObjectOfType<Platform.Character.ItemManager>()!.Items.Sum(i => i.amount);
            before = (first.Balances.Gems, first.Balances.Coins, items);
            Assert.NotEqual((25, 200, 0), before);
        }

        Assert.Equal("Mira", name);
        using var again = new Game(data.DataDirectory, seed: 9);
        again.Tap("ButtonStart", within: 20);
        again.Until(() => again.Scene == HomeScene.Name, 10, "going straight home");
        again.Frames(10);
        Assert.Equal("Mira", again.Profile.UserName);
        Assert.Equal(kind, again.Profile.characters[0].dragonIndex);
        var home = again.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.Shell.CtrHome>()!;
        Assert.Equal(kind, home.character!.dragonIndex);
        Assert.Equal("Mira", again.Runtime.Scenes.FindObject("UserNameText")!.GetComponent<Text>()!.Content);
        var itemsNow = again.Runtime.Scenes.FindObjectOfType<Platform.Character.ItemManager>()!.Items.Sum(i => i.amount);
        Assert.Equal(before, (again.Balances.Gems, again.Balances.Coins, itemsNow));
        // the wheel was claimed in the first run, so it is still counting down
        Assert.Matches(@"^0[34]:\d\d:\d\d$", again.Runtime.Scenes.FindObject("Time")!.GetComponent<Text>()!.Content);
    }
}
