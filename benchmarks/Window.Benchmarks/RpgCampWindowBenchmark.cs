using Tovlabrin.Game.RpgPack.Demo;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// 600 frames of the adventure at the wolf camp while "Clear the camp" runs: the hero stands in the
/// camp and its pack hunts and bites him (he cannot fall), against the same 600 frames in the village
/// at the start. Goal: the camp keeps 60 frames per second (16.7 ms a frame) under software rendering.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class RpgCampWindowBenchmark
{
    public const int Frames = 600;

    private GameSession? _game;

    [GlobalSetup(Target = nameof(Village))]
    public void SetupVillage()
    {
        _game = GameSession.InWindow(RpgDemoScene.Name);
        _game.Settle(2);
    }

    [GlobalSetup(Target = nameof(CampWithWavesRunning))]
    public void SetupCamp()
    {
        _game = GameSession.InWindow(RpgDemoScene.Name);
        _game.Settle(1);
        var hero = RpgPlayer.Controller ?? throw new InvalidOperationException("The adventure has no hero.");
        hero.Health!.MaxHealth = 1_000_000;
        vQuestSystemManager.Instance.UpdateQuestAccepted(RpgDemoWolves.CampQuest, true);
        vQuestSystemManager.Instance.UpdateQuestState(RpgDemoWolves.CampQuest, vQuestState.InProgress);
        var camp = _game.Runtime.Scenes.FindObject("WolfCamp")!.Transform;
        hero.Teleport(camp.Position + new System.Numerics.Vector3(0, 0.3f, -4), System.Numerics.Quaternion.Identity);
        _game.Settle(6);
        var spawner = _game.Runtime.Scenes.FindObject("WolfCampSpawner")!.GetComponent<vQuestSystemSpawner>()!;
        int wolves = vGlobalObjectPool.For(_game.Runtime).GetPoolForSpawner(spawner, spawner.templates[0]).Count;
        if (wolves == 0) throw new InvalidOperationException("The camp sent no wolves.");
        Console.WriteLine($"// camp: {wolves} wolves standing, wave {spawner.currentWaveCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Village() => _game!.Frames(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CampWithWavesRunning() => _game!.Frames(Frames);
}
