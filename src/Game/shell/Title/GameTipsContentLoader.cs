using Tovlabrin.Platform.Content;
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

    public static GameTipsMessageDatabase LoadDefault() => Load(ContentFile.ShippedPath(DefaultPath));

    public static GameTipsMessageDatabase Load(string path) => ContentFile.Load(path, Read);

    /// <summary>Reads tips from <paramref name="json"/>; <paramref name="file"/> names the source in problems.</summary>
    public static GameTipsMessageDatabase Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    private static GameTipsMessageDatabase Read(JsonElement root, ContentReader reader)
    {
        var database = new GameTipsMessageDatabase { Name = "GameTipsMessageDatabase" };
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
        return database;
    }
}
