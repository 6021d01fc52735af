/*
 * Checks how command line arguments become HostOptions, which combinations are refused and with
 * what words, and how ad options are laid over settings from a file. Parse gets its arguments as
 * an array and throws UsageException with a message meant for the user, so the tests compare whole
 * messages. The last test covers the display check, with the environment and the platform passed
 * in so that it runs the same anywhere.
 */
using Tovlabrin.Desktop;

namespace Tovlabrin.Platform.Tests.Rendering;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[]
        {
            "--scene", "Sandbox", "--frames", "120", "--screenshot", "/tmp/s.png", "--data-dir", "/tmp/d",
            "--seed", "-42", "--input", "steps.txt", "--fullscreen", "--verbose", "--dev",
        });
        // Compared as a whole, so an option that also changed some other property would fail here.
        // The value -42 shows that a single dash does not make an argument an option.
        Assert.Equal(new HostOptions
        {
            Scene = "Sandbox", Frames = 120, Screenshot = "/tmp/s.png", DataDirectory = "/tmp/d", Seed = -42,
            InputScript = "steps.txt", FullScreen = true, Verbose = true, Developer = true,
        }, o);
        Assert.True(o.IsAutomated);
        // With no arguments the game is played by a person, so the run must not count as
        // automated.
        Assert.False(HostOptions.Parse(Array.Empty<string>()).IsAutomated);
        Assert.True(HostOptions.Parse(new[] { "--headless", "--frames", "1" }).Headless);
        Assert.True(HostOptions.Parse(new[] { "--help" }).Help);
    }

    [Fact]
    public void Ad_options_set_the_ad_network_over_its_file_and_leave_the_rest()
    {
        // The fill rate of 0 matters: an option given as zero must still replace the file's 0.5
        // and not pass for one left out.
        var o = HostOptions.Parse(new[] { "--ad-fill-rate", "0", "--ad-load-latency", "2.5", "--ad-show-failure-rate", "1", "--ad-countdown", "3" });
        var file = new Platform.Ads.AdSettings { FillRate = 0.5, RevenueCurrency = "EUR" };

        // RevenueCurrency has no option here, so the file's "EUR" must come through unchanged.
        Assert.Equal(file with { FillRate = 0, LoadLatencySeconds = 2.5, ShowFailureRate = 1, CountdownSeconds = 3 }, o.AdSettingsOver(file));
        Assert.Equal(file, HostOptions.Parse(new[] { "--frames", "1" }).AdSettingsOver(file));
    }

    /// <summary>
    /// Each row is one command line, split at single spaces, so an argument in it cannot contain a
    /// space. In "--frames --headless" the second option is not swallowed as the value of the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("--frames", "Option --frames needs a value.")]
    [InlineData("--frames --headless", "Option --frames needs a value.")]
    [InlineData("--frames ten", "Option --frames needs a whole number, not 'ten'.")]
    [InlineData("--frames 0", "Option --frames needs a number of 1 or more, not 0.")]
    [InlineData("--seed 1.5", "Option --seed needs a whole number, not '1.5'.")]
    [InlineData("--colour red", "Unknown option '--colour'; see --help.")]
    [InlineData("Sandbox", "Unexpected argument 'Sandbox'. Options start with --; see --help.")]
    [InlineData("--frames 1 --frames 2", "Option --frames is given more than once.")]
    [InlineData("--headless", "--headless needs --frames or --input to know when to stop.")]
    [InlineData("--headless --frames 5 --fullscreen", "--fullscreen needs a window; it cannot be combined with --headless.")]
    [InlineData("--ad-fill-rate 1.5", "--ad-fill-rate must be between 0 and 1 (got 1.5).")]
    [InlineData("--ad-countdown 0", "--ad-countdown must be more than 0 and at most 3600 seconds (got 0).")]
    [InlineData("--ad-load-latency soon", "--ad-load-latency must be a number such as 0.5 (got 'soon').")]
    [InlineData("--export-profile a.tovprofile --import-profile b.tovprofile", "--export-profile and --import-profile cannot be combined; run one, then the other.")]
    [InlineData("--import-profile", "Option --import-profile needs a value.")]
    public void Wrong_use_is_explained(string args, string expected)
    {
        var e = Assert.Throws<UsageException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Missing_display_is_reported_with_xvfb_run_and_a_wayland_display_counts()
    {
        // The lookup answers null for each name, as on a machine with no display set.
        Assert.Equal(DisplayCheck.NoDisplayMessage, DisplayCheck.Problem(_ => null, linux: true));
        Assert.Contains("xvfb-run", DisplayCheck.NoDisplayMessage);
        // Wayland alone is enough; DISPLAY is still unset in this lookup.
        Assert.Null(DisplayCheck.Problem(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null, linux: true));
        // elsewhere the window library finds its own display
        Assert.Null(DisplayCheck.Problem(_ => null, linux: false));
    }
}
