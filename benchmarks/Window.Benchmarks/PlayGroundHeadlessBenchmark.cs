using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// 600 frames of the playground without a window (the engine's step and the render list, as the
/// headless host runs them), against the engine's floor: the same scene with every component's
/// per-frame work removed (no frame or after-frame calls, no timed sequences), so what is left is the
/// engine walking its lists, its systems over the same objects and the render list being built.
/// Figures are per frame. Goal: nothing allocated per frame.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class PlayGroundHeadlessBenchmark
{
    public const int Frames = 600;

    private GameSession? _game;

    [GlobalSetup(Target = nameof(EngineFloor))]
    public void SetupFloor()
    {
        SetupGame();
        PlayGroundCheck.RemoveFrameWork(_game!.Runtime);
        // creatures already on their way still walk to where they were going; once there, the floor holds still
        _game.Frames(SettleFloorFrames);
    }

    /// <summary>A minute of frames: long enough for every creature to reach its last destination.</summary>
    public const int SettleFloorFrames = 3600;

    [GlobalSetup(Target = nameof(PlayGround))]
    public void SetupGame()
    {
        _game = GameSession.Headless(Data.scene_play_ground);
        _game.Settle(PlayGroundWindowBenchmark.SettleSeconds);
        PlayGroundCheck.Populated(_game.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void EngineFloor() => _game!.Frames(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayGround() => _game!.Frames(Frames);
}
