using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Desktop;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// From starting the program to its first frame shown in a window: the game (its first scene, the
/// title, with fresh data) against a bare raylib program that opens the same window and shows one
/// cleared frame. Both are started the same way (the built programs, from this folder) and say when
/// their first frame is shown; what each does after that (closing) is not timed. Goal: at most 1.8 times the bare start.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class StartupBenchmark
{
    private Process? _running;
    private string? _data;

    [IterationSetup]
    public void FreshData() => _data = Directory.CreateTempSubdirectory("tovlabrin-start-").FullName;

    [IterationCleanup]
    public void WaitForExit()
    {
        if (_running is { } p)
        {
            if (!p.WaitForExit(30_000)) p.Kill();
            var code = p.ExitCode;
            p.Dispose();
            _running = null;
            if (code != 0) throw new InvalidOperationException($"The program ended with exit code {code}.");
        }
        if (_data is not null) Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => StartUntilFirstFrame("Tovlabrin.Window.Bare", "startup");

    [Benchmark]
    public void Game() => StartUntilFirstFrame("Tovlabrin.Desktop", "--frames", "1", "--report-startup", "--data-dir", _data!);

    private void StartUntilFirstFrame(string program, params string[] args)
    {
        var info = Program(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var shown = new ManualResetEventSlim();
        var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith(HostLoop.StartupLinePrefix, StringComparison.Ordinal) == true) shown.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine($"// {program}: {e.Data}"); };
        p.Start();
        _running = p;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        while (!shown.Wait(50))
            if (p.HasExited && !shown.IsSet)
            {
                p.WaitForExit();
                if (!shown.IsSet) throw new InvalidOperationException($"{program} ended (exit code {p.ExitCode}) without showing a frame.");
            }
    }

    /// <summary>The built program beside this one: its launcher when there is one, else the dll through dotnet.</summary>
    private static ProcessStartInfo Program(string name)
    {
        string dir = AppContext.BaseDirectory;
        string launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher) { WorkingDirectory = dir, UseShellExecute = false };
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(dir, name + ".dll"));
        return info;
    }
}
