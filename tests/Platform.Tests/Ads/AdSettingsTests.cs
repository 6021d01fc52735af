/*
 * Checks where ad settings come from and what is refused: the JSON file in the data directory, a
 * single named value from the command line, and assignment in code. Parsing and WithValue are
 * called directly for the error texts, while the file tests go through MobileAds.Of on a fresh
 * runtime to see which settings end up in force. Bad input raises AdSettingsException in the
 * direct calls and in the setter, but a bad file met by MobileAds.Of is logged and replaced by
 * defaults.
 */
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Field names are case-sensitive, so "fillrate" is refused as unknown. The last two rows, a
    /// wrong root and cut-off JSON, have no field to blame and expect just the file name.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""", "fillRate")]
    [InlineData("""{ "fillRate": -0.1 }""", "fillRate")]
    [InlineData("""{ "showFailureRate": 2 }""", "showFailureRate")]
    [InlineData("""{ "loadLatencySeconds": -1 }""", "loadLatencySeconds")]
    [InlineData("""{ "loadLatencySeconds": 86400 }""", "loadLatencySeconds")]
    [InlineData("""{ "countdownSeconds": 0 }""", "countdownSeconds")]
    [InlineData("""{ "revenuePerView": -1 }""", "revenuePerView")]
    [InlineData("""{ "revenueCurrency": "dollars" }""", "revenueCurrency")]
    [InlineData("""{ "revenueCurrency": null }""", "revenueCurrency")]
    [InlineData("""{ "fillrate": 0.5 }""", "fillrate")]
    [InlineData("""{ "fillRate": "half" }""", "fillRate")]
    [InlineData("""[1, 2]""", "ads.json")]
    [InlineData("""{ "fillRate": 0.5""", "ads.json")]
    public void A_bad_settings_file_is_refused_naming_the_file_and_the_field(string json, string named)
    {
        var e = Assert.Throws<AdSettingsException>(() => AdSettingsFile.Parse(json, "ads.json"));

        Assert.StartsWith("ads.json", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// A row with json expects success and one with error expects refusal; the other is null. The
    /// json column is the value as the file would write it, so EUR gains quotes there. "0,25" is
    /// refused because a comma is no decimal separator.
    /// </summary>
    [Theory]
    [InlineData("fillRate", "0.25", "0.25", null)]
    [InlineData("loadLatencySeconds", "2", "2", null)]
    [InlineData("revenuePerView", "0.5", "0.5", null)]
    [InlineData("revenueCurrency", "EUR", "\"EUR\"", null)]
    [InlineData("fillRate", "0,25", null, "fillRate must be a number")]
    [InlineData("fillRate", "1.25", null, "fillRate must be between 0 and 1")]
    [InlineData("countdownSeconds", "0", null, "countdownSeconds")]
    [InlineData("revenuePerView", "lots", null, "revenuePerView must be a number")]
    [InlineData("fill-rate", "0.5", null, "no ad setting 'fill-rate'")]
    public void A_command_line_value_means_what_the_same_field_means_in_the_file(string name, string text, string? json, string? error)
    {
        var e = Record.Exception(() => AdSettings.Default.WithValue(name, text, "--ad"));

        if (json is not null)
        {
            Assert.Null(e);
            Assert.Equal(AdSettingsFile.Parse($"{{ \"{name}\": {json} }}", "ads.json"), AdSettings.Default.WithValue(name, text));
            // Shows the value was really applied: if both routes ignored the field, they would
            // still agree with each other.
            Assert.NotEqual(AdSettings.Default, AdSettings.Default.WithValue(name, text));
        }
        else
        {
            Assert.IsType<AdSettingsException>(e);
            Assert.StartsWith("--ad: ", e.Message);
            Assert.Contains(error!, e.Message);
        }
    }

    [Fact]
    public void The_file_sets_what_it_names_and_leaves_the_rest_at_defaults()
    {
        using var test = new TestRuntime();
        // WriteAllText does not create missing directories, so the data directory must exist
        // first.
        Directory.CreateDirectory(test.DataDirectory);
        File.WriteAllText(AdSettingsFile.PathIn(test.DataDirectory), """
            {
              // a phone on a bad connection
              "fillRate": 0.25,
              "loadLatencySeconds": 3,
            }
            """);

        var ads = MobileAds.Of(test.Runtime);

        Assert.Equal(AdSettings.Default with { FillRate = 0.25, LoadLatencySeconds = 3 }, ads.Settings);
    }

    [Fact]
    public void A_broken_file_is_reported_and_kept_and_the_network_runs_on_defaults()
    {
        using var test = new TestRuntime();
        Directory.CreateDirectory(test.DataDirectory);
        var path = AdSettingsFile.PathIn(test.DataDirectory);
        const string broken = """{ "fillRate": 7 }""";
        File.WriteAllText(path, broken);

        var ads = MobileAds.Of(test.Runtime);

        Assert.Equal(AdSettings.Default, ads.Settings);
        // One message has to carry the path, the field and the fallback, so that a single log line
        // is enough to repair the file.
        Assert.Contains(test.Runtime.Log.Messages(LogLevel.Error), m => m.Contains(path) && m.Contains("fillRate") && m.Contains("default settings"));
        Assert.Equal(broken, File.ReadAllText(path));
    }

    [Fact]
    public void A_bad_value_set_in_code_is_refused_and_the_old_settings_stay()
    {
        using var test = new TestRuntime();
        var ads = MobileAds.Of(test.Runtime);
        var good = new AdSettings { FillRate = 0.5 };
        ads.Settings = good;

        // NaN compares false with both ends of a range, so a check written as "below minimum or
        // above maximum" would let it through.
        Assert.Throws<AdSettingsException>(() => ads.Settings = good with { CountdownSeconds = double.NaN });
        Assert.Throws<AdSettingsException>(() => ads.Settings = good with { FillRate = double.PositiveInfinity });

        Assert.Same(good, ads.Settings);
    }
}
