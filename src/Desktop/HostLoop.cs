using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop;

/// <summary>What differs between running in a window and running headless.</summary>
public interface IFrameHost : IDisposable
{
    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes this frame's real input and returns the real seconds the frame lasts.</summary>
    float BeginFrame(Runtime runtime);

    /// <summary>Shows the frame; writes a PNG of it to each file in <paramref name="screenshots"/>.</summary>
    void Present(RenderList list, IReadOnlyList<string> screenshots);

    /// <summary>Writes a PNG of the frame last presented (for --screenshot at the end of the run).</summary>
    void WriteFinalScreenshot(RenderList list, string path);
}

/// <summary>
/// The frame loop both hosts share: input, the optional input script, one runtime step, the world
/// added to the render list, drawing. It ends when the frame count is reached, the script is done
/// (headless), the script fails, the game quits or the window closes.
/// </summary>
public sealed class HostLoop
{
    private static readonly string[] NoScreenshots = Array.Empty<string>();

    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly IFrameHost _host;
    private readonly InputScriptPlayer? _script;
    private readonly IReadOnlyList<IHostModule> _modules;

    public HostLoop(HostOptions options, Runtime runtime, IFrameHost host, InputScriptPlayer? script, IReadOnlyList<IHostModule>? modules = null)
    {
        _options = options;
        _runtime = runtime;
        _host = host;
        _script = script;
        _modules = modules ?? Array.Empty<IHostModule>();
    }

    public int FramesRun { get; private set; }

    /// <summary>Why the run failed, or null.</summary>
    public string? Failure => _script?.Failure;

    public void Run()
    {
        var list = _runtime.Service<RenderList>();
        var builder = RenderListBuilder.Of(_runtime);
        while (!ShouldStop())
        {
            _runtime.Input.BeginFrame();
            float seconds = _host.BeginFrame(_runtime);
            _script?.BeforeFrame();
            if (_script?.Failure is not null) break;
            _runtime.Step(seconds);
            for (int i = 0; i < _modules.Count; i++) _modules[i].Update();
            builder.Build(list);
            IReadOnlyList<string> shots = _script?.ScreenshotRequests ?? (IReadOnlyList<string>)NoScreenshots;
            _host.Present(list, shots);
            _script?.ScreenshotRequests.Clear();
            FramesRun++;
        }
        if (_options.Screenshot is { } path) _host.WriteFinalScreenshot(list, path);
    }

    private bool ShouldStop()
    {
        if (_host.CloseRequested || _runtime.Application.QuitRequested) return true;
        if (_options.Frames is { } n && FramesRun >= n) return true;
        if (_script is null) return false;
        if (_script.Failure is not null) return true;
        // a window stays open for the player once the script is done, unless a frame count was given
        return _options.Headless && _options.Frames is null && _script.IsFinished;
    }

    public static void WritePng(string path, byte[] png)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, png);
        Console.WriteLine($"Screenshot written to {full}");
    }
}
