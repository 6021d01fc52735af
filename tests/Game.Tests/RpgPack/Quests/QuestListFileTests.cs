/*
 * Checks how a JSON quest list is turned into linked quests, which mistakes are reported and in
 * what words, and how the command-line check answers. The first class works through Parse, which
 * wraps bare quest objects in the outer document, and Problems, which expects that same call to
 * throw and returns the problem lines. The second class calls QuestListCheck.Run with string
 * writers, so that exit code, output and errors can be compared, using files in a temporary
 * folder. None of it needs a running game world; an item catalogue is enough.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class QuestListFileTests
{
    /// <summary>
    /// Holds ids 1 and 2 only, so item 9 in the cases below is an unknown item.
    /// </summary>
    private static readonly ItemListData Items = new()
    {
        Name = "Items",
        items = { new InventoryItem { id = 1, name = "Herb" }, new InventoryItem { id = 2, name = "Potion" } },
    };

    /// <summary>
    /// The name "quests.json" is only a label that problem lines begin with; the text comes from
    /// the argument and no file is opened.
    /// </summary>
    private static vQuestListData Parse(string quests) => QuestListFile.Parse("{ \"quests\": [" + quests + "] }", "quests.json", Items);

    /// <summary>
    /// Fails the test if the list parses, or if the exception is of another type, even a derived
    /// one.
    /// </summary>
    private static List<string> Problems(string quests) =>
        Assert.Throws<ContentException>(() => Parse(quests)).Problems.Select(p => p.ToString()).ToList();

    [Fact]
    public void A_list_builds_quests_with_attributes_by_name_rewards_by_item_and_secondary_quests_in_order()
    {
        var list = Parse("""
            { "id": 10, "name": "Tour", "type": "Multiple", "children": [12, 11], "provider": "Elder", "target": "Elder",
              "rewards": [ { "item": 2, "amount": 3 } ], "attributes": { "AutoComplete": 0, "ExperienceGained": 50 } },
            { "id": 11, "name": "Herbs", "gatherItem": 1, "attributes": { "QuestAmount": 3, "Parallel": 1 } },
            { "id": 12, "name": "Well", "type": "Discover", "prerequisites": [11], "reloadLocation": [1, 0, 2] }
            """);

        var tour = list.Find(10)!;
        // The children are listed as 12, 11 while the file defines 11 before 12, so this shows
        // that the order comes from the children field.
        Assert.Equal(new[] { 12, 11 }, tour.SecondaryQuests.Select(q => q.id));
        Assert.Same(tour, list.Find(11)!.parent);
        Assert.Equal(("Elder", "Elder"), (tour.ProviderName, tour.TargetName));
        Assert.Equal((2, 3), (tour.Rewards.Single().id, tour.Rewards.Single().amount));
        Assert.Equal(new[] { (vQuestAttributes.AutoComplete, 0), (vQuestAttributes.ExperienceGained, 50) }, tour.attributes.Select(a => (a.name, a.value)));
        Assert.Equal("Herb", list.Find(11)!.gatherItem!.name);
        Assert.Equal(new[] { 11 }, list.Find(12)!.DependentQuests.Select(q => q.id));
        // Quest 11 gives neither an objective nor a type, so both values here are the defaults.
        Assert.Equal(("Quest Objective", vQuestType.Gather), (list.Find(11)!.objective, list.Find(11)!.type));
    }

    /// <summary>
    /// A problem names its quest by id, but by position, as in quests[0], when the id is missing or
    /// the field is unknown. Where two quests claim the same child, the later claim is reported:
    /// quest 1 takes quest 3 first, so quest 2 gets the line. The attribute called "1" is there
    /// because enum parsing in .NET accepts numbers as well as names, and the list must take names
    /// only.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic" }, { "id": 1, "name": "B", "type": "Generic" }""", "quest 1.id: is used by another quest")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Multiple", "children": [7] }""", "quest 1.children[0]: names quest 7, which is not in the list")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "prerequisites": [7] }""", "quest 1.prerequisites[0]: names quest 7")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Multiple", "children": [2] }, { "id": 2, "name": "B", "type": "Multiple", "children": [1] }""", "quest 1.children: is its own secondary quest through 1 → 2 → 1")]
    [InlineData("""{ "id": 3, "name": "A", "type": "Multiple", "children": [3] }""", "quest 3.children: is its own secondary quest through 3 → 3")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "prerequisites": [2] }, { "id": 2, "name": "B", "type": "Generic", "prerequisites": [1] }""", "quest 1.prerequisites: can never be offered")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Multiple", "children": [3] }, { "id": 2, "name": "B", "type": "Multiple", "children": [3] }, { "id": 3, "name": "C", "type": "Generic" }""", "quest 2.children[0]: names quest 3, which is already a secondary quest of quest 1")]
    [InlineData("""{ "id": 1, "name": "A", "gatherItem": 1 }""", "quest 1.attributes.QuestAmount: is missing; a Gather quest")]
    [InlineData("""{ "id": 1, "name": "A", "attributes": { "QuestAmount": 2 } }""", "quest 1.gatherItem: is missing")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Escort", "tag": "Sheep" }""", "quest 1.attributes.QuestAmount: is missing; a Escort quest")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "gatherItem": 1, "attributes": { "DropQuestItems": 1 } }""", "quest 1.attributes.QuestAmount: is missing; a quest that drops its items")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "attributes": { "Durration": 5 } }""", "quest 1.attributes.Durration: is not an attribute")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "attributes": { "1": 5 } }""", "quest 1.attributes.1: is not an attribute")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "rewards": [ { "item": 9, "amount": 1 } ] }""", "quest 1.rewards[0].item: names item 9, which the item catalogue does not have")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Assassinate", "killWith": 9 }""", "quest 1.killWith: names item 9")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Gathering" }""", "quest 1.type: expected one of Gather")]
    [InlineData("""{ "id": 1, "type": "Generic" }""", "quest 1.name: is missing")]
    [InlineData("""{ "name": "A", "type": "Generic" }""", "quests[0].id: is missing")]
    [InlineData("""{ "id": 1, "name": "A", "type": "Generic", "reward": [] }""", "quests[0].reward: unknown field")]
    public void Each_problem_is_one_line_naming_the_quest_and_the_field(string quests, string expected)
    {
        var problems = Problems(quests);

        // Only the start of a line is compared, and a case may raise further problems beside the
        // expected one.
        Assert.Contains(problems, p => p.StartsWith("quests.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_quest_list_passes_its_own_check_against_the_adventure_items()
    {
        var list = QuestListFile.Load(ContentFile.ShippedPath(QuestListFile.ShippedRelativePath), Tovlabrin.Game.RpgPack.RpgItemsContent.LoadShipped());

        // Exactly one shipped quest may start by itself; a second one marked initially active
        // fails here.
        Assert.Single(list.quests, q => q.isInitiallyActive);
    }

    [Fact]
    public void Every_problem_of_the_list_is_reported_at_once()
    {
        // Each quest brings two problems: quest 1 names an unknown item and lacks QuestAmount,
        // quest 2 names an unknown child and carries an attribute that does not exist.
        var problems = Problems("""
            { "id": 1, "name": "A", "gatherItem": 9 },
            { "id": 2, "name": "B", "type": "Multiple", "children": [5], "attributes": { "Speed": 1 } }
            """);

        Assert.Equal(4, problems.Count);
    }
}

public class QuestListCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets a folder of its own, removed
    /// with its contents in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tovlabrin-quest-check").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static ItemListData Items() => new() { Name = "Items", items = { new InventoryItem { id = 1, name = "Herb" } } };

    /// <summary>
    /// Items is passed as a method, so Run asks for the catalogue itself. The result puts the exit
    /// code beside both captured streams.
    /// </summary>
    private (int code, string output, string errors) Check(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = QuestListCheck.Run(args, Items, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The file name is fixed, so a second call overwrites the first list; check one list before
    /// writing the next.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(_folder, "quests.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_sound_list_passes_and_a_broken_one_prints_a_line_per_problem_and_fails()
    {
        var sound = Check(Write("""{ "quests": [ { "id": 1, "name": "Herbs", "gatherItem": 1, "attributes": { "QuestAmount": 3 } } ] }"""));
        Assert.Equal(0, sound.code);

        // Three problems: item 4 is unknown, the first quest lacks QuestAmount, and the second
        // repeats id 1. Since both quests have id 1, each line contains "quest 1.".
        var broken = Check(Write("""{ "quests": [ { "id": 1, "name": "Herbs", "gatherItem": 4 }, { "id": 1, "name": "Again", "type": "Generic" } ] }"""));
        Assert.Equal(1, broken.code);
        var lines = broken.output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Contains("quest 1.", l));
        Assert.Contains("3 problems", broken.errors);
    }

    [Fact]
    public void A_missing_file_or_a_directory_is_a_problem_and_no_file_is_a_usage_error()
    {
        Assert.Equal(1, Check(Path.Combine(_folder, "nowhere.json")).code);
        Assert.Contains("cannot be read", Check(_folder).output);
        // Exit code 2 means the wrong number of arguments, against 0 for a sound list and 1 for
        // problems. The two names in the next check do not exist in the test folder, yet the
        // answer is 2 and not 1, so the count decides before any file is read.
        Assert.Equal(2, Check().code);
        Assert.Equal(2, Check("a.json", "b.json").code);
    }
}
