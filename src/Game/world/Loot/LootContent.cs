/*
 * Reads the weighted loot tables for digging and for treasure chests from JSON and turns them into
 * tables that can be drawn from. Load and Parse both go through Read, which checks entries and
 * items against the item catalogue and reports problems to the reader by path. The result holds
 * plain definitions only; DigTable and ChestTable build templates and a fresh table from them on
 * each call. An entry without items stays in its table with a null payload, so its weight still
 * counts as the chance of finding nothing.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>One entry of an authored loot table: its weight and what it holds; no loot is a draw that finds nothing.</summary>
public sealed record LootEntryDefinition(float Weight, LootObjectDefinition? Loot);

/// <summary>The loot of the outdoor games as authored: the dig table and the treasure chests' table.</summary>
public sealed class LootContent
{
    public const string FileName = "loot.json";

    /// <summary>
    /// Keeps the lists as given and checks nothing; the ranges and catalogue checks are made in
    /// Read.
    /// </summary>
    public LootContent(IReadOnlyList<LootEntryDefinition> dig, int chestDrops, IReadOnlyList<LootEntryDefinition> chest)
    {
        Dig = dig;
        ChestDrops = chestDrops;
        Chest = chest;
    }

    public IReadOnlyList<LootEntryDefinition> Dig { get; }
    /// <summary>
    /// Neither table carries this count, so whoever uses ChestTable has to take it from here. Read
    /// from JSON, it is bounded by 0 and 20.
    /// </summary>
    public int ChestDrops { get; }
    public IReadOnlyList<LootEntryDefinition> Chest { get; }

    /// <summary>The dig table for the scene being built: offers that are shown, not picked up, validated.</summary>
    public DigLootTable DigTable(ItemListData catalogue, Log log) =>
        new() { Name = "DigLootTable", LootDropTableTemplate = Table("Dig Loot Patterns", Dig, catalogue, collectable: false, log) };

    /// <summary>The chests' table for the scene being built: loot the creature picks up by walking into it.</summary>
    public GenericLootDropTableTemplate ChestTable(ItemListData catalogue, Log log) =>
        Table("Chest Loot Patterns", Chest, catalogue, collectable: true, log);

    /// <summary>
    /// Patterns are made only for entries with loot, so the template list can be shorter than the
    /// entry list. With entries Apple, nothing, Coin, Apple takes templates[0], the middle entry
    /// gets null and Coin takes templates[1]. This relies on the patterns coming back in the order
    /// of the definitions.
    /// </summary>
    private static GenericLootDropTableTemplate Table(string holder, IReadOnlyList<LootEntryDefinition> entries, ItemListData catalogue, bool collectable, Log log)
    {
        var templates = LootObjects.Patterns(holder, entries.Where(e => e.Loot is not null).Select(e => e.Loot!), catalogue, collectable);
        var table = new GenericLootDropTableTemplate();
        int next = 0;
        foreach (var entry in entries)
            table.lootDropItems.Add(new GenericLootDropItemTemplate { item = entry.Loot is null ? null : templates[next++], probabilityWeight = entry.Weight });
        // Draws depend on this step: it derives the ranges and the total from the weights. Weights
        // 40, 30, 30 give [0, 40], [40, 70], [70, 100]; without it the total and all ranges would
        // stay 0.
        table.ValidateTable(log);
        return table;
    }

    public static LootContent LoadDefault(ItemListData catalogue) => Load(GamesContentFile.ShippedPath(FileName), catalogue);

    public static LootContent Load(string path, ItemListData catalogue) =>
        ContentFile.Load(path, (root, reader) => Read(root, reader, catalogue));

    /// <summary>
    /// Runs the same checks as Load, on text already in memory.
    /// </summary>
    public static LootContent Parse(string json, string file, ItemListData catalogue) =>
        ContentFile.Parse(json, file, (root, reader) => Read(root, reader, catalogue));

    private static LootContent? Read(JsonElement root, ContentReader reader, ItemListData catalogue)
    {
        if (!reader.Object(root, "", "dig", "chest")) return null;
        var dig = Entries(root, "", "dig", reader, catalogue);
        List<LootEntryDefinition>? chest = null;
        int? drops = null;
        if (reader.Field(root, "", "chest") is { } chestElement && reader.Object(chestElement, "chest", "numItemsToDrop", "loot"))
        {
            drops = reader.Int(chestElement, "chest", "numItemsToDrop", 0, 20);
            chest = Entries(chestElement, "chest", "loot", reader, catalogue);
        }
        // Null means a whole part could not be read. A bad entry only shortens its list, so
        // reported problems can exist beside a non-null result.
        return dig is null || chest is null || drops is null ? null : new LootContent(dig, drops.Value, chest);
    }

    /// <summary>
    /// Null only when the array itself cannot be read. A bad entry is left out and the loop goes
    /// on, so one pass reports the problems of later entries too.
    /// </summary>
    private static List<LootEntryDefinition>? Entries(JsonElement owner, string ownerPath, string field, ContentReader reader, ItemListData catalogue)
    {
        var elements = reader.Array(owner, ownerPath, field);
        if (elements is null) return null;
        string tablePath = ContentReader.Join(ownerPath, field);
        if (elements.Count == 0) reader.Report(tablePath, "lists nothing; a loot table needs at least one entry");
        var entries = new List<LootEntryDefinition>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"{tablePath}[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "name", "weight", "model", "food", "items")) continue;
            // An unchanged count further down means this entry read without problems, which is
            // what the null-forgiving marks there rely on.
            int before = reader.Problems.Count;
            var name = reader.String(e, path, "name");
            var weight = reader.Float(e, path, "weight", 0, 1_000_000);
            LootObjectDefinition? loot = null;
            if (reader.Field(e, path, "items", required: false) is null)
            {
                // a draw that finds nothing has nothing to look like
                foreach (var look in new[] { "model", "food" })
                    if (reader.Field(e, path, look, required: false) is not null)
                        reader.Report(ContentReader.Join(path, look), "belongs to loot with items; an entry without items finds nothing");
            }
            else
            {
                var model = reader.String(e, path, "model");
                if (model is not null && !PickupModels.Exists(model))
                    reader.Report(ContentReader.Join(path, "model"), $"expected one of {string.Join(", ", PickupModels.Names)}, found \"{model}\"");
                var food = reader.Colour(e, path, "food", required: false);
                var items = Items(e, path, reader, catalogue);
                if (reader.Problems.Count == before) loot = new LootObjectDefinition(name!, model!, items!, food);
            }
            // An entry is added whole or not at all; a single problem in its items drops it.
            if (reader.Problems.Count == before) entries.Add(new LootEntryDefinition(weight!.Value, loot));
        }
        return entries;
    }

    private static List<ItemRef>? Items(JsonElement entry, string path, ContentReader reader, ItemListData catalogue)
    {
        var elements = reader.Array(entry, path, "items");
        if (elements is null) return null;
        string itemsPath = ContentReader.Join(path, "items");
        if (elements.Count == 0) reader.Report(itemsPath, "lists no item; leave \"items\" out for a draw that finds nothing");
        var items = new List<ItemRef>();
        for (int i = 0; i < elements.Count; i++)
        {
            string itemPath = $"{itemsPath}[{i}]";
            if (!reader.Object(elements[i], itemPath, "id", "amount")) continue;
            var id = reader.Int(elements[i], itemPath, "id", 0);
            var amount = reader.Int(elements[i], itemPath, "amount", 1);
            // The catalogue is asked only about an id that was read, so a missing id does not also
            // count as unknown.
            if (id is { } known && !catalogue.Contains(known)) reader.Report(ContentReader.Join(itemPath, "id"), $"the item catalogue \"{catalogue.Name}\" has no item {known}");
            else if (id is not null && amount is not null) items.Add(new ItemRef(id.Value, amount.Value));
        }
        return items;
    }
}
