using System.Numerics;
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The master quest list as a content file: reads it, checks it against the item catalogue and builds
/// the quest assets. A list with any problem is refused whole, with every problem on a line of its
/// own naming the quest id and the field, so a game maker sees every mistake at once.
/// </summary>
/// <remarks>
/// The file is an object with a "quests" list. Each quest has an "id" and a "name"; the rest is
/// optional: "objective", "description", "type" (Gather, Discover, Assassinate, Multiple,
/// MultipleAssassinate, Escort, Generic), "state", "initiallyActive", "accepted", "inEquipArea",
/// "icon", "attributes" (an object of attribute names and whole numbers, e.g.
/// { "QuestAmount": 3, "Duration": 90 }), "gatherItem" and "killWith" (item ids), "tag" (of escorted
/// objects), "rewards" (a list of { "item": id, "amount": n }), "children" (ids of the secondary
/// quests, in order), "prerequisites" (ids of quests that must be completed first), "provider" and
/// "target" (names of the scene objects that give and take the quest), "targetType" (vQuestTarget,
/// vItemSeller, vQuestProvider) and "reloadLocation" ([x, y, z]).
/// </remarks>
public static class QuestListFile
{
    /// <summary>Where the game's own quest list ships, below the game's folder.</summary>
    public const string ShippedRelativePath = "content/rpg/quests.json";

    private static readonly string[] Fields =
    {
        "id", "name", "objective", "description", "type", "state", "initiallyActive", "accepted", "inEquipArea", "icon",
        "attributes", "gatherItem", "killWith", "tag", "rewards", "children", "prerequisites", "provider", "target",
        "targetType", "reloadLocation",
    };

    /// <summary>Reads, checks and builds the list; a <see cref="ContentException"/> lists every problem.</summary>
    public static vQuestListData Load(string path, ItemListData items) => Parse(ContentFile.ReadText(path), path, items);

