using System.Text;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>A stretch of the visible text drawn in one colour; null means the text element's own colour.</summary>
public readonly record struct RichTextSpan(int Start, int Length, Color? Color);

/// <summary>Visible text with its colour spans, in order and covering every character.</summary>
public sealed class ParsedText
{
    internal ParsedText(string plain, RichTextSpan[] spans)
    {
        PlainText = plain;
        Spans = spans;
    }

    public string PlainText { get; }
    public IReadOnlyList<RichTextSpan> Spans { get; }
}

/// <summary>
/// Reads the markup our texts use: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; (or a few colour names)
/// closed by &lt;/color&gt;, nestable; &lt;b&gt; and &lt;i&gt; are accepted and drawn plain. Anything that is not
/// a well-formed tag we know is shown as written, so a typo stays visible instead of eating text.
/// Carriage returns are dropped; "\n" breaks lines.
/// </summary>
public static class RichText
{
    private const int LongestTag = 32;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["cyan"] = Color.Cyan,
        ["grey"] = Color.Grey,
        ["gray"] = Color.Grey,
        ["orange"] = new(1f, 0.65f, 0f),
        ["magenta"] = new(1f, 0f, 1f),
    };

    public static ParsedText Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        var plain = new StringBuilder(markup.Length);
        var spans = new List<RichTextSpan>();
        var colours = new List<Color>();
        int spanStart = 0;

        void Flush()
        {
            if (plain.Length > spanStart) spans.Add(new RichTextSpan(spanStart, plain.Length - spanStart, colours.Count > 0 ? colours[^1] : null));
            spanStart = plain.Length;
        }

        for (int i = 0; i < markup.Length; i++)
        {
            char c = markup[i];
            if (c == '\r') continue;
            if (c == '<' && TryReadTag(markup, i, out var tag, out int end))
            {
                if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColour(tag[6..], out var colour))
                {
                    Flush();
                    colours.Add(colour);
                    i = end;
                    continue;
                }
                if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
                {
                    Flush();
                    colours.RemoveAt(colours.Count - 1);
                    i = end;
                    continue;
                }
                if (IsIgnoredStyle(tag))
                {
                    i = end;
                    continue;
                }
            }
            plain.Append(c);
        }
        Flush();
        return new ParsedText(plain.ToString(), spans.ToArray());
    }

    /// <summary>The text without any markup we understand.</summary>
    public static string Strip(string markup) => Parse(markup).PlainText;

    /// <summary>Markup of plain text (no tags) as one span, for inputs that show what was typed.</summary>
    internal static ParsedText Plain(string text)
    {
        var clean = text.Contains('\r') ? text.Replace("\r", "") : text;
        return new ParsedText(clean, clean.Length == 0 ? Array.Empty<RichTextSpan>() : new[] { new RichTextSpan(0, clean.Length, null) });
    }

    private static bool TryReadTag(string s, int open, out ReadOnlySpan<char> tag, out int close)
    {
        tag = default;
        close = -1;
        for (int j = open + 1; j < s.Length && j - open <= LongestTag; j++)
        {
            if (s[j] == '<') return false;
            if (s[j] != '>') continue;
            close = j;
            tag = s.AsSpan(open + 1, j - open - 1);
            return tag.Length > 0;
        }
        return false;
    }

    private static bool IsIgnoredStyle(ReadOnlySpan<char> tag) =>
        tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
        tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase);

    private static bool TryParseColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = default;
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.StartsWith("#")) return Color.TryParseHex(value, out colour);
        return Named.TryGetValue(value.ToString(), out colour);
    }
}
