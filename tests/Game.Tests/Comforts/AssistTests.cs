/*
 * Covers the accessibility settings from the click in the settings panel to their effect on
 * tweens, drawn colours, interface scale and full screen. The panel writes player settings, the
 * services follow those settings, and a restart shows that the values were stored. Further tests
 * check the limits of the interface scale, the layout at its largest size in several windows, the
 * colour replacement at drawing time, and what reduced motion does to running tweens. Frames are
 * stepped by hand between a change and its check, since layout and drawing follow on later frames.
 */
using System.Numerics;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Tests.Scenes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Comforts;

public class AssistTests
{
    /// <summary>
    /// Clicks the settings button and waits half a second before the panel is used. Returns the
    /// same fixture so that opening can be chained onto a restart.
    /// </summary>
    private static Tests.Monetisation.Home OpenSettings(Tests.Monetisation.Home home)
    {
        Assert.True(home.Click("SettingsButton"));
        home.Runtime.StepSeconds(0.5f);
        return home;
    }

    [Fact]
    public void The_settings_panel_s_assists_take_effect_at_once_and_are_there_after_a_restart()
    {
        var home = OpenSettings(new Tests.Monetisation.Home());
        // A using variable cannot be reassigned, and the restart replaces the fixture, so a
        // finally block disposes whichever one is current.
        try
        {
            var runtime = home.Runtime;
            Assert.True(home.Click(SettingsAssists.ReducedMotionToggle));
            Assert.True(home.Click(SettingsAssists.ColourBlindToggle));
            Assert.True(home.Click(SettingsAssists.LargerButton));
            Assert.True(TweenScheduler.For(runtime).ReducedMotion);
            Assert.True(ColourVision.Of(runtime).Safe);
            // The setting is a whole percentage and the interface system holds a factor: one step
            // up from 100 gives 110, hence 1.1.
            Assert.Equal(1.1f, UiSystem.Of(runtime).Scale, 3);
            Assert.Equal("110 %", home.Object(SettingsAssists.ScaleValue).GetComponent<Text>()!.Content);

            Assert.True(home.Click(SettingsAssists.FullScreenToggle));
            Assert.True(runtime.Application.FullScreen);

            home = OpenSettings(home.Restart());
            var settings = PlayerSettings.Of(home.Runtime);
            // Read from the restarted runtime, so these values came back from storage and not from
            // memory.
            Assert.Equal((true, true, 110, true), (settings.ReducedMotion.Value, settings.ColourBlindPalette.Value, settings.UiScale.Value, settings.FullScreen.Value));
            Assert.True(TweenScheduler.For(home.Runtime).ReducedMotion);
            Assert.True(ColourVision.Of(home.Runtime).Safe);
            Assert.True(home.Object(SettingsAssists.ColourBlindToggle).GetComponent<Toggle>()!.IsOn);

            // another panel (or F11) changing a setting shows here too
            settings.ColourBlindPalette.Value = false;
            // No frame is stepped after the change: the toggle and the colour service must react
            // to the setting's change itself.
            Assert.False(home.Object(SettingsAssists.ColourBlindToggle).GetComponent<Toggle>()!.IsOn);
            Assert.False(ColourVision.Of(home.Runtime).Safe);
        }
        finally
        {
            home.Dispose();
        }
    }

    /// <summary>
    /// A step goes to the next multiple of ten in its direction instead of adding ten, so 115 down
    /// gives 110, not 105, and 145 up gives 150. At 80 and 150 a step outward stays put.
    /// </summary>
    [Theory]
    [InlineData(100, +1, 110)]
    [InlineData(145, +1, 150)]
    [InlineData(150, +1, 150)]
    [InlineData(85, -1, 80)]
    [InlineData(80, -1, 80)]
    [InlineData(115, -1, 110)]
    public void The_interface_size_moves_in_steps_of_ten_inside_80_to_150(int from, int direction, int to) =>
        Assert.Equal(to, SettingsAssists.Step(from, direction));

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void At_150_percent_the_home_and_its_panels_stay_inside_the_window_and_grow_where_there_is_room(int width, int height)
    {
        using var home = new Tests.Monetisation.Home();
        var runtime = home.Runtime;
        runtime.Application.ReportScreenSize(width, height);
        runtime.StepFrames(2);
        // Measured at the default scale after the new window size has been laid out, as the
        // baseline for the growth check.
        float before = home.Object("ShopButton").GetComponent<RectTransform>()!.WindowRect.Width;
        PlayerSettings.Of(runtime).UiScale.Value = 150;
        runtime.StepFrames(2);
        // Asks for just over 5 percent growth, not the full 50, because the layout may hold back
        // to keep everything inside the window.
        Assert.True(home.Object("ShopButton").GetComponent<RectTransform>()!.WindowRect.Width > before * 1.05f);
        string[] names = { "ShopButton", "SettingsButton", "PlaygroundButton", "BattleButton", "RewardButton", "UserBadge", "StatusGem", "StatusGold" };
        AssertInside(runtime, names, width, height);

        OpenSettings(home);
        AssertInside(runtime, new[] { "PanelSettings", SettingsAssists.LargerButton, SettingsAssists.FullScreenToggle }, width, height);
    }

