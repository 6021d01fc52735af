using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class TextRevealTests : TweenFixture
{
    [Theory]
    [InlineData("abc", "XYZ", 0, "abc")]
    [InlineData("abc", "XYZ", 1, "Xbc")]
    [InlineData("abc", "XYZ", 2, "XYc")]
    [InlineData("abc", "XYZ", 3, "XYZ")]
    [InlineData("", "Hi", 1, "H")]
    [InlineData("Longer", "ab", 1, "aonger")]
    [InlineData("Longer", "ab", 2, "abnger")]
    [InlineData("Longer", "ab", 5, "abr")]
    [InlineData("Longer", "ab", 6, "ab")]
    // the new text's tags come whole, and one left open is closed at the cut
    [InlineData("plain text", "<color=#00FFFF>Downloading...</color>", 3, "<color=#00FFFF>Dow</color>in text")]
    [InlineData("plain text", "<color=#00FFFF>Do</color>wn", 2, "<color=#00FFFF>Do</color>ain text")]
    // the old text's styling carries on past the cut
    [InlineData("<b>bold</b> end", "123456", 2, "12<b>ld</b> end")]
    [InlineData("<b>bold</b> end", "123456", 4, "1234 end")]
    // nested tags close innermost first and reopen outermost first
    [InlineData("xxxx", "<b><i>abcd</i></b>", 2, "<b><i>ab</i></b>xx")]
    [InlineData("<b><i>abcd</i></b>", "xxxx", 2, "xx<b><i>cd</i></b>")]
    // a lone "<" is text, not a tag
    [InlineData("....", "a < b", 3, "a <.")]
    // a tag with no closer (an icon, a line break) is shown where it stands and needs no closing
    [InlineData("......", "ab<br>cd", 3, "ab<br>c...")]
    public void A_reveal_shows_the_new_text_up_to_the_cut_and_the_old_text_after_it(string from, string to, int count, string expected) =>
        Assert.Equal(expected, new RichTextReveal(from, to).At(count));

    [Fact]
    public void No_step_of_a_rich_text_reveal_shows_a_broken_tag()
    {
        var label = new Label { Text = "<size=30>Feed your dragon twice a day</size>" };
        var seen = new HashSet<string>();
        label.TextTo("<color=#FAB037>Coins</color> buy <b>food</b> in the shop", 1f);
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step();
            seen.Add(label.Text);
            int depth = 0;
            foreach (char c in label.Text)
            {
                depth += c == '<' ? 1 : c == '>' ? -1 : 0;
                Assert.InRange(depth, 0, 1);
            }
            Assert.Equal(0, depth);
        }
        Assert.Equal("<color=#FAB037>Coins</color> buy <b>food</b> in the shop", label.Text);
        Assert.True(seen.Count > 25, "the text changes step by step");
    }

    [Fact]
    public void The_reveal_is_linear_over_its_time_and_starts_from_the_text_shown_when_it_starts()
    {
        var label = new Label { Text = "unused" };
        label.TextTo("abcdefghij", 1f).SetDelay(0.5f);
        label.Text = "0123456789";
        Runtime.StepSeconds(0.5f + 0.3f);
        Assert.Equal("abc3456789", label.Text);
    }
}
