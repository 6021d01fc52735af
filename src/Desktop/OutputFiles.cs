using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Desktop;

/// <summary>
/// The files a run writes for whoever started it (screenshots, frame times, the recorded frame). They
/// are checked before the first frame, so a mistyped folder costs a second rather than a whole run that
/// ends in an error.
/// </summary>
public static class OutputFiles
{
    /// <summary>Every output file the options and the script name, with the option or script line that names it.</summary>
    public static IEnumerable<(string What, string Path)> Of(HostOptions options, IReadOnlyList<ScriptStep>? steps)
    {
        if (options.Screenshot is { } shot) yield return ("--screenshot", shot);
        if (options.FrameTimesFile is { } times) yield return ("--frame-times", times);
        if (options.RecordFrameFile is { } record) yield return ("--record-frame", record);
        foreach (var step in steps?.OfType<ScreenshotStep>() ?? Enumerable.Empty<ScreenshotStep>())
            yield return ($"{options.InputScript}:{step.Line}: screenshot", step.File);
    }

    /// <summary>The first output file that cannot be written, as one line; null when all can. Missing folders are made.</summary>
    public static string? Problem(HostOptions options, IReadOnlyList<ScriptStep>? steps)
    {
        foreach (var (what, path) in Of(options, steps))
            if (Problem(path) is { } reason) return $"{what} {(path.Length == 0 ? "\"\"" : path)} cannot be written: {reason}.";
        return null;
    }

    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (path.Trim().Length == 0) return "the file name is empty";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return StoredFile.Reason(e);
        }
        switch (StoredFile.KindOf(full))
        {
            case StoredFileKind.Directory: return "it is a folder; give a file name";
            case StoredFileKind.Other: return "it is not a regular file";
        }
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} cannot be made ({StoredFile.Reason(e)})";
        }
        var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.check");
        try
        {
            StoredFile.WriteText(probe, "");
            File.Delete(probe);
            if (StoredFile.KindOf(full) == StoredFileKind.Regular) new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoredFile.Reason(e);
        }
        return null;
    }
}
