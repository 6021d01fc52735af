using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The pictures of the game and checkpoint lists: read from the save files, cut and shown as the lists show them.</summary>
public static class MenuThumbnails
{
    /// <summary>No thumbnail is anywhere near this; a larger file is not a thumbnail and is not read whole.</summary>
    public const long MaxBytes = 8 << 20;

    /// <summary>The picture in <paramref name="path"/>; null (with a warning) when it is missing, unreadable or not a PNG.</summary>
    public static Picture? Load(Runtime runtime, string? path)
    {
        if (path is null) return null;
        var files = vSaveSystem.Of(runtime).Files;
        try
        {
            if (!files.FileExists(path)) return null;
            return Picture.FromPng(files.ReadFile(path, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PngFormatException or ArgumentException)
        {
            runtime.Log.Warning($"The thumbnail {path} cannot be shown: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The picture as the lists show it: its lower-left <paramref name="width"/> × <paramref name="height"/>
    /// pixels, pivot at the bottom centre, one pixel a unit.
    /// </summary>
    public static Sprite Cut(Picture picture, int width, int height) =>
        Sprite.Create(picture, new RectangleF(0, 0, width, height), new System.Numerics.Vector2(0.5f, 0), 1);
}
