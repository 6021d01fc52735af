using System.Text.Json;

namespace Tovlabrin.Platform.Content;

/// <summary>
/// Reads one content file: the text, the JSON, then the caller's fields through a
/// <see cref="ContentReader"/>. Any problem is a <see cref="ContentException"/> naming the file and the
/// field (or the line and column of broken JSON), and nothing of the file is used.
/// </summary>
public static class ContentFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The shipped file at <paramref name="relativePath"/> below the folder of the game's assembly.</summary>
    public static string ShippedPath(string relativePath)
    {
        var folder = Path.GetDirectoryName(typeof(ContentFile).Assembly.Location) is { Length: > 0 } f ? f : AppContext.BaseDirectory;
        return Path.Combine(folder, relativePath);
    }

    /// <summary>The text of the file, or a problem naming it when it cannot be read.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new[] { new ContentProblem(path, "(file)", "cannot be read: " + e.Message) });
        }
    }

    public static T Load<T>(string path, Func<JsonElement, ContentReader, T?> read) => Parse(ReadText(path), path, read);

    /// <summary>Reads <paramref name="json"/>; <paramref name="file"/> names the source in problems.</summary>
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
