/*
 * Refuses event names and caller-supplied parameters that cannot be recorded, by throwing before
 * the event is appended. AnalyticsService calls CheckName for custom events and Merge for every
 * event; Merge runs CheckKey and the recursive Check on each extra entry. The entries the service
 * has already put in the dictionary are not checked here.
 */
namespace Tovlabrin.Platform.Analytics;

/// <summary>Checks what a caller hands over before anything is written, so a bad value is refused whole.</summary>
internal static class AnalyticsParameters
{
    // deeper than this is a reference cycle or a mistake, never a real report
    private const int MaximumDepth = 8;

    public const int MaximumNameLength = 100;

    public static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name.Length > MaximumNameLength || name.Any(char.IsControl) || name.Trim() != name)
            throw new ArgumentException($"'{name}' is not an event name: use 1 to {MaximumNameLength} characters without control characters or surrounding spaces.", nameof(name));
    }

    /// <summary>Adds <paramref name="extra"/> to <paramref name="into"/>; a key already there is a mistake, not an override.</summary>
    public static void Merge(Dictionary<string, object> into, IReadOnlyDictionary<string, object>? extra, string what)
    {
        if (extra is null) return;
        foreach (var (key, value) in extra)
        {
            CheckKey(key, key);
            Check(key, value, 0);
            // Entries go in as they pass, so a throw leaves the earlier ones in the dictionary;
            // Record then never reaches Append, and nothing is written.
            if (!into.TryAdd(key, value))
                throw new ArgumentException($"The {what} parameter '{key}' is set by the event itself and cannot be given again.", nameof(extra));
        }
    }

    /// <summary>
    /// The path only feeds the message: an empty key inside map 'a' is reported at 'a.'.
    /// </summary>
    private static void CheckKey(string key, string path)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException($"An event parameter needs a non-empty name (at '{path}').");
    }

    /// <summary>
    /// Depth counts the maps around a value, starting at 0 for a top-level parameter. Eight maps
    /// may nest, at depths 0 to 7; a ninth, at depth 8, throws, which also ends a reference cycle.
    /// Each type accepted here needs a case in AnalyticsJson.WriteValue.
    /// </summary>
    private static void Check(string key, object? value, int depth)
    {
        switch (value)
        {
            case string or bool or sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                return;
            case float f when float.IsFinite(f):
                return;
            case double d when double.IsFinite(d):
                return;
            // Only NaN and the infinities get this far, since the guarded cases above return for
            // finite values; JSON has no number for them.
            case float or double:
                throw new ArgumentException($"The event parameter '{key}' is {value}; only finite numbers can be recorded.");
            case IEnumerable<KeyValuePair<string, object>> map:
                if (depth >= MaximumDepth) throw new ArgumentException($"The event parameter '{key}' nests maps deeper than {MaximumDepth} levels.");
                foreach (var (k, v) in map)
                {
                    CheckKey(k, $"{key}.{k}");
                    Check($"{key}.{k}", v, depth + 1);
                }
                return;
            case null:
                throw new ArgumentException($"The event parameter '{key}' is null; leave it out instead.");
            default:
                throw new ArgumentException($"The event parameter '{key}' is a {value.GetType().Name}; record texts, numbers, bools or maps of text to those.");
        }
    }
}