    /// <summary>
    /// Looks up inactive objects too, so a hidden element is measured as well. Touching the
    /// window's edge counts as inside, and a failure reports the name and rectangle.
    /// </summary>
    private static void AssertInside(Runtime runtime, IEnumerable<string> names, int width, int height)
    {
        foreach (var name in names)
        {
            var rect = runtime.Scenes.FindObjectIncludingInactive(name)!.GetComponent<RectTransform>()!.WindowRect;
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{name} at {rect} in {width} x {height}");
        }
    }

    [Fact]
    public void The_colour_blind_palette_redraws_the_battle_s_greens_and_reds_while_the_widgets_keep_their_colours()
    {
        using var game = new GameWorld();
        game.Runtime.Application.ReportScreenSize(1280, 800);
        game.Load("BattleScene");
        game.Runtime.StepFrames(3);
        var drawn = game.Runtime.Service<RenderList>().Ui;
        var player = game.Object("PlayerHealth").Transform.Find("Bar")!.Find("Fill")!.SceneObject.GetComponent<Image>()!;
        // Makes sure the green is really drawn beforehand; otherwise its absence later would prove
        // nothing.
        Assert.Contains(drawn, c => c.Color == GameColours.FriendGreen);

        PlayerSettings.Of(game.Runtime).ColourBlindPalette.Value = true;
        game.Runtime.StepFrames(2);
        // Fetched again after the frames, so the check looks at what was drawn with the new
        // palette.
        drawn = game.Runtime.Service<RenderList>().Ui;
        // bars, buttons and chips (an icon's picture, a red heart, tells nothing by its colour)
        var left = drawn.Where(c => c.Kind == UiDrawKind.Rect).Where(c => SameHue(c.Color, GameColours.FriendGreen) || SameHue(c.Color, GameColours.FoeRed) || SameHue(c.Color, UiPalette.Confirm)).ToList();
        Assert.True(left.Count == 0, string.Join("; ", left.Select(c => $"{c.Kind} {c.Color} {c.Text}")));
        // The replacement colour must appear, so simply not drawing the bars would fail.
        Assert.Contains(drawn, c => SameHue(c.Color, ColourVision.SafeSkyBlue));
        // the widget keeps its own colour; only its drawing changes
        Assert.Equal(GameColours.FriendGreen, player.Color);
    }

    [Fact]
    public void Reduced_motion_keeps_a_punch_s_timing_but_not_its_movement_and_shortens_other_tweens()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        TweenScheduler.For(runtime).ReducedMotion = true;
        var target = new SceneObject("Target");
        bool punched = false;
        var punch = target.Transform.PunchScale(Vector3.One, 1f).OnComplete(() => punched = true);
        var move = target.Transform.MoveXTo(10, 1f);
        // The punch keeps its full second, so code waiting for its completion is not hurried. The
        // move was also asked to last 1 second, so its shortened duration equals the factor
        // itself.
        Assert.Equal(1f, punch.Duration);
        Assert.Equal(TweenScheduler.ReducedDurationFactor, move.Duration, 4);
        // Seventy frames of 1/60 s make about 1.17 s, enough for the 1 s punch to finish. The
        // scale is checked on each frame because a punch returns to its start and would look
        // unmoved at the end.
        for (int i = 0; i < 70; i++)
        {
            runtime.Step(1 / 60f);
            Assert.Equal(Vector3.One, target.Transform.LocalScale);
        }
        Assert.True(punched);
        Assert.Equal(10, target.Transform.Position.X, 3);
    }

    /// <summary>
    /// Compares red, green and blue and ignores alpha, so a faded version of a colour still
    /// matches. The tolerance of 0.002 is about half of one 8-bit step.
    /// </summary>
    private static bool SameHue(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
