/*
 * Checks how DragonContentLoader turns JSON into a DragonDatabase and how it reports content it
 * can't accept. Valid builds a fresh, correct document, and most tests change it through Kind or
 * Item before passing its text to Parse. Failures arrive as a ContentException whose problems each
 * carry a file, a field path and a message. SingleProblem and the BrokenValues table pin down one
 * mistake at a time, while the later tests cover several mistakes together, unreadable JSON, a
 * missing file and the looser syntax allowed for hand editing.
 */
using Tovlabrin.Platform.Content;
using System.Text.Json.Nodes;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.World;

public class DragonsLoaderTests
{
    /// <summary>
    /// Parse receives the text itself, so this name is only the label expected back in the
    /// problems. Inside this class it also hides System.IO.File.
    /// </summary>
    private const string File = "kinds.json";

    /// <summary>A small valid file: two kinds and the egg. Each case breaks one value of it.</summary>
    private static JsonObject Valid() => JsonNode.Parse("""
        {
          "egg": {
            "spotCount": 4, "spotSize": 0.2,
            "materialLists": [
              { "name": "Shell", "colours": ["#FFFFFF", "#EEEEEE"] },
              { "name": "Spots", "colours": ["#FF0000", "#00FF00", "#0000FF"] }
            ]
          },
          "kinds": [
            {
              "name": "Alpha", "description": "First.",
              "colours": { "primary": "#112233", "secondary": "#445566" },
              "detail": "Horns", "evolveLevels": [5, 15],
              "eggMaterials": [ { "name": "Shell", "itemIndex": 0, "materialIndex": 1 } ]
            },
            {
              "name": "Beta", "description": "Second.",
              "colours": { "primary": "#778899", "secondary": "#AABBCC", "eye": "#000000", "horn": "#FFEEDD" },
              "detail": "EarFins", "evolveLevels": [],
              "eggMaterials": []
            }
          ]
        }
        """)!.AsObject();

    /// <summary>
    /// One broken value must give exactly one problem; a follow-on error caused by the same value
    /// would fail here too.
    /// </summary>
    private static ContentProblem SingleProblem(JsonObject file)
    {
        var error = Assert.Throws<ContentException>(() => DragonContentLoader.Parse(file.ToJsonString(), File));
        return Assert.Single(error.Problems);
    }

    [Fact]
    public void A_valid_file_gives_its_kinds_in_order_with_one_stage_per_evolution_plus_one()
    {
        var db = DragonContentLoader.Parse(Valid().ToJsonString(), File);

        Assert.Equal(new[] { "Alpha", "Beta" }, db.Dragons.Select(d => d.Name));
        // Alpha evolves at levels 5 and 15, which gives three stages; Beta has no levels and still
        // has one.
        Assert.Equal(new[] { 3, 1 }, db.Dragons.Select(d => d.StageCount));
        Assert.Equal(new[] { new EggMaterialItem("Shell", 0, 1) }, db.Dragons[0].EggMaterialItems);
        Assert.Equal(ShapeDetail.EarFins, db.Dragons[1].Detail);
        // Four spots plus the shell.
        Assert.Equal(5, db.Egg!.Parts.Count);
    }

    [Fact]
    public void Missing_eye_and_horn_colours_take_the_defaults_and_given_ones_are_kept()
    {
        var db = DragonContentLoader.Parse(Valid().ToJsonString(), File);

        // Alpha gives no eye colour, and this asks only that the default differs from its primary,
        // not which colour it is. Beta's black eye must survive, so black can't be treated as "not
        // given".
        Assert.NotEqual(db.Dragons[0].Palette.Primary, db.Dragons[0].Palette.Eye);
        Assert.Equal(new Tovlabrin.Platform.Engine.Color(0, 0, 0), db.Dragons[1].Palette.Eye);
    }

