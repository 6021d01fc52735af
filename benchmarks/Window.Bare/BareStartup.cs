using Raylib_cs;

namespace Tovlabrin.Benchmarks.Bare;

/// <summary>The least a raylib program does to show a frame: open the window the game opens, clear it, show it.</summary>
internal static class BareStartup
{
    public static void Run()
    {
        BareWindow.Open("Bare start-up");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        // the same line the game prints with --report-startup
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FormattableString.Invariant($"First frame shown {since.TotalMilliseconds:0} ms after the process started."));
        Console.Out.Flush();
        BareWindow.Close();
    }
}
