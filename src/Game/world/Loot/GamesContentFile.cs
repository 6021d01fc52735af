using System.Text.Json;

namespace Tovlabrin.Game.World;

/// <summary>
/// Reads one content file of the timed games: the whole file, then the reader's fields. Any bad value
/// is a <see cref="ContentException"/> naming the file and the field, and nothing is loaded.
/// </summary>
internal static class GamesContentFile
{
    public static readonly string Folder = Path.Combine("content", "games");

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The shipped file of that name, beside the game's assembly.</summary>
    public static string ShippedPath(string fileName)
    {
        var folder = Path.GetDirectoryName(typeof(GamesContentFile).Assembly.Location) is { Length: > 0 } f ? f : AppContext.BaseDirectory;
        return Path.Combine(folder, Folder, fileName);
    }

    public static T Load<T>(string path, Func<JsonElement, ContentReader, T?> read)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new[] { new ContentProblem(path, "(file)", "cannot be read: " + e.Message) });
        }
        return Parse(text, path, read);
    }

    public static T Parse<T>(string json, string file, Func<JsonElement, ContentReader, T?> read)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(new[] { new ContentProblem(file, $"(line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})", "is not valid JSON: " + e.Message) });
        }
        using (document)
        {
            var reader = new ContentReader(file);
            var result = read(document.RootElement, reader);
            reader.ThrowIfProblems();
            return result ?? throw new ContentException(new[] { new ContentProblem(file, "(root)", "holds nothing that could be read") });
        }
    }
}
