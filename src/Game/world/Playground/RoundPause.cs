using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.World;

/// <summary>
/// Keeps the round's time: Esc, the pad's Start or the pause button stops it (the clock, the countdown, the coins
/// coming back, the creatures) and shows the pause panel; Esc again or Resume goes on. A popup on
/// screen (the dig's find, a chest's loot) stops it too, so a look at a find costs no seconds of the
/// round, and while one is up the pause stays shut: Esc belongs to the popup. Leaving from the pause
/// asks first, since the entry fee is not given back, then goes home with the coins taken so far.
/// There is nothing to pause once time is up.
/// </summary>
public sealed class RoundPause : Behaviour
{
    public TimerUiManager? timer;
    public SceneObject? PausePanel;

    /// <summary>The pause panel's own card (Resume, Leave), hidden while the leave warning asks.</summary>
    public SceneObject? PauseCard;

    /// <summary>The card that says what leaving costs, with Leave and Stay.</summary>
    public SceneObject? LeaveWarning;

    /// <summary>Esc, or the pad's Start.</summary>
    public InputBinding pauseInput = new("Escape", "PadStart");

    public bool IsPaused { get; private set; }

    /// <summary>True while a popup holds the round's time.</summary>
    public bool IsHeldByPopup { get; private set; }

    public bool IsAskingToLeave => LeaveWarning is { IsDestroyed: false, ActiveSelf: true };

    protected override void OnFrame()
    {
        if (IsPaused && timer is { isTimeUp: true }) Resume();
        var popups = PopupStack.Of(Runtime);
        if (pauseInput.GetButtonDown(Runtime) && !popups.TookEscape(Runtime) && !popups.IsAnyOpen) Toggle();
    }

    // after every component's frame, so a popup opened this frame holds all of the next one
    protected override void OnAfterFrame()
    {
        bool hold = PopupStack.Of(Runtime).IsAnyOpen && timer is not { isTimeUp: true };
        if (hold)
        {
            // an ad shown from the popup starts the time again when it closes; the popup is still up
            IsHeldByPopup = true;
            Runtime.Time.TimeScale = 0;
        }
        else if (IsHeldByPopup)
        {
            IsHeldByPopup = false;
            if (!IsPaused) Runtime.Time.TimeScale = 1;
        }
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // an ad on screen has stopped the game already, and its close starts it again; a popup keeps the pause shut
        if (IsPaused || timer is { isTimeUp: true } || PopupStack.Of(Runtime).IsAnyOpen || Runtime.Time.TimeScale == 0) return;
        IsPaused = true;
        Runtime.Time.TimeScale = 0;
        ShowWarning(false);
        PausePanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Runtime.Time.TimeScale = 1;
        ShowWarning(false);
        PausePanel?.SetActive(false);
    }

    /// <summary>The pause panel's Leave: says what leaving costs before it goes (without a warning card, goes at once).</summary>
    public void AskToLeave()
    {
        if (!IsPaused) return;
        if (LeaveWarning is not { IsDestroyed: false })
        {
            Leave();
            return;
        }
        ShowWarning(true);
    }

    /// <summary>Back from the leave warning to the pause panel.</summary>
    public void Stay() => ShowWarning(false);

    /// <summary>Goes home; the game's time runs again first, since the scene loader waits on it.</summary>
    public void Leave()
    {
        Resume();
        SceneController.Instance.GoToHome();
    }

    private void ShowWarning(bool show)
    {
        if (LeaveWarning is { IsDestroyed: false } warning) warning.SetActive(show);
        if (PauseCard is { IsDestroyed: false } card) card.SetActive(!show);
    }
}
