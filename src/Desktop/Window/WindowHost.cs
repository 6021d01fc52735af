using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The game in a resizable window: reads the mouse and keyboard, measures each frame's real length,
/// draws the render list (world, then interface) and follows what the game asks of the window.
/// </summary>
public sealed unsafe class WindowHost : IFrameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    private static Log? _raylibLog;

    private readonly Runtime _runtime;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _world;
    private readonly UiPainter _ui;
    private readonly WindowFrameCapture _capture;
    private readonly RaylibInput _input = new();
    private readonly Multisampling _multisampling = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _presented;
    private double _firstPresented, _lastPresented;
    private (int Width, int Height, bool FullScreen)? _requested;
    private double _lastFrame;
    private int _targetFrameRate = int.MinValue;
    private bool _first = true;

    public WindowHost(Runtime runtime, bool fullScreen)
    {
        _runtime = runtime;
        _raylibLog = runtime.Log;
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tovlabrin");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // Esc belongs to the game (it pauses); only closing the window quits
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);

        _fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        _world = new WorldRenderer();
        _ui = new UiPainter(_fonts);
        _capture = new WindowFrameCapture(runtime, _world);
        runtime.SetService(_fonts.Measurer);
        runtime.SetService<IFrameCapture>(_capture);
        runtime.Application.ResolutionRequested += OnResolutionRequested;
        runtime.Application.ReportScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (fullScreen) runtime.Application.SetResolution(DefaultWidth, DefaultHeight, true);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Frames shown per second, from the end of the first frame (which carries the start-up work) to the last.</summary>
    public double AverageFramesPerSecond => _presented > 1 && _lastPresented > _firstPresented ? (_presented - 1) / (_lastPresented - _firstPresented) : 0;

    public float BeginFrame(Runtime runtime)
    {
        ApplyWindowRequests();
        var app = runtime.Application;
        if (app.TargetFrameRate != _targetFrameRate)
        {
            _targetFrameRate = app.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _targetFrameRate));
        }
        app.ReportScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Read(runtime.Input);

        double now = _clock.Elapsed.TotalSeconds;
        float seconds = _first ? 1f / 60f : (float)(now - _lastFrame);
        _first = false;
        _lastFrame = now;
        return seconds;
    }

    public void Present(RenderList list, IReadOnlyList<string> screenshots)
    {
        Raylib.BeginDrawing();
        Draw(list);
        foreach (var path in screenshots) HostLoop.WritePng(path, Screenshots.CaptureScreen());
        Raylib.EndDrawing();
        _world.EndFrame();
        _lastPresented = _clock.Elapsed.TotalSeconds;
        if (++_presented == 1) _firstPresented = _lastPresented;
        // read after the frame so a scripted F11 counts as well as a real one
        var app = _runtime.Application;
        if (_runtime.Input.WasPressed(Key.F11)) app.SetResolution(app.ScreenWidth, app.ScreenHeight, !app.FullScreen);
    }

    public void WriteFinalScreenshot(RenderList list, string path)
    {
        // draw the last frame once more and read it before it is shown
        Raylib.BeginDrawing();
        Draw(list);
        HostLoop.WritePng(path, Screenshots.CaptureScreen());
        Raylib.EndDrawing();
    }

    private void Draw(RenderList list)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _multisampling.Set(list.Camera?.AllowMsaa ?? true);
        _world.Draw(list, w, h);
        _ui.Draw(list.Ui);
    }

    private void OnResolutionRequested(int width, int height, bool fullScreen) => _requested = (width, height, fullScreen);

    /// <summary>Window changes asked for during a frame happen between frames.</summary>
    private void ApplyWindowRequests()
    {
        if (_requested is not { } r) return;
        _requested = null;
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (r.FullScreen != isFull) Raylib.ToggleBorderlessWindowed();
        if (!r.FullScreen && (Raylib.GetScreenWidth() != r.Width || Raylib.GetScreenHeight() != r.Height)) Raylib.SetWindowSize(r.Width, r.Height);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || _raylibLog is not { } log) return;
        string text = Logging.GetLogMessage((nint)format, (nint)args);
        // accented capitals reach above the nominal size; the atlas makes room, so this is no fault
        if (text.StartsWith("FONT: Character [", StringComparison.Ordinal)) return;
        string message = "raylib: " + text;
        if (level >= (int)TraceLogLevel.Error) log.Error(message);
        else log.Warning(message);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.Application.ResolutionRequested -= OnResolutionRequested;
        _capture.Release();
        _world.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        _raylibLog = null;
    }
}
