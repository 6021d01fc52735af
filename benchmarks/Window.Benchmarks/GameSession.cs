using System.Text.Json;
using Tovlabrin.Benchmarks.Bare;
using Tovlabrin.Desktop;
using Tovlabrin.Desktop.Window;
using Tovlabrin.Game;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// The game as the executable runs it (a runtime, the game's scenes, a host, the host's frame loop),
/// inside the benchmark: in a window drawing as fast as it can, or headless. It keeps its data in a
/// fresh folder and stops on the first error the game logs, so a broken scene is never timed.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>A seed under which the playground's thirty creatures usually all find a spot outside the clear circle (a draw inside it is given up).</summary>
    public const int Seed = 10;

    private readonly string _data;
    private readonly IFrameHost _host;

    private GameSession(string scene, bool window)
    {
        _data = Directory.CreateTempSubdirectory("tovlabrin-bench-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Seed = Seed, DataDirectory = _data });
        Runtime.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) throw new InvalidOperationException($"The game logged an error in frame {e.Frame}: {e.Message}");
        };
        _host = window ? new WindowHost(Runtime, fullScreen: false, uncapped: true) : new HeadlessHost(Runtime);
        GameSetup.Install(Runtime);
        if (!Runtime.Scenes.Contains(scene)) throw new InvalidOperationException($"No scene '{scene}'.");
        Runtime.Scenes.LoadScene(scene);
        Loop = new HostLoop(new HostOptions { Scene = scene, Headless = !window }, Runtime, _host, script: null);
    }

    public Runtime Runtime { get; }
    public HostLoop Loop { get; }

    public static GameSession InWindow(string scene) => new(scene, window: true);

    public static GameSession Headless(string scene) => new(scene, window: false);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the scene loaded.</summary>
    public void Settle(float seconds)
    {
        while (Runtime.Time.Time < seconds) Loop.RunFrame();
    }

    /// <summary>The last frame as a recording a bare program can draw.</summary>
    public Recording Record()
    {
        var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
            FrameRecording.Write(json, Loop.List, Runtime.Application.ScreenWidth, Runtime.Application.ScreenHeight);
        return Recording.Load(stream.ToArray());
    }

    /// <summary>Records the frame a scene shows once <paramref name="seconds"/> of game time have passed in the window, and closes the window.</summary>
    public static Recording RecordInWindow(string scene, float seconds)
    {
        using var session = InWindow(scene);
        session.Settle(seconds);
        return session.Record();
    }

    /// <summary>Where the interface font ships beside the programs.</summary>
    public static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public void Dispose()
    {
        _host.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
