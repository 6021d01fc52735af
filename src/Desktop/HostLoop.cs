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
    private readonly FrameTimes? _times;

    private readonly RenderList _list;
    private readonly RenderListBuilder _builder;

    public HostLoop(HostOptions options, Runtime runtime, IFrameHost host, InputScriptPlayer? script, IReadOnlyList<IHostModule>? modules = null, FrameTimes? times = null)
    {
        _options = options;
        _runtime = runtime;
        _host = host;
        _script = script;
        _modules = modules ?? Array.Empty<IHostModule>();
        _times = times;
        _list = runtime.Service<RenderList>();
        _builder = RenderListBuilder.Of(runtime);
    }

    public int FramesRun { get; private set; }

    /// <summary>Why the run failed, or null. A run that ends before its script has played out failed too: its checks were never made.</summary>
    public string? Failure => _script switch
    {
        null => null,
        { Failure: { } failure } => failure,
        { IsFinished: false } when !_host.CloseRequested && !_runtime.Application.RestartRequested => $"The run ended after {FramesRun} frames with the input script unfinished, at line {_script.CurrentLine}.",
        _ => null,
    };

    /// <summary>What the last frame drew.</summary>
    public RenderList List => _list;

    public void Run()
    {
        while (!ShouldStop() && RunFrame()) { }
        if (_options.RecordFrameFile is { } record)
            FrameRecording.Write(record, _list, _runtime.Application.ScreenWidth, _runtime.Application.ScreenHeight);
        if (_options.Screenshot is { } path) _host.WriteFinalScreenshot(_list, path);
        if (_options.FrameTimesFile is { } times) _times?.Write(times);
    }

    /// <summary>One frame: input, the script, the step, the render list, drawing. False when the input script failed before the step.</summary>
    public bool RunFrame()
    {
        _times?.Mark(FramePhase.Begin);
        _runtime.Input.BeginFrame();
        float seconds = _host.BeginFrame(_runtime);
        _script?.BeforeFrame();
        if (_script?.Failure is not null) return false;
        _runtime.Step(seconds);
        for (int i = 0; i < _modules.Count; i++) _modules[i].Update();
        _times?.Mark(FramePhase.Stepped);
        _builder.Build(_list);
        _times?.Mark(FramePhase.Built);
        IReadOnlyList<string> shots = _script?.ScreenshotRequests ?? (IReadOnlyList<string>)NoScreenshots;
        _host.Present(_list, shots);
        _times?.Mark(FramePhase.Presented);
        _script?.ScreenshotRequests.Clear();
        if (++FramesRun == 1 && _options.ReportStartup) ReportStartup();
        return true;
    }

    /// <summary>How long after the process started its first frame was shown (--report-startup); a program that started this one can wait for the line.</summary>
    private static void ReportStartup()
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FormattableString.Invariant($"{StartupLinePrefix}{since.TotalMilliseconds:0} ms after the process started."));
        Console.Out.Flush();
    }

    /// <summary>The start of the line --report-startup prints once the first frame is shown.</summary>
    public const string StartupLinePrefix = "First frame shown ";

    private bool ShouldStop()
    {
        if (_host.CloseRequested || _runtime.Application.QuitRequested || _runtime.Application.RestartRequested) return true;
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
