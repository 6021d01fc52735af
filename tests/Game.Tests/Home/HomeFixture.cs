/*
 * Gives the home tests a runtime that moves only when they tell it to, at 60 frames to the second.
 * The waiting and pointer helpers all go through Frame, so a press and its release fall in
 * separate frames.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Home;

/// <summary>A fresh runtime with a 1280 × 800 window, a canvas and an event system; the pointer is driven frame by frame.</summary>
internal sealed class HomeFixture : IDisposable
{
    private readonly TestRuntime _test;

    public HomeFixture(int seed = 1)
    {
        _test = new TestRuntime(seed);
        Runtime.Application.ReportScreenSize(1280, 800);
        Canvas = Widgets.Canvas();
        Widgets.EventSystem();
    }

    public Runtime Runtime => _test.Runtime;
    public string DataDirectory => _test.DataDirectory;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Frame(Action<InputState>? input = null)
    {
        // The input frame opens before the changes are made and the step comes last, so the step
        // sees exactly this frame's input.
        Runtime.Input.BeginFrame();
        input?.Invoke(Runtime.Input);
        Runtime.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// Rounds up to whole frames: 0.8 s gives 48 and 0.01 s gives 1. The small subtraction keeps a
    /// product a hair above 48 from becoming 49.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60 - 1e-3f));

    public void MoveTo(Vector2 p) => Frame(i => i.SetPointer(p));

    /// <summary>
    /// The button stays down over later frames until Release.
    /// </summary>
    public void Press(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetButton(MouseButton.Left, true);
    });

    public void Release(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetButton(MouseButton.Left, false);
    });

    public void Dispose() => _test.Dispose();
}
