namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// A picture made while the game runs (a decoded thumbnail, a capture): pixels the host uploads and
/// draws, rows from the top, four bytes (red, green, blue, alpha) a pixel. The pixels never change
/// once made, so a host can keep its upload for as long as the picture is drawn.
/// </summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public Picture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} x {height} pixels has nothing to show.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width} x {height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba.ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    public ReadOnlySpan<byte> Rgba => _rgba;

    /// <summary>The picture in PNG bytes; a <see cref="PngFormatException"/> when they are not a PNG this game reads.</summary>
    public static Picture FromPng(ReadOnlySpan<byte> png)
    {
        var image = Png.Decode(png);
        return new Picture(image.Width, image.Height, image.Rgba);
    }

    /// <summary>One pixel's colour, 0..1 a channel.</summary>
    public Engine.Color ColorAt(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Engine.Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }
}
