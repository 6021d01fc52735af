/*
 * Builds a DragonDatabase, with the stage models of its kinds already generated, from a JSON
 * document. Load and Parse both hand Read to ContentFile, so text from either source goes through
 * the same checks. Read takes the egg first and passes it to each kind, because a kind's colouring
 * steps are indices into the egg's material lists. One ContentReader travels through the whole
 * pass and collects problems, so reading carries on after a bad value. The readers return null for
 * a part they cannot use, and ReadKind also watches the problem count to decide whether a kind is
 * fit to build.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Reads the creature kinds and their egg from the content file. Every bad value is reported with
/// its file and field; a file with any problem loads nothing, so a half-read kind never reaches play.
/// </summary>
public static class DragonContentLoader
{
    /// <summary>Where the kinds ship, relative to the game's folder.</summary>
    public static readonly string DefaultPath = Path.Combine("content", "dragons", "dragons.json");

    /// <summary>The kinds shipped with the game.</summary>
    public static DragonDatabase LoadDefault() => Load(ContentFile.ShippedPath(DefaultPath));

    public static DragonDatabase Load(string path) => ContentFile.Load(path, Read);

    /// <summary>Reads kinds from <paramref name="json"/>; <paramref name="file"/> names the source in problems.</summary>
    public static DragonDatabase Parse(string json, string file) => ContentFile.Parse(json, file, Read);

    /// <summary>
    /// Returns null only when the root fails its object check. After other problems it still
    /// returns a database, possibly with no egg or with kinds missing, so the reported problems,
    /// not the result, tell whether the content is good.
    /// </summary>
    private static DragonDatabase? Read(JsonElement root, ContentReader reader)
    {
        if (!reader.Object(root, "", "egg", "kinds")) return null;
        // Must come before the kinds, which need the egg to check their indices. A null egg does
        // not stop the pass, so problems in the kinds are still reported in the same run.
        var egg = reader.Field(root, "", "egg") is { } eggElement ? ReadEgg(eggElement, reader) : null;

        var database = new DragonDatabase { Name = "DragonDatabase", Egg = egg };
        var kinds = reader.Array(root, "", "kinds");
        if (kinds is null) return database;
        if (kinds.Count == 0) reader.Report("kinds", "lists no creature kind; the game needs at least one");
        for (int i = 0; i < kinds.Count; i++)
        {
            var dragon = ReadKind(kinds[i], $"kinds[{i}]", egg, reader);
            if (dragon is null) continue;
            // Looked up before the kind is added, otherwise every kind would match itself.
            int same = database.IndexOf(dragon.Name);
            if (same >= 0) reader.Report($"kinds[{i}].name", $"\"{dragon.Name}\" is already the name of kinds[{same}]");
            // Only an exact match in the same roles counts: red with blue clashes with red with
            // blue, but not with blue with red. Eye and horn colours play no part.
            int lookalike = database.Dragons.FindIndex(d => d.Palette.Primary == dragon.Palette.Primary && d.Palette.Secondary == dragon.Palette.Secondary);
            if (lookalike >= 0) reader.Report($"kinds[{i}].colours", $"has the same primary and secondary colours as kinds[{lookalike}]; players could not tell the two apart");
            // The position in this list is the dragonIndex that creature records store, so
            // reordering kinds in the content changes which kind a stored record means.
            database.Dragons.Add(dragon);
        }
        return database;
    }

    /// <summary>
    /// Gives an egg only when both numbers and exactly two material lists are usable; anything less
    /// gives null, which switches off the index checks in ReadEggItems.
    /// </summary>
    private static EggModel? ReadEgg(JsonElement egg, ContentReader reader)
    {
        const string path = "egg";
        if (!reader.Object(egg, path, "spotCount", "spotSize", "materialLists")) return null;
        var spotCount = reader.Int(egg, path, "spotCount", 0, 64);
        var spotSize = reader.Float(egg, path, "spotSize", 0.01f, 0.5f);

        var lists = new List<EggMaterialList>();
        var listElements = reader.Array(egg, path, "materialLists");
        if (listElements is not null && listElements.Count != 2)
            reader.Report("egg.materialLists", $"needs exactly two lists, the shell's and the spots', found {listElements.Count}");
        // Runs even when the number of lists is wrong, so faults inside them are reported too.
        for (int i = 0; listElements is not null && i < listElements.Count; i++)
        {
            string listPath = $"egg.materialLists[{i}]";
            if (!reader.Object(listElements[i], listPath, "name", "colours")) continue;
            var name = reader.String(listElements[i], listPath, "name");
            var colours = ReadColours(listElements[i], listPath, reader);
            // An unusable list is dropped here, which leaves fewer than two and makes the count
            // check below return null.
            if (name is not null && colours is not null) lists.Add(new EggMaterialList(name, colours));
        }
        if (spotCount is null || spotSize is null || lists.Count != 2) return null;
        return new EggModel(lists, spotCount.Value, spotSize.Value);
    }

    private static List<Color>? ReadColours(JsonElement list, string path, ContentReader reader)
    {
        var elements = reader.Array(list, path, "colours");
        if (elements is null) return null;
        // An empty list is refused because EggLook starts each list on its colour 0.
        if (elements.Count == 0)
        {
            reader.Report(ContentReader.Join(path, "colours"), "lists no colour");
            return null;
        }
        var colours = new List<Color>();
        for (int i = 0; i < elements.Count; i++)
            if (reader.Colour(elements[i], $"{path}.colours[{i}]") is { } colour) colours.Add(colour);
        // All or nothing, because a colour's position is its material index: dropping a bad second
        // colour out of three would turn material 2 into material 1.
        return colours.Count == elements.Count ? colours : null;
    }

    private static Dragon? ReadKind(JsonElement kind, string path, EggModel? egg, ContentReader reader)
    {
        if (!reader.Object(kind, path, "name", "description", "colours", "detail", "evolveLevels", "eggMaterials")) return null;
        // Remembered so that only problems found in this kind reject it, not those of the egg or
        // of earlier kinds.
        int before = reader.Problems.Count;

        var name = reader.String(kind, path, "name");
        var description = reader.String(kind, path, "description");
        var palette = reader.Field(kind, path, "colours") is { } colours ? ReadPalette(colours, path + ".colours", reader) : null;
        var detail = reader.Enum<ShapeDetail>(kind, path, "detail");
        var evolveLevels = ReadEvolveLevels(kind, path, reader);
        var eggItems = ReadEggItems(kind, path, egg, reader);

        // Checked after all fields are read, so one pass reports every faulty field. The
        // null-forgiving marks below rest on this check: a reader that returns null must also have
        // reported a problem, and a new field's reader has to keep that rule.
        if (reader.Problems.Count > before) return null;
        var dragon = new Dragon
        {
            Name = name!,
            Description = description!,
            Palette = palette!,
            Detail = detail!.Value,
            evolveLevels = evolveLevels!,
            EggMaterialItems = eggItems!,
        };
        // one stage more than there are evolutions: the last stage evolves no further
        dragon.BuildModels(evolveLevels!.Length + 1);
        return dragon;
    }

    private static DragonPalette? ReadPalette(JsonElement colours, string path, ContentReader reader)
    {
        if (!reader.Object(colours, path, "primary", "secondary", "eye", "horn")) return null;
        var primary = reader.Colour(colours, path, "primary");
        var secondary = reader.Colour(colours, path, "secondary");
        // Only an absent field gets the default. One that is present but unreadable makes the
        // colour null and fails the palette, so a typing mistake is not hidden behind the default.
        var eye = reader.Field(colours, path, "eye", required: false) is null ? DefaultEye : reader.Colour(colours, path, "eye");
        var horn = reader.Field(colours, path, "horn", required: false) is null ? DefaultHorn : reader.Colour(colours, path, "horn");
        if (primary is null || secondary is null || eye is null || horn is null) return null;
        // The palette is still returned after this report; the raised problem count is what makes
        // ReadKind drop the kind.
        if (primary == secondary) reader.Report(ContentReader.Join(path, "secondary"), "is the same as the primary colour; a kind needs two colours");
        return new DragonPalette(primary.Value, secondary.Value, eye.Value, horn.Value);
    }

    private static readonly Color DefaultEye = Color.FromBytes(0x3B, 0x2A, 0x1E);
    private static readonly Color DefaultHorn = Color.FromBytes(0xF3, 0xE9, 0xD2);

    /// <summary>
    /// Levels must rise strictly. With [10, 25], stage 0 may evolve at 10 and stage 1 at 25, while
    /// stage 2 has no entry and NextEvolveLevel answers 999. An empty list is accepted and gives a
    /// kind with a single stage.
    /// </summary>
    private static int[]? ReadEvolveLevels(JsonElement kind, string path, ContentReader reader)
    {
        var elements = reader.Array(kind, path, "evolveLevels");
        if (elements is null) return null;
        var levels = new int[elements.Count];
        bool ok = true;
        for (int i = 0; i < elements.Count; i++)
        {
            // The upper bound of 998 keeps a real level from being mistaken for the
            // NoFurtherEvolution marker.
            string field = $"{path}.evolveLevels[{i}]";
            // a creature starts at level 1, so the first evolution can come at level 2 at the earliest
            if (reader.Int(elements[i], field, 2, Dragon.NoFurtherEvolution - 1) is not { } level)
            {
                ok = false;
                continue;
            }
            levels[i] = level;
            // The order is compared only while all earlier entries are good, since a failed entry
            // leaves 0 in its slot. For [10, 8, 9] the 8 is reported and the 9 is not compared,
            // though its range is still checked.
            if (i > 0 && ok && level <= levels[i - 1])
            {
                reader.Report(field, $"must be above the level before it ({levels[i - 1]}), found {level}");
                ok = false;
            }
        }
        return ok ? levels : null;
    }

    private static EggMaterialItem[]? ReadEggItems(JsonElement kind, string path, EggModel? egg, ContentReader reader)
    {
        var elements = reader.Array(kind, path, "eggMaterials");
        if (elements is null) return null;
        var items = new List<EggMaterialItem>();
        for (int i = 0; i < elements.Count; i++)
        {
            string itemPath = $"{path}.eggMaterials[{i}]";
            if (!reader.Object(elements[i], itemPath, "name", "itemIndex", "materialIndex")) continue;
            var name = reader.String(elements[i], itemPath, "name");
            // Only the lower bound is checked here; the upper one depends on the egg and follows
            // below.
            var list = reader.Int(elements[i], itemPath, "itemIndex", 0);
            var material = reader.Int(elements[i], itemPath, "materialIndex", 0);
            if (name is null || list is null || material is null) continue;
            // without a readable egg the indices cannot be checked; the egg's own problems are reported already
            if (egg is not null)
            {
                if (list >= egg.MaterialLists.Count)
                {
                    reader.Report(itemPath + ".itemIndex", $"the egg has material lists 0 to {egg.MaterialLists.Count - 1}, found {list}");
                    continue;
                }
                // Safe to index only after the list check above, and each list has its own number
                // of colours.
                int count = egg.MaterialLists[list.Value].Colours.Count;
                if (material >= count)
                {
                    reader.Report(itemPath + ".materialIndex", $"the egg's {egg.MaterialLists[list.Value].Name} list has materials 0 to {count - 1}, found {material}");
                    continue;
                }
            }
            items.Add(new EggMaterialItem(name, list.Value, material.Value));
        }
        // One rejected item discards the whole set. An empty array in the content is valid and
        // leaves the egg's colours untouched.
        return items.Count == elements.Count ? items.ToArray() : null;
    }
}
