using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>One timed game as the entry popup offers it: its title, what it is about, what it can give and what it costs.</summary>
public sealed class PlaygroundConfig : DataAsset
{
    public string Title { get; init; } = "";

    /// <summary>The popup's body; empty hides it.</summary>
    public string Description { get; init; } = "";

    /// <summary>Ids of item definitions shown as possible rewards, in this order.</summary>
    public int[] RewardCatalogItemIds { get; init; } = Array.Empty<int>();

    /// <summary>How many of each reward one find gives, by position in <see cref="RewardCatalogItemIds"/>; 1 where it says nothing.</summary>
    public int[] RewardAmounts { get; init; } = Array.Empty<int>();

    public int RewardAmount(int index) => index < RewardAmounts.Length ? RewardAmounts[index] : 1;

    /// <summary>The entry price: its cost is taken, its count of its id granted.</summary>
    public InAppItem Cost { get; init; } = new();
}

/// <summary>
/// How the playground's coins lie about: how many at once, what each is worth, how far out and how
/// soon a taken one comes back; and how many treats (the game's reward items) lie among them.
/// </summary>
public sealed record CoinFieldSettings(int Coins, int CoinValue, float Radius, float RespawnSeconds, int Treats = 0);

/// <summary>The three timed games; the index is fixed by use: 0 the farm, 1 the playground, 2 the battle.</summary>
public sealed class PlaygroundDatabase : DataAsset
{
    public const int Farm = 0, Playground = 1, Battle = 2;
    public const string FileName = "playgrounds.json";

    /// <summary>What each index must be, as the file names them.</summary>
    public static readonly IReadOnlyList<string> Games = new[] { "farm", "playground", "battle" };

    public List<PlaygroundConfig> Playgrounds { get; init; } = new();

    public CoinFieldSettings CoinField { get; init; } = new(40, 5, 22, 4, 3);

    /// <summary>The shipped games of this runtime, read once, their prices from the runtime's economy.</summary>
    public static PlaygroundDatabase Of(Runtime runtime) => runtime.Service(() => LoadDefault(EconomyContent.Of(runtime).InAppItems));

    public static PlaygroundDatabase LoadDefault(InAppItemCatalog prices) => Load(GamesContentFile.ShippedPath(FileName), prices);

    public static PlaygroundDatabase Load(string path, InAppItemCatalog prices) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, prices));

    public static PlaygroundDatabase Parse(string json, string file, InAppItemCatalog prices) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, prices));

    private static PlaygroundDatabase? Read(JsonElement root, ContentReader reader, InAppItemCatalog prices)
    {
        if (!reader.Object(root, "", "playgrounds", "coinField")) return null;
        var elements = reader.Array(root, "", "playgrounds");
        var coins = ReadCoinField(root, reader);
        if (elements is null || coins is null) return null;
        if (elements.Count != Games.Count) reader.Report("playgrounds", $"lists {elements.Count} games; it needs exactly {Games.Count}, in this order: {string.Join(", ", Games)}");
        var configs = new List<PlaygroundConfig>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"playgrounds[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "game", "title", "description", "rewards", "cost")) continue;
            var game = reader.String(e, path, "game");
            if (game is not null && i < Games.Count && game != Games[i])
                reader.Report(ContentReader.Join(path, "game"), $"place {i} is the {Games[i]}'s, found \"{game}\"");
            var title = reader.String(e, path, "title");
            string description = reader.Field(e, path, "description", required: false) is { ValueKind: JsonValueKind.String } d ? d.GetString()! : "";
            if (reader.Field(e, path, "description", required: false) is { ValueKind: not JsonValueKind.String })
                reader.Report(ContentReader.Join(path, "description"), "expected a text");
            var (rewards, amounts) = Rewards(e, path, reader);
            var costName = reader.String(e, path, "cost");
            InAppItem? cost = null;
            if (costName is not null && !prices.TryGet(costName, out cost))
                reader.Report(ContentReader.Join(path, "cost"), $"there is no in-app item named \"{costName}\"");
            if (title is not null && rewards is not null && cost is not null)
                configs.Add(new PlaygroundConfig { Name = game ?? title, Title = title, Description = description, RewardCatalogItemIds = rewards, RewardAmounts = amounts!, Cost = cost });
        }
        return new PlaygroundDatabase { Name = "PlaygroundDatabase", Playgrounds = configs, CoinField = coins };
    }

    /// <summary>Each reward is an item id, or an object with the id and how many one find gives.</summary>
    private static (int[]? Ids, int[]? Amounts) Rewards(JsonElement e, string path, ContentReader reader)
    {
        var elements = reader.Array(e, path, "rewards");
        if (elements is null) return (null, null);
        var ids = new List<int>();
        var amounts = new List<int>();
        for (int i = 0; i < elements.Count; i++)
        {
            string at = $"{path}.rewards[{i}]";
            if (elements[i].ValueKind == JsonValueKind.Object)
            {
                if (!reader.Object(elements[i], at, "id", "amount")) continue;
                var id = reader.Int(elements[i], at, "id", 0);
                int? amount = reader.Field(elements[i], at, "amount", required: false) is null ? 1 : reader.Int(elements[i], at, "amount", 1, 9999);
                if (id is null || amount is null) continue;
                ids.Add(id.Value);
                amounts.Add(amount.Value);
            }
            else if (reader.Int(elements[i], at, 0) is { } id)
            {
                ids.Add(id);
                amounts.Add(1);
            }
        }
        return ids.Count == elements.Count ? (ids.ToArray(), amounts.ToArray()) : (null, null);
    }

    private static CoinFieldSettings? ReadCoinField(JsonElement root, ContentReader reader)
    {
        if (reader.Field(root, "", "coinField") is not { } e || !reader.Object(e, "coinField", "coins", "coinValue", "radius", "respawnSeconds", "treats")) return null;
        var coins = reader.Int(e, "coinField", "coins", 1, 500);
        var value = reader.Int(e, "coinField", "coinValue", 1, 1000);
        var radius = reader.Float(e, "coinField", "radius", 2, 300);
        var respawn = reader.Float(e, "coinField", "respawnSeconds", 0, 600);
        int? treats = reader.Field(e, "coinField", "treats", required: false) is null ? 0 : reader.Int(e, "coinField", "treats", 0, 50);
        return coins is null || value is null || radius is null || respawn is null || treats is null
            ? null
            : new CoinFieldSettings(coins.Value, value.Value, radius.Value, respawn.Value, treats.Value);
    }
}
