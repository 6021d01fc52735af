using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Economy;

/// <summary>How often a mission comes back: every local day, every week from Monday, or never (an award).</summary>
public enum MissionPeriod
{
    Daily,
    Weekly,
    Award,
}

/// <summary>
/// One mission as authored: what the player is asked to do (<see cref="Action"/> <see cref="Goal"/>
/// times, in <see cref="Game"/> only when it names one) and the free item it pays.
/// </summary>
public sealed record MissionDefinition(string Id, MissionPeriod Period, string Text, PlayAction Action, int Goal, InAppItem Reward, string? Game = null)
{
    /// <summary>Whether <paramref name="e"/> counts towards this mission.</summary>
    public bool Counts(PlayEvent e) => e.Action == Action && (Game is null || e.Game == Game);
}

/// <summary>
/// Reads the missions file. Every bad entry is reported with the file and the field, and nothing is
/// loaded then, as with the other content files.
/// </summary>
public static class MissionContent
{
    public const string FileName = "missions.json";

    public static IReadOnlyList<MissionDefinition> LoadDefault(InAppItemCatalog rewards) =>
        Load(ContentFile.ShippedPath(Path.Combine(EconomyContentLoader.DefaultFolder, FileName)), rewards);

    public static IReadOnlyList<MissionDefinition> Load(string path, InAppItemCatalog rewards) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, rewards));

    public static IReadOnlyList<MissionDefinition> Parse(string json, string file, InAppItemCatalog rewards) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, rewards));

    private static IReadOnlyList<MissionDefinition>? Read(JsonElement root, ContentReader reader, InAppItemCatalog rewards)
    {
        if (!reader.Object(root, "", "missions")) return null;
        var elements = reader.Array(root, "", "missions");
        if (elements is null) return null;
        var missions = new List<MissionDefinition>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"missions[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "id", "period", "text", "action", "goal", "reward", "game")) continue;
            int before = reader.Problems.Count;
            var id = reader.String(e, path, "id");
            if (id is not null && !ids.Add(id)) reader.Report(ContentReader.Join(path, "id"), $"\"{id}\" is already the id of another mission; progress is kept by id");
            var period = reader.Enum<MissionPeriod>(e, path, "period");
            var text = reader.String(e, path, "text");
            var action = reader.Enum<PlayAction>(e, path, "action");
            var goal = reader.Int(e, path, "goal", 1, 1_000_000);
            string? game = null;
            if (reader.Field(e, path, "game", required: false) is not null)
            {
                game = reader.String(e, path, "game");
                if (game is not null && !PlaygroundDatabase.Games.Contains(game))
                    reader.Report(ContentReader.Join(path, "game"), $"expected one of {string.Join(", ", PlaygroundDatabase.Games)}, found \"{game}\"");
                if (action is { } a && a != PlayAction.RoundPlayed && a != PlayAction.CoinsCollected)
                    reader.Report(ContentReader.Join(path, "game"), $"only rounds played and coins collected are told apart by game, not {a}");
            }
            var rewardName = reader.String(e, path, "reward");
            InAppItem? reward = null;
            if (rewardName is not null && !rewards.TryGet(rewardName, out reward))
                reader.Report(ContentReader.Join(path, "reward"), $"there is no in-app item named \"{rewardName}\"");
            else if (reward is not null && reward.Cost != 0)
                reader.Report(ContentReader.Join(path, "reward"), $"\"{rewardName}\" costs {Math.Abs(reward.Cost)} {reward.CostItem}; a mission's reward must be free");
            else if (reward is { Count: <= 0 })
                reader.Report(ContentReader.Join(path, "reward"), $"\"{rewardName}\" grants nothing");
            if (reader.Problems.Count > before) continue;
            missions.Add(new MissionDefinition(id!, period!.Value, text!, action!.Value, goal!.Value, reward!, game));
        }
        return missions;
    }
}
