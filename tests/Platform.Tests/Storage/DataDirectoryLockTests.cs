/*
 * Checks that a data directory has one holder at a time and that an unusable one is refused with a
 * readable reason. Acquire takes the directory and hands back an object that must be disposed
 * before the same directory can be acquired again. The test class works in its own temporary root,
 * and the cases differ in what stands at the path when Acquire is called.
 */
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Storage;

public class DataDirectoryLockTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tovlabrin-lock-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one, theory rows included, starts
    /// with an empty root of its own.
    /// </summary>
    public DataDirectoryLockTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_second_holder_of_one_data_directory_is_refused_until_the_first_lets_go()
    {
        var dir = Path.Combine(_root, "data");
        // The folder is not there yet; Acquire creates it along with its lock file.
        var first = DataDirectoryLock.Acquire(dir);
        Assert.Equal(Path.GetFullPath(dir), first.Directory);

        // The second attempt comes from the same process, so the refusal cannot depend on the
        // holder being another process.
        var refused = Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(dir));
        Assert.Equal($"Tovlabrin is already running with this data directory ({Path.GetFullPath(dir)}).", refused.Message);
        // another directory is another player's: no trouble
        DataDirectoryLock.Acquire(Path.Combine(_root, "other")).Dispose();

        first.Dispose();
        // the lock file stays behind, as after a crash, and blocks nobody
        Assert.True(File.Exists(Path.Combine(dir, DataDirectoryLock.FileName)));
        DataDirectoryLock.Acquire(dir).Dispose();
    }

    /// <summary>
    /// The second column is only a fragment of the message, because the full text also carries a
    /// path that changes with each run.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "empty", "the path is empty" },
        { "file", "it is a file, not a folder" },
        { "dangling link", "which does not exist" },
        { "/proc", "which the system keeps for itself" },
        { "5000 characters", "characters long" },
        { "long name", "characters long" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_directory_is_refused_with_its_path_and_reason(string what, string reason)
    {
        // The long path is 50 names of 99 characters joined by 49 slashes, 4999 characters before
        // the root is added, with each name short enough by itself. The last case is the reverse:
        // a short path with one name of 300, over the usual limit of 255.
        string dir = what switch
        {
            "empty" => "",
            "file" => Path.Combine(_root, "a-file"),
            "dangling link" => Path.Combine(_root, "link"),
            "/proc" => "/proc/tovlabrin-data",
            "5000 characters" => Path.Combine(_root, string.Join('/', Enumerable.Repeat(new string('d', 99), 50))),
            _ => Path.Combine(_root, new string('n', 300)),
        };
        if (what == "file") File.WriteAllText(dir, "not a folder");
        // The link's target is never created, so the link exists while the folder it names does
        // not.
        if (what == "dangling link") File.CreateSymbolicLink(dir, Path.Combine(_root, "gone"));

        var e = Assert.Throws<DataDirectoryUnusableException>(() => DataDirectoryLock.Acquire(dir));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("The data directory ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The refusal must leave the player's file as it was.
        if (what == "file") Assert.Equal("not a folder", File.ReadAllText(dir));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_refused_before_the_game_starts()
    {
        var dir = Path.Combine(_root, "read-only");
        // a read-only disk, or a folder's mode for anyone but the superuser
        using (StoredFile.SimulateFailures((path, step) => step == StoredFileStep.Write && path.StartsWith(dir, StringComparison.Ordinal) ? "the file system is read-only" : null))
        {
            var e = Assert.Throws<DataDirectoryUnusableException>(() => DataDirectoryLock.Acquire(dir));
            Assert.Contains("the file system is read-only", e.Message);
        }
        // nothing is held after a refusal
        DataDirectoryLock.Acquire(dir).Dispose();

        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // the superuser writes whatever the mode
        var locked = Path.Combine(_root, "mode-555");
        Directory.CreateDirectory(locked);
        // Without the write bit the folder can be listed and entered, but nothing can be created
        // in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Contains("cannot be written", Assert.Throws<DataDirectoryUnusableException>(() => DataDirectoryLock.Acquire(locked)).Message);
        }
        finally
        {
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
