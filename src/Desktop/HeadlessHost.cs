using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop;

/// <summary>
/// Runs without a window: every frame is exactly 1/60 s, and pictures come from the software renderer
/// (the world and the interface's shapes; it draws no text), so runs repeat exactly under a seed.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Runtime _runtime;
    private SoftwareRenderer? _renderer;

    public HeadlessHost(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SetService<ITextMeasurer>(new ApproximateTextMeasurer());
        runtime.SetService<IFrameCapture>(new SoftwareFrameCapture(runtime));
    }

    public bool CloseRequested => false;

    public float BeginFrame(Runtime runtime) => FrameSeconds;

    public void Present(RenderList list, IReadOnlyList<string> screenshots)
    {
        // by index: a foreach over the interface would allocate an enumerator every frame
        for (int i = 0; i < screenshots.Count; i++) HostLoop.WritePng(screenshots[i], Render(list));
    }

    public void WriteFinalScreenshot(RenderList list, string path) => HostLoop.WritePng(path, Render(list));

    private byte[] Render(RenderList list)
    {
        var app = _runtime.Application;
        _renderer ??= new SoftwareRenderer(app.ScreenWidth, app.ScreenHeight);
        _renderer.Resize(app.ScreenWidth, app.ScreenHeight);
        _renderer.Render(list);
        SoftwareUiPainter.Paint(_renderer, list.Ui);
        return _renderer.EncodePng();
    }

    public void Dispose() { }
}
