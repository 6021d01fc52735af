using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// On the player: Escape, the Pause key or a pad's Start button stops the game's time, shows the pause
/// menu (made from its template the first time), hides the HUD tagged "PlayerUI" and locks the player's
/// input; the same again resumes. The first one started serves; later copies stand aside.
/// </summary>
/// <remarks>
/// It lives as long as the player it sits on: a player kept across scene loads keeps its pause, and
/// a player that belongs to its scene (the adventure builds its hero with the scene) takes it along.
/// </remarks>
public sealed class vPauseAction : Behaviour, IPausable
{
    public const string HudTag = "PlayerUI";

    public Template? pauseMenuTemplate;
    public bool hideHudOnPause = true;
    public InputBinding pauseInput = new("Escape", "PadStart");
    public InputBinding secondaryPauseInput = new("Pause", "PadStart");

    public GameEvent OnPause { get; } = new();
    public GameEvent OnResume { get; } = new();

    public float oldTimeScale = 1;
    public SceneObject? pauseMenu;
    public SceneObject? hud;
    public PlayerInput? tpInput;
    public bool paused;

    public static vPauseAction? Instance => ClassInstance<vPauseAction>.Current;

    public bool IsPaused => paused;

    protected override void OnSceneStart()
    {
        if (!ClassInstance<vPauseAction>.TryClaim(this)) return;
        paused = false;
        hud = SceneObject.FindWithTag(HudTag);
        tpInput = GetComponent<PlayerInput>();
    }

    protected override void OnAfterFrame()
    {
        if (Instance != this) return;
        if (!pauseInput.GetButtonDown(Runtime) && !secondaryPauseInput.GetButtonDown(Runtime)) return;
        // a popup on screen takes Esc first, and under one the game is answering it, not playing
        var popups = PopupStack.Of(Runtime);
        if (popups.TookEscape(Runtime) || (!paused && popups.IsAnyOpen)) return;
        // Esc first closes a window open over the game, as players expect
        if (!paused && Runtime.Scenes.FindObjectOfType<InventoryWindow>() is { IsOpen: true } window) window.Close();
        else PauseUnpause();
    }

    public void PauseUnpause()
    {
        if (paused)
        {
            paused = false;
            Runtime.Time.TimeScale = oldTimeScale;
            tpInput?.LockCursor(tpInput.LockCursorOnStart);
        }
        else
        {
            paused = true;
            oldTimeScale = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0;
            // the pointer is free while paused, so the pause menu can be clicked
            tpInput?.LockCursor(false);
        }
        ShowHidePauseMenu();
        ShowHideHUD();
        EnableDisableInput();
    }

    /// <summary>Ends the pause if the game is paused; a running game stays running.</summary>
    public void Resume()
    {
        if (paused) PauseUnpause();
    }

    public void ShowHidePauseMenu()
    {
        // made once; made again only when a scene load took the old one away
        if (!SceneObject.IsAlive(pauseMenu) && pauseMenuTemplate is not null)
        {
            pauseMenu = pauseMenuTemplate.Create();
            pauseMenu.SetActive(false);
        }
        pauseMenu?.SetActive(paused);
    }

    public void ShowHideHUD()
    {
        if (!SceneObject.IsAlive(hud)) hud = SceneObject.FindWithTag(HudTag);
        if (hud is not null && hideHudOnPause) hud.SetActive(!paused);
    }

    public void EnableDisableInput()
    {
        if (tpInput is not null)
        {
            tpInput.LockInput = paused;
            tpInput.LockCameraInput = paused;
        }
        if (paused) OnPause.Invoke();
        else OnResume.Invoke();
    }

    // a pause that is left some other way (a scene load) must not leave the game frozen
    protected override void OnDestroy()
    {
        if (paused) Runtime.Time.TimeScale = oldTimeScale == 0 ? 1 : oldTimeScale;
        ClassInstance<vPauseAction>.Release(this);
    }
}
