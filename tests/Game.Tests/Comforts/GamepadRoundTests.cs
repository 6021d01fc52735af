/*
 * Plays the game with a pad alone, from the title through naming, the wheel, a playground round
 * and back home, and checks what the cancel button closes. The long test drives a player session
 * frame by frame: it presses a focused control or taps a raw pad key, then waits with a limit
 * until the expected scene, popup or state appears. Its order matters, as each stage starts from
 * the state the last one left. The shorter test uses the home fixture and steps its input frames
 * itself.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;
using Tovlabrin.Tests;

namespace Tovlabrin.Game.Tests.Comforts;

public class GamepadRoundTests
{
    [Fact]
    public void A_new_player_with_only_a_game_pad_goes_from_the_title_through_a_whole_playground_round_and_home()
    {
        // Declared before the session so that it is disposed after it, since the session works in
        // its data directory.
        using var data = new TestRuntime();
        using var game = new PlayerSession(data.DataDirectory, seed: 12);

        // the title, then a name typed on the on-screen keys
        game.PadPress("ButtonStart", within: 20);
        game.Until(() => game.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is { popup.IsOpen: true }, 10, "the name popup");
        game.PadPress("UserName");
        // Pressing the name field with the pad must bring up the on-screen keys; the letters below
        // depend on it.
        Assert.True(OnScreenKeyboard.IsOpenIn(game.Runtime));
        // Typed as M, I, R, A and stored as "Mira": capital first, lower case after.
        foreach (var key in new[] { "KeyboardM", "KeyboardI", "KeyboardR", "KeyboardA", OnScreenKeyboard.DoneName }) game.PadPress(key);
        game.Until(() => game.Runtime.Scenes.FindObjectOfType<NamePopupHandler>() is null, 2, "the name popup closing");
        Assert.Equal("Mira", game.Profile.UserName);

        game.PadPress("SpinButton");
        game.Until(() => game.Where("ContinueButton") is not null, 8, "the wheel choosing a kind");
        game.PadPress("ContinueButton");
        game.Until(() => game.Scene == HomeScene.Name, 10, "arriving home");

        game.PadPress("PlaygroundButton");
        game.Until(() => game.Runtime.Scenes.FindObjectOfType<EnterPlaygroundPopup>() is { IsOpen: true }, 2, "the entry popup");
        game.PadPress("OkButton");
        game.Until(() => game.Scene == PlaygroundScene.Name, 10, "arriving in the playground");
        var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
        // The round accepts play once its timer runs, so the controls are tried after that.
        game.Until(() => timer.IsRunning, 8, "GO");
        var creature = PlayerCreatures.Find(game.Runtime)!;

        // A jumps: the focus went with the entry popup, so the press is the game's
        float ground = creature.Position.Y;
        game.Frame(i => i.Tap(Key.PadA));
        // The highest point is tracked over 30 frames because the creature may already be falling
        // when the loop ends.
        float top = ground;
        for (int i = 0; i < 30; i++)
        {
            game.Frame();
            top = MathF.Max(top, creature.Position.Y);
        }
        Assert.True(top > ground + 0.2f, $"A did not jump (highest {top}, ground {ground})");

        // X strikes, Y digs, and B closes what the dig found
        var melee = creature.SceneObject.GetComponent<MeleeManager>()!;
        int strikes = 0;
        melee.OnAttack.AddListener(_ => strikes++);
        game.Frames(30);
        game.Frame(i => i.Tap(Key.PadX));
        // Counted right after the frame of the press, so the strike must neither wait nor fire
        // twice.
        Assert.Equal(1, strikes);
        game.Frames(30);
        var dig = game.Runtime.Scenes.FindObjectOfType<DigLootManager>()!;
        game.Frame(i => i.Tap(Key.PadY));
        var popups = PopupStack.Of(game.Runtime);
        game.Until(() => popups.IsAnyOpen, 3, "the dig's find");
        Assert.True(dig.IsOffering);
        game.Frames(40);
        game.Frame(i => i.Tap(Key.PadB));
        // Both conditions matter: the popup has to be gone and the offer itself ended.
        game.Until(() => !dig.IsOffering && !popups.IsAnyOpen, 3, "the find put away");

        // the left stick walks into coins
        var field = game.Runtime.Scenes.FindObjectOfType<CoinField>()!;
        var start = creature.Position;
        // The condition also steers: on each evaluation it aims the stick at the nearest coin
        // still active, so the target changes as coins are taken.
        game.Until(() =>
        {
            var next = field.coins.Where(c => c.SceneObject.ActiveSelf).MinBy(c => Vector3.DistanceSquared(c.Transform.Position, creature.Position))!;
            game.StickTowards(next.Transform.Position);
            return field.Taken >= 3;
        }, 60, "the creature taking 3 coins");
        // Steering ends with the loop, so the sticks are centred by hand before the pause is
        // tested.
        game.Runtime.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        Assert.True(Vector3.Distance(start, creature.Position) > 2);

        // Start pauses and Start goes on
        var pause = game.Runtime.Scenes.FindObjectOfType<RoundPause>()!;
        game.Frame(i => i.Tap(Key.PadStart));
        Assert.True(pause.IsPaused);
        game.Frame(i => i.Tap(Key.PadStart));
        Assert.False(pause.IsPaused);

        // The wait is long because the round has to run out by itself.
        game.Until(() => game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>() is { IsOpen: true }, 185, "time up");
        game.PadPress("HomeButton", within: 10);
        game.Until(() => game.Scene == HomeScene.Name, 10, "going home");
        game.Frames(5);
        // Finishing the round has lifted the new player to level 2, and the home shows it on
        // arrival.
        Assert.Equal("2", game.Runtime.Scenes.FindObject("LevelText")!.GetComponent<Text>()!.Content);
    }
}

public class PadCancelTests
{
    [Fact]
    public void B_closes_the_popup_on_top_first_then_the_homes_panel_and_never_the_home_itself()
    {
        using var home = new Tovlabrin.Game.Tests.Monetisation.Home();
        var content = EconomyContent.Of(home.Runtime);
        // An empty balance guarantees that buying a gem-priced pack is refused.
        content.GemBalance(home.Runtime).Value = 0;
        Assert.True(home.Click("ShopButton"));
        home.Runtime.StepSeconds(0.5f);
        var shop = home.Object("PanelShop");
        Assert.True(shop.ActiveSelf);

        // a coin pack costs gems the player does not have: "Not enough!" opens over the shop
        var pack = HomeScene.ShopTabs.SelectMany(t => t.Items).First(n => content.InAppItems[n].CostItem == InAppItemId.GEM);
        // Invokes the button of one particular offer directly, because "BuyButton" is looked up
        // beneath that offer and not by name in the whole scene.
        home.Object("Offer " + pack).Transform.Find("BuyButton")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        home.Runtime.StepSeconds(0.5f);
        Assert.NotNull(home.Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>());

        Tap(home, Key.PadB);
        home.Runtime.StepSeconds(0.5f);
        // The first press closes just the popup: the shop beneath must still be open, so one press
        // may not fall through to it.
        Assert.False(PopupStack.Of(home.Runtime).IsAnyOpen);
        Assert.True(shop.ActiveSelf);

        Tap(home, Key.PadB);
        Assert.False(shop.ActiveSelf);
        // With nothing left to close, a further press leaves the home panel as it is.
        Tap(home, Key.PadB);
        Assert.True(home.Object("PanelHome").ActiveSelf);
    }

    /// <summary>
    /// Sends a single key press through one complete step, so that it counts once.
    /// </summary>
    private static void Tap(Tovlabrin.Game.Tests.Monetisation.Home home, Key key)
    {
        home.Runtime.Input.BeginFrame();
        home.Runtime.Input.Tap(key);
        home.Runtime.Step();
        // the fixture's own steps do not begin frames: the press must not last into them
        home.Runtime.Input.BeginFrame();
    }
}
