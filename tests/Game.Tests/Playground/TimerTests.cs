/*
 * Checks the countdown before a timed game and the clock that runs after it. TimerScene builds a
 * small scene around a TimerUiManager and notes its two events with the moment they came, and the
 * tests step the runtime and read the texts. The times add up from the scene's start: five seconds
 * of countdown, then the playing time, so a ten-second game ends at about 15 seconds.
 */
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class TimerTests
{
    /// <summary>A scene holding only the game timer with its clock, countdown overlay and countdown text, and a log of its events.</summary>
    private sealed class TimerScene : IDisposable
    {
        private readonly TestRuntime _test = new(seed: 3);

        /// <summary>
        /// The scene's build callback fills the properties and attaches the listeners, so nothing
        /// here can be read before the load at the end of the constructor.
        /// </summary>
        public TimerScene(int seconds = 180)
        {
            Runtime.Scenes.Register("Timed", _ =>
            {
                var canvas = Widgets.Canvas();
                Clock = Widgets.Label(canvas.Transform, "Timer", "", new(200, 50));
                Overlay = new SceneObject("Overlay", canvas.Transform);
                Count = Widgets.Label(Overlay.Transform, "Count", "5", new(200, 200));
                Timer = Tovlabrin.Game.Scenes.SceneKit.Configure<TimerUiManager>(new SceneObject("GameTimer"), t =>
                {
                    t.Timer = Clock;
                    t.GameStartCountDownUi = Overlay;
                    t.GameStartCountDownText = Count;
                    t.PlaygroundTimeInSeconds = seconds;
                });
                Timer.OnCountDownComplete.AddListener(() => Events.Add($"complete at {Runtime.Time.Time:0.0}"));
                Timer.OnTimeUp.AddListener(() => Events.Add($"time up at {Runtime.Time.Time:0.0}"));
            });
            Runtime.Scenes.LoadScene("Timed");
        }

        public Runtime Runtime => _test.Runtime;
        public Text Clock { get; private set; } = null!;
        public Text Count { get; private set; } = null!;
        public SceneObject Overlay { get; private set; } = null!;
        public TimerUiManager Timer { get; private set; } = null!;
        public List<string> Events { get; } = new();

        public void Dispose() => _test.Dispose();
    }

    [Fact]
    public void The_countdown_reads_5_to_GO_and_the_clock_shows_the_full_three_minutes_until_it_ends()
    {
        using var scene = new TimerScene();
        var runtime = scene.Runtime;
        var counts = new List<string>();
        var clocks = new HashSet<string>();
        // The clock label is made with an empty text, so one step goes first to let the timer
        // write its own.
        runtime.Step();
        while (runtime.Time.Time < 5.0)
        {
            // Notes a text only when it differs from the last one noted, which turns many frames
            // of the same number into one entry and still shows a number that came back.
            if (counts.Count == 0 || counts[^1] != scene.Count.Content) counts.Add(scene.Count.Content);
            clocks.Add(scene.Clock.Content);
            runtime.Step();
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, counts);
        // A set with a single entry proves that the clock did not move during the countdown.
        Assert.Equal(new[] { "03:00" }, clocks);

        runtime.StepSeconds(0.2f);
        Assert.Equal(TimerUiManager.Go, scene.Count.Content);
        Assert.True(scene.Timer.IsRunning);
        Assert.Single(scene.Events);
        // The tenth is left open because the countdown ends on the first frame past five seconds,
        // not exactly on it.
        Assert.Matches(@"^complete at 5\.\d$", scene.Events[0]);
        // About 0.2 seconds are played, so 179.8 remain; the clock drops the fraction and reads
        // 02:59.
        Assert.Equal("02:59", scene.Clock.Content);

        // the overlay shrinks away shortly after "GO"
        runtime.StepSeconds(0.7f);
        Assert.False(scene.Overlay.ActiveSelf);
        runtime.StepSeconds(60);
        // Some 60.9 seconds are played by now, leaving about 119.1, which reads 01:59.
        Assert.Equal("01:59", scene.Clock.Content);
    }

    [Fact]
    public void Time_stands_still_at_time_scale_0_and_time_up_comes_once_when_the_clock_reaches_zero()
    {
        using var scene = new TimerScene(seconds: 10);
        var runtime = scene.Runtime;
        runtime.StepSeconds(8);
        string shown = scene.Clock.Content;
        float elapsed = scene.Timer.timeElapsed;
        // Eight seconds less the five of the countdown leave three played out of ten.
        Assert.Equal("00:07", shown);

        // an ad on screen: the game's time is stopped
        runtime.Time.TimeScale = 0;
        // Thirty seconds are far more than the seven left, so a timer that ignored the time scale
        // would run out here.
        runtime.StepSeconds(30);
        Assert.Equal(elapsed, scene.Timer.timeElapsed);
        Assert.Equal(shown, scene.Clock.Content);
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("time up"));

        runtime.Time.TimeScale = 1;
        // Brings the game's time to 14.9 seconds, just before the end at 15; the next 0.2 seconds
        // cross it.
        runtime.StepSeconds(6.9f);
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("time up"));
        runtime.StepSeconds(0.2f);
        Assert.Single(scene.Events, e => e.StartsWith("time up"));
        Assert.Equal("00:00", scene.Clock.Content);
        Assert.True(scene.Timer.isTimeUp);
        Assert.False(scene.Timer.IsRunning);

        // Keeps stepping past the end to show that the event is not raised again on later frames.
        runtime.StepSeconds(5);
        Assert.Single(scene.Events, e => e.StartsWith("time up"));
    }

    [Fact]
    public void A_timer_without_a_countdown_text_still_starts_the_game_after_the_start_delay()
    {
        // The timer gets no clock, overlay or text, so the start can depend only on the delay: not
        // yet at 4.9 seconds, running at 5.1.
        using var test = new TestRuntime();
        TimerUiManager timer = null!;
        test.Runtime.Scenes.Register("Bare", _ => timer = new SceneObject("GameTimer").AddComponent<TimerUiManager>());
        test.Runtime.Scenes.LoadScene("Bare");
        test.Runtime.StepSeconds(4.9f);
        Assert.False(timer.IsCountDownComplete);
        test.Runtime.StepSeconds(0.2f);
        Assert.True(timer.IsRunning);
    }
}
