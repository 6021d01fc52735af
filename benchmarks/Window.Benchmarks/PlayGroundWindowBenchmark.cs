using BenchmarkDotNet.Attributes;
using Tovlabrin.Benchmarks.Bare;
using Tovlabrin.Game.Shell;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// 600 frames of the playground (30 wandering creatures, the forest and every environment object, the
/// player's creature) in a 1280 × 800 window, against a bare raylib program drawing the same meshes with
/// the same shader programs (one frame recorded from the game in the same run). Figures are per frame.
/// Goals: at least 60 frames per second (16.7 ms) under software rendering, at most 1.25 times the bare
/// frame, and nothing allocated per frame.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class PlayGroundWindowBenchmark
{
    public const int Frames = 600;

    /// <summary>The world is dressed, the creatures spawned and walking, the camera behind the player.</summary>
    public const float SettleSeconds = 3f;

    private GameSession? _game;
    private BareFrame? _bare;

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        var recording = GameSession.RecordInWindow(Data.scene_play_ground, SettleSeconds);
        BareWindow.Open("Bare playground", multisampled: recording.Msaa);
        _bare = new BareFrame(recording, GameSession.FontDirectory);
        _bare.DrawFrame();
        Console.WriteLine($"// playground frame: {_bare.MeshDrawCount} mesh draws, {_bare.TriangleCount} triangles, {_bare.UiCommandCount} interface commands");
    }

    [GlobalCleanup(Target = nameof(BareRaylib))]
    public void CleanupBare()
    {
        _bare?.Dispose();
        BareWindow.Close();
    }

    [GlobalSetup(Target = nameof(PlayGround))]
    public void SetupGame()
    {
        _game = GameSession.InWindow(Data.scene_play_ground);
        _game.Settle(SettleSeconds);
        PlayGroundCheck.Populated(_game.Runtime);
    }

    [GlobalCleanup(Target = nameof(PlayGround))]
    public void CleanupGame() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareRaylib()
    {
        for (int i = 0; i < Frames; i++) _bare!.DrawFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayGround() => _game!.Frames(Frames);
}
