/*
 * Builds the item catalogue from a JSON array, passing Read to ContentFile for both files and
 * text. Problems go to the ContentReader together with the place they were found, and reading
 * carries on with the next item, so one pass can report several. An item is added only when its
 * required fields and attributes could be read and its id is new.
 */
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.RpgPack;

/// <summary>
/// The add-on's item catalogue as content (content/rpg/items.json): ids, names, kinds and attributes.
/// Looks (what a sword looks like in hand) are given by the scene that uses the items.
/// </summary>
public static class RpgItemsContent
{
    public static readonly string ShippedFile = Path.Combine("content", "rpg", "items.json");

    public static ItemListData LoadShipped() => Load(ContentFile.ShippedPath(ShippedFile));

    public static ItemListData Load(string path) => ContentFile.Load(path, Read);

    public static ItemListData Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    private static readonly string[] Fields = ["id", "name", "description", "type", "icon", "maxStack", "attributes"];

    private static ItemListData? Read(JsonElement root, ContentReader reader)
    {
        if (root.ValueKind != JsonValueKind.Array)
        {
            reader.Report("(root)", "expected a list of items");
            return null;
        }
        var catalogue = new ItemListData { Name = "RpgItems" };
        var ids = new HashSet<int>();
        int i = 0;
        foreach (var e in root.EnumerateArray())
        {
            // The index advances for skipped items too, so the third element is "[2]" even when
            // the first was refused.
            string path = $"[{i++}]";
            if (!reader.Object(e, path, Fields)) continue;
            var id = reader.Int(e, path, "id", 0);
            var name = reader.String(e, path, "name");
            var type = reader.Enum<ItemType>(e, path, "type");
            var icon = reader.String(e, path, "icon", required: false) ?? "";
            var description = reader.String(e, path, "description", required: false) ?? "";
            // A missing maxStack gives 1, and so does one for which the reader returns null;
            // neither drops the item.
            int maxStack = reader.Field(e, path, "maxStack", required: false) is { } m ? reader.Int(m, ContentReader.Join(path, "maxStack"), 1) ?? 1 : 1;
            var attributes = Attributes(e, path, reader);
            // Tested only after every field has been read, so a bad id does not hide a bad type in
            // the same item.
            if (id is null || name is null || type is null || attributes is null) continue;
            // An id is claimed only by an item that passed the check above. Of two complete items
            // with id 4, the first stays and the second is reported.
            if (!ids.Add(id.Value))
            {
                reader.Report(ContentReader.Join(path, "id"), $"{id} is used by an earlier item; every item needs its own id");
                continue;
            }
            catalogue.items.Add(new InventoryItem { id = id.Value, name = name, description = description, type = type.Value, iconName = icon, maxStack = maxStack, attributes = attributes });
        }
        return catalogue;
    }

    /// <summary>
    /// Null means the attributes are not an object, and the caller then drops the item. Missing
    /// attributes give an empty list, and a single bad attribute is left out while the rest are
    /// kept.
    /// </summary>
    private static List<ItemAttribute>? Attributes(JsonElement e, string path, ContentReader reader)
    {
        var list = new List<ItemAttribute>();
        if (reader.Field(e, path, "attributes", required: false) is not { } value) return list;
        string field = ContentReader.Join(path, "attributes");
        if (value.ValueKind != JsonValueKind.Object)
        {
            reader.Report(field, "expected an object of attribute names and whole numbers");
            return null;
        }
        foreach (var a in value.EnumerateObject())
        {
            // Names must match exactly, case included. Enum.Parse alone would also accept numeric
            // text such as "3" and would throw on an unknown name.
            if (!Enum.GetNames<ItemAttributeKind>().Contains(a.Name, StringComparer.Ordinal))
            {
                reader.Report(ContentReader.Join(field, a.Name), $"is no item attribute; expected one of {string.Join(", ", Enum.GetNames<ItemAttributeKind>())}");
                continue;
            }
            if (reader.Int(a.Value, ContentReader.Join(field, a.Name), int.MinValue) is { } n) list.Add(new ItemAttribute(Enum.Parse<ItemAttributeKind>(a.Name), n));
        }
        return list;
    }
}
