/*
 * Checks which characters the shipped fonts can draw, using the table FontCoverage reads from the
 * font bytes, and that damaged bytes give an empty table instead of an exception.
 */
using Tovlabrin.Desktop.Window;

namespace Tovlabrin.Platform.Tests.Rendering;

public class FontCoverageTests
{
    /// <summary>
    /// Reads from the test's output folder, so the fonts must be copied there by the build; a
    /// missing one throws instead of counting as no coverage.
    /// </summary>
    private static FontCoverage Shipped(string file) =>
        FontCoverage.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file)));

    [Theory]
    // the interface font: Latin only
    [InlineData("Comfortaa-Regular.ttf", 'A', true)]
    [InlineData("Comfortaa-Regular.ttf", 0x9F99, false)]
    // Chinese from the first fallback, emoji from the second
    [InlineData("DroidSansFallback.ttf", 0x9F99, true)]
    [InlineData("DroidSansFallback.ttf", 0x5C0F, true)]
    [InlineData("Symbola.ttf", 0x1F409, true)]
    [InlineData("Symbola.ttf", 0x1F600, true)]
    // a code point no script has
    [InlineData("DroidSansFallback.ttf", 0x0378, false)]
    [InlineData("Symbola.ttf", 0x0378, false)]
    public void The_shipped_fonts_cover_what_they_are_there_for(string file, int codePoint, bool covered) =>
        Assert.Equal(covered, Shipped(file).Has(codePoint));

    [Fact]
    public void A_damaged_or_cut_font_covers_nothing_instead_of_failing()
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Regular.ttf"));
        // Three kinds of damage: a real font cut after 200 bytes, six bytes with nothing behind
        // them, and no bytes at all.
        Assert.Equal(0, FontCoverage.Read(font.AsSpan(0, 200)).Count);
        Assert.Equal(0, FontCoverage.Read(new byte[] { 0, 1, 0, 0, 0xFF, 0xFF }).Count);
        Assert.Equal(0, FontCoverage.Read(ReadOnlySpan<byte>.Empty).Count);
    }
}
