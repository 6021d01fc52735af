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

    /// <summary>
    /// Asks for the camera's picture as this frame shows it, for a caller that can wait until the frame is
    /// drawn: a host that draws the main camera anyway takes the picture from that frame (no second
    /// render), others render it at once. Ask at the end of the frame's step.
    /// </summary>
    FramePicture RequestRgba(Camera camera, int width, int height);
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

    public FramePicture RequestRgba(Camera camera, int width, int height) => FramePicture.Done(CaptureRgba(camera, width, height));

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

/// <summary>
/// A picture asked of the frame being made: its pixels arrive once the host has drawn the frame (on the
/// frame's thread), and whoever waits for them may do so on any thread.
/// </summary>
public sealed class FramePicture
{
    private readonly TaskCompletionSource<byte[]?> _pixels = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<byte[]>? _renderNow;

    /// <param name="renderNow">Renders the picture at once on the frame's thread, for a caller that cannot wait for the frame to be drawn.</param>
    public FramePicture(Camera camera, int width, int height, Func<byte[]> renderNow)
    {
        ArgumentNullException.ThrowIfNull(camera);
        FrameCapture.CheckSize(width, height);
        Camera = camera;
        Width = width;
        Height = height;
        _renderNow = renderNow;
    }

    private FramePicture(byte[] rgba)
    {
        Camera = null;
        _pixels.SetResult(rgba);
    }

    /// <summary>A picture taken already.</summary>
    public static FramePicture Done(byte[] rgba) => new(rgba);

    /// <summary>The camera asked for; null for a picture that was taken already when it was asked for.</summary>
    public Camera? Camera { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, four bytes each (red, green, blue, then one that means nothing), rows from the top; null when the picture could not be taken.</summary>
    public Task<byte[]?> Pixels => _pixels.Task;

    public bool IsDone => _pixels.Task.IsCompleted;

    /// <summary>The host hands over the pixels; false when the picture was done already.</summary>
    public bool Complete(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (IsDone) return false;
        if (rgba.Length != (long)Width * Height * 4)
            throw new ArgumentException($"A {Width} x {Height} picture has {(long)Width * Height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        return _pixels.TrySetResult(rgba);
    }

    /// <summary>Nothing will draw the picture (the window has gone): whoever waits gets null.</summary>
    public void Abandon() => _pixels.TrySetResult(null);

    /// <summary>
    /// On the frame's thread, for a caller about to wait for the pixels before the frame is drawn: renders
    /// the picture now if it is not done (waiting would never end, since the frame waits for the caller).
    /// </summary>
    public void CompleteNow()
    {
        if (IsDone || _renderNow is null) return;
        byte[] rgba;
        try
        {
            rgba = _renderNow();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _pixels.TrySetException(e);
            return;
        }
        Complete(rgba);
    }
}
