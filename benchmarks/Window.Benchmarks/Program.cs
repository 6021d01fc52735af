using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// Every benchmark class names its own job (WindowJobs): all run in this process, one window at a time.
BenchmarkSwitcher.FromAssembly(typeof(Tovlabrin.Benchmarks.TitleFrameBenchmark).Assembly).Run(args, DefaultConfig.Instance);
