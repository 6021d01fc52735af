/*
 * Turns one analytics event into a single newline-ended line of UTF-8 JSON and parses such a line
 * back. ToLine supplies AnalyticsFile and leaves the parameters to WriteMap and WriteValue, which
 * call each other for nested maps; FromLine serves AnalyticsReader and rebuilds them through
 * ReadMap. Writing relies on caller-supplied values having passed AnalyticsParameters, while
 * reading checks the shape itself and answers null when it does not fit.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovlabrin.Platform.Analytics;

/// <summary>One event as one line of JSON: {"name", "timestamp", "session_id", "parameters"}.</summary>
internal static class AnalyticsJson
{
    /// <summary>
    /// Writer and reader share these names, so changing one makes FromLine refuse the lines already
    /// in a file.
    /// </summary>
    public const string NameField = "name";
    public const string TimestampField = "timestamp";
    public const string SessionField = "session_id";
    public const string ParametersField = "parameters";

    public static byte[] ToLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        // The writer buffers, so its block must end, which flushes it, before the newline is
        // added; otherwise the newline would land ahead of the JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(NameField, e.Name);
            json.WriteString(TimestampField, e.TimestampUtc.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString(SessionField, e.SessionId);
            json.WritePropertyName(ParametersField);
            WriteMap(json, e.Parameters);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteMap(Utf8JsonWriter json, IEnumerable<KeyValuePair<string, object>> map)
    {
        json.WriteStartObject();
        foreach (var (key, value) in map)
        {
            json.WritePropertyName(key);
            WriteValue(json, value);
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            // ulong has its own case because Convert.ToInt64 overflows above long.MaxValue; a
            // number that large reads back as a double.
            case ulong u: json.WriteNumberValue(u); break;
            case sbyte or byte or short or ushort or int or uint or long: json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object>> map: WriteMap(json, map); break;
            // AnalyticsFile.Append does not catch this exception, so a type accepted by
            // AnalyticsParameters.Check but missing here would throw through to the caller.
            default: throw new InvalidOperationException($"{value.GetType().Name} slipped past the parameter check.");
        }
    }

    /// <summary>The event on one line, or null when the line is not one this service wrote.</summary>
    public static AnalyticsEvent? FromLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty(NameField, out var name) || name.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty(TimestampField, out var stamp) || stamp.ValueKind != JsonValueKind.String) return null;
            // The writer's trailing Z parses as Utc; a stamp with an offset such as +02:00 parses
            // as Local and is refused.
            if (!DateTime.TryParse(stamp.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) || when.Kind != DateTimeKind.Utc) return null;
            if (!root.TryGetProperty(SessionField, out var session) || session.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty(ParametersField, out var parameters) || parameters.ValueKind != JsonValueKind.Object) return null;
            var map = ReadMap(parameters);
            return map is null ? null : new AnalyticsEvent(name.GetString()!, when, session.GetString()!, map);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, object>? ReadMap(JsonElement obj)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // The cast to object keeps a whole number a long; without it the conditional would
            // widen both branches to double. The written type is not kept: 5f is written as 5 and
            // returns as the long 5, while 2.5f returns as a double.
            object? value = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => p.Value.TryGetInt64(out var l) ? (object)l : p.Value.GetDouble(),
                JsonValueKind.Object => ReadMap(p.Value),
                _ => null, // arrays and nulls are never written, so the line is not ours
            };
            // One unreadable value, even in a nested map, makes each enclosing ReadMap return
            // null, so the whole line is refused.
            if (value is null) return null;
            map[p.Name] = value;
        }
        return map;
    }
}
