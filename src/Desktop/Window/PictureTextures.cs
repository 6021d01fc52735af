using System.Runtime.InteropServices;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The GPU copies of the pictures the interface draws, uploaded the first time each is drawn and
/// let go once it has not been drawn for a while (a list of thumbnails that closed), so a menu
/// opened again and again does not pile up textures.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    private const int FramesKept = 120;

    private readonly Dictionary<Picture, (Texture2D Texture, long LastDrawn)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = new();
    private long _frame;

    public unsafe Texture2D Get(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var known))
        {
            _textures[picture] = (known.Texture, _frame);
            return known.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, _frame);
        return texture;
    }

    /// <summary>Called once a frame: textures not drawn for a while are unloaded.</summary>
    public void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (picture, entry) in _textures)
            if (_frame - entry.LastDrawn > FramesKept) _stale.Add(picture);
        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _textures) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
