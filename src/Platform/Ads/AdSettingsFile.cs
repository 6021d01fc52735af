using System.Text.Json;

namespace Tovlabrin.Platform.Ads;

/// <summary>Reads the ad network's settings from "ads.json"; any field left out keeps its default.</summary>
public static class AdSettingsFile
{
    public const string FileName = "ads.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // a misspelt field would otherwise be skipped without a word and the tester would wonder why
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The settings in the data directory's file, or the defaults when there is none.</summary>
    public static AdSettings Read(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        string? text;
        try
        {
            text = Storage.StoredFile.ReadText(path);
        }
        catch (Storage.StoredFileException e)
        {
            throw new AdSettingsException($"{path}: could not be read ({e.Reason}).", e);
        }
        return text is null ? AdSettings.Default : Parse(text, path);
    }

    public static AdSettings Parse(string json, string source)
    {
        AdSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<AdSettings>(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 1 } p ? $" at {p.TrimStart('$', '.')}" : "";
            throw new AdSettingsException($"{source}: not valid ad settings{where} ({e.Message}).", e);
        }
        if (read is null) throw new AdSettingsException($"{source}: holds null instead of an object of settings.");
        return read.Validated(source);
    }
}
