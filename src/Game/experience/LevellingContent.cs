/*
 * Reads a game's levelling from JSON, checks it and sets a level manager up from the result. Load
 * and Parse hand Read to ContentFile; Read takes the root's settings and passes each trend to
 * ReadTrend, which leaves the growth curve to ReadKeys. Problems go to one shared ContentReader,
 * and a step returns null when a part it cannot do without is unusable. Configure comes
 * afterwards: it copies the settings to the manager and has AddTrend build one component for each
 * entry.
 */
using System.Text.Json;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>One statistic's trend as a content file gives it.</summary>
public sealed record TrendEntry(
    string TrendID,
    BaseStatTypes Type,
    bool IsPercentage,
    string Value,
    bool ApplyOnLevelUp,
    IReadOnlyList<CurveKey> Keys,
    MeleeWeaponStatTypes MeleeStat = MeleeWeaponStatTypes.DamageValue,
    ShooterWeaponStatTypes ShooterStat = ShooterWeaponStatTypes.MinDamage);

/// <summary>
/// A game's levelling as content: the curve (base, levels, kind) and the trends of the player's
/// statistics. <see cref="Configure"/> sets a level manager up from it, with the trends on a holder
/// object under the manager, so they travel with it across scene loads.
/// </summary>
public sealed record LevellingContent(
    double BaseXP,
    int MaximumLevel,
    ExperienceFunctionType ExperienceFunction,
    bool UpdateStatsWithLevelUp,
    IReadOnlyList<TrendEntry> Trends)
{
    public const string StatTrendsName = "Stat Trends";

    public static LevellingContent Load(string path) => ContentFile.Load(path, Read);

    public static LevellingContent Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    /// <summary>Gives <paramref name="manager"/> this curve and a holder with these trends.</summary>
    public void Configure(vLevelManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.baseXP = BaseXP;
        manager.maximumLevel = MaximumLevel;
        manager.experienceFunction = ExperienceFunction;
        manager.updateStatsWithLevelUp = UpdateStatsWithLevelUp;
        var holder = new SceneObject(StatTrendsName, manager.Transform);
        foreach (var entry in Trends) AddTrend(holder, entry);
        // Assigned last, so statTrends refers to the holder only once its trends are filled in.
        manager.statTrends = holder;
    }

    private static void AddTrend(SceneObject holder, TrendEntry entry)
    {
        // The weapon kinds need their own classes, since those carry monitoredStat. MovementSpeed
        // has no class of its own and falls to the plain StatTrend.
        StatTrend trend = entry.Type switch
        {
            BaseStatTypes.Health => holder.AddComponent<MaxHealthTrend>(),
            BaseStatTypes.Stamina => holder.AddComponent<MaxStaminaTrend>(),
            BaseStatTypes.MeleeBaseDamage => holder.AddComponent<MeleeBaseDamageTrend>(),
            BaseStatTypes.MeleeWeapon => holder.AddComponent<MeleeWeaponDamageTrend>(),
            BaseStatTypes.ShooterWeapon => holder.AddComponent<ShooterWeaponDamageTrend>(),
            _ => holder.AddComponent<StatTrend>(),
        };
        trend.trendID = entry.TrendID;
        // The subclasses set their type when constructed, but a plain StatTrend starts at the
        // enum's zero, Health, so a MovementSpeed trend depends on this line.
        trend.type = entry.Type;
        trend.isPercentage = entry.IsPercentage;
        trend.isNumeric = true;
        trend.value = entry.Value;
        trend.applyOnLevelUp = entry.ApplyOnLevelUp;
        // Level-ups read this curve at level / maximum level: with 50 levels, level 25 reads it at
        // 0.5.
        trend.trend = new AnimationCurve(entry.Keys.ToArray());
        if (trend is MeleeWeaponDamageTrend melee) melee.monitoredStat = entry.MeleeStat;
        if (trend is ShooterWeaponDamageTrend shooter) shooter.monitoredStat = entry.ShooterStat;
    }

    private static readonly string[] RootFields = ["baseXP", "maximumLevel", "experienceFunction", "updateStatsWithLevelUp", "trends"];
    /// <summary>
    /// monitoredStat is listed for all trends, but ReadTrend reads it only for the two weapon
    /// types.
    /// </summary>
    private static readonly string[] TrendFields = ["trendID", "type", "isPercentage", "value", "applyOnLevelUp", "trend", "monitoredStat"];

    /// <summary>
    /// Returns null only when the root or one of its four settings is unusable. A trend that cannot
    /// be read is skipped, and the rest are still checked.
    /// </summary>
    private static LevellingContent? Read(JsonElement root, ContentReader reader)
    {
        if (!reader.Object(root, "", RootFields)) return null;
        // The power rule divides CurveSpan by this value, so it must not be 0.
        var baseXP = reader.Float(root, "", "baseXP", 1, 1_000_000);
        // the curve spreads its growth over the levels after the first: one level leaves nothing to spread
        var maximumLevel = reader.Int(root, "", "maximumLevel", 2, 1000);
        var function = reader.Enum<ExperienceFunctionType>(root, "", "experienceFunction");
        var grow = reader.Bool(root, "", "updateStatsWithLevelUp");
        var trends = new List<TrendEntry>();
        // Ids tie a player's entries to their trend, so they must be unique. Ordinal comparison
        // makes "Vigor" and "vigor" two ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var list = reader.Array(root, "", "trends") ?? new List<JsonElement>();
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"trends[{i}]";
            if (ReadTrend(list[i], path, reader) is not { } trend) continue;
            // Add returns false for an id already taken: the first trend stays and the later one
            // is reported and left out.
            if (!ids.Add(trend.TrendID)) reader.Report(ContentReader.Join(path, "trendID"), $"\"{trend.TrendID}\" is used by an earlier trend; every trend needs its own id");
            else trends.Add(trend);
        }
        if (baseXP is null || maximumLevel is null || function is null || grow is null) return null;
        return new LevellingContent(baseXP.Value, maximumLevel.Value, function.Value, grow.Value, trends);
    }

    private static TrendEntry? ReadTrend(JsonElement e, string path, ContentReader reader)
    {
        if (!reader.Object(e, path, TrendFields)) return null;
        var id = reader.String(e, path, "trendID");
        var type = reader.Enum<BaseStatTypes>(e, path, "type");
        var percentage = reader.Bool(e, path, "isPercentage", fallback: false);
        var applyOnLevelUp = reader.Bool(e, path, "applyOnLevelUp", fallback: true);
        // Optional, because the health, stamina, movement and weapon strategies take their
        // starting values elsewhere; melee base damage starts from this text.
        string value = "";
        if (reader.Field(e, path, "value", required: false) is { } v)
        {
            // The text itself is kept, as a trend's value is text; parsing only checks it. With
            // the invariant culture "1.5" reads alike on every machine, while "1,000" is refused,
            // and so is a bare JSON 10.
            if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) value = v.GetString()!;
            else reader.Report(ContentReader.Join(path, "value"), "expected a number written as text, such as \"10\"");
        }
        var keys = ReadKeys(e, path, reader);
        var melee = MeleeWeaponStatTypes.DamageValue;
        var shooter = ShooterWeaponStatTypes.MinDamage;
        // Without a usable monitoredStat the defaults above stand: DamageValue for melee,
        // MinDamage for shooters.
        if (type is BaseStatTypes.MeleeWeapon && reader.Enum<MeleeWeaponStatTypes>(e, path, "monitoredStat") is { } m) melee = m;
        if (type is BaseStatTypes.ShooterWeapon && reader.Enum<ShooterWeaponStatTypes>(e, path, "monitoredStat") is { } s) shooter = s;
        if (type is BaseStatTypes.AnimatorParameter)
            reader.Report(ContentReader.Join(path, "type"), "animator trends name a parameter of the player's animator and are set up with the player, not in this file");
        // MovementSpeedStrategy throws on an entry that is not a percentage. The fallback above is
        // false, so leaving the field out is reported too.
        if (type is BaseStatTypes.MovementSpeed && percentage is false)
            reader.Report(ContentReader.Join(path, "isPercentage"), "a movement speed is kept as a percentage of the player's own speeds; set it to true");
        // Only these five drop the trend. A bad value, an animator type or a movement speed that
        // is no percentage is reported, yet the entry is still returned.
        if (id is null || type is null || percentage is null || applyOnLevelUp is null || keys is null) return null;
        return new TrendEntry(id, type.Value, percentage.Value, value, applyOnLevelUp.Value, keys, melee, shooter);
    }

    /// <summary>The curve as [level share, factor] pairs, shares from 0 to 1 in rising order.</summary>
    private static List<CurveKey>? ReadKeys(JsonElement e, string path, ContentReader reader)
    {
        var list = reader.Array(e, path, "trend");
        if (list is null) return null;
        string field = ContentReader.Join(path, "trend");
        if (list.Count == 0)
        {
            reader.Report(field, "needs at least one [level share, factor] pair");
            return null;
        }
        var keys = new List<CurveKey>();
        // The first bad pair gives up the whole curve, and with it the trend, so a curve gets at
        // most one report here.
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            string at = $"{field}[{i}]";
            // The order matters: GetArrayLength throws on anything but an array, and TryGetSingle
            // on anything but a number. IsFinite catches numbers too large for a float, such as
            // 1e39, which can parse to infinity.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.Number || pair[1].ValueKind != JsonValueKind.Number
                || !pair[0].TryGetSingle(out float time) || !pair[1].TryGetSingle(out float factor)
                || !float.IsFinite(time) || !float.IsFinite(factor))
            {
                reader.Report(at, "expected a pair of numbers [level share, factor]");
                return null;
            }
            // Shares must rise strictly: 0, 0.5, 1 passes, while 0, 0.5, 0.5 fails at the third
            // pair. The count check keeps keys[^1] from being read on an empty list.
            if (time < 0 || time > 1 || (keys.Count > 0 && time <= keys[^1].Time))
            {
                reader.Report(at, "level shares run from 0 to 1 and rise from pair to pair");
                return null;
            }
            keys.Add(new CurveKey(time, factor));
        }
        return keys;
    }
}
