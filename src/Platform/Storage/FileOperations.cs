namespace Tovlabrin.Platform.Storage;

/// <summary>
/// The file operations a careful writer is built from, one call each, so a test can stop a save after
/// any one of them (as a crash or a full disk would) and check what is left. New files are written and
/// then flushed together (<see cref="FlushFiles"/>): the disk commits them in one go, which costs about what
/// flushing one file costs. Moves and replacements are single renames.
/// </summary>
public interface IFileOperations
{
    bool FileExists(string path);
    bool DirectoryExists(string path);

    /// <summary>The names (not paths) of the directories directly inside <paramref name="path"/>; none when it does not exist.</summary>
    IReadOnlyList<string> DirectoryNames(string path);

    /// <summary>The names of the files directly inside <paramref name="path"/>; none when it does not exist.</summary>
    IReadOnlyList<string> FileNames(string path);

    long FileLength(string path);
    DateTime DirectoryCreationTimeUtc(string path);

    void CreateDirectory(string path);

    /// <summary>Writes a new file (replacing none: an existing file is an error); it is on the disk once flushed.</summary>
    void WriteNewFile(string path, ReadOnlySpan<byte> contents);

    /// <summary>Flushes written files to the disk; when it returns, all of them are there.</summary>
    void FlushFiles(IReadOnlyList<string> paths);

    /// <summary>Replaces a file's contents in one rename, so a reader sees the old or the new file, never a mix.</summary>
    void ReplaceFile(string path, ReadOnlySpan<byte> contents);

    /// <summary>Renames a directory; fails when <paramref name="destination"/> exists, so nothing is ever merged into another.</summary>
    void MoveDirectory(string source, string destination);

    void DeleteDirectory(string path);

    /// <summary>Reads a whole file, refusing one longer than <paramref name="maxBytes"/>.</summary>
    byte[] ReadFile(string path, long maxBytes);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileOperations : IFileOperations
{
    public static readonly DiskFileOperations Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);

    public IReadOnlyList<string> DirectoryNames(string path) =>
        Directory.Exists(path) ? Directory.GetDirectories(path).Select(p => Path.GetFileName(p)).ToArray() : Array.Empty<string>();

    public IReadOnlyList<string> FileNames(string path) =>
        Directory.Exists(path) ? Directory.GetFiles(path).Select(p => Path.GetFileName(p)).ToArray() : Array.Empty<string>();

    public long FileLength(string path) => new FileInfo(path).Length;

    public DateTime DirectoryCreationTimeUtc(string path) => Directory.GetCreationTimeUtc(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        stream.Write(contents);
    }

    /// <summary>
    /// All at once: flushes that run together join one commit of the disk's journal, where one after
    /// another each waits for a commit of its own (measured: three files flushed together take about half
    /// of what two flushed one after the other take).
    /// </summary>
    public void FlushFiles(IReadOnlyList<string> paths)
    {
        if (paths.Count == 1)
        {
            Flush(paths[0]);
            return;
        }
        try
        {
            Parallel.ForEach(paths, Flush);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    private static void Flush(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
        stream.Flush(flushToDisk: true);
    }

    public void ReplaceFile(string path, ReadOnlySpan<byte> contents) => AtomicFile.WriteAllBytes(path, contents);

    public void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    public void DeleteDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    public byte[] ReadFile(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes) throw new IOException($"{path} is {stream.Length} bytes long; at most {maxBytes} are read.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
