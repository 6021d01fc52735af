/*
 * Pins down how Utility turns hex text into colours and back, and that GameManager.SetCamera turns
 * off multisampling and high dynamic range on the main camera. The colour tests need no runtime;
 * the camera test makes one because it places scene objects.
 */
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Tests.Shell;

public class UtilityTests
{
    [Theory]
    [InlineData("FF800040", 255, 128, 0, 64)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#336699", 51, 102, 153, 255)]
    [InlineData("0x336699", 51, 102, 153, 255)]
    [InlineData("#0x33669980", 51, 102, 153, 128)]
    [InlineData("33669980FF", 51, 102, 153, 255)] // ten digits: alpha is read only from exactly eight
    public void Hex_texts_become_colours(string hex, int r, int g, int b, int a)
    {
        // Each pair of digits becomes a channel divided by 255, so the final 40 of FF800040 is 64
        // / 255. Six digits give full alpha.
        var c = Utility.HexToColor(hex);
        Assert.Equal(new[] { r / 255f, g / 255f, b / 255f, a / 255f }, new[] { c.R, c.G, c.B, c.A });
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("GG0000")]
    public void A_text_that_is_not_a_colour_is_refused_by_name(string hex)
    {
        // One text is a digit short, the other has the right length but letters outside hex. The
        // message must quote the text as given, including its "#".
        var e = Assert.Throws<FormatException>(() => Utility.HexToColor(hex));
        Assert.Contains(hex, e.Message);
    }

    [Fact]
    public void Colours_write_back_as_eight_hex_digits()
    {
        // Writing yields capitals without the "#", and 4D (77) must survive the trip through a
        // fraction of 255.
        Assert.Equal("3366994D", Utility.ColorToHex(Utility.HexToColor("#3366994D")));
    }

    [Fact]
    public void Plain_rendering_switches_the_main_cameras_extras_off()
    {
        using var t = new TestRuntime();
        GameManager.Instance.SetCamera(); // no camera: nothing to do
        // The tag marks this as the main camera, so the second call has something to change.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        GameManager.Instance.SetCamera();
        Assert.False(camera.AllowMsaa);
        Assert.False(camera.AllowHdr);
    }
}
