using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// What the pad's focus adds to a frame of a busy screen: a home-sized interface (a grid of 60
/// buttons on panels with labels, and a list of 40 entries) stepped with the pointer resting, against
/// the same frames while the D-pad's focus is on a button (the reachable controls are worked out
/// every frame, so a popup opening over the focus is noticed at once).
/// </summary>
[MemoryDiagnoser]
public class PadFocusBenchmark
{
    private Runtime _pointer = null!;
    private Runtime _pad = null!;

    [GlobalSetup]
    public void Setup()
    {
        _pointer = Screen();
        _pad = Screen();
        _pad.Input.BeginFrame();
        _pad.Input.Tap(Key.PadDown);
        _pad.Step(1f / 60f);
        if (UiSystem.Of(_pad).EventSystem is not { IsNavigating: true }) throw new InvalidOperationException("the pad did not take the focus");
    }

    private static Runtime Screen()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.GetTempPath() });
        runtime.Application.ReportScreenSize(1280, 800);
        var canvas = Widgets.Canvas();
        Widgets.EventSystem();
        for (int i = 0; i < 60; i++)
        {
            var panel = Widgets.Panel(canvas.Transform, "Card" + i, new Vector2(110, 90));
            panel.RectTransform.AnchoredPosition = new Vector2(-560 + i % 10 * 120, 300 - i / 10 * 100);
            Widgets.Label(panel.Transform, "Caption", "Card " + i, new Vector2(100, 24), 16);
            Widgets.Button(panel.Transform, "Button" + i, "Go", new Vector2(90, 40));
        }
        var list = Widgets.ScrollView(canvas.Transform, "List", new Vector2(300, 200));
        list.RectTransform.AnchoredPosition = new Vector2(0, -280);
        for (int i = 0; i < 40; i++) Widgets.Button(list.Content!.Transform, "Entry" + i, "Entry " + i, new Vector2(280, 48));
        runtime.StepFrames(3);
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pointer.Dispose();
        _pad.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PointerFrame() => Frame(_pointer);

    [Benchmark]
    public void PadFocusFrame() => Frame(_pad);

    private static void Frame(Runtime runtime)
    {
        runtime.Input.BeginFrame();
        runtime.Step(1f / 60f);
    }
}
