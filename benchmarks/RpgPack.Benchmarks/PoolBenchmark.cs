using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Creatures;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// What the pool adds to spawning: 1,000 wolves created by a spawner (a spot drawn around a spawn
/// point, the ground probed, the room tested, the name made, the death subscribed, the pool told) and
/// removed through the pool's removal sequence, against creating the same wolves from their template
/// at the same spots and destroying them directly.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    public const int Count = 1_000;

    private Runtime _runtime = null!;
    private vQuestSystemSpawner _spawner = null!;
    private vSpawnable _wolves = null!;
    private readonly List<SceneObject> _made = new(Count);
    private readonly Vector3[] _spots = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var ground = new SceneObject("Ground") { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        _spawner = new SceneObject("Camp").AddComponent<vQuestSystemSpawner>();
        _spawner.waveCount = 0;
        _wolves = new vSpawnable
        {
            template = Wolves.Template(new WolfSettings()),
            instancePrefix = "CampWolf",
            spawnRadius = 120f,
            // removed at once: the benchmark measures the pool, not the length of a fall
            deadAnimationLayer = -1,
        };
        _spawner.templates.Add(_wolves);
        var random = new Rng(7);
        for (int i = 0; i < Count; i++)
        {
            var offset = random.InsideUnitCircle * 120f;
            _spots[i] = new Vector3(offset.X, 0, offset.Y);
        }
        _runtime.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void CreateAndDestroyDirectly()
    {
        var template = _wolves.template!;
        for (int i = 0; i < Count; i++) _made.Add(template.Create(_spots[i], Quaternion.Identity));
        _runtime.Step();
        foreach (var wolf in _made) SceneObject.Destroy(wolf);
        _made.Clear();
        _runtime.Step();
    }

    [Benchmark]
    public void SpawnAndRemoveThroughThePool()
    {
        var pool = vGlobalObjectPool.For(_runtime);
        for (int i = 0; i < Count; i++)
            if (_spawner.CreateTemplateInstance(_wolves) is { } wolf) _made.Add(wolf);
        _runtime.Step();
        foreach (var wolf in _made) _spawner.StartSequence(pool.RemoveObjectFromPool(_spawner, _wolves, wolf));
        _made.Clear();
        _runtime.Step();
        if (!pool.IsPoolEmpty(_spawner)) throw new InvalidOperationException("The pool kept wolves it should have removed.");
    }
}
