using BenchmarkDotNet.Attributes;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// What one frame of the engine costs over the bare work: 10,000 components each adding to a
/// counter, against a plain loop calling the same method on 10,000 objects.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int Count = 10_000;

    private Runtime _runtime = null!;
    private Counter[] _plain = null!;

    public sealed class Counter : Behaviour
    {
        public long Total;
        public void Work() => Total += 3;
        protected override void OnFrame() => Work();
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        _plain = new Counter[Count];
        for (int i = 0; i < Count; i++)
        {
            new SceneObject("c" + i).AddComponent<Counter>();
            _plain[i] = new Counter();
        }
        _runtime.StepFrames(3); // registered and started: steady state from here
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++) items[i].Work();
    }

    [Benchmark]
    public void EngineFrame() => _runtime.Step(1f / 60f);
}
