/*
 * Turns the farm's JSON into the FarmFieldDefinition that FarmField lays out. Load and Parse
 * differ only in where the text comes from; both hand the root to Read, which gathers the field's
 * numbers itself and leaves the two lists to Loot and Plates, with Items called for each loot
 * entry. One ContentReader is passed through them all and collects the problems, so reading goes
 * on past a bad value. Null means a section could not be read, but a result that isn't null may
 * still lack entries that were reported and left out.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>Reads the farm's field from its content file; any bad value names the file and the field, and nothing is loaded.</summary>
public static class FarmContent
{
    public const string FileName = "farm.json";

    public static FarmFieldDefinition LoadDefault(ItemListData catalogue) => Load(GamesContentFile.ShippedPath(FileName), catalogue);

    public static FarmFieldDefinition Load(string path, ItemListData catalogue) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, catalogue));

    public static FarmFieldDefinition Parse(string json, string file, ItemListData catalogue) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, catalogue));

    private static FarmFieldDefinition? Read(JsonElement root, ContentReader reader, ItemListData catalogue)
    {
        if (!reader.Object(root, "", "field", "loot", "plates", "coinsPerStrike")) return null;
        // These stay null when the field section is unusable, and loot and plates are still read
        // below so that their problems are reported too.
        float? radius = null, keepClear = null, respawn = null;
        if (reader.Field(root, "", "field") is { } field && reader.Object(field, "field", "radius", "keepClear", "respawnSeconds"))
        {
            radius = reader.Float(field, "field", "radius", 3, 200);
            keepClear = reader.Float(field, "field", "keepClear", 0, 50);
            // 0 is allowed: the struck loot's replacement then comes without a wait.
            respawn = reader.Float(field, "field", "respawnSeconds", 0, 600);
            // FarmField picks spots in the ring between the two distances, so equal values are
            // refused as well: with radius 10, a keepClear of 10 is reported and 9.5 passes.
            if (radius is { } r && keepClear is { } k && k >= r) reader.Report("field.keepClear", $"is {k}, which leaves no room in a field of radius {r}");
        }
        var loot = Loot(root, reader, catalogue);
        var plates = Plates(root, reader, catalogue);
        // Only a missing entry falls back to 0 coins; one that is present but yields null makes
        // the whole read return null below.
        int? coins = reader.Field(root, "", "coinsPerStrike", required: false) is null ? 0 : reader.Int(root, "", "coinsPerStrike", 0, 10_000);
        if (radius is null || keepClear is null || respawn is null || loot is null || plates is null || coins is null) return null;
        return new FarmFieldDefinition(radius.Value, keepClear.Value, respawn.Value, loot, plates, coins.Value);
    }

    private static List<FarmLootDefinition>? Loot(JsonElement root, ContentReader reader, ItemListData catalogue)
    {
        var elements = reader.Array(root, "", "loot");
        if (elements is null) return null;
        if (elements.Count == 0) reader.Report("loot", "lists nothing; the field needs something to strike");
        var definitions = new List<FarmLootDefinition>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"loot[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "name", "model", "count", "items")) continue;
            // Remembers the count so that problems of this entry alone, including those Items
            // adds, decide whether it is kept.
            int before = reader.Problems.Count;
            var name = reader.String(e, path, "name");
            var model = reader.String(e, path, "model");
            // The match is case-sensitive, so "Crate" is refused; let through, an unknown model
            // would make FarmLootObjects.Build throw.
            if (model is not null && !FarmLootObjects.Exists(model))
                reader.Report(ContentReader.Join(path, "model"), $"expected one of {string.Join(", ", FarmLootObjects.Models)}, found \"{model}\"");
            var count = reader.Int(e, path, "count", 0, 200);
            var items = Items(e, path, reader, catalogue);
            // The null-forgiving marks rely on every failed read above having added a problem.
            if (reader.Problems.Count == before) definitions.Add(new FarmLootDefinition(name!, model!, count!.Value, items!));
        }
        return definitions;
    }

    private static List<ItemRef>? Items(JsonElement entry, string path, ContentReader reader, ItemListData catalogue)
    {
        var elements = reader.Array(entry, path, "items");
        if (elements is null) return null;
        string itemsPath = ContentReader.Join(path, "items");
        if (elements.Count == 0) reader.Report(itemsPath, "lists no item; struck open it would give nothing");
        var items = new List<ItemRef>();
        for (int i = 0; i < elements.Count; i++)
        {
            string itemPath = $"{itemsPath}[{i}]";
            if (!reader.Object(elements[i], itemPath, "id", "amount")) continue;
            var id = reader.Int(elements[i], itemPath, "id", 0);
            var amount = reader.Int(elements[i], itemPath, "amount", 1, 999);
            // An unknown id is reported even if the amount is unusable. Repeated ids stay separate
            // references, and FarmUiManager tallies each one.
            if (id is { } known && !catalogue.Contains(known)) reader.Report(ContentReader.Join(itemPath, "id"), $"the item catalogue \"{catalogue.Name}\" has no item {known}");
            else if (id is not null && amount is not null) items.Add(new ItemRef(id.Value, amount.Value));
        }
        return items;
    }

    private static Dictionary<int, Color>? Plates(JsonElement root, ContentReader reader, ItemListData catalogue)
    {
        var elements = reader.Array(root, "", "plates");
        if (elements is null) return null;
        var plates = new Dictionary<int, Color>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"plates[{i}]";
            if (!reader.Object(elements[i], path, "id", "food")) continue;
            var id = reader.Int(elements[i], path, "id", 0);
            var colour = reader.Colour(elements[i], path, "food");
            if (id is not { } known || colour is null) continue;
            // The order matters: the item must be found before it can be tested as food, and
            // TryAdd comes last so a repeated id is reported while the first colour stays.
            if (catalogue.Find(known) is not { } item) reader.Report(ContentReader.Join(path, "id"), $"the item catalogue \"{catalogue.Name}\" has no item {known}");
            else if (!FoodFeeder.IsFood(item)) reader.Report(ContentReader.Join(path, "id"), $"item {known} ({item.name}) is not food, so it is never put on a plate");
            else if (!plates.TryAdd(known, colour.Value)) reader.Report(ContentReader.Join(path, "id"), $"item {known} already has a plate");
        }
        return plates;
    }
}
