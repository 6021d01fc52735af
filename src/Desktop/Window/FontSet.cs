using System.Numerics;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The interface font, loaded from assets/fonts at a few pixel sizes in a regular and a bold weight.
/// Text is drawn from the smallest loaded size at least as large as asked (scaled down a little), so
/// small and large text both stay sharp. It also measures text exactly as it will be drawn.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 72 };
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly LoadedFont[] _regular;
    private readonly LoadedFont[] _bold;

    private sealed class LoadedFont
    {
        public Font Font;
        public readonly Dictionary<int, float> Advance = new();
        public float FallbackAdvance;
    }

    public FontSet(string directory) : this(Rasterize(directory)) { }

    /// <summary>Makes the fonts from glyphs drawn beforehand (the textures need the window's graphics context, so this runs on its thread).</summary>
    public FontSet(Glyphs glyphs)
    {
        _regular = Load(glyphs.Regular);
        Measurer = new FontMeasurer(this);
        _bold = glyphs.Bold is { } bold ? Load(bold) : _regular;
    }

    /// <summary>
    /// The glyphs of every size and weight drawn into atlas images, in memory only, so it may run on
    /// any thread, while the window opens; <see cref="FontSet(Glyphs)"/> then makes the textures.
    /// </summary>
    public static Glyphs Rasterize(string directory)
    {
        var regular = RasterizeFile(Path.Combine(directory, "Comfortaa-Regular.ttf"));
        string boldPath = Path.Combine(directory, "Comfortaa-Bold.ttf");
        return new Glyphs(regular, File.Exists(boldPath) ? RasterizeFile(boldPath) : null);
    }

    /// <summary>Both weights at every size (no bold file: the regular one serves).</summary>
    public sealed record Glyphs(RasterizedFont[] Regular, RasterizedFont[]? Bold);

    /// <summary>One weight at one size: what raylib's font loading makes before the texture.</summary>
    public readonly struct RasterizedFont(string path, int size, Image atlas, GlyphInfo* glyphs, Rectangle* recs)
    {
        public readonly string Path = path;
        public readonly int Size = size;
        public readonly Image Atlas = atlas;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
    }

    /// <summary>Lets go of glyphs that never became fonts (the window did not open).</summary>
    public static void Release(Glyphs glyphs)
    {
        foreach (var r in glyphs.Regular.Concat(glyphs.Bold ?? Array.Empty<RasterizedFont>()))
        {
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData(r.Glyphs, Codepoints.Length);
            Raylib.MemFree(r.Recs);
        }
    }

    // raylib's padding around each glyph in the atlas (FONT_TTF_DEFAULT_CHARS_PADDING)
    private const int GlyphPadding = 4;

    private static RasterizedFont[] RasterizeFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The interface font '{path}' is missing; it ships in assets/fonts.", path);
        var data = File.ReadAllBytes(path);
        var list = new RasterizedFont[Sizes.Length];
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, Sizes[s], codepoints, Codepoints.Length, FontType.Default);
                if (glyphs == null) throw new InvalidOperationException($"The interface font '{path}' could not be loaded.");
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, Sizes[s], GlyphPadding, 0);
                // as raylib keeps them: each glyph's picture cut from the atlas
                for (int g = 0; g < Codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                list[s] = new RasterizedFont(path, Sizes[s], atlas, glyphs, recs);
            }
        }
        return list;
    }

    /// <summary>
    /// What the interface measures with. It is a separate object because the runtime disposes its
    /// services when it ends, after the window (and with it the fonts) is gone.
    /// </summary>
    public ITextMeasurer Measurer { get; }

    private sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => fonts.Measure(text, fontSize, bold: false);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var f = Pick(bold ? _bold : _regular, fontSize);
        float scale = fontSize / f.Font.BaseSize;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            width += f.Advance.TryGetValue(cp, out var a) ? a : f.FallbackAdvance;
        }
        return new Vector2(width * scale, fontSize);
    }

    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color, bool bold)
    {
        var f = Pick(bold ? _bold : _regular, fontSize);
        Raylib.DrawTextEx(f.Font, text, position, fontSize, 0f, color);
    }

    private static LoadedFont Pick(LoadedFont[] fonts, float size)
    {
        foreach (var f in fonts)
            if (f.Font.BaseSize >= size) return f;
        return fonts[^1];
    }

    private static LoadedFont[] Load(RasterizedFont[] sizes)
    {
        var list = new LoadedFont[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            var r = sizes[s];
            var font = new Font
            {
                BaseSize = r.Size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
                Recs = r.Recs,
                Glyphs = r.Glyphs,
            };
            Raylib.UnloadImage(r.Atlas);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
                throw new InvalidOperationException($"The interface font '{r.Path}' could not be loaded.");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var loaded = new LoadedFont { Font = font };
            for (int g = 0; g < font.GlyphCount; g++)
            {
                var glyph = font.Glyphs[g];
                // the same advance raylib's text drawing uses
                loaded.Advance[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width;
            }
            loaded.FallbackAdvance = loaded.Advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
            list[s] = loaded;
        }
        return list;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // dashes, quotes, bullet, ellipsis, euro, arrows, check and cross marks
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _regular) Raylib.UnloadFont(f.Font);
        if (!ReferenceEquals(_bold, _regular))
            foreach (var f in _bold) Raylib.UnloadFont(f.Font);
    }
}
