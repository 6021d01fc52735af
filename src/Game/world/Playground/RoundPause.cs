using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.World;

/// <summary>
/// Pauses a timed game: Esc or the pause button stops the game's time (the clock, the countdown,
/// the coins coming back, the creatures) and shows the pause panel; Esc again or Resume goes on.
/// Leaving from the pause goes home with the coins taken so far. There is nothing to pause once
/// time is up.
/// </summary>
public sealed class RoundPause : Behaviour
{
    public TimerUiManager? timer;
    public SceneObject? PausePanel;

    public bool IsPaused { get; private set; }

    protected override void OnFrame()
    {
        if (IsPaused && timer is { isTimeUp: true }) Resume();
        if (Runtime.Input.WasPressed(Key.Escape)) Toggle();
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // an ad on screen has stopped the game already, and its close starts it again
        if (IsPaused || timer is { isTimeUp: true } || Runtime.Time.TimeScale == 0) return;
        IsPaused = true;
        Runtime.Time.TimeScale = 0;
        PausePanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Runtime.Time.TimeScale = 1;
        PausePanel?.SetActive(false);
    }

    /// <summary>Goes home; the game's time runs again first, since the scene loader waits on it.</summary>
    public void Leave()
    {
        Resume();
        SceneController.Instance.GoToHome();
    }
}
