using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The game in a resizable window: reads the mouse and keyboard, measures each frame's real length,
/// draws the render list (world, then interface) and follows what the game asks of the window.
/// </summary>
public sealed unsafe class WindowHost : IFrameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    private static readonly object RaylibLogLock = new();
    private static Log? _raylibLog;
    // what raylib said before a runtime was attached (while the window opened); handed to its log then
    private static List<(LogLevel Level, string Message)>? _earlyRaylibLines;

    private Runtime? _runtime;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _world;
    private readonly UiPainter _ui;
    private WindowFrameCapture? _capture;
    private readonly RaylibInput _input = new();
    private readonly GlLibrary? _gl;
    private readonly Multisampling _multisampling;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _presented;
    private double _firstPresented, _lastPresented;
    private (int Width, int Height, bool FullScreen)? _requested;
    private double _lastFrame;
    private int _targetFrameRate = int.MinValue;
    private bool _first = true;
    private readonly bool _uncapped;
    private readonly FrameTimes? _times;

    /// <summary>Opens the window for <paramref name="runtime"/> (see <see cref="Attach"/>).</summary>
    public WindowHost(Runtime runtime, bool fullScreen, bool uncapped = false, FrameTimes? times = null)
        : this(uncapped, times) => Attach(runtime, fullScreen);

    /// <summary>
    /// Opens the window and loads what drawing needs; a runtime is attached afterwards, so the game
    /// can be set up on another thread while the window opens (it takes a while).
    /// </summary>
    /// <param name="uncapped">Draw as fast as the machine allows, whatever frame rate the game asks for (for measuring).</param>
    /// <param name="times">Where the start-up moments and each frame's submission are noted, or null.</param>
    public WindowHost(bool uncapped = false, FrameTimes? times = null)
    {
        _uncapped = uncapped;
        _times = times;
        lock (RaylibLogLock)
        {
            _raylibLog = null;
            _earlyRaylibLines = new();
        }
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        // the glyphs are drawn on another core while the window opens
        var glyphs = Task.Run(() => FontSet.Rasterize(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));
        // one sample per pixel: frames that want multisampling get it from Multisampling
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tovlabrin");
        if (!Raylib.IsWindowReady())
        {
            glyphs.ContinueWith(static t => { if (t.IsCompletedSuccessfully) FontSet.Release(t.Result); }, TaskScheduler.Default);
            throw new InvalidOperationException("The window could not be opened.");
        }
        _gl = GlLibrary.Open();
        _multisampling = new Multisampling(_gl);
        times?.Moment("window");
        // Esc belongs to the game (it pauses); only closing the window quits
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);

        _fonts = new FontSet(glyphs.GetAwaiter().GetResult());
        times?.Moment("fonts");
        _world = new WorldRenderer();
        times?.Moment("shaders");
        _ui = new UiPainter(_fonts);
    }

    /// <summary>Gives the window to a runtime: its text is measured with the window's fonts, its pictures captured from it, its window requests followed.</summary>
    public void Attach(Runtime runtime, bool fullScreen)
    {
        if (_runtime is not null) throw new InvalidOperationException("The window already belongs to a runtime.");
        _runtime = runtime;
        lock (RaylibLogLock)
        {
            _raylibLog = runtime.Log;
            foreach (var (level, message) in _earlyRaylibLines ?? new()) runtime.Log.Write(level, message);
            _earlyRaylibLines = null;
        }
        _multisampling.Log = runtime.Log;
        _capture = new WindowFrameCapture(runtime, _world, _gl);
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
        int target = _uncapped ? 0 : app.TargetFrameRate;
        if (target != _targetFrameRate)
        {
            _targetFrameRate = target;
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
        var runtime = _runtime ?? throw new InvalidOperationException("No runtime is attached to the window.");
        _capture?.BeforeFrame(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Draw(list);
        // by index: a foreach over the interface would allocate an enumerator every frame
        for (int i = 0; i < screenshots.Count; i++) HostLoop.WritePng(screenshots[i], Screenshots.CaptureScreen());
        _times?.Mark(FramePhase.Submitted);
        Raylib.EndDrawing();
        _world.EndFrame();
        _lastPresented = _clock.Elapsed.TotalSeconds;
        if (++_presented == 1) _firstPresented = _lastPresented;
        // read after the frame so a scripted F11 counts as well as a real one
        var app = runtime.Application;
        if (runtime.Input.WasPressed(Key.F11))
        {
            app.SetResolution(app.ScreenWidth, app.ScreenHeight, !app.FullScreen);
            PlayerSettings.Of(runtime).FullScreen.Value = app.FullScreen;
        }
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
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        // a frame of the interface alone (the title) draws its shapes with smooth edges of their own;
        // resolving a multisampled target would be most of its cost
        _multisampling.Begin(list.Camera?.AllowMsaa ?? false, renderWidth, renderHeight);
        _world.Draw(list, w, h);
        _capture?.AfterWorld(renderWidth, renderHeight);
        _ui.Draw(list.Ui);
        _multisampling.End();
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
        if (level < (int)TraceLogLevel.Warning) return;
        string text = Logging.GetLogMessage((nint)format, (nint)args);
        // accented capitals reach above the nominal size; the atlas makes room, so this is no fault
        if (text.StartsWith("FONT: Character [", StringComparison.Ordinal)) return;
        var kind = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
        Log? log;
        lock (RaylibLogLock)
        {
            log = _raylibLog;
            if (log is null)
            {
                _earlyRaylibLines?.Add((kind, "raylib: " + text));
                return;
            }
        }
        log.Write(kind, "raylib: " + text);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_runtime is not null) _runtime.Application.ResolutionRequested -= OnResolutionRequested;
        _capture?.Release();
        _multisampling.Dispose();
        _world.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        lock (RaylibLogLock)
        {
            _raylibLog = null;
            _earlyRaylibLines = null;
        }
    }
}
