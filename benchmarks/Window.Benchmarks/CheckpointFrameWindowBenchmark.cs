using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Demo;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// The frame in which the player's walk into a checkpoint stone takes a checkpoint in the adventure's village
/// ("Checkpoint" on the HUD, the records captured, the thumbnail taken from the frame; the files are written on
/// another core afterwards), against a plain frame of the same village, in a 1280 × 800 window. Before every
/// frame the last checkpoint's files are finished and a few frames run, so no frame waits for another's
/// writing. Goal: the checkpoint's frame costs at most twice the plain one.
/// </summary>
[Config(typeof(WindowJobs.SingleFrame))]
public class CheckpointFrameWindowBenchmark
{
    private GameSession? _game;
    private vCheckPoint? _stone;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameSession.InWindow(RpgDemoScene.Name);
        _game.Settle(RpgDemoWindowBenchmark.SettleSeconds);
        _stone = SceneObject.Find(RpgDemoSaves.Stone1)?.GetComponent<vCheckPoint>()
            ?? throw new InvalidOperationException("The village has no first checkpoint stone.");
    }

    [IterationSetup]
    public void BetweenFrames()
    {
        vSaveSystem.Of(_game!.Runtime).FinishWriting();
        _game.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainFrame() => _game!.Frames(1);

    [Benchmark]
    public void CheckpointFrame()
    {
        // what entering the stone's volume does; the checkpoint is taken at the end of the frame that follows
        _stone!.SaveGame();
        _game!.Frames(1);
    }
}
