using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The main menu's pages: the value of the camera animator's integer "Navigation".</summary>
public enum Page
{
    Main = 0,
    Settings = 1,
    Play = 2,
    Exit = 3,
    Loading_GameID = 4,
    Loading_SlotID = 5,
}

/// <summary>
/// The add-on's main menu: switches pages through the main camera's animator, starts a new game,
/// resumes, and quits: to a scene a setting names when the game has one to go back to, else out of
/// the application.
/// </summary>
public sealed class vMainMenu : Behaviour
{
    public const string NavigationParameter = "Navigation";

    /// <summary>Quitting leaves for a scene instead of ending the application.</summary>
    public bool exitToTitleScreen;

    /// <summary>
    /// The scene quitting leads to while <see cref="exitToTitleScreen"/> is set; empty: the level
    /// loader's main-menu scene. A game that hosts the add-on names its own title here.
    /// </summary>
    public string quitScene = "";

    public Animator? animator;
    public AudioSource? audio;

    /// <summary>Raised just before a new game loads: what the hosting game must clear of an earlier game.</summary>
    public GameEvent OnNewGame { get; } = new();

    public static vMainMenu? Instance => ClassInstance<vMainMenu>.Current;

    protected override void OnEnable() => ClassInstance<vMainMenu>.Set(this);

    protected override void OnDisable() => ClassInstance<vMainMenu>.Release(this);

    protected override void OnSceneStart()
    {
        Runtime.Input.CursorLocked = false;
        animator ??= Camera.MainOf(Runtime)?.GetComponent<Animator>();
        audio ??= GetComponent<AudioSource>();
    }

    public Page CurrentPage => animator is { } a && a.HasParameter(NavigationParameter) ? (Page)a.GetInteger(NavigationParameter) : Page.Main;

    public void ShowMainMenuPage() => Show(Page.Main);
    public void ShowSettingsPage() => Show(Page.Settings);
    public void ShowPlayPage() => Show(Page.Play);
    public void ShowExitPage() => Show(Page.Exit);
    public void ShowLoadGamePage() => Show(Page.Loading_GameID);
    public void ShowLoadGameSlotPage() => Show(Page.Loading_SlotID);

    private void Show(Page page)
    {
        animator ??= Camera.MainOf(Runtime)?.GetComponent<Animator>();
        if (animator is { } a && a.HasParameter(NavigationParameter)) a.SetInteger(NavigationParameter, (int)page);
    }

    /// <summary>A game from the start: no number until its first save, and the player read afresh.</summary>
    public void LoadNewGame()
    {
        if (vQuestSystemLevelLoader.instance is not { } loader)
        {
            Runtime.Log.Error("A new game cannot start: there is no level loader.");
            return;
        }
        OnNewGame.Invoke();
        loader.currentGameID = -1;
        loader.currentCheckpoint = 0;
        loader.LoadGame(true);
    }

    /// <summary>Ends the player's pause; a game that is running stays running.</summary>
    public void ResumeGame()
    {
        if (ThirdPersonController.Instance?.GetComponent<vPauseAction>() is { IsPaused: true } pause) pause.PauseUnpause();
    }

    public void QuitGame()
    {
        if (!exitToTitleScreen)
        {
            Runtime.Application.Quit();
            return;
        }
        if (string.IsNullOrWhiteSpace(quitScene)) vQuestSystemLevelLoader.instance?.LoadMainMenu();
        else Runtime.Scenes.LoadScene(quitScene);
    }
}