    public static vQuestListData Parse(string json, string file, ItemListData items)
    {
        var definitions = ContentFile.Parse(json, file, (root, reader) =>
        {
            var read = Read(root, reader);
            reader.Problems.AddRange(QuestListValidator.Check(read, file, id => items.Contains(id)));
            return read;
        });
        return Build(definitions, items, System.IO.Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Every problem of the file, or none; for the command-line check.</summary>
    public static IReadOnlyList<ContentProblem> Problems(string path, ItemListData items)
    {
        try
        {
            Load(path, items);
            return Array.Empty<ContentProblem>();
        }
        catch (ContentException e)
        {
            return e.Problems;
        }
    }

    private static List<QuestDefinition> Read(JsonElement root, ContentReader reader)
    {
        var list = new List<QuestDefinition>();
        if (!reader.Object(root, "", "quests")) return list;
        var quests = reader.Array(root, "", "quests");
        if (quests is null) return list;
        for (int i = 0; i < quests.Count; i++)
            if (ReadQuest(quests[i], $"quests[{i}]", reader) is { } quest) list.Add(quest);
        return list;
    }

    private static QuestDefinition? ReadQuest(JsonElement q, string at, ContentReader r)
    {
        if (!r.Object(q, at, Fields)) return null;
        if (r.Int(q, at, "id", 0) is not { } id) return null;
        string path = $"quest {id}";
        return new QuestDefinition
        {
            Id = id,
            Path = path,
            Name = r.String(q, path, "name") ?? "",
            Objective = OptionalText(q, path, "objective", r) ?? "Quest Objective",
            Description = OptionalText(q, path, "description", r) ?? "Quest Description",
            Type = Has(q, "type") ? r.Enum<vQuestType>(q, path, "type") ?? default : vQuestType.Gather,
            State = Has(q, "state") ? r.Enum<vQuestState>(q, path, "state") ?? default : vQuestState.NotStarted,
            InitiallyActive = Flag(q, path, "initiallyActive", r),
            Accepted = Flag(q, path, "accepted", r),
            InEquipArea = Flag(q, path, "inEquipArea", r),
            Icon = OptionalText(q, path, "icon", r) ?? "",
            Attributes = Attributes(q, path, r),
            GatherItem = Has(q, "gatherItem") ? r.Int(q, path, "gatherItem", 0) : null,
            KillWith = Has(q, "killWith") ? r.Int(q, path, "killWith", 0) : null,
            Tag = OptionalText(q, path, "tag", r) ?? "",
            Rewards = Rewards(q, path, r),
            Children = Ids(q, path, "children", r),
            Prerequisites = Ids(q, path, "prerequisites", r),
            Provider = OptionalText(q, path, "provider", r) ?? "",
            Target = OptionalText(q, path, "target", r) ?? "",
            TargetType = Has(q, "targetType") ? r.Enum<vQuestTargetType>(q, path, "targetType") ?? default : vQuestTargetType.vQuestTarget,
            ReloadLocation = Has(q, "reloadLocation") ? Position(q, path, "reloadLocation", r) : null,
        };
    }

    private static bool Has(JsonElement obj, string name) => obj.TryGetProperty(name, out _);

    private static string? OptionalText(JsonElement obj, string path, string name, ContentReader r) =>
        Has(obj, name) ? r.String(obj, path, name) : null;

    private static bool Flag(JsonElement obj, string path, string name, ContentReader r)
    {
        if (!obj.TryGetProperty(name, out var value)) return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        r.Report(ContentReader.Join(path, name), "expected true or false");
        return false;
    }

    private static List<vQuestAttribute> Attributes(JsonElement q, string path, ContentReader r)
    {
        var list = new List<vQuestAttribute>();
        if (!q.TryGetProperty("attributes", out var attributes)) return list;
        string at = ContentReader.Join(path, "attributes");
        if (attributes.ValueKind != JsonValueKind.Object)
        {
            r.Report(at, "expected an object of attribute names and values");
            return list;
        }
        foreach (var property in attributes.EnumerateObject())
        {
            string field = ContentReader.Join(at, property.Name);
            // names only, exactly: numbers and combinations would slip through a plain parse
            if (!Enum.GetNames<vQuestAttributes>().Contains(property.Name, StringComparer.Ordinal))
            {
                r.Report(field, $"is not an attribute; expected one of {string.Join(", ", Enum.GetNames<vQuestAttributes>())}");
                continue;
            }
            var name = Enum.Parse<vQuestAttributes>(property.Name);
            if (list.Exists(a => a.name == name))
            {
                r.Report(field, "is given twice");
                continue;
            }
            if (r.Int(property.Value, field, 0) is { } value) list.Add(new vQuestAttribute(name, value));
        }
        return list;
    }

    private static List<(int, int)> Rewards(JsonElement q, string path, ContentReader r)
    {
        var list = new List<(int, int)>();
        if (!Has(q, "rewards") || r.Array(q, path, "rewards") is not { } rewards) return list;
        for (int i = 0; i < rewards.Count; i++)
        {
            string at = $"{path}.rewards[{i}]";
            if (!r.Object(rewards[i], at, "item", "amount")) continue;
            var item = r.Int(rewards[i], at, "item", 0);
            var amount = r.Int(rewards[i], at, "amount", 1);
            if (item is { } id && amount is { } n) list.Add((id, n));
        }
        return list;
    }

    private static List<int> Ids(JsonElement q, string path, string name, ContentReader r)
    {
        var list = new List<int>();
        if (!Has(q, name) || r.Array(q, path, name) is not { } ids) return list;
        for (int i = 0; i < ids.Count; i++)
            if (r.Int(ids[i], $"{path}.{name}[{i}]", 0) is { } id) list.Add(id);
        return list;
    }

    private static Vector3? Position(JsonElement q, string path, string name, ContentReader r)
    {
        string field = ContentReader.Join(path, name);
        var value = q.GetProperty(name);
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var n = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Vector3(n[0], n[1], n[2]);
        }
        r.Report(field, "expected a position written [x, y, z]");
        return null;
    }

    /// <summary>The quest assets of checked definitions: secondary quests and prerequisites refer to the list itself.</summary>
    public static vQuestListData Build(IReadOnlyList<QuestDefinition> definitions, ItemListData items, string name = "Quests")
    {
        var list = new vQuestListData { Name = name };
        foreach (var d in definitions)
        {
            var quest = new vQuest
            {
                Name = d.Name,
                id = d.Id,
                objective = d.Objective,
                description = d.Description,
                type = d.Type,
                state = d.State,
                isInitiallyActive = d.InitiallyActive,
                isAccepted = d.Accepted,
                isInEquipArea = d.InEquipArea,
                icon = d.Icon,
                attributes = vQuestAttributeHelper.CopyAsNew(d.Attributes),
                gatherItem = d.GatherItem is { } g ? items.Find(g) : null,
                killWithThis = d.KillWith is { } k ? items.Find(k) : null,
                tagObjectTag = d.Tag,
                providerName = d.Provider,
                _targetName = d.Target,
                targetType = d.TargetType,
                reloadLocationOnDecline = d.ReloadLocation,
                secondaryQuestListData = list,
                dependencyQuestListData = list,
                rewardItemListData = items,
            };
            quest.secondaryQuestReferenceList.AddRange(d.Children.Select(id => new QuestReference(id)));
            quest.dependencyQuestReferenceList.AddRange(d.Prerequisites.Select(id => new QuestReference(id)));
            quest.rewardItemReferenceList.AddRange(d.Rewards.Select(r => new ItemRef(r.Item, r.Amount)));
            list.quests.Add(quest);
        }
        // a secondary quest knows its parent from the start, so its record is linked whichever comes first
        foreach (var quest in list.quests) _ = quest.SecondaryQuests;
        return list;
    }
}
