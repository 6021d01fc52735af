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

    public FontSet(string directory)
    {
        _regular = Load(Path.Combine(directory, "Comfortaa-Regular.ttf"));
        Measurer = new FontMeasurer(this);
        _bold = File.Exists(Path.Combine(directory, "Comfortaa-Bold.ttf")) ? Load(Path.Combine(directory, "Comfortaa-Bold.ttf")) : _regular;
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

    private static LoadedFont[] Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The interface font '{path}' is missing; it ships in assets/fonts.", path);
        var list = new LoadedFont[Sizes.Length];
        for (int s = 0; s < Sizes.Length; s++)
        {
            var font = Raylib.LoadFontEx(path, Sizes[s], Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
                throw new InvalidOperationException($"The interface font '{path}' could not be loaded.");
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
