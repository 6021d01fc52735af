using BenchmarkDotNet.Attributes;
using Tovlabrin.Benchmarks.Bare;
using Tovlabrin.Game.Scenes;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// One frame of the title scene in a 1280 × 800 window (input, the engine's step, the interface laid
/// out and drawn, the frame shown), against a bare raylib program drawing the very rectangles and text
/// runs of that frame, recorded from the game in the same run. Goal: at most 1.1 times the bare frame.
/// </summary>
[Config(typeof(WindowJobs.Short))]
public class TitleFrameBenchmark
{
    /// <summary>By then the logo is in, the download bar has filled and the start button pulses.</summary>
    public const float SettleSeconds = 6f;

    private GameSession? _game;
    private BareFrame? _bare;

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        var recording = GameSession.RecordInWindow(TitleScene.Name, SettleSeconds);
        BareWindow.Open("Bare title", multisampled: recording.Msaa);
        _bare = new BareFrame(recording, GameSession.FontDirectory);
        _bare.DrawFrame();
        Console.WriteLine($"// title frame: {_bare.UiCommandCount} interface commands, {_bare.TextRunCount} of them text runs, {_bare.MeshDrawCount} mesh draws");
    }

    [GlobalCleanup(Target = nameof(BareRaylib))]
    public void CleanupBare()
    {
        _bare?.Dispose();
        BareWindow.Close();
    }

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupGame()
    {
        _game = GameSession.InWindow(TitleScene.Name);
        _game.Settle(SettleSeconds);
    }

    [GlobalCleanup(Target = nameof(TitleFrame))]
    public void CleanupGame() => _game?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare!.DrawFrame();

    [Benchmark]
    public bool TitleFrame() => _game!.Loop.RunFrame();
}
