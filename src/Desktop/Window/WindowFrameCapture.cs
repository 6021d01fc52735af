using Raylib_cs;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using RenderCamera = Tovlabrin.Platform.Rendering.Camera;

namespace Tovlabrin.Desktop.Window;

/// <summary>Renders a camera into an off-screen texture of the asked size and reads it back as PNG.</summary>
internal sealed unsafe class WindowFrameCapture : IFrameCapture
{
    private readonly Runtime _runtime;
    private readonly WorldRenderer _world;
    private readonly RenderList _list = new();
    private RenderTexture2D _target;

    public WindowFrameCapture(Runtime runtime, WorldRenderer world)
    {
        _runtime = runtime;
        _world = world;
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
