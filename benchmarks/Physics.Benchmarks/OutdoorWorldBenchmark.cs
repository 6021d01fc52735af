using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// Ten seconds (600 frames) of the outdoor world's physics and navigation: a 1,000 × 1,000 terrain
/// with 1,000 colliders (half of them trees that carve the walkable surface) and 30 creatures that
/// wander on agents and cast a ray at the ground every frame, against 600 frames of an empty runtime.
/// </summary>
[MemoryDiagnoser]
public class OutdoorWorldBenchmark
{
    public const int Frames = 600;

    private Runtime _empty = null!;
    private Runtime _world = null!;

    /// <summary>Walks to random reachable points near itself and keeps its feet on the ground, as the game's creatures do.</summary>
    public sealed class Wanderer : Behaviour
    {
        public NavAgent Agent = null!;
        private int _terrain;

        protected override void OnSceneStart() => _terrain = LayerMask.GetMask("Terrain");

        protected override void OnFrame()
        {
            if (!Agent.PathPending && (!Agent.HasPath || Agent.HasArrived))
            {
                var target = Transform.Position + Runtime.Random.InsideUnitSphere * 30;
                if (NavigationWorld.Current.SamplePosition(target, 30, NavAreas.WalkableMask, out var hit)) Agent.SetDestination(hit.Position);
            }
            if (PhysicsWorld.Current.Raycast(Transform.Position + Vector3.UnitY, -Transform.Up, out var ground, 5, _terrain))
                Transform.Position = ground.Point;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        _empty.StepFrames(3);

        _world = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        var rng = _world.Random;
        var ground = new SceneObject("ground") { Layer = Layers.Terrain };
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.Field = HeightField.FromFunction(257, 1000, (x, z) => 6 * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.017f) + 3 * MathF.Sin(z * 0.05f));
        ground.AddComponent<NavSurface>().CellSize = 2;
        for (int i = 0; i < 1000; i++)
        {
            float x = rng.Range(300f, 700f), z = rng.Range(300f, 700f);
            terrain.TrySampleHeight(x, z, out float y);
            var thing = new SceneObject(i % 2 == 0 ? "tree" : "rock");
            thing.Transform.Position = new Vector3(x, y, z);
            if (i % 2 == 0)
            {
                var trunk = thing.AddComponent<CapsuleCollider>();
                trunk.Radius = 0.4f;
                trunk.Height = 4;
                thing.AddComponent<NavMeshObstacle>().Size = new Vector3(0.8f, 4, 0.8f);
            }
            else
            {
                var pickup = thing.AddComponent<SphereCollider>();
                pickup.IsTrigger = i % 4 == 1;
            }
        }
        for (int i = 0; i < 30; i++)
        {
            var creature = new SceneObject("creature") { Layer = Layers.Creature };
            float x = rng.Range(350f, 650f), z = rng.Range(350f, 650f);
            terrain.TrySampleHeight(x, z, out float y);
            creature.Transform.Position = new Vector3(x, y, z);
            creature.AddComponent<SphereCollider>().Radius = 0.5f;
            var agent = creature.AddComponent<NavAgent>();
            agent.Speed = 3;
            agent.UpdateRotation = false;
            creature.AddComponent<Wanderer>().Agent = agent;
        }
        _world.StepFrames(3); // bake, carve, start: steady state from here
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyRuntime() => _empty.StepFrames(Frames);

    [Benchmark]
    public void OutdoorWorld() => _world.StepFrames(Frames);
}
