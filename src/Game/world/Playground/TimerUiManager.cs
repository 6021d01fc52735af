using System.Globalization;
using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The clock of a timed game: five pulses of the start countdown (5, 4, 3, 2, 1, "GO"), then the
/// configured play time counting down in "mm:ss" until time is up. Game time drives both, so the
/// game stands still while it is paused or an ad is on screen.
/// </summary>
public sealed class TimerUiManager : Behaviour
{
    public const string Go = "GO";
    public const string ClockFormat = @"mm\:ss";
    public const int CountDownPulses = 5;

    public Text? Timer;
    public SceneObject? GameStartCountDownUi;

    /// <summary>Its text when the scene starts is the first count.</summary>
    public Text? GameStartCountDownText;

    public GameEvent OnCountDownComplete = new();

    /// <summary>Raised once, when the clock reaches zero.</summary>
    public GameEvent OnTimeUp = new();

    public int PlaygroundTimeInSeconds = Data.TotalPlayGroundTimeInSeconds;

    /// <summary>Seconds since the scene started, counted only while the game runs.</summary>
    public float timeElapsed;

    public TimeSpan CountDownTimeSpan;
    public bool isTimeUp;

    /// <summary>Set when the start countdown has ended.</summary>
    public bool IsCountDownComplete { get; private set; }

    /// <summary>True while the clock runs: after the countdown, before time is up.</summary>
    public bool IsRunning => IsCountDownComplete && !isTimeUp;

    /// <summary>Plays the count's beep and the go; optional.</summary>
    public AudioSource? CountDownAudio;
    public AudioClip? BeepClip;
    public AudioClip? GoClip;

    protected override void OnCreate() => CountDownTimeSpan = TimeSpan.FromSeconds(PlaygroundTimeInSeconds);

    protected override void OnSceneStart()
    {
        CountDownTimeSpan = TimeSpan.FromSeconds(PlaygroundTimeInSeconds);
        ShowClock(RemainingTime());
        GameStartCountDownUi?.SetActive(true);
        StartCountDown();
    }

    /// <summary>What the clock shows: the whole game length during the start delay, then what is left, never below zero.</summary>
    public TimeSpan RemainingTime()
    {
        if (timeElapsed <= Data.GameStartDelaySeconds) return CountDownTimeSpan;
        var left = CountDownTimeSpan - TimeSpan.FromSeconds(timeElapsed - Data.GameStartDelaySeconds);
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    protected override void OnFrame()
    {
        if (isTimeUp) return;
        var remaining = RemainingTime();
        if (Runtime.Time.TimeScale != 0)
        {
            timeElapsed += Runtime.Time.DeltaTime;
            ShowClock(remaining);
        }
        if (remaining == TimeSpan.Zero)
        {
            isTimeUp = true;
            OnTimeUp.Invoke();
        }
    }

    private void ShowClock(TimeSpan remaining)
    {
        if (IsAlive(Timer)) Timer!.Content = remaining.ToString(ClockFormat, CultureInfo.InvariantCulture);
    }

    private void StartCountDown()
    {
        if (!IsAlive(GameStartCountDownText))
        {
            // nothing to pulse: the game still starts when the countdown would have ended
            StartSequence(CompleteAfterDelay());
            return;
        }
        Beep(BeepClip);
        GameStartCountDownText!.Transform.PunchScale(Vector3.One, 1f, vibrato: 0, elasticity: 0)
            .SetLoops(CountDownPulses)
            .OnLoopComplete(NextCount)
            .OnComplete(CountDownComplete);
    }

    private IEnumerable<Wait> CompleteAfterDelay()
    {
        yield return Wait.Seconds(Data.GameStartDelaySeconds);
        CountDownComplete();
    }

    private void NextCount()
    {
        var text = GameStartCountDownText!;
        if (text.Content == "1") text.Content = Go;
        else if (int.TryParse(text.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) text.Content = (count - 1).ToString(CultureInfo.InvariantCulture);
        Beep(text.Content == Go ? GoClip : BeepClip);
    }

    private void CountDownComplete()
    {
        IsCountDownComplete = true;
        OnCountDownComplete.Invoke();
        if (GameStartCountDownUi is not { IsDestroyed: false } overlay) return;
        overlay.Transform.ScaleTo(0.001f, 0.3f, Ease.OutQuad).SetDelay(0.3f).OnComplete(() => overlay.SetActive(false));
    }

    private void Beep(AudioClip? clip)
    {
        if (clip is not null && IsAlive(CountDownAudio)) CountDownAudio!.PlayOneShot(clip);
    }
}
