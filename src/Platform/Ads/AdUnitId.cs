namespace Tovlabrin.Platform.Ads;

/// <summary>
/// Ad-unit identifiers as the network issues them: "pub-" + the publisher number + "/" + the unit
/// number, for example "pub-7311024/1001".
/// </summary>
public static class AdUnitId
{
    public const string Prefix = "pub-";

    public static bool IsWellFormed(string id)
    {
        if (!id.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var rest = id.AsSpan(Prefix.Length);
        int slash = rest.IndexOf('/');
        return slash > 0 && slash < rest.Length - 1 && AllDigits(rest[..slash]) && AllDigits(rest[(slash + 1)..]);
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
