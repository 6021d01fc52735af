/*
 * Turns the arena's JSON into a BattleContent, checking names and ranges on the way. Load and
 * Parse both end in Read, which looks the bonus up in the price catalog and leaves the opponents'
 * block to ReadOpponents. Problems go to the ContentReader, and a value that cannot be had makes
 * the result null.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.Economy;

namespace Tovlabrin.Game.World;

/// <summary>How the arena's opponents fight and what they drop.</summary>
public sealed record OpponentSettings(
    int Count,
    int Health,
    int BiteDamage,
    float BiteSeconds,
    float Reach,
    float Sight,
    float Speed,
    int Coins,
    int CoinValue,
    float TrophyChance,
    float RespawnSeconds);

/// <summary>The battle arena as authored: the bonus a hit on the target pays, the opponents, and how long a knock-out lasts.</summary>
public sealed class BattleContent
{
    public const string FileName = "battle.json";

    /// <summary>
    /// Only nulls are refused here; the 0 to 60 limit on recoverSeconds is applied in Read, so code
    /// that builds this directly must keep to it itself.
    /// </summary>
    public BattleContent(InAppItem bonus, OpponentSettings opponents, float recoverSeconds)
    {
        Bonus = bonus ?? throw new ArgumentNullException(nameof(bonus));
        Opponents = opponents ?? throw new ArgumentNullException(nameof(opponents));
        RecoverSeconds = recoverSeconds;
    }

    public InAppItem Bonus { get; }
    public OpponentSettings Opponents { get; }
    public float RecoverSeconds { get; }

    /// <summary>
    /// The catalog must already hold its items, since the bonus is resolved by name during the
    /// read.
    /// </summary>
    public static BattleContent LoadDefault(InAppItemCatalog prices) => Load(GamesContentFile.ShippedPath(FileName), prices);

    public static BattleContent Load(string path, InAppItemCatalog prices) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, prices));

    public static BattleContent Parse(string json, string file, InAppItemCatalog prices) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, prices));

    private static BattleContent? Read(JsonElement root, ContentReader reader, InAppItemCatalog prices)
    {
        if (!reader.Object(root, "", "bonus", "opponents", "recoverSeconds")) return null;
        var bonusName = reader.String(root, "", "bonus");
        InAppItem? bonus = null;
        // At most one problem is reported per bonus, the unknown name first, because the later
        // checks need the item found. With no name read, bonus stays null and no branch runs.
        if (bonusName is not null && !prices.TryGet(bonusName, out bonus))
            reader.Report("bonus", $"there is no in-app item named \"{bonusName}\"");
        else if (bonus is not null && !UserInventoryHandler.InAppItemIdToCollectableItemType.ContainsKey(bonus.Id))
            reader.Report("bonus", $"\"{bonusName}\" grants {bonus.Id}, which has no flying reward to show");
        else if (bonus is { Count: <= 0 })
            reader.Report("bonus", $"\"{bonusName}\" grants nothing; a hit on the target must pay something");
        // Read even after a bad bonus, so one pass also reports problems in these fields.
        var recover = reader.Float(root, "", "recoverSeconds", 0, 60);
        var opponents = ReadOpponents(root, reader);
        // A bonus turned down for its reward type or count is not null here, so only its report
        // marks that failure.
        return bonus is null || recover is null || opponents is null ? null : new BattleContent(bonus, opponents, recover.Value);
    }

    private static OpponentSettings? ReadOpponents(JsonElement root, ContentReader reader)
    {
        const string path = "opponents";
        if (reader.Field(root, "", path) is not { } e
            || !reader.Object(e, path, "count", "health", "biteDamage", "biteSeconds", "reach", "sight", "speed", "coins", "coinValue", "trophyChance", "respawnSeconds"))
            return null;
        // The two numbers after each name are its lower and upper limit. Zero opponents or zero
        // coins is accepted, but health and coinValue start at 1 and biteSeconds at 0.2.
        var count = reader.Int(e, path, "count", 0, 30);
        var health = reader.Int(e, path, "health", 1, 100_000);
        var bite = reader.Int(e, path, "biteDamage", 0, 100_000);
        var biteSeconds = reader.Float(e, path, "biteSeconds", 0.2f, 60);
        var reach = reader.Float(e, path, "reach", 0.5f, 10);
        var sight = reader.Float(e, path, "sight", 0, 200);
        var speed = reader.Float(e, path, "speed", 0, 20);
        var coins = reader.Int(e, path, "coins", 0, 50);
        var coinValue = reader.Int(e, path, "coinValue", 1, 10_000);
        var trophy = reader.Float(e, path, "trophyChance", 0, 1);
        var respawn = reader.Float(e, path, "respawnSeconds", 0, 600);
        // Tested only after all the fields are read, so several bad ones are reported together; a
        // single null drops the whole block.
        if (count is null || health is null || bite is null || biteSeconds is null || reach is null || sight is null
            || speed is null || coins is null || coinValue is null || trophy is null || respawn is null)
            return null;
        return new OpponentSettings(count.Value, health.Value, bite.Value, biteSeconds.Value, reach.Value, sight.Value, speed.Value,
            coins.Value, coinValue.Value, trophy.Value, respawn.Value);
    }
}
