using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// In-process jobs: the benchmarks run inside this program (raylib opens one window at a time,
/// and no second build is spawned). Frames in a window vary with what else the machine is doing,
/// so every class sets its case against a baseline measured in the same run.
/// </summary>
public static class WindowJobs
{
    /// <summary>600 frames under software rendering on a busy machine can take a while; the default limit would abort the run.</summary>
    private static readonly InProcessEmitToolchain InProcess = new(TimeSpan.FromMinutes(30), logOutput: true);

    /// <summary>For operations of a few milliseconds: BenchmarkDotNet picks how many make an iteration.</summary>
    public sealed class Short : ManualConfig
    {
        public Short()
        {
            AddJob(Job.Default.WithToolchain(InProcess).WithWarmupCount(5).WithIterationCount(15));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    /// <summary>For long operations (600 frames, or a program started): one per iteration.</summary>
    public sealed class Long : ManualConfig
    {
        public Long()
        {
            AddJob(Job.Default.WithToolchain(InProcess)
                .WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(1).WithUnrollFactor(1));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    /// <summary>For one frame with work of its own before it (set up outside the measurement): one frame per iteration, many iterations.</summary>
    public sealed class SingleFrame : ManualConfig
    {
        public SingleFrame()
        {
            AddJob(Job.Default.WithToolchain(InProcess)
                .WithWarmupCount(3).WithIterationCount(40).WithInvocationCount(1).WithUnrollFactor(1));
        }
    }
}
