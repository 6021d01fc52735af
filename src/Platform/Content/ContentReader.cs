using System.Globalization;
using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Content;

/// <summary>One bad value in a content file: where it is and what is wrong with it.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => $"{File}: {Field}: {Message}";
}

/// <summary>A content file that could not be used; lists every problem found, each with its file and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }
}

/// <summary>
/// Reads typed values out of a parsed content file, collecting a problem for every missing, mistyped
/// or unknown field instead of stopping at the first, so a game maker sees all mistakes at once.
/// </summary>
public sealed class ContentReader
{
    private readonly string _file;

    public ContentReader(string file) => _file = file;

    public List<ContentProblem> Problems { get; } = new();

    public void Report(string field, string message) => Problems.Add(new ContentProblem(_file, field, message));

    public void ThrowIfProblems()
    {
        if (Problems.Count > 0) throw new ContentException(Problems.ToList());
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>True when <paramref name="element"/> is an object; a field it has beyond <paramref name="known"/> is reported (usually a typo).</summary>
    public bool Object(JsonElement element, string path, params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Report(path.Length == 0 ? "(root)" : path, $"expected an object, found {Describe(element)}");
            return false;
        }
        foreach (var property in element.EnumerateObject())
            if (!known.Contains(property.Name, StringComparer.Ordinal))
                Report(Join(path, property.Name), $"unknown field; expected one of {string.Join(", ", known)}");
        return true;
    }

    public JsonElement? Field(JsonElement obj, string path, string name, bool required = true)
    {
        if (obj.TryGetProperty(name, out var value)) return value;
        if (required) Report(Join(path, name), "is missing");
        return null;
    }

    public string? String(JsonElement obj, string path, string name, bool required = true)
    {
        if (Field(obj, path, name, required) is not { } value) return null;
        if (value.ValueKind == JsonValueKind.String && value.GetString()!.Trim().Length > 0) return value.GetString()!;
        Report(Join(path, name), $"expected a non-empty text, found {Describe(value)}");
        return null;
    }

    public int? Int(JsonElement element, string field, int min, int max = int.MaxValue)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value))
        {
            if (value >= min && value <= max) return value;
            Report(field, max == int.MaxValue ? $"must be {min} or more, found {value}" : $"must be from {min} to {max}, found {value}");
            return null;
        }
        Report(field, $"expected a whole number, found {Describe(element)}");
        return null;
    }

    public int? Int(JsonElement obj, string path, string name, int min, int max = int.MaxValue) =>
        Field(obj, path, name) is { } value ? Int(value, Join(path, name), min, max) : null;

    public float? Float(JsonElement obj, string path, string name, float min, float max)
    {
        if (Field(obj, path, name) is not { } value) return null;
        string field = Join(path, name);
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
        {
            if (f >= min && f <= max) return f;
            Report(field, $"must be from {Format(min)} to {Format(max)}, found {Format(f)}");
            return null;
        }
        Report(field, $"expected a number, found {Describe(value)}");
        return null;
    }

    /// <summary>A true or false field; <paramref name="fallback"/> when it is absent and not required.</summary>
    public bool? Bool(JsonElement obj, string path, string name, bool? fallback = null)
    {
        if (Field(obj, path, name, required: fallback is null) is not { } value) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Report(Join(path, name), $"expected true or false, found {Describe(value)}");
        return null;
    }

    public Color? Colour(JsonElement element, string field)
    {
        if (element.ValueKind == JsonValueKind.String && Color.TryParseHex(element.GetString(), out var colour)) return colour;
        Report(field, $"expected a colour written \"#RRGGBB\", found {Describe(element)}");
        return null;
    }

    public Color? Colour(JsonElement obj, string path, string name, bool required = true) =>
        Field(obj, path, name, required) is { } value ? Colour(value, Join(path, name)) : null;

    public TEnum? Enum<TEnum>(JsonElement obj, string path, string name) where TEnum : struct, Enum
    {
        if (Field(obj, path, name) is not { } value) return null;
        // names only: numbers and combinations ("Horns, Crest") would slip through a plain parse
        if (value.ValueKind == JsonValueKind.String && System.Enum.GetNames<TEnum>().Contains(value.GetString(), StringComparer.Ordinal))
            return System.Enum.Parse<TEnum>(value.GetString()!);
        Report(Join(path, name), $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, found {Describe(value)}");
        return null;
    }

    /// <summary>The elements of an array field, or null (reported) when it is missing or not an array.</summary>
    public List<JsonElement>? Array(JsonElement obj, string path, string name, bool required = true)
    {
        if (Field(obj, path, name, required) is not { } value) return null;
        if (value.ValueKind == JsonValueKind.Array) return value.EnumerateArray().ToList();
        Report(Join(path, name), $"expected a list, found {Describe(value)}");
        return null;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"\"{element.GetString()}\"",
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => element.ValueKind.ToString(),
    };

    private static string Format(float f) => f.ToString(CultureInfo.InvariantCulture);
}
