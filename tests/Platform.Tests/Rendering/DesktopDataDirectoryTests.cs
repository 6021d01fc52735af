/*
 * Runs the desktop program in process with unusable data directories and output paths, and checks
 * that it gives up with the right exit code before a frame is played. Run adds a fixed seed and
 * passes Install, which registers a scene whose one component adds to _frames on each frame. A
 * count of 0 is therefore the proof that the game did not start. One test skips the program and
 * calls DataDirectoryAccess directly with a made-up environment. The files and folders the tests
 * use live under _dir, which is made and deleted around each test.
 */
using Tovlabrin.Desktop;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Rendering;

/// <summary>The executable's checks of where it keeps data and writes its pictures, made before the first frame.</summary>
public class DesktopDataDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this path, and the frame
    /// count below, are not shared between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovlabrin-desktop-" + Guid.NewGuid().ToString("N"));
    private int _frames;

    public DesktopDataDirectoryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private int Run(params string[] args) => DesktopProgram.Run(args.Concat(new[] { "--seed", "1" }).ToArray(), Install);

    private string Install(Runtime runtime)
    {
        // Counted is set after AddComponent has returned, which is why the field starts as an
        // empty action and not null.
        runtime.Scenes.Register("Counting", _ => new SceneObject("Counter").AddComponent<CountsFrames>().Counted = () => _frames++);
        return "Counting";
    }

    private sealed class CountsFrames : Behaviour
    {
        public Action Counted = () => { };

        protected override void OnFrame() => Counted();
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("file")]
    [InlineData("dangling link")]
    [InlineData("/proc")]
    [InlineData("5000 characters")]
    public void An_unusable_data_directory_stops_the_game_before_the_first_frame_with_code_2(string what)
    {
        // The /proc row names a place where Linux lets nobody create a directory, and 5000
        // characters is far beyond the 255 that common file systems allow for one name.
        string data = what switch
        {
            "empty" => "",
            "file" => Path.Combine(_dir, "a-file"),
            "dangling link" => Path.Combine(_dir, "link"),
            "/proc" => "/proc/1/tovlabrin",
            _ => Path.Combine(_dir, new string('x', 5000)),
        };
        if (what == "file") File.WriteAllText(data, "x");
        // The target is never created, so the link exists while the directory it points to does
        // not.
        if (what == "dangling link") File.CreateSymbolicLink(data, Path.Combine(_dir, "gone"));

        Assert.Equal(ExitCodes.Usage, Run("--headless", "--frames", "3", "--data-dir", data));
        Assert.Equal(0, _frames);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_exits_with_its_own_code_before_touching_a_file()
    {
        var data = Path.Combine(_dir, "data");
        using (DataDirectoryLock.Acquire(data))
        {
            // Taken while the lock is held, so whatever Acquire left in the directory is in both
            // lists. Comparing write times as well as names also catches a file that was rewritten
            // in place.
            var before = Directory.GetFileSystemEntries(data).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList();
            Assert.Equal(ExitCodes.AlreadyRunning, Run("--headless", "--frames", "3", "--data-dir", data));
            Assert.Equal(0, _frames);
            Assert.Equal(before, Directory.GetFileSystemEntries(data).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList());
        }
        // copies on their own directories run side by side, and the first one's end frees its directory
        Assert.Equal(ExitCodes.Success, Run("--headless", "--frames", "3", "--data-dir", data));
        // The counter runs across both runs of this test: the refused one added nothing and this
        // one added its three frames.
        Assert.Equal(3, _frames);
    }

    [Fact]
    public void The_data_directory_variable_is_checked_the_same_way()
    {
        // Stands in for the process environment, answering for one variable only, so the test
        // changes nothing that other tests could see.
        Func<string, string?> Env(string value) => name => name == AppPaths.DataDirectoryVariable ? value : null;
        // A null first argument means no option was given. A variable set to an empty text is
        // refused and not treated as unset.
        Assert.Null(DataDirectoryAccess.Acquire(null, Env(""), out int empty));
        Assert.Equal(ExitCodes.Usage, empty);

        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Assert.Null(DataDirectoryAccess.Acquire(null, Env(Path.Combine(_dir, "a-file")), out int file));
        Assert.Equal(ExitCodes.Usage, file);
        // Held until the test ends, so the next attempt on the same directory finds it busy.
        using var held = DataDirectoryAccess.Acquire(null, Env(Path.Combine(_dir, "ok")), out int ok);
        Assert.Equal(Path.Combine(_dir, "ok"), held?.Directory);
        Assert.Equal(ExitCodes.Success, ok);
        Assert.Null(DataDirectoryAccess.Acquire(null, Env(Path.Combine(_dir, "ok")), out int busy));
        Assert.Equal(ExitCodes.AlreadyRunning, busy);
        // an option given beats the variable
        using var option = DataDirectoryAccess.Acquire(Path.Combine(_dir, "given"), Env(""), out _);
        Assert.Equal(Path.Combine(_dir, "given"), option?.Directory);
    }

    public static TheoryData<string, string> OutputFiles => new()
    {
        { "--screenshot", "folder" },
        { "--screenshot", "under a file" },
        { "--frame-times", "empty" },
        { "--record-frame", "folder" },
        { "--frame-times", "read-only folder" },
        { "script", "under a file" },
    };

    [Theory]
    [MemberData(nameof(OutputFiles))]
    public void An_output_file_that_cannot_be_written_stops_the_run_at_start_with_code_2(string option, string where)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        string target = where switch
        {
            "folder" => _dir,
            "under a file" => Path.Combine(_dir, "a-file", "shot.png"),
            "empty" => "",
            _ => Path.Combine(_dir, "locked", "times.txt"),
        };
        // Only named here and not created, so the last check can tell whether the run made it.
        var data = Path.Combine(_dir, "data");
        var args = new List<string> { "--headless", "--frames", "3", "--data-dir", data };
        if (option == "script")
        {
            var script = Path.Combine(_dir, "steps.input");
            // The screenshot would come up only after the wait, yet the run must be refused before
            // frame one, so targets inside a script have to be checked at start too.
            File.WriteAllText(script, $"wait 0.1\nscreenshot {target}\n");
            args.AddRange(new[] { "--input", script });
        }
        else args.AddRange(new[] { option, target });

        int code;
        // Writes fail only for paths with a "locked" folder in them, which is the read-only row
        // alone; the other rows meet real file system errors. The simulation ends with the using
        // statement.
        using (StoredFile.SimulateFailures((path, step) => path.Contains("/locked/") && step == StoredFileStep.Write ? "permission denied" : null))
            code = Run(args.ToArray());

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal(0, _frames);
        // Output files are checked before the data directory is opened, so a mistyped option
        // leaves no trace there.
        Assert.False(Directory.Exists(data), "the data directory was touched");
    }
}
