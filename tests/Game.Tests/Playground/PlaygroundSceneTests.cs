/*
 * Runs the real playground scene and checks who holds the round still: the countdown, the pause
 * menu, a dig popup or the end of time. GameWorld loads the scene, Press and Tap act as the
 * player, and the tests compare the timer before and after stepping. The pause works through the
 * runtime's TimeScale, which must be 1 again before the scene can be left. Esc is shared, so an
 * open popup takes it before the pause does.
 */
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class PlaygroundSceneTests
{
    /// <summary>
    /// The second input frame ends the press. Esc toggles the pause, so a press seen on both steps
    /// would pause and resume at once.
    /// </summary>
    private static void Press(GameWorld game, Key key)
    {
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.Tap(key);
        game.Runtime.Step();
        game.Runtime.Input.BeginFrame();
        game.Runtime.Step();
    }

    [Fact]
    public void The_playground_lays_out_its_coins_and_treats_and_pauses_on_Esc_without_losing_the_clock()
    {
        using var game = new GameWorld();
        game.Load(PlaygroundScene.Name);
        game.Runtime.StepSeconds(1);

        var field = game.Runtime.Scenes.FindObjectOfType<CoinField>()!;
        var settings = PlaygroundDatabase.Of(game.Runtime).CoinField;
        // The coins still number as many as configured, since the countdown is running and none
        // can be taken yet.
        Assert.Equal(settings.Coins, field.coins.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(settings.Treats, field.placedTreats.Count);
        Assert.All(field.placedTreats, t => Assert.NotNull(t.GetComponent<LootPickup>()));
        Assert.True(game.Object(TimedGameHud.CountDownUiName).ActiveSelf);
        var clock = game.Find<Text>(TimedGameHud.TimerName);
        Assert.Equal("03:00", clock.Content);

        // Together with the second above this passes the 5 second countdown, so the clock is
        // running when the pause comes.
        game.Runtime.StepSeconds(10);
        var pause = game.Runtime.Scenes.FindObjectOfType<RoundPause>()!;
        Press(game, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0, game.Runtime.Time.TimeScale);
        Assert.True(game.Object(TimedGameHud.PausePanelName).ActiveSelf);
        string shown = clock.Content;
        // Far longer than the clock's smallest step, so a clock that still ran would show another
        // time.
        game.Runtime.StepSeconds(20);
        Assert.Equal(shown, clock.Content);

        Press(game, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1, game.Runtime.Time.TimeScale);
        // The clock shows whole seconds, so 2 are enough to change it.
        game.Runtime.StepSeconds(2);
        Assert.NotEqual(shown, clock.Content);

        // leaving from the pause goes home, with the game's time running again for the loader
        game.Tap(TimedGameHud.PauseButtonName);
        Assert.True(pause.IsPaused);
        game.Tap("LeaveButton");
        // leaving asks first: the entry fee is not given back
        Assert.True(pause.IsAskingToLeave);
        Assert.Equal(PlaygroundScene.Name, game.ActiveScene);
        // Staying closes only the question; the round remains paused behind it.
        game.Tap(TimedGameHud.StayButtonName);
        Assert.False(pause.IsAskingToLeave);
        Assert.True(pause.IsPaused);
        game.Tap("LeaveButton");
        game.Tap(TimedGameHud.LeaveNowButtonName);
        Assert.Equal(1, game.Runtime.Time.TimeScale);
        // Gives up after 600 frames, and the assertion below then reports the scene it was stuck
        // in.
        game.Runtime.StepUntil(() => game.ActiveScene == HomeScene.Name, maxFrames: 600);
        Assert.Equal(HomeScene.Name, game.ActiveScene);
    }

    [Fact]
    public void There_is_no_pausing_once_time_is_up()
    {
        using var game = new GameWorld();
        game.Load(PlaygroundScene.Name);
        game.Runtime.Step();
        var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
        // Jumps to the end: 5 seconds of countdown and 180 of play, the "03:00" on the clock. The
        // timer sets isTimeUp itself in the frames that follow.
        timer.timeElapsed = 5 + 180;
        game.Runtime.StepFrames(2);
        Assert.True(timer.isTimeUp);
        Press(game, Key.Escape);
        Assert.False(game.Runtime.Scenes.FindObjectOfType<RoundPause>()!.IsPaused);
        Assert.Equal(1, game.Runtime.Time.TimeScale);
        Assert.NotNull(game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>());
    }

    [Fact]
    public void A_dig_popup_holds_the_round_and_takes_Esc_before_the_pause_and_the_character_sheet()
    {
        using var game = new GameWorld();
        game.Load(PlaygroundScene.Name);
        // Past the countdown, so the timer would be advancing if the popup did not hold it.
        game.Runtime.StepSeconds(8);
        var timer = game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!;
        var pause = game.Runtime.Scenes.FindObjectOfType<RoundPause>()!;
        var sheet = game.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.Characters.CharacterStatsUiManager>()!;
        var popups = Platform.Popups.PopupStack.Of(game.Runtime);

        game.Runtime.Scenes.FindObjectOfType<DigLootManager>()!.DigLoot();
        game.Runtime.Step();
        Assert.True(popups.IsAnyOpen);
        double elapsed = timer.timeElapsed;
        game.Runtime.StepSeconds(10);
        // Exact equality is meant: not even one frame may be added while the popup is open.
        Assert.Equal(elapsed, timer.timeElapsed);

        Press(game, Key.P);
        Assert.False(sheet.isCharacterSheetOpen);
        // This Esc closes the dig popup and must not reach the pause as well.
        Press(game, Key.Escape);
        Assert.False(pause.IsPaused);
        // The popup takes CloseSeconds to go away; the extra 0.1 makes sure it has finished.
        game.Runtime.StepSeconds(Platform.Popups.Popup.CloseSeconds + 0.1f);
        Assert.False(popups.IsAnyOpen);
        Assert.Equal(1, game.Runtime.Time.TimeScale);
        game.Runtime.StepSeconds(1);
        // A full second was stepped, and asking for more than half of it leaves room for frame
        // timing.
        Assert.True(timer.timeElapsed > elapsed + 0.5);

        // with no popup up, Esc pauses again
        Press(game, Key.Escape);
        Assert.True(pause.IsPaused);
    }
}
