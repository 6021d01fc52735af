/*
 * Runs the desktop program in process without a window and judges it by its exit code and the
 * files it writes. Run adds the data directory and a fixed seed to the options under test, and
 * Install registers two scenes: "Stage", where the run starts, and "Broken", which logs an error
 * as it loads. Scripts and pictures go into the same directory as the game's data, which each test
 * creates and removes.
 */
using System.Numerics;
using Tovlabrin.Desktop;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

/// <summary>The executable run headless end to end, as CI runs it.</summary>
public class DesktopRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovlabrin-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private int Run(params string[] args) => DesktopProgram.Run(args.Concat(new[] { "--data-dir", _dir, "--seed", "1" }).ToArray(), Install);

    /// <summary>The game's part of the composition: a lit box under a sky, and a scene that logs an error.</summary>
    private static string Install(Runtime runtime)
    {
        // The function runs when the scene is loaded, not here, so a run that picks "Broken" never
        // builds this one.
        runtime.Scenes.Register("Stage", _ =>
        {
            runtime.Service<RenderSettings>().Skybox = new SkyMaterial("day", new Color(0.3f, 0.5f, 0.9f), Color.White, Color.Grey);
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, 2, -6);
            // Aimed at the origin, where the sphere is left at its default position, so it covers
            // the middle of the picture. The picture test depends on that.
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>();
            new SceneObject("Sun").AddComponent<Light>().Transform.Forward = new Vector3(0.3f, -1, 0.5f);
            var box = new SceneObject("Box").AddComponent<MeshRenderer>();
            box.Mesh = Primitives.Sphere(1.5f, 16, 10);
            box.Material = new Material("red", new Color(0.9f, 0.2f, 0.2f));
        });
        runtime.Scenes.Register("Broken", _ => runtime.Log.Error("Something went wrong."));
        return "Stage";
    }

    [Fact]
    public void Headless_run_writes_a_real_picture_of_the_first_scene()
    {
        // The "shots" folder does not exist yet, so the run has to create it.
        string shot = Path.Combine(_dir, "shots", "last.png");
        Assert.Equal(ExitCodes.Success, Run("--headless", "--frames", "3", "--screenshot", shot));

        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 800), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Every 20th pixel both ways gives 64 x 40, or 2560 samples, enough to judge the picture
        // without reading all of it.
        for (int y = 0; y < image.Height; y += 20)
            for (int x = 0; x < image.Width; x += 20)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                colours.Add((r, g, b));
            }
        // Sky gradient and shading give many colours, while a blank picture or one of flat fills
        // would stay far below 50.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture is nearly flat");
        var middle = image.GetPixel(640, 400);
        // Wide limits, because the light changes the material's exact red; they only rule out sky
        // and an unlit black sphere.
        Assert.True(middle.R > 150 && middle.G < 90 && middle.B < 90, $"the sphere in the middle is {middle}");
    }

    [Fact]
    public void Logged_errors_fail_a_run_with_a_frame_count()
    {
        // The scene plays both its frames without stopping; the logged error alone turns the exit
        // code into a failure. The second run shows the frame count itself is not the cause.
        Assert.Equal(ExitCodes.Failed, Run("--headless", "--frames", "2", "--scene", "Broken"));
        Assert.Equal(ExitCodes.Success, Run("--headless", "--frames", "2", "--scene", "Stage"));
    }

    [Fact]
    public void Script_runs_headless_until_done_and_writes_its_screenshots()
    {
        string script = Path.Combine(_dir, "steps.txt");
        string shot = Path.Combine(_dir, "step.png");
        // No frame count is given, so it is the end of the script that ends the run.
        File.WriteAllText(script, $"wait 0.1\nscreenshot {shot}\nkey Space\n");
        Assert.Equal(ExitCodes.Success, Run("--headless", "--input", script));
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void A_run_whose_frames_end_before_its_script_has_played_out_fails()
    {
        string script = Path.Combine(_dir, "long.txt");
        // The 30 frames run out inside the ten second wait, and steps left over count as a
        // failure. The shorter script below fits into the same 30 frames and passes.
        File.WriteAllText(script, "wait 0.05\nwait 10\nexpect-scene Broken\n");
        Assert.Equal(ExitCodes.Failed, Run("--headless", "--frames", "30", "--input", script));
        File.WriteAllText(script, "wait 0.05\nexpect-scene Stage\n");
        Assert.Equal(ExitCodes.Success, Run("--headless", "--frames", "30", "--input", script));
    }

    /// <summary>
    /// A step that reads well but does not hold is a failed run; a line that cannot be read is
    /// wrong use.
    /// </summary>
    [Theory]
    [InlineData("expect-scene Broken", ExitCodes.Failed)]
    [InlineData("jump", ExitCodes.Usage)]
    public void Failing_or_unreadable_scripts_give_their_exit_codes(string line, int expected)
    {
        string script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, line);
        Assert.Equal(expected, Run("--headless", "--input", script));
    }

    [Fact]
    public void Unknown_scene_and_bad_options_are_usage_errors()
    {
        Assert.Equal(ExitCodes.Usage, Run("--headless", "--frames", "1", "--scene", "NoSuchScene"));
        Assert.Equal(ExitCodes.Usage, Run("--frames", "x"));
    }
}
