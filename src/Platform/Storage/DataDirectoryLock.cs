namespace Tovlabrin.Platform.Storage;

/// <summary>The data directory cannot hold the game's files; the message is one line naming the path and the reason.</summary>
public sealed class DataDirectoryUnusableException(string path, string reason, Exception? inner = null)
    : IOException($"The data directory {path} cannot be used: {reason}.", inner)
{
    public string Path { get; } = path;
    public string Reason { get; } = reason;
}

/// <summary>Another process holds the data directory; the message is the line the player sees.</summary>
public sealed class DataDirectoryInUseException(string path)
    : IOException($"Tovlabrin is already running with this data directory ({path}).")
{
    public string Path { get; } = path;
}

/// <summary>
/// Sole use of a data directory for as long as it is held: an exclusive lock on a file in it, taken
/// from the operating system, so a process that dies lets go at once and a stale lock file blocks
/// nobody. Two copies of the game writing one directory would each save over the other's gems;
/// every mode that reads or writes the player's data takes this lock first, before touching a file,
/// and the second copy stops with <see cref="DataDirectoryInUseException"/>.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = ".lock";

    // paths longer than this are refused by the operating system anyway, with a less helpful message
    private const int LongestPath = 4095;
    private const int LongestName = 255;
    private static readonly string[] SystemFolders = { "/proc", "/sys" };

    private readonly FileStream _lock;

    private DataDirectoryLock(string directory, FileStream held)
    {
        Directory = directory;
        _lock = held;
    }

    /// <summary>The full path of the directory held.</summary>
    public string Directory { get; }

    /// <summary>
    /// Checks that <paramref name="directory"/> can hold the game's files (making it when missing),
    /// takes the lock and returns it. <see cref="DataDirectoryUnusableException"/> when the directory
    /// cannot be used; <see cref="DataDirectoryInUseException"/> when another process holds it.
    /// </summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string full = CheckPath(directory);
        try
        {
            System.IO.Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryUnusableException(full, "it cannot be made (" + StoredFile.Reason(e) + ")", e);
        }

        var lockPath = Path.Combine(full, FileName);
        FileStream held;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryUnusableException(full, "it cannot be written (" + StoredFile.Reason(e) + ")", e);
        }

        var taken = new DataDirectoryLock(full, held);
        try
        {
            CheckWritable(full);
            return taken;
        }
        catch
        {
            taken.Dispose();
            throw;
        }
    }

    public void Dispose() => _lock.Dispose();

    private static string CheckPath(string directory)
    {
        if (directory.Length == 0) throw new DataDirectoryUnusableException("\"\"", "the path is empty");
        if (directory.Length > LongestPath) throw new DataDirectoryUnusableException(Shortened(directory), $"the path is {directory.Length} characters long, more than the {LongestPath} the system allows");
        if (directory.IndexOf('\0') >= 0) throw new DataDirectoryUnusableException(directory.Replace('\0', '?'), "the path holds a NUL character");
        string full;
        try
        {
            full = Path.GetFullPath(directory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataDirectoryUnusableException(directory, StoredFile.Reason(e), e);
        }
        if (full.Split(Path.DirectorySeparatorChar).FirstOrDefault(part => part.Length > LongestName) is { } longName)
            throw new DataDirectoryUnusableException(Shortened(full), $"the name {Shortened(longName)} is {longName.Length} characters long, more than the {LongestName} the system allows");
        if (!OperatingSystem.IsWindows() && SystemFolders.FirstOrDefault(s => full == s || full.StartsWith(s + "/", StringComparison.Ordinal)) is { } system)
            throw new DataDirectoryUnusableException(full, $"it is inside {system}, which the system keeps for itself");
        var kind = StoredFile.KindOf(full);
        if (kind != StoredFileKind.Directory && new FileInfo(full).LinkTarget is { } target && !Path.Exists(new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName))
            throw new DataDirectoryUnusableException(full, $"it is a link to {target}, which does not exist");
        if (kind is StoredFileKind.Regular or StoredFileKind.Other) throw new DataDirectoryUnusableException(full, "it is a file, not a folder");
        return full;
    }

    /// <summary>A folder the superuser may write whatever its mode, or one on a read-only disk, shows its trouble here.</summary>
    private static void CheckWritable(string full)
    {
        var probe = Path.Combine(full, FileName + ".check");
        try
        {
            StoredFile.WriteText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryUnusableException(full, "it cannot be written (" + StoredFile.Reason(e) + ")", e);
        }
    }

    // a lock held on Unix comes back as the raw EWOULDBLOCK (11 on Linux, 35 on macOS);
    // on Windows as ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

    private static string Shortened(string text) => text.Length <= 60 ? text : text[..40] + "…" + text[^16..];
}
