using System.Runtime.InteropServices;
using System.Text;

namespace Tovlabrin.Platform.Storage;

/// <summary>The moments of a stored file's use a simulated failure can strike at.</summary>
public enum StoredFileStep
{
    Read,
    /// <summary>Before a write has changed anything.</summary>
    Write,
    /// <summary>After a write has replaced the file (a failure here stands for a crash right after it).</summary>
    Written,
}

/// <summary>What stands at a path the game keeps data under.</summary>
public enum StoredFileKind { Missing, Regular, Directory, Other }

/// <summary>
/// A stored file that could not be read or written: a directory or a named pipe in its place, no
/// permission, a full disk. <see cref="Exception.Message"/> is one plain line naming the path and the
/// reason; whatever stands at the path has been left as it is.
/// </summary>
public sealed class StoredFileException : IOException
{
    public StoredFileException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }
    public string Reason { get; }

    /// <summary>The write was refused because reading the file failed earlier, which was said then; callers need not say it again.</summary>
    public bool AlreadySaid { get; init; }
}

/// <summary>
/// The one way the game's stores touch their files. Only regular files are read: opening a named pipe
/// would wait for a writer that never comes, and a directory or device holds nothing of ours, so those
/// are refused with their path and left alone. Every failure comes out as a
/// <see cref="StoredFileException"/>, so callers handle one kind of error.
/// </summary>
public static class StoredFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private static readonly AsyncLocal<Func<string, StoredFileStep, string?>?> Faults = new();

    /// <summary>
    /// Makes reads or writes of some paths fail, for this flow of execution only, as a full disk or a
    /// missing permission would (which a test running as the superuser cannot cause with file modes).
    /// <paramref name="fault"/> returns the reason a path fails, or null to let it through; it may also
    /// throw, to stand for the process dying at that step.
    /// </summary>
    public static IDisposable SimulateFailures(Func<string, StoredFileStep, string?> fault)
    {
        var previous = Faults.Value;
        Faults.Value = fault;
        return new Restore(() => Faults.Value = previous);
    }

    public static StoredFileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        if (!File.Exists(path)) return StoredFileKind.Missing;
        return UnixFileType(path) switch
        {
            null or RegularFileType => StoredFileKind.Regular,
            Unreachable => StoredFileKind.Missing, // a link to nothing
            _ => StoredFileKind.Other,
        };
    }

    public static bool Exists(string path) => KindOf(path) != StoredFileKind.Missing;

    /// <summary>The file's text, or null when nothing is there.</summary>
    public static string? ReadText(string path)
    {
        var bytes = ReadBytes(path);
        if (bytes is null) return null;
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new StoredFileException(path, "it is not UTF-8 text", e);
        }
    }

    /// <summary>The file's bytes, or null when nothing is there.</summary>
    public static byte[]? ReadBytes(string path)
    {
        switch (KindOf(path))
        {
            case StoredFileKind.Missing: return null;
            case StoredFileKind.Directory: throw new StoredFileException(path, "it is a folder, not a file");
            case StoredFileKind.Other: throw new StoredFileException(path, "it is not a regular file (a named pipe, socket or device)");
        }
        if (Faults.Value?.Invoke(path, StoredFileStep.Read) is { } simulated) throw new StoredFileException(path, simulated);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredFileException(path, Reason(e), e);
        }
    }

    /// <summary>Replaces the file atomically; a folder or anything but a regular file in its place is refused and kept.</summary>
    public static void WriteText(string path, string contents) => WriteBytes(path, Encoding.UTF8.GetBytes(contents));

    public static void WriteBytes(string path, ReadOnlySpan<byte> contents)
    {
        CheckWritable(path);
        try
        {
            AtomicFile.WriteAllBytes(path, contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path + AtomicFile.TemporarySuffix); } catch (Exception) { }
            throw new StoredFileException(path, Reason(e), e);
        }
        if (Faults.Value?.Invoke(path, StoredFileStep.Written) is { } simulated) throw new StoredFileException(path, simulated);
    }

    /// <summary>Opens the file to add to its end; the same refusals as a write.</summary>
    public static FileStream OpenAppend(string path)
    {
        CheckWritable(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredFileException(path, Reason(e), e);
        }
    }

    private static void CheckWritable(string path)
    {
        switch (KindOf(path))
        {
            case StoredFileKind.Directory: throw new StoredFileException(path, "a folder stands where the file belongs; it was left as it is");
            case StoredFileKind.Other: throw new StoredFileException(path, "something that is not a regular file (a named pipe, socket or device) stands where the file belongs; it was left as it is");
        }
        if (Faults.Value?.Invoke(path, StoredFileStep.Write) is { } simulated) throw new StoredFileException(path, simulated);
    }

    /// <summary>The reason in a few words, without the path the exception's own message repeats.</summary>
    public static string Reason(Exception e) => e switch
    {
        StoredFileException s => s.Reason,
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the path is too long",
        DirectoryNotFoundException => "a folder on the way does not exist",
        _ when e.HResult == 28 || e.Message.Contains("No space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ when e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the file system is read-only",
        _ => e.Message,
    };

    private const int RegularFileType = 0x8000; // S_IFREG

    /// <summary>The file type bits of the path (following links) on Linux; null elsewhere or when unknown.</summary>
    private static int? UnixFileType(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // statx's buffer has the same layout on every Linux architecture; stx_mode is the 16 bits at 28
            var buffer = new byte[256];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return Marshal.GetLastPInvokeError() == NoSuchFile ? Unreachable : null;
            return BitConverter.ToUInt16(buffer, 28) & 0xF000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int AtFdCwd = -100;
    private const int NoSuchFile = 2; // ENOENT
    private const int Unreachable = -1;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
