/*
 * Collects the code points that a font maps to a glyph other than 0, and answers lookups from that
 * set. Read calls ReadMap, which finds the cmap table, picks the best-ranked subtable and lets
 * Format4 or Format12 expand it. Offsets in the data are followed without bounds checks of their
 * own: a read past the end throws, and Read turns that into None.
 */
using System.Buffers.Binary;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Which characters a TrueType font has a glyph for, read from its character map (the Unicode
/// subtables of format 4 and 12). A font whose map cannot be read covers nothing, so a damaged file
/// makes characters refused rather than drawn as boxes.
/// </summary>
public sealed class FontCoverage
{
    private readonly HashSet<int> _covered;

    private FontCoverage(HashSet<int> covered) => _covered = covered;

    public static readonly FontCoverage None = new(new HashSet<int>());

    public int Count => _covered.Count;

    public bool Has(int codePoint) => _covered.Contains(codePoint);

    /// <summary>
    /// Damaged data returns the shared None, while a font without a usable map gets a new empty
    /// instance, so test Count rather than comparing with None.
    /// </summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        try
        {
            return new FontCoverage(ReadMap(font));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return None;
        }
    }

    private static HashSet<int> ReadMap(ReadOnlySpan<byte> font)
    {
        int cmap = TableOffset(font, "cmap");
        if (cmap < 0) return new HashSet<int>();
        int subtables = U16(font, cmap + 2);
        // Starting at rank 0 keeps unsupported subtables from being chosen; on a tie the earlier
        // one stays.
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int offset = cmap + (int)U32(font, record + 4);
            int format = U16(font, offset);
            // the full Unicode map first, then the basic-plane one
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) return new HashSet<int>();
        return U16(font, best) == 12 ? Format12(font, best) : Format4(font, best);
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> font, int at)
    {
        var covered = new HashSet<int>();
        // The table stores twice the segment count.
        int segments = U16(font, at + 6) / 2;
        // Four parallel arrays, with 2 bytes of padding after the first. With at = 0 and 2
        // segments they start at 14, 20, 24 and 28.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(font, rangeAt);
            // 0xFFFF is left out because it only marks the closing segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With range 0, the glyph is code plus delta, modulo 65536: 65 with delta -29
                // gives 36.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : GlyphFromRange(font, rangeAt, range, c - start, delta);
                if (glyph != 0) covered.Add(c);
            }
        }
        return covered;
    }

    private static int GlyphFromRange(ReadOnlySpan<byte> font, int rangeAt, int range, int index, int delta)
    {
        // The range counts bytes from its own position: rangeAt 100, range 8 and index 3 read at
        // 114. A stored 0 means no glyph, so delta is not added to it.
        int glyph = U16(font, rangeAt + range + index * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> font, int at)
    {
        var covered = new HashSet<int>();
        long groups = U32(font, at + 12);
        for (long g = 0; g < groups; g++)
        {
            // Groups are 12 bytes each, after a 16-byte header.
            int group = at + 16 + (int)g * 12;
            long start = U32(font, group), end = U32(font, group + 4), first = U32(font, group + 8);
            // a group past the last Unicode character is damage, not coverage
            if (end > 0x10FFFF || end < start) continue;
            for (long c = start; c <= end; c++)
                if (first + (c - start) != 0) covered.Add((int)c);
        }
        return covered;
    }

    /// <summary>
    /// Returns the table's offset from the start of the font, or -1 when no record has the tag.
    /// </summary>
    private static int TableOffset(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
                return (int)U32(font, record + 8);
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
