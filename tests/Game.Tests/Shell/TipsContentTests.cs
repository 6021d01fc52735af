/*
 * Checks that the shipped tips are usable and that broken tip files are refused with a problem
 * naming file and field.
 */
using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;

namespace Tovlabrin.Game.Tests.Shell;

public class TipsContentTests
{
    [Fact]
    public void The_shipped_tips_load_and_every_one_has_text()
    {
        var tips = GameTipsContentLoader.LoadDefault();
        Assert.True(tips.Messages.Count >= 10);
        Assert.All(tips.Messages, m => Assert.False(string.IsNullOrWhiteSpace(m)));
    }

    [Theory]
    [InlineData("""{ "messages": ["Feed your dragon.", 3] }""", "messages[1]")]
    [InlineData("""{ "messages": ["", "Feed your dragon."] }""", "messages[0]")]
    [InlineData("""{ "messages": "Feed your dragon." }""", "messages")]
    [InlineData("""{ "mesages": [] }""", "mesages")]
    [InlineData("""{ "messages": [ """, "(line 1, column")]
    public void A_bad_value_is_reported_with_its_file_and_field(string json, string field)
    {
        // Entries are named by zero-based index, a misspelt key by its own spelling, and broken
        // JSON by its position. Only the start of the field is compared, which leaves the exact
        // column open.
        var e = Assert.Throws<ContentException>(() => GameTipsContentLoader.Parse(json, "tips.json"));
        Assert.Contains(e.Problems, p => p.File == "tips.json" && p.Field.StartsWith(field, StringComparison.Ordinal));
    }
}