    /// <summary>
    /// Each row holds a case name, the edit, the expected field path and a fragment of the message.
    /// Some edits need care to cause only one problem: "evolveLevel" is added beside the intact
    /// "evolveLevels", and the look-alike row replaces Beta's whole colours object, so its eye and
    /// horn colours go too. Material index 2 is out of range because Shell has two colours, though
    /// Spots has three, so the limit comes from the list the item points to. The text "1" is
    /// refused although .NET's enum parsing accepts numbers.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> BrokenValues => new()
    {
        { "missing name", f => Kind(f, 0).Remove("name"), "kinds[0].name", "is missing" },
        { "blank name", f => Kind(f, 1)["name"] = "  ", "kinds[1].name", "non-empty text" },
        { "typo in a field", f => Kind(f, 0)["evolveLevel"] = 5, "kinds[0].evolveLevel", "unknown field" },
        { "unknown detail", f => Kind(f, 0)["detail"] = "Wings", "kinds[0].detail", "Horns, Crest, TailSpikes, EarFins" },
        { "detail by number", f => Kind(f, 0)["detail"] = "1", "kinds[0].detail", "found \"1\"" },
        { "bad colour", f => Kind(f, 0)["colours"]!["primary"] = "red", "kinds[0].colours.primary", "\"#RRGGBB\"" },
        { "one colour twice", f => Kind(f, 1)["colours"]!["secondary"] = "#778899", "kinds[1].colours.secondary", "two colours" },
        { "look-alike kinds", f => Kind(f, 1)["colours"] = JsonNode.Parse("""{ "primary": "#112233", "secondary": "#445566" }"""), "kinds[1].colours", "could not tell" },
        { "same name twice", f => Kind(f, 1)["name"] = "Alpha", "kinds[1].name", "already the name of kinds[0]" },
        { "levels out of order", f => Kind(f, 0)["evolveLevels"] = new JsonArray(15, 5), "kinds[0].evolveLevels[1]", "above the level before it (15)" },
        { "evolve at level 1", f => Kind(f, 0)["evolveLevels"] = new JsonArray(1, 5), "kinds[0].evolveLevels[0]", "must be from 2 to 998" },
        { "fractional level", f => Kind(f, 0)["evolveLevels"] = new JsonArray(2.5, 5), "kinds[0].evolveLevels[0]", "whole number" },
        { "levels not a list", f => Kind(f, 0)["evolveLevels"] = 5, "kinds[0].evolveLevels", "expected a list" },
        { "egg list out of range", f => Item(f)["itemIndex"] = 2, "kinds[0].eggMaterials[0].itemIndex", "material lists 0 to 1, found 2" },
        { "egg material out of range", f => Item(f)["materialIndex"] = 2, "kinds[0].eggMaterials[0].materialIndex", "Shell list has materials 0 to 1, found 2" },
        { "negative egg material", f => Item(f)["materialIndex"] = -1, "kinds[0].eggMaterials[0].materialIndex", "0 or more" },
        { "three egg lists", f => ((JsonArray)f["egg"]!["materialLists"]!).Add(JsonNode.Parse("""{ "name": "Band", "colours": ["#123456"] }""")), "egg.materialLists", "exactly two" },
        { "empty colour list", f => f["egg"]!["materialLists"]![1]!["colours"] = new JsonArray(), "egg.materialLists[1].colours", "lists no colour" },
        { "bad egg colour", f => f["egg"]!["materialLists"]![0]!["colours"]![1] = "#GGGGGG", "egg.materialLists[0].colours[1]", "\"#RRGGBB\"" },
        { "spot size zero", f => f["egg"]!["spotSize"] = 0, "egg.spotSize", "from 0.01 to 0.5" },
        { "no kinds", f => f["kinds"] = new JsonArray(), "kinds", "at least one" },
        { "no egg", f => f.Remove("egg"), "egg", "is missing" },
        { "kind not an object", f => ((JsonArray)f["kinds"]!)[1] = "Beta", "kinds[1]", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_bad_value_is_reported_with_file_and_field(string _, Action<JsonObject> breakIt, string field, string message)
    {
        // A new document for each row, so one row's edit can't reach the next.
        var file = Valid();
        breakIt(file);

        var problem = SingleProblem(file);

        // The path must match exactly, since it is what leads an editor to the value; the message
        // is checked only for its telling part.
        Assert.Equal((File, field), (problem.File, problem.Field));
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void Every_problem_in_a_file_is_reported_at_once()
    {
        var file = Valid();
        // Three mistakes in separate places: a loader that stopped at the first would report only
        // one of them.
        Kind(file, 0)["detail"] = "Wings";
        Kind(file, 1)["colours"]!["primary"] = "#12";
        file["egg"]!["spotCount"] = -3;

        var error = Assert.Throws<ContentException>(() => DragonContentLoader.Parse(file.ToJsonString(), File));

        // Sorting by ordinal makes the check independent of the order in which the loader finds
        // the problems.
        Assert.Equal(new[] { "egg.spotCount", "kinds[0].detail", "kinds[1].colours.primary" }, error.Problems.Select(p => p.Field).Order(StringComparer.Ordinal));
        // The exception's own text joins file, field and message, so it is useful even where only
        // the message is printed.
        Assert.Contains("kinds.json: kinds[0].detail: expected one of", error.Message);
    }

    [Fact]
    public void Broken_json_is_reported_with_its_line_and_column()
    {
        // The object opened on the third line is never closed, so the "]" on the fourth is the
        // first character that can't be valid. Lines are counted from 1 in the report.
        const string text = "{\n  \"kinds\": [\n    { \"name\": \"Alpha\" \n  ]\n}";

        var problem = Assert.Single(Assert.Throws<ContentException>(() => DragonContentLoader.Parse(text, File)).Problems);

        Assert.Equal(File, problem.File);
        Assert.StartsWith("(line 4", problem.Field);
        Assert.Contains("not valid JSON", problem.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_its_path()
    {
        // The folder doesn't exist either. Load must still raise a ContentException, with the full
        // path as the file and "(file)" in place of a field.
        string path = Path.Combine(Path.GetTempPath(), "tovlabrin-no-such-folder", "dragons.json");

        var problem = Assert.Single(Assert.Throws<ContentException>(() => DragonContentLoader.Load(path)).Problems);

        Assert.Equal((path, "(file)"), (problem.File, problem.Field));
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_for_hand_edited_files()
    {
        // The line break after the comment matters, as without it the comment would swallow the
        // rest of the text. ToJsonString writes no spaces, so "]}]}" matches twice, at the end of
        // the egg's lists and at the end of the kinds, and both places get a trailing comma.
        var text = Valid().ToJsonString().Replace("\"kinds\":", "// the kinds\n\"kinds\":").Replace("]}]}", "],}]}");

        Assert.Equal(2, DragonContentLoader.Parse(text, File).Dragons.Count);
    }

    /// <summary>
    /// Returns the live node inside the document, not a copy, so edits through it change what is
    /// parsed.
    /// </summary>
    private static JsonObject Kind(JsonObject file, int index) => file["kinds"]![index]!.AsObject();

    /// <summary>
    /// Alpha's only egg item; Beta's list is empty, so this works for the first kind alone.
    /// </summary>
    private static JsonObject Item(JsonObject file) => Kind(file, 0)["eggMaterials"]![0]!.AsObject();
}
