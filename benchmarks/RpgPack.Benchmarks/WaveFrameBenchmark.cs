using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Creatures;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// The frames of a camp whose wave stands: six wolves with their health bars, hunting a player who
/// walks circles among them (so they run, turn, plan paths and bite), against the same frames with
/// the camp empty. What matters is the allocation column: nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class WaveFrameBenchmark
{
    private Runtime _runtime = null!;
    private SceneObject _player = null!;
    private float _angle;

    [Params(0, 6)]
    public int Wolves;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var terrain = new SceneObject("Terrain") { Layer = Layers.Terrain };
        terrain.Transform.Position = new Vector3(-40, 0, -40);
        terrain.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(41, 80, (_, _) => 0f);
        terrain.AddComponent<NavSurface>().CellSize = 1f;

        _player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        _player.AddComponent<SphereCollider>().Radius = 0.4f;
        // the hero never falls, so the hunt goes on for as long as the benchmark runs
        _player.AddComponent<HealthController>().MaxHealth = int.MaxValue / 2;

        var camp = new SceneObject("Camp");
        var region = camp.AddComponent<BoxCollider>();
        region.Size = new Vector3(30, 10, 30);
        region.IsTrigger = true;
        var spawner = camp.AddComponent<vQuestSystemSpawner>();
        spawner.waveCount = 1;
        spawner.spawnOnEnterRegion = true;
        var bars = new SceneObject("Bars").AddComponent<Canvas>().Transform;
        spawner.templates.Add(new vSpawnable
        {
            template = Tovlabrin.Game.RpgPack.Creatures.Wolves.Template(new WolfSettings(), bars),
            instancePrefix = "CampWolf",
            maxInstancesPerWave = Wolves,
            spawnRadius = 6,
            deadAnimationLayer = Tovlabrin.Game.RpgPack.Creatures.Wolves.DeathLayer,
        });
        _runtime.StepSeconds(3); // the wave stands
        for (int i = 0; i < 600; i++) Frame(); // and every path, list and pool has grown to its size
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        _angle += 0.005f; // slow enough for the pack to catch up and bite
        _player.Transform.Position = new Vector3(MathF.Cos(_angle) * 4, 0, MathF.Sin(_angle) * 4);
        _runtime.Step(1f / 60f);
    }
}
