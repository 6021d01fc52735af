/*
 * Turns two JSON files into the typed looks and spawner definitions, checking each value's kind,
 * range and relation to its neighbours. The LoadDefault methods read the shipped files and pass
 * the text to the Parse methods, which also accept text from elsewhere. The small Read helpers
 * return null for a part they could not read, and the callers keep reading the sibling parts
 * before giving up, so one run can report several mistakes. Problems gather in the ContentReader
 * shared by a whole parse, and some checks leave their mark only there, so its reports matter as
 * much as the returned value.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Reads the outdoor looks and the forest spawners from their content files. Every bad value is
/// reported with its file and field; a file with any problem loads nothing.
/// </summary>
public static class EnvironmentContentLoader
{
    public static readonly string LooksPath = Path.Combine("content", "environment", "looks.json");
    public static readonly string ForestsPath = Path.Combine("content", "environment", "forests.json");

    /// <summary>
    /// The path goes in twice: once to read the text, once to name the file in reported problems.
    /// </summary>
    public static EnvironmentLooks LoadDefaultLooks() => ParseLooks(ContentFile.ReadText(ContentFile.ShippedPath(LooksPath)), ContentFile.ShippedPath(LooksPath));

    /// <summary>
    /// The caller supplies the template names a spawner may use; a name outside that collection is
    /// reported as a problem.
    /// </summary>
    public static IReadOnlyList<ObjectsSpawnerDefinition> LoadDefaultForests(IReadOnlyCollection<string> knownTemplates) =>
        ParseForests(ContentFile.ReadText(ContentFile.ShippedPath(ForestsPath)), ContentFile.ShippedPath(ForestsPath), knownTemplates);

    public static EnvironmentLooks ParseLooks(string json, string file) => ContentFile.Parse(json, file, (root, reader) =>
    {
        if (!reader.Object(root, "", "fog", "dayTimes", "seasons", "common")) return null;
        // Both stay null when the fog block is absent or malformed, which the combined check at
        // the end turns into no result.
        float? start = null, end = null;
        if (reader.Field(root, "", "fog") is { } fog && reader.Object(fog, "fog", "start", "end"))
        {
            start = reader.Float(fog, "fog", "start", 0f, 2000f);
            end = reader.Float(fog, "fog", "end", 1f, 2000f);
            // Equal distances fail too: start 300 with end 300 is reported. Both values stay set,
            // so the looks are still built below and only the report marks the file as bad.
            if (start is { } s && end is { } e && e <= s) reader.Report("fog.end", $"must be farther than fog.start ({s}), found {e}");
        }
        // Every DayTime value needs an entry, so extending that enum makes a new entry compulsory
        // in the file. Seasons are listed by hand instead: another epoch is read only once it is
        // added to the array.
        var dayTimes = ReadKeyed<DayTime, DayTimeLook>(root, "dayTimes", Enum.GetValues<DayTime>(), reader, ReadDayTime);
        var seasons = ReadKeyed<EnvironmentEpoch, SeasonLook>(root, "seasons", new[] { EnvironmentEpoch.Spring, EnvironmentEpoch.Fall, EnvironmentEpoch.Winter }, reader, ReadSeason);
        var common = reader.Field(root, "", "common") is { } c ? ReadCommon(c, reader) : null;
        // Checked only after all sections were read, so a mistake in the fog does not hide one in
        // the seasons.
        if (start is null || end is null || dayTimes is null || seasons is null || common is null) return null;
        return new EnvironmentLooks(start.Value, end.Value, dayTimes, seasons, common);
    });

    /// <summary>
    /// Returns the spawners in file order; an empty array gives an empty list. A bad spawner is
    /// left out of the list while the loop goes on to check the rest.
    /// </summary>
    public static IReadOnlyList<ObjectsSpawnerDefinition> ParseForests(string json, string file, IReadOnlyCollection<string> knownTemplates) => ContentFile.Parse(json, file, (root, reader) =>
    {
        if (!reader.Object(root, "", "spawners")) return null;
        var elements = reader.Array(root, "", "spawners");
        if (elements is null) return null;
        var definitions = new List<ObjectsSpawnerDefinition>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"spawners[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "name", "type", "epoch", "count", "size", "lowerOffset", "offset", "maxSteepAngle", "navigationObstacle", "templates")) continue;
            // The reader's problems add up across spawners, so this one is judged by growth: if
            // earlier spawners left 2 problems, it is kept only when the count is still 2 at the
            // end.
            int before = reader.Problems.Count;
            var name = reader.String(e, path, "name");
            var type = reader.Enum<EnvironmentType>(e, path, "type");
            var epoch = reader.Enum<EnvironmentEpoch>(e, path, "epoch");
            var count = reader.Int(e, path, "count", 0, 20_000);
            var size = reader.Float(e, path, "size", 1f, 5000f);
            var lower = reader.Float(e, path, "lowerOffset", -10f, 10f);
            var upper = reader.Float(e, path, "offset", -10f, 10f);
            var steep = reader.Float(e, path, "maxSteepAngle", 0f, 90f);
            // Null means missing or not a boolean, which keeps a bad flag distinct from a plain
            // false.
            bool? obstacle = null;
            if (reader.Field(e, path, "navigationObstacle") is { } flag)
            {
                if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) obstacle = flag.GetBoolean();
                else reader.Report(path + ".navigationObstacle", "expected true or false");
            }
            // Equal offsets pass; lowerOffset 0.5 with offset 0.2 is reported. The comparison is
            // skipped when either number could not be read.
            if (lower is { } l && upper is { } u && l > u) reader.Report(path + ".offset", $"must not be below lowerOffset ({l}), found {u}");
            var templates = new List<string>();
            var names = reader.Array(e, path, "templates");
            if (names is { Count: 0 }) reader.Report(path + ".templates", "lists no template");
            // A missing or malformed array skips the loop. Otherwise each entry is checked even
            // after a bad one, so all unknown names show up together.
            for (int t = 0; names is not null && t < names.Count; t++)
            {
                string field = $"{path}.templates[{t}]";
                if (names[t].ValueKind != JsonValueKind.String) reader.Report(field, "expected a template name");
                else if (!knownTemplates.Contains(names[t].GetString()!)) reader.Report(field, $"\"{names[t].GetString()}\" is not a known template; expected one of {string.Join(", ", knownTemplates)}");
                else templates.Add(names[t].GetString()!);
            }
            // The forced values below depend on this: each failed read must have added a problem.
            // A new field that can come back null without a report would throw at its Value.
            if (reader.Problems.Count > before) continue;
            definitions.Add(new ObjectsSpawnerDefinition(name!, type!.Value, epoch!.Value, count!.Value, size!.Value, lower!.Value, upper!.Value, steep!.Value, obstacle!.Value, templates));
        }
        return definitions;
    });

    /// <summary>An object with one entry per enumeration value, each read by <paramref name="readOne"/>.</summary>
    private static Dictionary<TKey, TValue>? ReadKeyed<TKey, TValue>(JsonElement root, string name, TKey[] keys, ContentReader reader,
        Func<JsonElement, string, ContentReader, TValue?> readOne) where TKey : struct, Enum where TValue : class
    {
        // The enum names double as the JSON field names, so renaming an enum value also changes
        // what the file must contain.
        if (reader.Field(root, "", name) is not { } obj || !reader.Object(obj, name, keys.Select(k => k.ToString()).ToArray())) return null;
        var result = new Dictionary<TKey, TValue>();
        foreach (var key in keys)
        {
            if (reader.Field(obj, name, key.ToString()) is not { } element) continue;
            if (readOne(element, $"{name}.{key}", reader) is { } value) result[key] = value;
        }
        // All or nothing: with three seasons and a faulty Fall, two entries are left against three
        // keys and the result is null. Callers can therefore look up any of the requested keys.
        return result.Count == keys.Length ? result : null;
    }

    private static DayTimeLook? ReadDayTime(JsonElement e, string path, ContentReader reader)
    {
        if (!reader.Object(e, path, "skyTop", "horizon", "skyBottom", "terrainTint", "sun", "sunIntensity", "ambient")) return null;
        var top = reader.Colour(e, path, "skyTop");
        var horizon = reader.Colour(e, path, "horizon");
        var bottom = reader.Colour(e, path, "skyBottom");
        var tint = reader.Colour(e, path, "terrainTint");
        var sun = reader.Colour(e, path, "sun");
        var intensity = reader.Float(e, path, "sunIntensity", 0f, 4f);
        var ambient = reader.Colour(e, path, "ambient");
        // The null test waits until all seven fields were read, so several bad colours in one
        // entry are reported together.
        if (top is null || horizon is null || bottom is null || tint is null || sun is null || intensity is null || ambient is null) return null;
        return new DayTimeLook(top.Value, horizon.Value, bottom.Value, tint.Value, sun.Value, intensity.Value, ambient.Value);
    }

    private static SeasonLook? ReadSeason(JsonElement e, string path, ContentReader reader)
    {
        if (!reader.Object(e, path, "groundLow", "groundHigh", "leaves", "needles", "bushes")) return null;
        var low = reader.Colour(e, path, "groundLow");
        var high = reader.Colour(e, path, "groundHigh");
        // winter trees may stand bare, so an empty leaf list is allowed
        var leaves = ReadColours(e, path, "leaves", reader, allowEmpty: true);
        var needles = ReadColours(e, path, "needles", reader, allowEmpty: false);
        var bushes = ReadColours(e, path, "bushes", reader, allowEmpty: false);
        // An empty leaf list is not null and passes; null here means that a list or colour could
        // not be read.
        if (low is null || high is null || leaves is null || needles is null || bushes is null) return null;
        return new SeasonLook(low.Value, high.Value, leaves, needles, bushes);
    }

    private static CommonLook? ReadCommon(JsonElement e, ContentReader reader)
    {
        const string path = "common";
        if (!reader.Object(e, path, "bark", "rock", "snow", "flowers")) return null;
        var bark = reader.Colour(e, path, "bark");
        var rock = reader.Colour(e, path, "rock");
        var snow = reader.Colour(e, path, "snow");
        var flowers = ReadColours(e, path, "flowers", reader, allowEmpty: false);
        if (bark is null || rock is null || snow is null || flowers is null) return null;
        return new CommonLook(bark.Value, rock.Value, snow.Value, flowers);
    }

    /// <summary>
    /// Gives the colours in file order, or null when the array is missing, has a bad entry, or is
    /// empty without permission. An allowed empty array yields an empty list, so callers must not
    /// treat empty as failure.
    /// </summary>
    private static List<Color>? ReadColours(JsonElement obj, string path, string name, ContentReader reader, bool allowEmpty)
    {
        var elements = reader.Array(obj, path, name);
        if (elements is null) return null;
        string field = ContentReader.Join(path, name);
        if (elements.Count == 0 && !allowEmpty)
        {
            reader.Report(field, "lists no colour");
            return null;
        }
        var colours = new List<Color>();
        // The index goes into the field name so a report points at the exact entry.
        for (int i = 0; i < elements.Count; i++)
            if (reader.Colour(elements[i], $"{field}[{i}]") is { } colour) colours.Add(colour);
        // A bad entry rejects the whole list: three entries with one unreadable leave two colours,
        // and null is returned rather than a shortened palette.
        return colours.Count == elements.Count ? colours : null;
    }
}
