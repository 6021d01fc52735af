using System.Text;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the text goes to a temporary file
/// beside the target, is flushed to disk, and then replaces the target in one rename. A crash at any
/// point leaves either the old or the new contents readable.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = path + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable file out of the way under a new name (never overwriting an earlier one)
    /// and returns that name, so what was there is kept for whoever wants to rescue it.
    /// </summary>
    public static string MoveAside(string path, string label = "unreadable")
    {
        var target = AsideName(path, label);
        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Copies a file that is about to be replaced by a repaired or fresh version to a new name beside it
    /// (never overwriting an earlier copy) and returns that name.
    /// </summary>
    public static string CopyAside(string path, string label)
    {
        var target = AsideName(path, label);
        File.Copy(path, target);
        return target;
    }

    private static string AsideName(string path, string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.{label}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.{label}-{stamp}-{n}";
        return target;
    }
}
