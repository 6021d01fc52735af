/*
 * Simulates a crash at each file operation of a save and checks that earlier checkpoints survive.
 * CrashingFileOperations wraps the real disk, counts the operations that change something and
 * throws at a chosen one, leaving a half-done write where one is possible. The test first counts
 * the operations of a full save on a copy of the data, then repeats that save on a fresh copy for
 * each crash position. After each crash, a store on the plain disk reads the result, as the next
 * start of the game would.
 */
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

/// <summary>What a crash or a full disk does to a save: the file operations stop at one of them, a write half done.</summary>
public sealed class CrashingFileOperations(int crashAt) : IFileOperations
{
    private readonly IFileOperations _disk = DiskFileOperations.Instance;

    /// <summary>Changing operations so far; the one numbered <c>crashAt</c> (from 1) fails.</summary>
    public int Operations { get; private set; }

    // not an IOException: a crash is not an error the writer could handle
    public sealed class Crash() : Exception("the save was cut off here");

    /// <summary>
    /// Runs before the real operation, so crashing at number n leaves n - 1 operations complete and
    /// the nth undone or half done. The count goes on past the crash, so an instance fails once and
    /// later calls go through.
    /// </summary>
    private void Step(Action halfDone)
    {
        if (++Operations != crashAt) return;
        halfDone();
        throw new Crash();
    }

    /// <summary>
    /// Reads go straight to the disk and aren't counted, since stopping at one would leave the same
    /// files as stopping at the next change.
    /// </summary>
    public bool FileExists(string path) => _disk.FileExists(path);
    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);
    public IReadOnlyList<string> DirectoryNames(string path) => _disk.DirectoryNames(path);
    public IReadOnlyList<string> FileNames(string path) => _disk.FileNames(path);
    public long FileLength(string path) => _disk.FileLength(path);
    public DateTime DirectoryCreationTimeUtc(string path) => _disk.DirectoryCreationTimeUtc(path);
    public byte[] ReadFile(string path, long maxBytes) => _disk.ReadFile(path, maxBytes);

    public void CreateDirectory(string path)
    {
        // There is no half-made directory to imitate, so the crash just leaves it out.
        Step(() => { });
        _disk.CreateDirectory(path);
    }

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        // A span can't be captured by a lambda, so the bytes are copied into an array first.
        var copy = contents.ToArray();
        // a torn write: the first half reached the disk
        Step(() => File.WriteAllBytes(path, copy[..(copy.Length / 2)]));
        _disk.WriteNewFile(path, contents);
    }

    public void FlushFiles(IReadOnlyList<string> paths)
    {
        Step(() => { });
        _disk.FlushFiles(paths);
    }

    public void ReplaceFile(string path, ReadOnlySpan<byte> contents)
    {
        var copy = contents.ToArray();
        // The half-written bytes go to the temporary file beside the target, so the target itself
        // keeps its old contents.
        Step(() => File.WriteAllBytes(path + AtomicFile.TemporarySuffix, copy[..(copy.Length / 2)]));
        _disk.ReplaceFile(path, contents);
    }

    public void MoveDirectory(string source, string destination)
    {
        Step(() => { });
        _disk.MoveDirectory(source, destination);
    }

    public void DeleteDirectory(string path)
    {
        Step(() => { });
        _disk.DeleteDirectory(path);
    }
}

public class CrashPointTests
{
    [Fact]
    public void A_save_cut_off_after_any_of_its_file_operations_loses_no_earlier_checkpoint_and_lists_nothing_half_written()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, CheckpointStoreTests.Key);
        store.Write(-1, CheckpointStoreTests.Contents("RpgDemo", "a"));
        store.Write(0, CheckpointStoreTests.Contents("Cave", "b"));
        var before = Snapshot(store);

        // how many operations a whole save takes, counted on a copy
        int total;
        using (var copy = new TempDataDirectory())
        {
            CopyTree(data.Path, copy.Path);
            // A crash number that is never reached turns the wrapper into a plain counter.
            var counter = new CrashingFileOperations(crashAt: int.MaxValue);
            new CheckpointStore(copy.Path, CheckpointStoreTests.Key, counter).Write(0, CheckpointStoreTests.Contents("RpgDemo", "c"));
            total = counter.Operations;
        }
        // Guards the loop below: with a count near zero it would test next to nothing and still
        // pass.
        Assert.True(total >= 8, $"a save takes {total} operations");

        for (int crashAt = 1; crashAt <= total; crashAt++)
        {
            using var run = new TempDataDirectory();
            CopyTree(data.Path, run.Path);
            var crashing = new CheckpointStore(run.Path, CheckpointStoreTests.Key, new CrashingFileOperations(crashAt));
            Assert.Throws<CrashingFileOperations.Crash>(() => crashing.Write(0, CheckpointStoreTests.Contents("RpgDemo", "c")));

            // A new store without the crashing wrapper knows nothing but what is on the disk.
            var after = new CheckpointStore(run.Path, CheckpointStoreTests.Key);
            foreach (var (checkpoint, files) in before)
                foreach (var (path, bytes) in files)
                    Assert.Equal(bytes, after.ReadFile(0, checkpoint, path));
            // the interrupted save is absent, or whole (it was cut off after its move), never listed as loadable when it is not
            foreach (var info in after.Checkpoints(0).Where(c => c.Checkpoint >= 2))
            {
                Assert.Equal(CheckpointState.Valid, info.State);
                Assert.Equal("player c"u8.ToArray(), after.ReadFile(0, info.Checkpoint, CheckpointStore.PlayerFile));
            }
            // and the next save works and takes a new number
            var next = after.Write(0, CheckpointStoreTests.Contents("RpgDemo", "d"));
            Assert.Equal("player d"u8.ToArray(), after.ReadFile(0, next.Checkpoint, CheckpointStore.PlayerFile));
            // The cave level was saved in checkpoint 1 and must be carried on, whether or not the
            // interrupted save survived in between.
            Assert.Equal("level Caveb"u8.ToArray(), after.ReadFile(0, next.Checkpoint, CheckpointStore.LevelFile("Cave")));
        }
    }

    /// <summary>
    /// Pairs each checkpoint number with its .tmw files, their paths made relative and written with
    /// forward slashes so they can be passed straight to ReadFile.
    /// </summary>
    private static List<(int, List<(string, byte[])>)> Snapshot(CheckpointStore store) =>
        store.Checkpoints(0).Select(c => (c.Checkpoint, Directory.GetFiles(c.Directory, "*.tmw", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(c.Directory, f).Replace('\\', '/'), File.ReadAllBytes(f))).ToList())).ToList();

    private static void CopyTree(string from, string to)
    {
        // Folders are created first because File.Copy doesn't make missing ones. Replacing the
        // source path inside each full path gives the matching place in the copy.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
