/*
 * Checks the daily reward timer button: when it is due, what its caption shows and how its claim
 * time is kept. Most tests get a wired-up button from the Button helper, which also installs a
 * FixedClock that the test then sets by hand. From there a test clicks, moves the clock, steps a
 * frame where the caption has to catch up, and compares the caption, the recorded clicks or the
 * button's own properties.
 */
using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.DailyRewards;

public class TimerButtonTests
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The runtime passed in has to be the current one, because the scene objects below are made
    /// without naming a runtime.
    /// </summary>
    private static (TimerButton Button, Text Caption, List<(string, bool)> Clicks) Button(Runtime runtime, FixedClock clock, string id = "wheel")
    {
        runtime.SetService<IClock>(clock);
        var clicks = new List<(string, bool)>();
        Platform.DailyRewards.DailyRewards.Of(runtime).TimerButtonClicked.AddListener((i, e) => clicks.Add((i, e)));
        var host = new SceneObject("Timer");
        var caption = new SceneObject("Caption", host.Transform).AddComponent<Text>();
        // While the host is inactive, the button's creation and enabling are held back, so Id,
        // Interval and TimeText are in place before it first runs.
        host.SetActive(false);
        host.AddComponent<Image>();
        host.AddComponent<Button>();
        var button = host.AddComponent<TimerButton>();
        button.Id = id;
        button.Interval = TimeSpan.FromHours(4);
        button.TimeText = caption;
        host.SetActive(true);
        runtime.Step();
        return (button, caption, clicks);
    }

    [Fact]
    public void A_never_claimed_button_is_due_and_a_claim_starts_its_countdown()
    {
        using var t = new TestRuntime();
        var clock = new FixedClock(Noon);
        var (button, caption, clicks) = Button(t.Runtime, clock);
        Assert.True(button.IsExpired);
        Assert.Equal("Ready!", caption.Content);

        button.GetComponent<Button>()!.OnClick.Invoke();
        t.Runtime.Step();
        Assert.Equal(new[] { ("wheel", true) }, clicks);
        Assert.Equal("04:00:00", caption.Content);

        // 4:00:00 less 1:30:30 leaves 2:29:30. The early click that follows is reported with false
        // and must not restart the countdown.
        clock.Advance(TimeSpan.FromMinutes(90.5));
        t.Runtime.Step();
        Assert.Equal("02:29:30", caption.Content);
        button.Click();
        Assert.Equal(("wheel", false), clicks[^1]);
        Assert.Equal("02:29:30", caption.Content);

        clock.Advance(TimeSpan.FromHours(3));
        t.Runtime.Step();
        Assert.Equal("Ready!", caption.Content);
    }

    [Fact]
    public void The_claim_time_outlives_the_run()
    {
        using var t = new TestRuntime();
        var clock = new FixedClock(Noon);
        Button(t.Runtime, clock).Button.Click();

        // A second runtime on the same data directory stands for the next run; with the same id it
        // finds the claim made at noon, so one hour later three of the four hours remain.
        using var next = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = t.DataDirectory });
        var (button, caption, _) = Button(next, new FixedClock(Noon.AddHours(1)));
        Assert.False(button.IsExpired);
        Assert.Equal("03:00:00", caption.Content);
        t.Runtime.MakeCurrent();
    }

    [Theory]
    [InlineData(1.0, "00:00:01")]
    [InlineData(0.001, "00:00:01")]
    [InlineData(3599.5, "01:00:00")]
    [InlineData(90000, "25:00:00")]
    public void The_time_left_is_rounded_up_to_whole_seconds(double seconds, string shown) =>
        Assert.Equal(shown, TimerButton.FormatTimeLeft(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_clock_turned_back_never_makes_the_wait_longer_than_one_interval()
    {
        using var t = new TestRuntime();
        var clock = new FixedClock(Noon);
        var (button, _, _) = Button(t.Runtime, clock);
        button.Click();
        // Plain subtraction would give 76 hours here (three days plus the interval); the time left
        // is capped at the interval instead.
        clock.UtcNow = Noon.AddDays(-3);
        Assert.Equal(TimeSpan.FromHours(4), button.TimeLeft);
    }

    [Fact]
    public void A_damaged_claim_time_is_reported_once_and_the_reward_is_due()
    {
        using var t = new TestRuntime();
        Preferences.Of(t.Runtime).SetString(Platform.DailyRewards.DailyRewards.PreferenceKey("wheel"), "not a time");
        var (button, _, _) = Button(t.Runtime, new FixedClock(Noon));
        // The helper has already stepped one frame, so a warning repeated per frame would show up
        // six times.
        t.Runtime.StepFrames(5);
        Assert.True(button.IsExpired);
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("'wheel'"));
    }

    [Fact]
    public void A_zero_interval_is_refused()
    {
        using var t = new TestRuntime();
        var button = new SceneObject("Timer").AddComponent<TimerButton>();
        Assert.Throws<ArgumentOutOfRangeException>(() => button.Interval = TimeSpan.Zero);
    }
}
