using Raylib_cs;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using RenderCamera = Tovlabrin.Platform.Rendering.Camera;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Pictures of a camera for the window: asked of the frame, the main camera's is cut from the frame
/// itself once its world is drawn (before the interface covers it); any other is rendered into an
/// off-screen texture of its own size and read back.
/// </summary>
internal sealed unsafe class WindowFrameCapture : IFrameCapture
{
    private readonly Runtime _runtime;
    private readonly WorldRenderer _world;
    private readonly FrameCut _cut;
    private readonly RenderList _list = new();
    private readonly List<FramePicture> _asked = new();
    private readonly List<FramePicture> _fromFrame = new();
    private RenderTexture2D _target;

    public WindowFrameCapture(Runtime runtime, WorldRenderer world, GlLibrary? gl)
    {
        _runtime = runtime;
        _world = world;
        _cut = new FrameCut(gl);
    }

    public FramePicture RequestRgba(RenderCamera camera, int width, int height)
    {
        var picture = new FramePicture(camera, width, height, () => CaptureRgba(camera, width, height));
        _asked.Add(picture);
        return picture;
    }

    /// <summary>
    /// Before the frame is drawn: the pictures this frame cannot give are rendered on their own now. The
    /// frame gives those of the camera it shows, when it is drawn without multisampling (resolving first
    /// would cost what it saves) and tall enough that the picture is a cut, never an enlargement.
    /// </summary>
    public void BeforeFrame(RenderList frame, int renderWidth, int renderHeight)
    {
        if (_asked.Count == 0) return;
        var shown = RenderCamera.MainOf(_runtime);
        bool cuttable = _cut.Available && frame.Camera is { AllowMsaa: false };
        foreach (var picture in _asked)
        {
            if (picture.IsDone) continue;
            if (cuttable && ReferenceEquals(picture.Camera, shown) && Cut(picture, renderWidth, renderHeight) is not null)
                _fromFrame.Add(picture);
            else
                picture.CompleteNow();
        }
        _asked.Clear();
    }

    /// <summary>
    /// The frame's world is drawn and its interface not yet: the pictures it gives are cut from it. The
    /// camera's view angle is vertical, so the middle of the frame at the picture's proportions is what
    /// the camera shows in a picture of those proportions.
    /// </summary>
    public void AfterWorld(int renderWidth, int renderHeight)
    {
        if (_fromFrame.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var picture in _fromFrame)
        {
            if (picture.IsDone) continue;
            var (x, y, w, h) = Cut(picture, renderWidth, renderHeight)!.Value;
            if (_cut.Read(x, y, w, h, picture.Width, picture.Height) is { } rgba) picture.Complete(rgba);
            // the driver refused the cut's target: the picture is rendered on its own before the next frame
            else _asked.Add(picture);
        }
        _fromFrame.Clear();
    }

    /// <summary>The middle of the frame at the picture's proportions, or null when the frame is too narrow or too low for it.</summary>
    private static (int X, int Y, int Width, int Height)? Cut(FramePicture picture, int renderWidth, int renderHeight)
    {
        int width = (int)((long)renderHeight * picture.Width / picture.Height);
        if (renderHeight < picture.Height || width > renderWidth || width <= 0) return null;
        return ((renderWidth - width) / 2, 0, width, renderHeight);
    }

    public byte[] CapturePng(RenderCamera camera, int width, int height) => Png.EncodeRgb(width, height, CaptureRgba(camera, width, height));

    public byte[] CaptureRgba(RenderCamera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A capture must be between 1 and 8192 pixels a side, not {width} x {height}.");
        RenderListBuilder.Of(_runtime).Build(_list, camera, (float)width / height);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(_target);
        _world.Draw(_list, width, height);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // OpenGL keeps the bottom row first
            Raylib.ImageFlipVertical(ref image);
            return Screenshots.OpaqueRgba(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees the texture; not Dispose, since the runtime disposes its services after the window has closed.</summary>
    public void Release()
    {
        // nothing will draw them any more; whoever waits for them goes on without
        foreach (var picture in _asked) picture.Abandon();
        foreach (var picture in _fromFrame) picture.Abandon();
        _asked.Clear();
        _fromFrame.Clear();
        _cut.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}

internal static unsafe class Screenshots
{
    /// <summary>Encodes an image as an opaque RGB PNG (what blending left in the alpha channel is not a picture's transparency).</summary>
    public static byte[] EncodeImage(Image image) => Png.EncodeRgb(image.Width, image.Height, OpaqueRgba(image));

    /// <summary>The image's pixels as RGBA bytes, every alpha 255.</summary>
    public static byte[] OpaqueRgba(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height;
            var rgba = new byte[n * 4];
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                rgba[i * 4] = c.R;
                rgba[i * 4 + 1] = c.G;
                rgba[i * 4 + 2] = c.B;
                rgba[i * 4 + 3] = 255;
            }
            return rgba;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>The window's back buffer as drawn so far this frame.</summary>
    public static byte[] CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return EncodeImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
