using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>One run of one colour on one line, placed from the rectangle's top-left in local units (y down).</summary>
internal readonly record struct TextPiece(string Text, Vector2 Offset, float Width, Color? Color);

/// <summary>What laying out a text gives: pieces, line count, the size it covers and where typing would continue.</summary>
internal sealed class TextLayout
{
    public readonly List<TextPiece> Pieces = new();
    public int LineCount;
    public float LineHeight;

    /// <summary>Width of the widest line and height of all lines, in local units.</summary>
    public Vector2 ContentSize;

    /// <summary>Top-left of the place right after the last character, from the rectangle's top-left (y down).</summary>
    public Vector2 EndOffset;

    private readonly List<(int Start, int End)> _lines = new();

    /// <summary>
    /// Lays the text out in a box of <paramref name="boxSize"/> local units. Measuring happens at the
    /// pixel size the text will be drawn at (<paramref name="pixelsPerUnit"/>), so wrapping matches the
    /// host's font; positions come back in local units so later scaling (tweens) is purely geometric.
    /// </summary>
    public void Build(ParsedText text, float fontSize, float lineSpacing, Alignment alignment, bool wrap, Vector2 boxSize,
        float pixelsPerUnit, ITextMeasurer measurer)
    {
        Pieces.Clear();
        _lines.Clear();
        float scale = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        float px = fontSize * scale;
        var plain = text.PlainText;
        var m = new Measure(plain, px, measurer);
        float maxWidth = boxSize.X * scale;

        int paragraphStart = 0;
        for (int i = 0; i <= plain.Length; i++)
        {
            if (i < plain.Length && plain[i] != '\n') continue;
            if (wrap) BreakParagraph(m, paragraphStart, i, maxWidth);
            else _lines.Add((paragraphStart, i));
            paragraphStart = i + 1;
        }

        LineCount = _lines.Count;
        float lineHeight = px * lineSpacing;
        LineHeight = lineHeight / scale;
        float blockHeight = lineHeight * _lines.Count;
        float top = (boxSize.Y * scale - blockHeight) * alignment.Vertical();
        float glyphTop = (lineHeight - px) / 2;
        float widest = 0;
        var spans = text.Spans;
        int spanIndex = 0;

        for (int line = 0; line < _lines.Count; line++)
        {
            var (start, end) = _lines[line];
            int visibleEnd = end;
            while (visibleEnd > start && plain[visibleEnd - 1] == ' ') visibleEnd--;
            float lineWidth = m.Width(start, visibleEnd);
            widest = MathF.Max(widest, lineWidth);
            float x0 = (maxWidth - lineWidth) * alignment.Horizontal();
            float y = top + line * lineHeight + glyphTop;

            while (spanIndex < spans.Count && spans[spanIndex].Start + spans[spanIndex].Length <= start) spanIndex++;
            for (int s = spanIndex; s < spans.Count && spans[s].Start < visibleEnd; s++)
            {
                int a = Math.Max(start, spans[s].Start), b = Math.Min(visibleEnd, spans[s].Start + spans[s].Length);
                if (b <= a || IsBlank(plain, a, b)) continue;
                float x = x0 + m.Width(start, a);
                Pieces.Add(new TextPiece(plain.Substring(a, b - a), new Vector2(x, y) / scale, m.Width(a, b) / scale, spans[s].Color));
            }

            if (line == _lines.Count - 1) EndOffset = new Vector2(x0 + m.Width(start, end), y) / scale;
        }
        if (_lines.Count == 0) EndOffset = new Vector2(maxWidth * alignment.Horizontal(), top + glyphTop) / scale;
        ContentSize = new Vector2(widest, blockHeight) / scale;
    }

    private void BreakParagraph(Measure m, int start, int end, float maxWidth)
    {
        bool first = true;
        while (true)
        {
            if (!first)
                while (start < end && m.Text[start] == ' ') start++;
            if (start >= end)
            {
                if (first) _lines.Add((start, start));
                return;
            }
            first = false;
            if (m.Width(start, end) <= maxWidth)
            {
                _lines.Add((start, end));
                return;
            }
            int breakAt = -1;
            for (int j = start + 1; j <= end; j++)
            {
                if (j < end && m.Text[j] != ' ') continue;
                if (m.Width(start, j) <= maxWidth) breakAt = j;
                else break;
            }
            if (breakAt < 0)
            {
                // one word wider than the box: cut it where it stops fitting (at least one character per line)
                breakAt = start + 1;
                while (breakAt < end && m.Width(start, breakAt + 1) <= maxWidth) breakAt++;
            }
            _lines.Add((start, breakAt));
            start = breakAt;
        }
    }

    private static bool IsBlank(string s, int a, int b)
    {
        for (int i = a; i < b; i++)
            if (!char.IsWhiteSpace(s[i])) return false;
        return true;
    }

    private readonly struct Measure
    {
        private readonly float _pixels;
        private readonly ITextMeasurer _measurer;

        public Measure(string text, float pixels, ITextMeasurer measurer)
        {
            Text = text;
            _pixels = pixels;
            _measurer = measurer;
        }

        public string Text { get; }

        public float Width(int start, int end) => end <= start ? 0 : _measurer.Measure(Text.AsSpan(start, end - start), _pixels).X;
    }
}

/// <summary>Remembers a layout until something it depends on changes.</summary>
internal sealed class TextLayoutCache
{
    private readonly TextLayout _layout = new();
    private ParsedText? _parsed;
    private string? _parsedFrom;
    private bool _parsedRich;
    private bool _valid;
    private (ParsedText Text, float FontSize, float LineSpacing, Alignment Alignment, bool Wrap, Vector2 Box, float Scale, ITextMeasurer Measurer) _key;

    public ParsedText Parse(string content, bool rich)
    {
        if (_parsed is null || !ReferenceEquals(_parsedFrom, content) && _parsedFrom != content || _parsedRich != rich)
        {
            _parsed = rich ? RichText.Parse(content) : RichText.Plain(content);
            _parsedFrom = content;
            _parsedRich = rich;
        }
        return _parsed;
    }

    public TextLayout Get(ParsedText text, float fontSize, float lineSpacing, Alignment alignment, bool wrap, Vector2 box, float scale, ITextMeasurer measurer)
    {
        var key = (text, fontSize, lineSpacing, alignment, wrap, box, scale, measurer);
        if (_valid && ReferenceEquals(_key.Text, text) && _key.FontSize == fontSize && _key.LineSpacing == lineSpacing && _key.Alignment == alignment
            && _key.Wrap == wrap && _key.Box == box && _key.Scale == scale && ReferenceEquals(_key.Measurer, measurer))
            return _layout;
        _layout.Build(text, fontSize, lineSpacing, alignment, wrap, box, scale, measurer);
        _key = key;
        _valid = true;
        return _layout;
    }
}
