using System.Text;

namespace Tovlabrin.Platform.Tweening;

/// <summary>
/// Blends two rich texts: the first <c>count</c> visible characters of the new text followed by the
/// old text's characters from there on. Tags are whole units that take no room. A tag that styles
/// characters on both sides of the cut is closed on the new side and opened again on the old side,
/// so neither half bleeds its colour or weight into the other.
/// </summary>
internal sealed class RichTextReveal
{
    private readonly Parsed _from;
    private readonly Parsed _to;

    public RichTextReveal(string from, string to)
    {
        _from = Parsed.Of(from);
        _to = Parsed.Of(to);
    }

    /// <summary>How many characters the reveal steps through: the longer of the two texts.</summary>
    public int Steps => Math.Max(_from.VisibleCount, _to.VisibleCount);

    public string At(int count)
    {
        if (count >= Steps) return _to.Text;
        if (count <= 0) return _from.Text;
        var sb = new StringBuilder(_to.Text.Length + _from.Text.Length);
        AppendHead(_to, count, sb);
        AppendTail(_from, count, sb);
        return sb.ToString();
    }

    /// <summary>The first <paramref name="count"/> visible characters, the tags among them, and closers for tags left open.</summary>
    private static void AppendHead(Parsed p, int count, StringBuilder sb)
    {
        if (count >= p.VisibleCount)
        {
            sb.Append(p.Text);
            return;
        }
        int cut = p.VisibleStart(count); // token index of the first thing not shown
        var open = new List<int>();
        for (int i = 0; i < cut; i++)
        {
            var token = p.Tokens[i];
            sb.Append(p.Text, token.Start, token.Length);
            if (token.IsTag && p.Partner[i] >= cut && !token.IsClosingTag) open.Add(i);
        }
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var closer = p.Tokens[p.Partner[open[i]]];
            sb.Append(p.Text, closer.Start, closer.Length);
        }
    }

    /// <summary>The text from its <paramref name="count"/>-th visible character on, reopening the tags still open there.</summary>
    private static void AppendTail(Parsed p, int count, StringBuilder sb)
    {
        if (count >= p.VisibleCount) return;
        int cut = p.VisibleStart(count);
        for (int i = 0; i < cut; i++)
        {
            var token = p.Tokens[i];
            if (token.IsTag && !token.IsClosingTag && p.Partner[i] >= cut) sb.Append(p.Text, token.Start, token.Length);
        }
        var first = p.Tokens[cut];
        sb.Append(p.Text, first.Start, p.Text.Length - first.Start);
    }

    private readonly record struct Token(int Start, int Length, bool IsTag, bool IsClosingTag, string? Name);

    private sealed class Parsed
    {
        public required string Text { get; init; }
        public required List<Token> Tokens { get; init; }

        /// <summary>For each tag token, the index of the tag that pairs with it; -1 when it has none.</summary>
        public required int[] Partner { get; init; }

        public required List<int> VisibleTokens { get; init; }

        public int VisibleCount => VisibleTokens.Count;

        /// <summary>Token index of visible character <paramref name="n"/> (0-based), preceded by any tags before it.</summary>
        public int VisibleStart(int n)
        {
            int index = VisibleTokens[n];
            // tags directly in front of a character go with it (an opening colour tag, say)
            while (index > 0 && Tokens[index - 1].IsTag && !Tokens[index - 1].IsClosingTag) index--;
            return index;
        }

        public static Parsed Of(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var tokens = new List<Token>();
            var visible = new List<int>();
            int i = 0;
            while (i < text.Length)
            {
                int end = TagEnd(text, i);
                if (end > i)
                {
                    bool closing = text[i + 1] == '/';
                    tokens.Add(new Token(i, end - i, true, closing, TagName(text, i, end, closing)));
                    i = end;
                    continue;
                }
                // a surrogate pair is one character on screen
                int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                visible.Add(tokens.Count);
                tokens.Add(new Token(i, length, false, false, null));
                i += length;
            }
            return new Parsed { Text = text, Tokens = tokens, Partner = Pair(tokens), VisibleTokens = visible };
        }

        /// <summary>
        /// A tag is '&lt;', an optional '/', a letter or '#', then anything up to the next '&gt;' with no
        /// '&lt;' in between. Anything else (a lone "&lt;", "a &lt; b") is ordinary text.
        /// Returns the index after the tag, or <paramref name="start"/> when there is none.
        /// </summary>
        private static int TagEnd(string text, int start)
        {
            if (text[start] != '<') return start;
            int i = start + 1;
            if (i < text.Length && text[i] == '/') i++;
            if (i >= text.Length || !(char.IsLetter(text[i]) || text[i] == '#')) return start;
            for (; i < text.Length; i++)
            {
                if (text[i] == '>') return i + 1;
                if (text[i] == '<') return start;
            }
            return start;
        }

        private static string TagName(string text, int start, int end, bool closing)
        {
            int i = start + (closing ? 2 : 1);
            int j = i;
            while (j < end - 1 && text[j] != '=' && text[j] != ' ') j++;
            return text[i..j].ToLowerInvariant();
        }

        private static int[] Pair(List<Token> tokens)
        {
            var partner = new int[tokens.Count];
            Array.Fill(partner, -1);
            var open = new List<int>();
            for (int i = 0; i < tokens.Count; i++)
            {
                var t = tokens[i];
                if (!t.IsTag) continue;
                if (!t.IsClosingTag)
                {
                    open.Add(i);
                    continue;
                }
                // a closer matches the innermost open tag of its name; tags it skips stay open
                for (int k = open.Count - 1; k >= 0; k--)
                {
                    if (tokens[open[k]].Name != t.Name) continue;
                    partner[open[k]] = i;
                    partner[i] = open[k];
                    open.RemoveAt(k);
                    break;
                }
            }
            return partner;
        }
    }
}
