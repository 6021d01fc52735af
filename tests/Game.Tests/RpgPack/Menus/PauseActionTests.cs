/*
 * Checks that a pause stops time, shows the menu, hides the HUD and locks the player's input, and
 * that a resume undoes this. The constructor builds a HUD and a player with the pause component,
 * then steps two frames so that it is set up before a test presses anything. Press feeds one
 * button press through the input state, and AssertPaused compares all the effects of a pause at
 * once.
 */
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

public sealed class PauseActionTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly SceneObject _hud;
    private readonly PlayerInput _input;
    private readonly vPauseAction _pause;
    private readonly List<string> _heard = new();
    private int _menusMade;

    public PauseActionTests()
    {
        _hud = new SceneObject("HUD") { Tag = vPauseAction.HudTag };
        var player = new SceneObject("Player");
        player.AddComponent<CharacterMover>();
        player.AddComponent<ThirdPersonController>();
        _input = player.AddComponent<PlayerInput>();
        _pause = player.AddComponent<vPauseAction>();
        // Counting inside the builder shows how often the menu is really made, whatever the
        // component does with it later.
        _pause.pauseMenuTemplate = Template.FromBuilder("Pause", _ =>
        {
            _menusMade++;
            return new SceneObject("PauseMenu");
        });
        _pause.OnPause.AddListener(() => _heard.Add("pause"));
        _pause.OnResume.AddListener(() => _heard.Add("resume"));
        Runtime.StepFrames(2);
    }

    public void Dispose() => _test.Dispose();

    private Runtime Runtime => _test.Runtime;

    /// <summary>
    /// Sends one press and its release over two frames. SetKey holds a key until told otherwise, so
    /// the pad button is let go in the second frame; if it stayed down, the next call would not be
    /// a new press.
    /// </summary>
    private void Press(Action<InputState> press)
    {
        Runtime.Input.BeginFrame();
        press(Runtime.Input);
        Runtime.Step(1f / 60f);
        Runtime.Input.BeginFrame();
        Runtime.Input.SetKey(Key.PadStart, false);
        Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Apart from the time scale, every effect follows from the one paused flag; the HUD is shown
    /// exactly when the menu is not.
    /// </summary>
    private void AssertPaused(bool paused, float timeScale)
    {
        Assert.Equal(paused, _pause.IsPaused);
        Assert.Equal(timeScale, Runtime.Time.TimeScale);
        Assert.Equal(paused, _pause.pauseMenu!.ActiveSelf);
        Assert.Equal(!paused, _hud.ActiveSelf);
        Assert.Equal(paused, _input.LockInput);
        Assert.Equal(paused, _input.LockCameraInput);
        // the pointer is free for the pause menu
        if (paused) Assert.False(Runtime.Input.CursorLocked);
    }

    /// <summary>
    /// The text only names the row in the test results; the action is what presses the button.
    /// </summary>
    public static TheoryData<string, Action<InputState>> PauseButtons => new()
    {
        { "Escape", i => i.Tap(Key.Escape) },
        { "Pause", i => i.Tap(Key.Pause) },
        { "pad Start", i => i.SetKey(Key.PadStart, true) },
    };

    [Theory]
    [MemberData(nameof(PauseButtons))]
    public void A_pause_button_freezes_the_game_and_the_same_again_gives_back_the_time_scale_it_had(string _, Action<InputState> press)
    {
        // A scale other than the usual 1 shows that resuming restores the earlier value rather
        // than simply setting 1.
        Runtime.Time.TimeScale = 0.5f;
        Press(press);
        AssertPaused(true, 0);
        Press(press);
        AssertPaused(false, 0.5f);
        // A second round of pause and resume must use the same menu again, so the builder has
        // still run only once.
        Press(press);
        Press(press);
        Assert.Equal(1, _menusMade);
        Assert.Equal(new[] { "pause", "resume", "pause", "resume" }, _heard);
    }

    [Fact]
    public void The_pad_A_button_is_left_to_the_quest_action_and_a_second_pause_component_stands_aside()
    {
        Press(i => i.Tap(Key.PadA));
        Assert.False(_pause.IsPaused);

        // Made after the first component is already running, so the first stays the shared
        // instance and only it answers Escape.
        var other = new SceneObject("Other").AddComponent<vPauseAction>();
        Runtime.StepFrames(1);
        Assert.Same(_pause, vPauseAction.Instance);
        Press(i => i.Tap(Key.Escape));
        Assert.True(_pause.IsPaused);
        Assert.False(other.IsPaused);
    }

    [Fact]
    public void Resume_and_the_main_menu_only_end_a_pause_and_never_pause_a_running_game()
    {
        var menu = new SceneObject("Menu").AddComponent<vMainMenu>();
        // Nothing is paused yet, so this must do nothing rather than act as a toggle.
        menu.ResumeGame();
        Assert.False(_pause.IsPaused);
        Assert.Equal(1, Runtime.Time.TimeScale);

        Press(i => i.Tap(Key.Escape));
        menu.ResumeGame();
        Assert.False(_pause.IsPaused);
        Assert.Equal(1, Runtime.Time.TimeScale);

        // leaving for the main menu from a pause comes back at normal speed
        Runtime.Scenes.Register(vQuestSystemLevelLoader.DefaultMainMenuScene, _ => new SceneObject("Menu"));
        // Pausing again sets the time scale to 0 just before leaving, so the 1 checked below has
        // to come from the way to the menu.
        Press(i => i.Tap(Key.Escape));
        vSaveSystem.LoadMainMenu();
        Runtime.StepFrames(2);
        Assert.Equal(1, Runtime.Time.TimeScale);
        Assert.Equal(vQuestSystemLevelLoader.DefaultMainMenuScene, Runtime.Scenes.ActiveScene.Name);
    }
}
