using System.Text.Json;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Reads the tips from their content file. A bad value is reported with its file and field, and a
/// file with any problem loads nothing, so a typo never shows up on the loading screen.
/// </summary>
public static class GameTipsContentLoader
{
    public static readonly string DefaultPath = Path.Combine("content", "tips", "tips.json");

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static GameTipsMessageDatabase LoadDefault() => Load(Path.Combine(GameFolder, DefaultPath));

    private static string GameFolder =>
        Path.GetDirectoryName(typeof(GameTipsContentLoader).Assembly.Location) is { Length: > 0 } folder ? folder : AppContext.BaseDirectory;

    public static GameTipsMessageDatabase Load(string path)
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
        return Parse(text, path);
    }

    /// <summary>Reads tips from <paramref name="json"/>; <paramref name="file"/> names the source in problems.</summary>
    public static GameTipsMessageDatabase Parse(string json, string file)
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
            var database = new GameTipsMessageDatabase { Name = "GameTipsMessageDatabase" };
            var root = document.RootElement;
            if (reader.Object(root, "", "messages") && reader.Array(root, "", "messages") is { } messages)
            {
                for (int i = 0; i < messages.Count; i++)
                {
                    var entry = messages[i];
                    if (entry.ValueKind == JsonValueKind.String && entry.GetString()!.Trim().Length > 0)
                        database.Messages.Add(entry.GetString());
                    else
                        reader.Report($"messages[{i}]", entry.ValueKind == JsonValueKind.String
                            ? "is empty; write a tip or remove the entry"
                            : $"expected a text, found {entry.ValueKind.ToString().ToLowerInvariant()}");
                }
            }
            reader.ThrowIfProblems();
            return database;
        }
    }
}
