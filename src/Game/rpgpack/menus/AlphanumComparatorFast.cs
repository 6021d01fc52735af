using System.Collections;
using System.Globalization;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// Natural order: "2" before "10", "Game 9" before "Game 10". Each text is split into runs of digits
/// and runs of other characters, compared run by run: two digit runs by their value, anything else as
/// text in the current culture. The first difference decides; when one text runs out of runs first,
/// the difference of the two lengths does. Values that are not texts compare equal.
/// </summary>
public sealed class AlphanumComparatorFast : IComparer<string?>, IComparer
{
    public static readonly AlphanumComparatorFast Instance = new();

    public int Compare(object? x, object? y) => x is string a && y is string b ? Compare(a, b) : 0;

    public int Compare(string? x, string? y)
    {
        if (x is null || y is null) return 0;
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            var a = Run(x, ref i);
            var b = Run(y, ref j);
            int order = IsDigits(a) && IsDigits(b)
                ? CompareNumbers(a, b)
                : string.Compare(a.ToString(), b.ToString(), CultureInfo.CurrentCulture, CompareOptions.None);
            if (order != 0) return order;
        }
        return x.Length - y.Length;
    }

    /// <summary>The maximal run of digits, or of other characters, starting at <paramref name="at"/>.</summary>
    private static ReadOnlySpan<char> Run(string s, ref int at)
    {
        int start = at;
        bool digits = char.IsAsciiDigit(s[at]);
        while (at < s.Length && char.IsAsciiDigit(s[at]) == digits) at++;
        return s.AsSpan(start, at - start);
    }

    private static bool IsDigits(ReadOnlySpan<char> run) => char.IsAsciiDigit(run[0]);

    // by value without parsing, so a run longer than any integer still orders: leading zeros aside, the longer run is larger
    private static int CompareNumbers(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length) return a.Length.CompareTo(b.Length);
        return a.SequenceCompareTo(b);
    }
}
