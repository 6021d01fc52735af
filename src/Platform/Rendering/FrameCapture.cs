using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>Renders a camera into a picture of its own size (save thumbnails are 400 × 400).</summary>
public interface IFrameCapture
{
    /// <summary>The picture as an opaque 8-bit RGB PNG.</summary>
    byte[] CapturePng(Camera camera, int width, int height);

    /// <summary>
    /// The picture's pixels, four bytes (red, green, blue, alpha) each, rows from the top: what has to be
    /// done on the frame's thread, leaving the encoding to whichever thread wants it.
    /// </summary>
    byte[] CaptureRgba(Camera camera, int width, int height);
}

public static class FrameCapture
{
    /// <summary>The runtime's capture: the window's when a window host registered one, otherwise the software renderer.</summary>
    public static IFrameCapture Of(Runtime runtime) => runtime.Service<IFrameCapture>(() => new SoftwareFrameCapture(runtime));

    internal static void CheckSize(int width, int height)
    {
        const int limit = 8192;
        if (width <= 0 || height <= 0 || width > limit || height > limit)
            throw new ArgumentOutOfRangeException(nameof(width), $"A capture must be between 1 and {limit} pixels a side, not {width} x {height}.");
    }
}

/// <summary>Captures through <see cref="SoftwareRenderer"/>: what headless runs and tests use.</summary>
public sealed class SoftwareFrameCapture : IFrameCapture
{
    private readonly Runtime _runtime;
    private readonly RenderList _list = new();
    private SoftwareRenderer? _renderer;

    public SoftwareFrameCapture(Runtime runtime) => _runtime = runtime;

    public byte[] CapturePng(Camera camera, int width, int height) => Png.EncodeRgb(width, height, CaptureRgba(camera, width, height));

    public byte[] CaptureRgba(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        FrameCapture.CheckSize(width, height);
        RenderListBuilder.Of(_runtime).Build(_list, camera, (float)width / height);
        _renderer ??= new SoftwareRenderer(width, height);
        _renderer.Resize(width, height);
        _renderer.Render(_list);
        return _renderer.Pixels.ToArray();
    }
}
