using System.Runtime.InteropServices;

namespace Tovlabrin.Desktop;

/// <summary>Finds out, before the window library tries (and crashes), whether a window can be opened.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found. Run with a display, under xvfb-run -a, or with --headless.";

    /// <summary>Null when a window can be opened, otherwise what to tell the player.</summary>
    public static string? Problem(Func<string, string?> environment) => Problem(environment, OperatingSystem.IsLinux());

    /// <summary>The same, for the system named: only Linux needs a display server to be named.</summary>
    public static string? Problem(Func<string, string?> environment, bool linux)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!linux) return null;
        string? x = environment("DISPLAY"), wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return NoDisplayMessage;
        // the window library speaks X11; with a DISPLAY set, make sure it answers
        if (!string.IsNullOrEmpty(x) && !CanOpenX11()) return $"The display '{x}' cannot be opened. Run with a display, under xvfb-run -a, or with --headless.";
        return null;
    }

    private static bool CanOpenX11()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            // without libX11 the window library cannot use X either; let it report that itself
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
