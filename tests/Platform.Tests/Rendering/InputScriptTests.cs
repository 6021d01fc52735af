/*
 * Tests the input scripts that play the game without a person, from text to effect. InputScript
 * turns lines into steps that remember their line number, and InputScriptPlayer carries them out
 * over a running fixture, one BeforeFrame call ahead of each Step. The Play helper drives that
 * loop and returns a Recorder, whose per-frame notes show what the game saw, and the player, whose
 * IsFinished and Failure tell how the script ended. Frames last a fixed sixtieth of a second, so
 * waits and holds can be counted in frames. Screenshots are only requested by the player; the
 * tests act as the host, which reads and clears the requests.
 */
using System.Numerics;
using Tovlabrin.Desktop;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class InputScriptTests
{
    /// <summary>
    /// The first argument of each step is its line number, 1 throughout because each text is a
    /// single line. Key names ignore case, outer spaces are dropped, and spaces inside a text or
    /// file name stay. In the last row the name ends at the first space and the rest, trimmed, is
    /// the text "Level 2".
    /// </summary>
    public static TheoryData<string, ScriptStep> Lines => new()
    {
        { "wait 1.5", new WaitStep(1, 1.5f) },
        { "  wait 0  ", new WaitStep(1, 0f) },
        { "click StartButton", new ClickObjectStep(1, "StartButton") },
        { "click 640 400", new ClickPointStep(1, 640, 400) },
        { "key space", new KeyStep(1, Key.Space) },
        { "key F11", new KeyStep(1, Key.F11) },
        { "hold W 2", new HoldStep(1, Key.W, 2f) },
        { "type Hello dragon  ", new TypeStep(1, "Hello dragon") },
        { "screenshot out/home screen.png", new ScreenshotStep(1, "out/home screen.png") },
        { "expect-scene HomeScene", new ExpectSceneStep(1, "HomeScene") },
        { "expect-text LevelText  Level 2 ", new ExpectTextStep(1, "LevelText", "Level 2") },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_kind_of_line_reads_as_its_step(string line, ScriptStep expected) =>
        Assert.Equal(expected, Assert.Single(InputScript.Parse(line)));

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_steps_keep_their_line_numbers()
    {
        // Skipped lines still count: the wait is on the third line and the key on the fifth, as an
        // editor would show them. Both kinds of line ending are mixed on purpose.
        var steps = InputScript.Parse("# start\n\nwait 1\r\n   # indented comment\nkey Enter\n");
        Assert.Equal(new ScriptStep[] { new WaitStep(3, 1f), new KeyStep(5, Key.Enter) }, steps);
    }

    /// <summary>
    /// Some rows need a check of their own, because .NET parsing would let them through: a float
    /// parser accepts "NaN", and an enum parser accepts the number in "key 5".
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 2: unknown step 'jump'")]
    [InlineData("wait", "line 2: wait needs one number")]
    [InlineData("wait soon", "line 2: 'soon' is not a number")]
    [InlineData("wait -1", "seconds cannot be negative")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("click", "click needs an object name or x and y")]
    [InlineData("click 10 20 30", "click needs")]
    [InlineData("click 1300 20", "outside the 1280 x 800 reference screen")]
    [InlineData("click 10 x", "'x' is not a number")]
    [InlineData("key Banana", "unknown key 'Banana'")]
    [InlineData("key 5", "unknown key '5'")]
    [InlineData("key None", "unknown key 'None'")]
    [InlineData("hold W", "hold needs a key name and seconds")]
    [InlineData("type", "type needs the text")]
    [InlineData("screenshot", "screenshot needs a file name")]
    [InlineData("expect-scene", "expect-scene needs one scene name")]
    [InlineData("expect-text LevelText", "expect-text needs an object name and the text")]
    [InlineData("wait-for", "wait-for needs a name")]
    [InlineData("wait-scene Home soon", "'soon' is not a number")]
    public void Bad_lines_are_refused_naming_the_file_and_line(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt line 2: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Missing_script_file_is_a_script_error()
    {
        // The folder is missing too, so the file system's own exception must be turned into a
        // script error.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "none.txt")));
        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>Runs a script as the host does and records what the game saw each frame.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One entry for each frame played, and an empty text where nothing happened, so the
        /// position in the list is the frame number.
        /// </summary>
        public readonly List<string> Frames = new();

        /// <summary>
        /// The order of the checks sets the order of words in an entry. A key that goes down and up
        /// within one frame therefore reads "space down space up".
        /// </summary>
        protected override void OnFrame()
        {
            var i = Runtime.Input;
            var seen = new List<string>();
            if (i.WasPressed(MouseButton.Left)) seen.Add($"press@{i.PointerPosition.X:0},{i.PointerPosition.Y:0}");
            if (i.WasReleased(MouseButton.Left)) seen.Add("release");
            if (i.WasPressed(Key.Space)) seen.Add("space down");
            if (i.WasReleased(Key.Space)) seen.Add("space up");
            if (i.IsDown(Key.W)) seen.Add("W");
            if (i.TypedCharacters.Count > 0) seen.Add("typed " + new string(i.TypedCharacters.ToArray()));
            Frames.Add(string.Join(" ", seen));
        }
    }

    /// <summary>
    /// The order inside the loop matters: BeginFrame opens the frame's input, the player then adds
    /// its own, and Step lets the game see it. The recorder is added first so that it notes the
    /// very first frame.
    /// </summary>
    private static (Recorder, InputScriptPlayer) Play(RenderFixture f, string script, int frames)
    {
        var recorder = new SceneObject("recorder").AddComponent<Recorder>();
        var player = new InputScriptPlayer(f.Runtime, InputScript.Parse(script));
        for (int n = 0; n < frames; n++)
        {
            f.Runtime.Input.BeginFrame();
            player.BeforeFrame();
            f.Runtime.Step(1f / 60f);
        }
        return (recorder, player);
    }

    [Fact]
    public void Each_input_step_takes_its_own_frames_and_waits_count_real_seconds()
    {
        using var f = new RenderFixture(640, 400);
        // Script points are on the 1280 x 800 reference screen and are scaled to the picture, here
        // by half, so 1280, 800 arrives at 640, 400. The twelve frames are two for the click, one
        // for the key, three for the wait, four for the hold, one for the typing and one idle.
        var (recorder, player) = Play(f, "click 1280 800\nkey Space\nwait 0.05\nhold W 0.05\ntype hi", 12);

        Assert.Equal(new[]
        {
            "press@640,400", "release", "space down space up",
            "", "", "",                 // 0.05 s is three frames
            "W", "W", "W", "",          // held three frames, released in the fourth
            "typed hi", "",
        }, recorder.Frames);
        Assert.True(player.IsFinished);
        Assert.Null(player.Failure);
    }

    [Fact]
    public void Clicking_by_name_aims_at_the_interface_element_or_where_the_camera_sees_the_object()
    {
        using var f = new RenderFixture(800, 600);
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        new SceneObject("Ahead").Transform.Position = new Vector3(0, 0, 10);
        var button = Tovlabrin.Platform.UI.Widgets.Button(Tovlabrin.Platform.UI.Widgets.Canvas().Transform, "Button", "Go");
        // Moved off the middle, because the object ahead of the camera is already seen at 400, 300
        // and the two clicks must be told apart.
        button.GetComponent<Tovlabrin.Platform.UI.RectTransform>()!.AnchoredPosition = new Vector2(-200, 100);
        // The expected point comes from the interface system, so the test does not repeat its
        // layout sums.
        var centre = Tovlabrin.Platform.UI.UiSystem.Of(f.Runtime).FindClickPoint("Button")!.Value;

        // Each click takes two frames, a press and a release.
        var (recorder, _) = Play(f, "click Ahead\nclick Button", 4);

        Assert.Equal(new[] { "press@400,300", "release", $"press@{centre.X:0},{centre.Y:0}", "release" }, recorder.Frames);
        Assert.NotEqual(new Vector2(400, 300), centre);
    }

    /// <summary>
    /// The "Behind" rows use an object that exists: a click fails because it is behind the camera,
    /// and expect-text fails because it carries no text. "Level" reads "2", which is part of "12"
    /// but not equal to it, so the whole text must match.
    /// </summary>
    [Theory]
    [InlineData("click Ghost", "line 1: there is no active object named 'Ghost'")]
    [InlineData("click Behind", "line 1: 'Behind' is not on screen")]
    [InlineData("wait 0\nexpect-scene Elsewhere", "line 2: expected scene 'Elsewhere' but 'Here' is active")]
    [InlineData("wait-for Ghost 0.1", "line 1: object 'Ghost' did not appear within 0.1 s")]
    [InlineData("wait-scene Elsewhere 0.1", "line 1: scene 'Elsewhere' did not appear within 0.1 s")]
    [InlineData("expect-text Level 12", "line 1: 'Level' reads '2', not '12'")]
    [InlineData("expect-text Behind 2", "line 1: there is no active text named 'Behind'")]
    public void Failed_steps_stop_the_script_with_the_line(string script, string expected)
    {
        using var f = new RenderFixture();
        f.Runtime.Scenes.Register("Here", _ =>
        {
            // Left at the default position and direction, which puts the object at Z -5 behind it.
            new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            new SceneObject("Behind").Transform.Position = new Vector3(0, 0, -5);
            Tovlabrin.Platform.UI.Widgets.Label(Tovlabrin.Platform.UI.Widgets.Canvas().Transform, "Level", "2", new Vector2(80, 40), 20);
        });
        f.Runtime.Scenes.LoadScene("Here");

        // The key step gives the script something to go on to, so the failure is not merely its
        // end. Ten frames outlast the 0.1 second limits, which are six frames long.
        var (_, player) = Play(f, script + "\nkey Space", 10);

        Assert.Contains(expected, player.Failure);
    }

    [Fact]
    public void A_text_that_reads_as_expected_lets_the_script_go_on()
    {
        using var f = new RenderFixture();
        Tovlabrin.Platform.UI.Widgets.Label(Tovlabrin.Platform.UI.Widgets.Canvas().Transform, "Level", "2", new Vector2(80, 40), 20);
        var (recorder, player) = Play(f, "expect-text Level 2\nkey Space", 3);
        Assert.Null(player.Failure);
        Assert.Contains("space down space up", recorder.Frames);
    }

    [Fact]
    public void The_help_lists_every_step_a_script_may_use()
    {
        // The space and bracket after each word keep "wait <" from being satisfied by the lines
        // for wait-for and wait-scene.
        foreach (var step in new[] { "wait <", "wait-for <", "wait-scene <", "click <", "key <", "hold <", "type <", "screenshot <", "expect-scene <", "expect-text <" })
            Assert.Contains(step, HostOptions.HelpText);
    }

    [Fact]
    public void Wait_for_holds_the_script_until_the_object_exists()
    {
        using var f = new RenderFixture();
        var player = new InputScriptPlayer(f.Runtime, InputScript.Parse("wait-for Later 5\nwait-scene Untitled"));
        // Five frames are about 0.08 seconds, far inside the five second limit, so the script must
        // be waiting still and not have failed.
        for (int n = 0; n < 5; n++)
        {
            player.BeforeFrame();
            f.Runtime.Step(1f / 60f);
        }
        Assert.False(player.IsFinished);
        new SceneObject("Later");
        // One frame is enough for both steps: a wait that is already met lets the next step run at
        // once. No scene was loaded here, and "Untitled" is the name that matches then.
        player.BeforeFrame();
        f.Runtime.Step(1f / 60f);
        Assert.True(player.IsFinished);
        Assert.Null(player.Failure);
    }

    [Fact]
    public void Screenshot_requests_are_handed_to_the_host_in_the_frame_they_come_up()
    {
        using var f = new RenderFixture();
        // At a sixtieth of a second a wait of 0.02 needs two frames, the second and third, so the
        // other shot falls in the fourth.
        var player = new InputScriptPlayer(f.Runtime, InputScript.Parse("screenshot a.png\nwait 0.02\nscreenshot b.png"));
        var seen = new List<string>();
        for (int n = 0; n < 4; n++)
        {
            player.BeforeFrame();
            f.Runtime.Step(1f / 60f);
            seen.Add(string.Join(",", player.ScreenshotRequests));
            // The list belongs to the host once handed over. Left uncleared, "a.png" would show up
            // again in the second frame.
            player.ScreenshotRequests.Clear();
        }
        // the wait starts in the frame after the first shot and lasts past the next one
        Assert.Equal(new[] { "a.png", "", "", "b.png" }, seen);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_before_the_next_step_acts()
    {
        using var f = new RenderFixture();
        var player = new InputScriptPlayer(f.Runtime, InputScript.Parse("screenshot before.png\nkey Space"));
        var pressedInShotFrame = new List<(string Shots, bool Pressed)>();
        for (int n = 0; n < 2; n++)
        {
            f.Runtime.Input.BeginFrame();
            player.BeforeFrame();
            // Read between BeforeFrame and Step, when the player has added its input and the frame
            // has not yet been played.
            pressedInShotFrame.Add((string.Join(",", player.ScreenshotRequests), f.Runtime.Input.WasPressed(Key.Space)));
            f.Runtime.Step(1f / 60f);
            player.ScreenshotRequests.Clear();
        }
        // The shot takes a frame to itself and the key waits for the next, so the picture cannot
        // show the effect of the step after it.
        Assert.Equal(new[] { ("before.png", false), ("", true) }, pressedInShotFrame);
    }
}
