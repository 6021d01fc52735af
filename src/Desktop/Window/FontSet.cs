using System.Numerics;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The interface font, loaded from assets/fonts at a few pixel sizes in a regular and a bold weight.
/// Text is drawn from the smallest loaded size at least as large as asked (scaled down a little), so
/// small and large text both stay sharp. It also measures text exactly as it will be drawn.
/// Characters the interface font lacks (Chinese, emoji, most scripts but Latin) come from the
/// fallback fonts beside it, in order; their glyphs are drawn the first time a text needs them, so a
/// name in Chinese costs a few glyphs and the start-up nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 72 };
    private static readonly int[] FallbackSizes = { 24, 48, 96 };
    private static readonly int[] Codepoints = MakeCodepoints();
    private static readonly HashSet<int> MainCodepoints = new(Codepoints);

    /// <summary>The fallback fonts in assets/fonts, the first that has a character draws it.</summary>
    public static readonly string[] FallbackFiles = { "DroidSansFallback.ttf", "Symbola.ttf" };

    private readonly LoadedFont[] _regular;
    private readonly LoadedFont[] _bold;
    private readonly FallbackFace[] _fallbacks;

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
        _regular = Load(glyphs.Regular, Codepoints.Length);
        Measurer = new FontMeasurer(this);
        _bold = glyphs.Bold is { } bold ? Load(bold, Codepoints.Length) : _regular;
        _fallbacks = FallbackFiles.Select(f => new FallbackFace(Path.Combine(glyphs.Directory, f))).ToArray();
    }

    /// <summary>
    /// The glyphs of every size and weight drawn into atlas images, in memory only, so it may run on
    /// any thread, while the window opens; <see cref="FontSet(Glyphs)"/> then makes the textures.
    /// </summary>
    public static Glyphs Rasterize(string directory)
    {
        var regular = RasterizeFile(Path.Combine(directory, "Comfortaa-Regular.ttf"));
        string boldPath = Path.Combine(directory, "Comfortaa-Bold.ttf");
        return new Glyphs(regular, File.Exists(boldPath) ? RasterizeFile(boldPath) : null, directory);
    }

    /// <summary>Both weights at every size (no bold file: the regular one serves), and the folder the fallback fonts are in.</summary>
    public sealed record Glyphs(RasterizedFont[] Regular, RasterizedFont[]? Bold, string Directory);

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
        return Rasterize(path, File.ReadAllBytes(path), Sizes, Codepoints);
    }

    private static RasterizedFont[] Rasterize(string path, byte[] data, int[] sizes, int[] codepointList)
    {
        var list = new RasterizedFont[sizes.Length];
        fixed (byte* file = data)
        fixed (int* codepoints = codepointList)
        {
            for (int s = 0; s < sizes.Length; s++)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, sizes[s], codepoints, codepointList.Length, FontType.Default);
                if (glyphs == null) throw new InvalidOperationException($"The interface font '{path}' could not be loaded.");
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepointList.Length, sizes[s], GlyphPadding, 0);
                // as raylib keeps them: each glyph's picture cut from the atlas
                for (int g = 0; g < codepointList.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                list[s] = new RasterizedFont(path, sizes[s], atlas, glyphs, recs);
            }
        }
        return list;
    }

    /// <summary>
    /// One fallback font: its character map read on first need, and the glyphs asked of it so far,
    /// drawn again (all of them, at each fallback size) when a new one is asked.
    /// </summary>
    private sealed class FallbackFace(string path)
    {
        private FontCoverage? _coverage;
        private byte[]? _data;
        private readonly List<int> _wanted = new();
        private readonly HashSet<int> _loaded = new();

        public LoadedFont[]? Fonts { get; private set; }

        public bool Has(int codePoint)
        {
            if (_coverage is null)
            {
                try
                {
                    _data = File.Exists(path) ? File.ReadAllBytes(path) : null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _data = null;
                }
                _coverage = _data is null ? FontCoverage.None : FontCoverage.Read(_data);
            }
            return _coverage.Has(codePoint);
        }

        /// <summary>The fonts with <paramref name="codePoint"/> among their glyphs; the face must have it.</summary>
        public LoadedFont[] FontsWith(int codePoint)
        {
            if (Fonts is not null && _loaded.Contains(codePoint)) return Fonts;
            _wanted.Add(codePoint);
            _loaded.Add(codePoint);
            Unload();
            Fonts = Load(Rasterize(path, _data!, FallbackSizes, _wanted.ToArray()), _wanted.Count);
            return Fonts;
        }

        public void Unload()
        {
            if (Fonts is null) return;
            foreach (var f in Fonts) Raylib.UnloadFont(f.Font);
            Fonts = null;
        }
    }

    /// <summary>Whether the interface font or one of the fallbacks has the character.</summary>
    public bool CanDraw(int codePoint) => MainCodepoints.Contains(codePoint) || FallbackFor(codePoint) is not null;

    private FallbackFace? FallbackFor(int codePoint)
    {
        foreach (var face in _fallbacks)
            if (face.Has(codePoint)) return face;
        return null;
    }

    /// <summary>The fonts a character is drawn from at the sizes they come in: the interface font's weight, a fallback's, or none.</summary>
    private LoadedFont[]? FontsFor(int codePoint, bool bold)
    {
        if (MainCodepoints.Contains(codePoint)) return bold ? _bold : _regular;
        return FallbackFor(codePoint)?.FontsWith(codePoint);
    }

    /// <summary>
    /// What the interface measures with. It is a separate object because the runtime disposes its
    /// services when it ends, after the window (and with it the fonts) is gone.
    /// </summary>
    public ITextMeasurer Measurer { get; }

    private sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => fonts.Measure(text, fontSize, bold: false);

        public bool CanDraw(int codePoint) => fonts.CanDraw(codePoint);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var main = bold ? _bold : _regular;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodePointAt(text, ref i);
            width += AdvanceOf(cp, fontSize, FontsFor(cp, bold) ?? main);
        }
        return new Vector2(width, fontSize);
    }

    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color, bool bold)
    {
        var main = bold ? _bold : _regular;
        if (!NeedsFallback(text))
        {
            Raylib.DrawTextEx(Pick(main, fontSize).Font, text, position, fontSize, 0f, color);
            return;
        }
        // runs of characters that share a font, each drawn where the one before it ended
        int start = 0;
        LoadedFont[]? runFonts = null;
        float x = position.X, runWidth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            int cp = CodePointAt(text, ref i);
            var fonts = FontsFor(cp, bold) ?? main;
            if (runFonts is not null && !ReferenceEquals(fonts, runFonts))
            {
                Raylib.DrawTextEx(Pick(runFonts, fontSize).Font, text[start..at], new Vector2(x, position.Y), fontSize, 0f, color);
                x += runWidth;
                runWidth = 0;
                start = at;
            }
            runFonts = fonts;
            runWidth += AdvanceOf(cp, fontSize, fonts);
        }
        if (runFonts is not null) Raylib.DrawTextEx(Pick(runFonts, fontSize).Font, text[start..], new Vector2(x, position.Y), fontSize, 0f, color);
    }

    private static bool NeedsFallback(string text)
    {
        foreach (char c in text)
            if (!MainCodepoints.Contains(c)) return true;
        return false;
    }

    private static int CodePointAt(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }
        return text[i];
    }

    private static float AdvanceOf(int codePoint, float fontSize, LoadedFont[] fonts)
    {
        var f = Pick(fonts, fontSize);
        float advance = f.Advance.TryGetValue(codePoint, out var a) ? a : f.FallbackAdvance;
        return advance * fontSize / f.Font.BaseSize;
    }

    private static LoadedFont Pick(LoadedFont[] fonts, float size)
    {
        foreach (var f in fonts)
            if (f.Font.BaseSize >= size) return f;
        return fonts[^1];
    }

    private static LoadedFont[] Load(RasterizedFont[] sizes, int glyphCount)
    {
        var list = new LoadedFont[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            var r = sizes[s];
            var font = new Font
            {
                BaseSize = r.Size,
                GlyphCount = glyphCount,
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
        foreach (var face in _fallbacks) face.Unload();
        if (!ReferenceEquals(_bold, _regular))
            foreach (var f in _bold) Raylib.UnloadFont(f.Font);
    }
}
