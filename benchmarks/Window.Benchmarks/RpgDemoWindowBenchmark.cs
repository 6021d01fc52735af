using Tovlabrin.Game.RpgPack.Demo;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Benchmarks.Bare;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.Scenes;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// 600 frames of the RPG add-on's village (terrain, cottages, woods, shrines turning, the hero with
/// its HUD and hints) in a 1280 × 800 window, against a bare raylib program drawing the same meshes
/// with the same shader programs (one frame recorded from the game in the same run). Figures are per
/// frame. Goals: at least 60 frames per second (16.7 ms) under software rendering, at most 1.25 times
/// the bare frame, and nothing allocated per frame.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class RpgDemoWindowBenchmark
{
    public const int Frames = 600;

    /// <summary>The hero stands at the start, the camera has settled behind it.</summary>
    public const float SettleSeconds = 2f;

    private GameSession? _game;
    private BareFrame? _bare;

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        var recording = GameSession.RecordInWindow(RpgDemoScene.Name, SettleSeconds);
        BareWindow.Open("Bare village", multisampled: recording.Msaa);
        _bare = new BareFrame(recording, GameSession.FontDirectory);
        _bare.DrawFrame();
        Console.WriteLine($"// village frame: {_bare.MeshDrawCount} mesh draws, {_bare.TriangleCount} triangles, {_bare.UiCommandCount} interface commands");
    }

    [GlobalCleanup(Target = nameof(BareRaylib))]
    public void CleanupBare()
    {
        _bare?.Dispose();
        BareWindow.Close();
    }

    [GlobalSetup(Target = nameof(Village))]
    public void SetupGame()
    {
        _game = GameSession.InWindow(RpgDemoScene.Name);
        _game.Settle(SettleSeconds);
        if (RpgPlayer.Controller is null || RpgPlayer.Level is null) throw new InvalidOperationException("The village has no hero or no level manager.");
        Console.WriteLine($"// village: hero at {RpgPlayer.Controller.Transform.Position}, level {RpgPlayer.Level.CurrentLevel}");
    }

    [GlobalCleanup(Target = nameof(Village))]
    public void CleanupGame() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareRaylib()
    {
        for (int i = 0; i < Frames; i++) _bare!.DrawFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Village() => _game!.Frames(Frames);
}
