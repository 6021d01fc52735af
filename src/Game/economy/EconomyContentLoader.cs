/*
 * Turns three JSON texts into one EconomyContent or throws a ContentException with the problems
 * found. LoadDefault picks the folder, Load reads the texts, and Parse runs items, in-app items
 * and balances in that order, because in-app entries look up the items they grant in the catalogue
 * just built. Read gives each text its own ContentReader and adds what it reported to one shared
 * list. The reading methods answer a failure with null or a skipped entry and count on a reported
 * problem to go with it, since Parse checks only that list before using the results.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Reads the economy's content files: the item catalogue, the in-app items and the balances. Every bad
/// value is reported with its file and field; any problem loads nothing, so a half-read price never
/// reaches play.
/// </summary>
public static class EconomyContentLoader
{
    public const string ItemsFile = "items.json";
    public const string InAppItemsFile = "in_app_items.json";
    public const string BalancesFile = "balances.json";

    public static readonly string DefaultFolder = Path.Combine("content", "economy");

    /// <summary>
    /// Lets the content files carry comments and trailing commas, which the default options would
    /// reject as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The content shipped beside the game's assembly.</summary>
    public static EconomyContent LoadDefault(Func<string, bool>? iconExists = null)
    {
        // Assembly.Location is empty when the assembly has no file of its own, as in a single-file
        // publish; the application's base directory then stands in.
        var folder = Path.GetDirectoryName(typeof(EconomyContentLoader).Assembly.Location) is { Length: > 0 } f ? f : AppContext.BaseDirectory;
        return Load(Path.Combine(folder, DefaultFolder), iconExists);
    }

    /// <summary>Reads the three files in <paramref name="folder"/>; icon names are checked when <paramref name="iconExists"/> is given.</summary>
    public static EconomyContent Load(string folder, Func<string, bool>? iconExists = null)
    {
        // The order matters: the call to Parse below picks texts and file names by index 0, 1 and
        // 2.
        var files = new[] { ItemsFile, InAppItemsFile, BalancesFile }.Select(name => Path.Combine(folder, name)).ToArray();
        var texts = new string?[files.Length];
        var problems = new List<ContentProblem>();
        // Goes on after a failed read so that several unreadable files are reported together.
        for (int i = 0; i < files.Length; i++)
        {
            try
            {
                texts[i] = File.ReadAllText(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentProblem(files[i], "(file)", "cannot be read: " + e.Message));
            }
        }
        // Past this check each text is non-null, because a failed read has added a problem.
        // Parsing does not start while a file is unreadable.
        if (problems.Count > 0) throw new ContentException(problems);
        return Parse(texts[0]!, files[0], texts[1]!, files[1], texts[2]!, files[2], iconExists);
    }

    /// <summary>Reads the content from texts; the file names are where problems are said to be.</summary>
    public static EconomyContent Parse(string itemsJson, string itemsFile, string inAppJson, string inAppFile,
        string balancesJson, string balancesFile, Func<string, bool>? iconExists = null)
    {
        var problems = new List<ContentProblem>();
        // A null catalogue is passed on rather than stopping here, so the other two files are
        // still checked and their problems join the same exception.
        var items = Read(itemsJson, itemsFile, problems, (root, r) => ReadItems(root, r, iconExists));
        var inApp = Read(inAppJson, inAppFile, problems, (root, r) => ReadInAppItems(root, r, items, iconExists));
        var balances = Read(balancesJson, balancesFile, problems, ReadBalances);
        if (problems.Count > 0) throw new ContentException(problems);
        return new EconomyContent(items!, inApp!, balances!.Value.Gems, balances.Value.Coins);
    }

    /// <summary>
    /// For the balances T is itself a nullable tuple, so default means null there too, and Parse
    /// has to unwrap it with Value.
    /// </summary>
    private static T? Read<T>(string json, string file, List<ContentProblem> problems, Func<JsonElement, ContentReader, T?> read)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(file, $"(line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})", "is not valid JSON: " + e.Message));
            return default;
        }
        // Elements cannot be used once their document is disposed, so the read callback must
        // return plain values and keep no JsonElement.
        using (document)
        {
            var reader = new ContentReader(file);
            var result = read(document.RootElement, reader);
            problems.AddRange(reader.Problems);
            return result;
        }
    }

    private static ItemListData? ReadItems(JsonElement root, ContentReader reader, Func<string, bool>? iconExists)
    {
        if (!reader.Object(root, "", "name", "items")) return null;
        var catalogue = new ItemListData { Name = reader.String(root, "", "name") ?? "" };
        var elements = reader.Array(root, "", "items");
        // With no usable array the catalogue comes back empty rather than null, so ReadInAppItems
        // still looks up its item ids in it.
        if (elements is null) return catalogue;
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"items[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "id", "name", "description", "type", "maxStack", "icon", "attributes")) continue;
            // Remembers how many problems there were before this entry. If the count has grown
            // once its fields are read, the entry is skipped, and that is what makes the
            // null-forgiving operators below hold.
            int before = reader.Problems.Count;
            var id = reader.Int(e, path, "id", 0);
            var name = reader.String(e, path, "name");
            // Only a missing description becomes an empty text; one that is present goes through
            // String like any other field.
            var description = reader.Field(e, path, "description", required: false) is null ? "" : reader.String(e, path, "description");
            var type = reader.Enum<ItemType>(e, path, "type");
            var maxStack = reader.Int(e, path, "maxStack", 1);
            var icon = Icon(e, path, "icon", required: true, reader, iconExists);
            var attributes = ReadAttributes(e, path, reader);
            // Compares with the entries accepted so far, so the later of two equal ids is the one
            // reported. An earlier entry skipped for its own problems is not compared.
            if (id is { } given && catalogue.Find(given) is { } same)
                reader.Report(path + ".id", $"{given} is already the id of \"{same.name}\"; saves find items by id");
            if (reader.Problems.Count > before) continue;
            catalogue.items.Add(new InventoryItem
            {
                id = id!.Value,
                name = name!,
                description = description!,
                type = type!.Value,
                amount = 1,
                maxStack = maxStack!.Value,
                iconName = icon!,
                attributes = attributes!,
            });
        }
        return catalogue;
    }

    /// <summary>
    /// An absent list gives an empty result, while null means that something in the list was bad.
    /// One bad attribute clears ok but the loop goes on, so later ones are checked too.
    /// </summary>
    private static List<ItemAttribute>? ReadAttributes(JsonElement item, string path, ContentReader reader)
    {
        var list = new List<ItemAttribute>();
        if (reader.Field(item, path, "attributes", required: false) is null) return list;
        var elements = reader.Array(item, path, "attributes");
        if (elements is null) return null;
        bool ok = true;
        for (int i = 0; i < elements.Count; i++)
        {
            string attributePath = $"{path}.attributes[{i}]";
            if (!reader.Object(elements[i], attributePath, "kind", "value"))
            {
                ok = false;
                continue;
            }
            var kind = reader.Enum<ItemAttributeKind>(elements[i], attributePath, "kind");
            var value = reader.Int(elements[i], attributePath, "value", int.MinValue);
            if (kind is null || value is null) ok = false;
            else list.Add(new ItemAttribute(kind.Value, value.Value));
        }
        return ok ? list : null;
    }

    private static InAppItemCatalog? ReadInAppItems(JsonElement root, ContentReader reader, ItemListData? catalogue, Func<string, bool>? iconExists)
    {
        if (!reader.Object(root, "", "items")) return null;
        var elements = reader.Array(root, "", "items");
        if (elements is null) return null;
        var items = new List<InAppItem>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"items[{i}]";
            var e = elements[i];
            if (!reader.Object(e, path, "name", "catalogItemId", "id", "count", "costItem", "cost", "sprite", "costItemSprite")) continue;
            int before = reader.Problems.Count;
            var name = reader.String(e, path, "name");
            // Leaving out catalogItemId is how an entry says it grants a currency; the
            // CurrencyGrant marker then selects the branch below.
            var catalogItemId = reader.Field(e, path, "catalogItemId", required: false) is null ? InAppItem.CurrencyGrant : reader.Int(e, path, "catalogItemId", 0);
            var id = reader.Enum<InAppItemId>(e, path, "id");
            var count = reader.Int(e, path, "count", 0);
            var costItem = reader.Enum<InAppItemId>(e, path, "costItem");
            var cost = reader.Int(e, path, "cost", 0);
            var sprite = Icon(e, path, "sprite", required: false, reader, iconExists);
            var costItemSprite = Icon(e, path, "costItemSprite", required: false, reader, iconExists);

            // InAppItemCatalog builds a dictionary keyed by name, which would throw on a
            // duplicate; catching it here gives a report with a path instead.
            if (name is not null && items.Find(x => x.Name == name) is not null)
                reader.Report(path + ".name", $"\"{name}\" is already the name of another item");
            if (costItem is { } currency && !InAppItem.IsCurrency(currency))
                reader.Report(path + ".costItem", $"prices are paid in GEM or COIN, found \"{currency}\"");
            InventoryItem? granted = null;
            if (catalogItemId == InAppItem.CurrencyGrant)
            {
                if (id is { } grantedId && !InAppItem.IsCurrency(grantedId))
                    reader.Report(path + ".id", $"without a catalogItemId the entry grants a currency, GEM or COIN, found \"{grantedId}\"");
            }
            else if (catalogItemId is { } itemId)
            {
                granted = catalogue?.Find(itemId);
                // Without a catalogue no id can be judged, so nothing is reported. With one, an
                // item skipped for its own problems counts as missing, and a reference to it adds
                // a second report.
                if (catalogue is not null && granted is null)
                    reader.Report(path + ".catalogItemId", $"the item catalogue has no item {itemId}");
                // Zero is refused for item grants only; a currency entry with count 0 passes this
                // check.
                if (count == 0) reader.Report(path + ".count", "an item grant must give at least 1");
            }
            if (reader.Problems.Count > before) continue;
            // An entry's own sprite comes first, then the granted item's icon, then the icon for
            // its id. A coin grant without a sprite thus shows "coin". These last fallback names
            // are not passed to iconExists, so a wrong name in CurrencyIcon would go unreported
            // here.
            items.Add(new InAppItem
            {
                Name = name!,
                CatalogItemId = catalogItemId!.Value,
                Id = id!.Value,
                Count = count!.Value,
                CostItem = costItem!.Value,
                Cost = cost!.Value,
                Sprite = sprite ?? granted?.iconName ?? CurrencyIcon(id.Value),
                CostItemSprite = costItemSprite ?? CurrencyIcon(costItem.Value),
            });
        }
        return new InAppItemCatalog(items);
    }

    private static (BalanceDefinition Gems, BalanceDefinition Coins)? ReadBalances(JsonElement root, ContentReader reader)
    {
        if (!reader.Object(root, "", "gems", "coins")) return null;
        var gems = ReadBalance(root, "gems", reader);
        var coins = ReadBalance(root, "coins", reader);
        // EconomyContent.Balance finds the shared variable by guid, so equal guids would make gems
        // and coins one balance. Case is ignored because the same guid can be written in either
        // case.
        if (gems is not null && coins is not null && string.Equals(gems.Guid, coins.Guid, StringComparison.OrdinalIgnoreCase))
            reader.Report("coins.guid", "is the same as the gems' guid; each balance needs its own");
        return gems is null || coins is null ? null : (gems, coins);
    }

    private static BalanceDefinition? ReadBalance(JsonElement root, string field, ContentReader reader)
    {
        if (reader.Field(root, "", field) is not { } e || !reader.Object(e, field, "guid", "name", "startingValue")) return null;
        var guid = reader.String(e, field, "guid");
        var name = reader.String(e, field, "name");
        var start = reader.Int(e, field, "startingValue", 0);
        // The guid is only tested for its form; the text is kept as written and becomes the key of
        // the balance variable.
        if (guid is not null && !System.Guid.TryParse(guid, out _))
        {
            reader.Report(field + ".guid", $"expected a guid written like \"b7d3f0a2-5c41-4e8e-9a61-2f0c8d4e7a10\", found \"{guid}\"");
            return null;
        }
        return guid is null || name is null || start is null ? null : new BalanceDefinition(guid, name, start.Value);
    }

    /// <summary>
    /// Null means either an optional field that is absent, which is no problem, or a bad value that
    /// has been reported. Callers tell them apart by the problem count, so a misspelt optional icon
    /// is rejected instead of being replaced by a fallback.
    /// </summary>
    private static string? Icon(JsonElement e, string path, string field, bool required, ContentReader reader, Func<string, bool>? iconExists)
    {
        if (!required && reader.Field(e, path, field, required: false) is null) return null;
        var icon = reader.String(e, path, field);
        if (icon is not null && iconExists is not null && !iconExists(icon))
        {
            reader.Report(ContentReader.Join(path, field), $"\"{icon}\" is not an icon of the icon library");
            return null;
        }
        return icon;
    }

    /// <summary>
    /// An id without an arm of its own gets "gem", so the result is never null.
    /// </summary>
    private static string CurrencyIcon(InAppItemId id) => id switch
    {
        InAppItemId.COIN => "coin",
        InAppItemId.GEM => "gem",
        InAppItemId.FOOD => "food",
        InAppItemId.XP_BOOK => EconomyIcons.XpBook,
        InAppItemId.STEW => "stew",
        _ => "gem",
    };
}
