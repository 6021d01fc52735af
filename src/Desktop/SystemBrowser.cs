using System.ComponentModel;
using System.Diagnostics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop;

/// <summary>
/// Hands the game's web links (already checked to be absolute http or https addresses) to the
/// system's browser: xdg-open on Linux, open on macOS, the shell on Windows. The address goes as one
/// argument, never through a shell. When no opener is there, the log says so.
/// </summary>
public static class SystemBrowser
{
    public static void Install(Runtime runtime) => runtime.Application.UrlOpener = uri => Open(uri, runtime.Log, StartInfo);

    /// <summary>The program that opens an address on this system, and its arguments.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    /// <summary>Starts what <paramref name="startInfo"/> names for the address; a program that is not there is a warning, not a failure.</summary>
    public static void Open(Uri uri, Log log, Func<Uri, ProcessStartInfo> startInfo)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(startInfo);
        var start = startInfo(uri);
        try
        {
            using var process = Process.Start(start);
            if (process is null) log.Warning($"No browser opened {uri.AbsoluteUri}: '{start.FileName}' did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"No browser opened {uri.AbsoluteUri}: '{start.FileName}' is not available here ({e.Message}).");
        }
    }
}
