/*
 * Checks text from markup parsing through wrapping and alignment to the draw commands of a frame.
 * The parser is tested directly; most other tests put a label on the fixture's canvas, run a frame
 * and compare the commands it produced. Tests that assert exact positions or line breaks first
 * install a measurer of half the font size per character, which makes widths countable by hand.
 * That service has to be set before the frame or size query that measures the text.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Closing a tag returns to the enclosing colour, so "d" in the nested row is green again after
    /// the blue "c". Bold and italic tags vanish without splitting the run, and six-digit colours
    /// get an alpha of FF.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        // each run as "text|colour" (no colour: the element's own)
        { "plain words", new[] { "plain words|" } },
        { "<color=#00FFFF>Downloading...</color>12MB/65MB", new[] { "Downloading...|00FFFFFF", "12MB/65MB|" } },
        { "<color=#FF000080>half</color>", new[] { "half|FF000080" } },
        { "a<color=#00FF00>b<color=#0000FF>c</color>d</color>e", new[] { "a|", "b|00FF00FF", "c|0000FFFF", "d|00FF00FF", "e|" } },
        { "<color=\"#FF0000\">quoted</color> <color=red>named</color>", new[] { "quoted|FF0000FF", " |", "named|FF0000FF" } },
        { "<b>bold</b> and <i>leaning</i>", new[] { "bold and leaning|" } },
        { "<color=#FF0000>never closed", new[] { "never closed|FF0000FF" } },
        { "first\r\nsecond", new[] { "first\nsecond|" } },
        // malformed or unknown markup is shown as written
        { "<color=#GGGGGG>x</color>", new[] { "<color=#GGGGGG>x</color>|" } },
        { "</color>stray", new[] { "</color>stray|" } },
        { "a < b and c > d", new[] { "a < b and c > d|" } },
        { "<size=40>big</size>", new[] { "<size=40>big</size>|" } },
        { "<color=#FF0000", new[] { "<color=#FF0000|" } },
        { "<>", new[] { "<>|" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_splits_into_coloured_runs_and_shows_malformed_tags_as_text(string markup, string[] expected)
    {
        var parsed = RichText.Parse(markup);
        // A span without a colour of its own leaves nothing after the bar, which tells it apart
        // from one coloured explicitly.
        var runs = parsed.Spans.Select(s => parsed.PlainText.Substring(s.Start, s.Length) + "|" + (s.Color is { } c ? Hex(c) : "")).ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Each_coloured_run_of_each_line_is_one_command_placed_after_the_one_before()
    {
        using var ui = new UiFixture();
        ui.Runtime.SetService<ITextMeasurer>(new HalfEmMeasurer());
        var text = Widgets.Label(ui.Root, "Caption", "<color=#00FFFF>Downloading...</color>12MB\nSecond", new Vector2(600, 100), 20, Alignment.TopLeft);
        text.Color = Color.White;
        ui.Frame();
        var runs = ui.TextsDrawn();
        Assert.Equal(new[] { "Downloading...", "12MB", "Second" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Cyan, runs[0].Color);
        Assert.Equal(Color.White, runs[1].Color);
        // The second run starts where the first ends: 14 characters at 10 pixels each, 140 pixels
        // further right.
        Assert.Equal(runs[0].Bounds.X + 14 * 10, runs[1].Bounds.X, 3);
        Assert.Equal(runs[0].Bounds.Y, runs[1].Bounds.Y);
        Assert.Equal(runs[0].Bounds.X, runs[2].Bounds.X);
        Assert.Equal(20 * text.LineSpacing, runs[2].Bounds.Y - runs[0].Bounds.Y, 3);
        Assert.All(runs, r => Assert.Equal(20, r.FontSize));
    }

    /// <summary>
    /// A line may fill the width exactly: 12 characters need 120 pixels and stay whole at 120.
    /// "aaaa bbbb" takes 90, but adding " cccc" would make 140, so it breaks there. Spaces at a
    /// break are dropped from both lines.
    /// </summary>
    public static TheoryData<string, float, string[]> Wrapping => new()
    {
        // ten characters fit in 100 px at 10 px per character
        { "aaaa bbbb cccc", 100, new[] { "aaaa bbbb", "cccc" } },
        { "abcdefghijklmnop", 100, new[] { "abcdefghij", "klmnop" } },
        { "ab   cd", 40, new[] { "ab", "cd" } },
        { "fits exactly", 120, new[] { "fits exactly" } },
        { "one\n\nthree", 100, new[] { "one", "three" } },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Wrapping_breaks_at_spaces_and_cuts_words_longer_than_a_line(string content, float width, string[] lines)
    {
        using var ui = new UiFixture();
        ui.Runtime.SetService<ITextMeasurer>(new HalfEmMeasurer());
        var text = Widgets.Label(ui.Root, "Body", content, new Vector2(width, 400), 20, Alignment.TopLeft);
        ui.Frame();
        Assert.Equal(lines, ui.TextsDrawn().Select(r => r.Text));
        // An empty line issues no draw command but still counts as a line, so "one\n\nthree" draws
        // two texts and reports three lines.
        Assert.Equal(lines.Length + (content.Contains("\n\n") ? 1 : 0), text.LineCount);
    }

    /// <summary>
    /// The 200 by 100 label sits in the middle of the 1280 by 800 window, spanning 540 to 740
    /// across and 350 to 450 down. "hello" measures 50 by 20, so centring subtracts half of that
    /// from 640 and 400, and bottom right subtracts all of it from 740 and 450.
    /// </summary>
    [Theory]
    [InlineData(Alignment.TopLeft, 540, 350)]
    [InlineData(Alignment.MiddleCenter, 640 - 25, 400 - 10)]
    [InlineData(Alignment.BottomRight, 740 - 50, 450 - 20)]
    public void Alignment_places_the_lines_inside_the_rectangle(Alignment alignment, float x, float y)
    {
        using var ui = new UiFixture();
        ui.Runtime.SetService<ITextMeasurer>(new HalfEmMeasurer());
        var text = Widgets.Label(ui.Root, "T", "hello", new Vector2(200, 100), 20, alignment);
        text.LineSpacing = 1;
        ui.Frame();
        var run = ui.TextsDrawn().Single();
        Assert.Equal(x, run.Bounds.X, 3);
        Assert.Equal(y, run.Bounds.Y, 3);
    }

    [Fact]
    public void An_outlined_text_draws_its_edge_first_one_pixel_around_in_every_direction()
    {
        using var ui = new UiFixture();
        var text = Widgets.Label(ui.Root, "Name", "Rex", new Vector2(200, 40), 24, Alignment.TopLeft);
        text.Color = Color.White;
        text.Outline = true;
        ui.Frame();
        var runs = ui.TextsDrawn();
        // Eight edge copies plus the face, which comes last so that it is drawn over them.
        Assert.Equal(9, runs.Count);
        var face = runs[^1];
        Assert.Equal(Color.White, face.Color);
        var offsets = runs.Take(8).Select(r => (r.Bounds.X - face.Bounds.X, r.Bounds.Y - face.Bounds.Y)).ToHashSet();
        // The set drops duplicates, so a count of eight proves that no two edge copies share an
        // offset.
        Assert.Equal(8, offsets.Count);
        Assert.All(offsets, o => Assert.True(Math.Abs(o.Item1) <= 1 && Math.Abs(o.Item2) <= 1));
        Assert.All(runs.Take(8), r => Assert.Equal(text.OutlineColor, r.Color));
    }

    [Fact]
    public void Fading_a_text_fades_its_coloured_runs_too()
    {
        using var ui = new UiFixture();
        var text = Widgets.Label(ui.Root, "T", "<color=#FF0000>red</color> plain", new Vector2(400, 40));
        // Only the alpha changes; the red run's tag is opaque, so it must take its 0.5 from the
        // element.
        text.Color = text.Color with { A = 0.5f };
        ui.Frame();
        Assert.All(ui.TextsDrawn(), r => Assert.Equal(0.5f, r.Color.A, 4));
    }

    [Fact]
    public void A_still_text_is_laid_out_once_and_again_when_its_content_or_size_changes()
    {
        using var ui = new UiFixture();
        var text = Widgets.Label(ui.Root, "T", "Coins", new Vector2(200, 40));
        ui.Frame();
        string first = ui.TextsDrawn().Single().Text!;
        ui.Frame();
        // Compares references, not characters: an equal string built anew in the second frame
        // would fail.
        Assert.Same(first, ui.TextsDrawn().Single().Text);

        text.Content = "Gems";
        ui.Frame();
        Assert.Equal("Gems", ui.TextsDrawn().Single().Text);

        text.Content = "one two three four five";
        text.RectTransform.SizeDelta = new Vector2(80, 200);
        ui.Frame();
        Assert.True(ui.TextsDrawn().Count > 1);
    }

    [Fact]
    public void Preferred_size_is_the_widest_line_and_the_wrapped_height()
    {
        using var ui = new UiFixture();
        ui.Runtime.SetService<ITextMeasurer>(new HalfEmMeasurer());
        var text = Widgets.Label(ui.Root, "T", "aaaa bbbb cccc\nxy", new Vector2(100, 10), 20);
        text.LineSpacing = 1;
        // The width comes from the longest line before wrapping, 14 characters or 140 pixels,
        // although the label is 100 wide. The height counts wrapped lines: two for the first line
        // and one for "xy", 3 × 20 = 60. No frame has run, so reading the property has to be
        // enough to measure.
        Assert.Equal(new Vector2(140, 60), text.PreferredSize);
        text.Wrap = false;
        // With wrapping off only the explicit break remains, so two lines give 40.
        Assert.Equal(new Vector2(140, 40), text.PreferredSize);
    }

    /// <summary>
    /// Rounds each channel to the nearest byte, since a cast alone would turn a float just under
    /// 128 into 7F instead of 80.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
}
