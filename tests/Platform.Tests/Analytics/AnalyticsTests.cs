/*
 * Checks the analytics log, a file with one JSON event per line, by writing events through
 * AnalyticsService and reading them back or looking at the file itself. A fixed clock is installed
 * in the runtime before the service is first used, which makes timestamps exact. The tests cover
 * three kinds of trouble, each handled differently: damaged lines are skipped and reported by
 * number, a failed write returns false with a warning, and bad arguments throw before anything
 * reaches the file.
 */
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Analytics;

/// <summary>
/// xUnit creates a new instance for each test case, so each one starts with its own runtime and a
/// clock set back to Start.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    private readonly TestRuntime _test = new();
    private readonly FixedClock _clock = new(Start);

    public AnalyticsTests() => _test.Runtime.SetService<IClock>(_clock);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Looked up from the test's own runtime on each use, so it keeps meaning this session even
    /// while a second runtime exists.
    /// </summary>
    private AnalyticsService Service => AnalyticsService.Of(_test.Runtime);

    [Fact]
    public void Standard_and_custom_events_are_appended_as_lines_and_read_back_in_order()
    {
        var common = new Dictionary<string, object> { ["Platform"] = "Linux 6.1", ["DeviceModel"] = "Desktop", ["AppVersion"] = "1.0.0" };

        Service.ItemAcquired(AcquisitionType.Soft, "cost GEM by 10", 100, "COIN");
        // Moves the clock between two events, so the second timestamp must be Start plus 2 s; a
        // time taken at read-back would fail.
        _clock.Advance(TimeSpan.FromSeconds(2));
        Service.Transaction("Transaction Triggered", 600, "com.morvessaline.tovlabrin.gem4_99", "GEM", eventData: common);
        // The extra entries land beside the standard parameters in one flat map, which is why a
        // name used by both is refused in the bad calls below.
        Service.AdOffer(true, AdvertisingNetwork.SimulatedAdNetwork, "pub-7311024/1001", new Dictionary<string, object> { ["loaded"] = false, ["message"] = "No ad (NoFill)" });
        Service.AdStart(true, AdvertisingNetwork.SimulatedAdNetwork, "pub-7311024/1001");
        Service.AdComplete(true, AdvertisingNetwork.SimulatedAdNetwork, "pub-7311024/1001");
        Service.AdSkip(false, AdvertisingNetwork.Unknown, "pub-7311024/1002");
        Service.CustomEvent("dragon_hatched", new Dictionary<string, object>
        {
            ["kind"] = "ember", ["level"] = 3, ["weight"] = 2.5, ["shiny"] = true,
            ["stats"] = new Dictionary<string, object> { ["strength"] = 7L, ["speed"] = 1.25f },
        });

        var read = Service.ReadBack();

        Assert.Empty(read.BrokenLineNumbers);
        Assert.Equal(new[] { "item_acquired", "transaction", "ad_offer", "ad_start", "ad_complete", "ad_skip", "dragon_hatched" }, read.Events.Select(e => e.Name));
        Assert.All(read.Events, e => Assert.Equal(Service.SessionId, e.SessionId));
        Assert.Equal(Start, read.Events[0].TimestampUtc);
        Assert.Equal(DateTimeKind.Utc, read.Events[0].TimestampUtc.Kind);
        Assert.Equal(Start.AddSeconds(2), read.Events[1].TimestampUtc);

        // no item type given: the parameter is left out, not written empty
        Assert.Equal(new Dictionary<string, object> { ["currency_type"] = "soft", ["transaction_context"] = "cost GEM by 10", ["amount"] = 100L, ["item_id"] = "COIN" }, read.Events[0].Parameters);
        // Numbers come back by how they look in JSON: whole ones as long, so 600 is read as 600L,
        // and those with a fraction as double. The expected values are typed to match.
        Assert.Equal(new Dictionary<string, object>
        {
            ["transaction_context"] = "Transaction Triggered", ["price"] = 600L, ["item_id"] = "com.morvessaline.tovlabrin.gem4_99", ["item_type"] = "GEM",
            ["Platform"] = "Linux 6.1", ["DeviceModel"] = "Desktop", ["AppVersion"] = "1.0.0",
        }, read.Events[1].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["rewarded"] = true, ["network"] = "simulated_ad_network", ["placement_id"] = "pub-7311024/1001", ["loaded"] = false, ["message"] = "No ad (NoFill)" }, read.Events[2].Parameters);
        Assert.Equal("unknown", read.Events[5]["network"]);
        Assert.Equal(false, read.Events[5]["rewarded"]);

        var custom = read.Events[6];
        Assert.Equal(3L, custom["level"]);
        Assert.Equal(2.5, custom["weight"]);
        Assert.Equal(true, custom["shiny"]);
        // The same number rules hold inside a nested map: 1.25f returns as the double 1.25, which
        // both types hold exactly.
        Assert.Equal(new Dictionary<string, object> { ["strength"] = 7L, ["speed"] = 1.25 }, custom["stats"]);

        Assert.Equal(7, File.ReadAllLines(Service.FilePath).Length);
    }

    [Fact]
    public void Broken_lines_are_skipped_and_a_torn_last_line_does_not_swallow_the_next_event()
    {
        Service.CustomEvent("first");
        // a foreign line, an empty line, a line of the wrong shape, then a run that died mid-write
        File.AppendAllText(Service.FilePath, "not json at all\n\n{\"name\":\"x\"}\n{\"name\":\"torn\",\"timest");

        // A second runtime on the same data directory plays the restarted game, so its service
        // appends to the file that ends in the torn line.
        using var next = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = _test.DataDirectory });
        next.SetService<IClock>(_clock);
        AnalyticsService.Of(next).CustomEvent("after restart");
        _test.Runtime.MakeCurrent();

        var read = Service.ReadBack();

        Assert.Equal(new[] { "first", "after restart" }, read.Events.Select(e => e.Name));
        Assert.Equal(new[] { 2, 4, 5 }, read.BrokenLineNumbers);
        Assert.NotEqual(read.Events[0].SessionId, read.Events[1].SessionId);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_warning_and_the_game_goes_on()
    {
        // a directory where the file should be: every append fails
        Directory.CreateDirectory(Service.FilePath);

        var written = Service.AdStart(true, AdvertisingNetwork.SimulatedAdNetwork, "pub-7311024/1001");

        // The failure is reported by the return value and the log; an exception here would reach
        // the game code that merely wanted to record an ad.
        Assert.False(written);
        Assert.Contains(_test.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("ad_start") && m.Contains(Service.FilePath));
    }

    /// <summary>
    /// Each entry pairs a reason with a call. The calls take the service as an argument because
    /// this property is static and the service belongs to a test instance. The map cases show that
    /// checking goes down into nested values and keys.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsService>> BadCalls => new()
    {
        { "null value", s => s.CustomEvent("e", new Dictionary<string, object> { ["x"] = null! }) },
        { "NaN", s => s.CustomEvent("e", new Dictionary<string, object> { ["x"] = double.NaN }) },
        { "unsupported type", s => s.CustomEvent("e", new Dictionary<string, object> { ["when"] = DateTime.UtcNow }) },
        { "bad value inside a map", s => s.CustomEvent("e", new Dictionary<string, object> { ["m"] = new Dictionary<string, object> { ["y"] = new object() } }) },
        { "empty key inside a map", s => s.CustomEvent("e", new Dictionary<string, object> { ["m"] = new Dictionary<string, object> { [""] = 1 } }) },
        { "extra data repeats a standard parameter", s => s.AdStart(true, AdvertisingNetwork.SimulatedAdNetwork, "p", new Dictionary<string, object> { ["rewarded"] = false }) },
        { "custom event with a standard name", s => s.CustomEvent("ad_start") },
        { "empty event name", s => s.CustomEvent("") },
        { "empty item id", s => s.Transaction("ctx", 0, "") },
        { "infinite price", s => s.Transaction("ctx", float.PositiveInfinity, "id") },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_parameters_are_refused_and_nothing_is_written(string why, Action<AnalyticsService> call)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so a case does not
        // depend on the exact type.
        Assert.ThrowsAny<ArgumentException>(() => call(Service));
        // The data directory is new for this case, so a missing file proves the arguments were
        // checked before the file was opened. The reason is printed if the check fails.
        Assert.False(File.Exists(Service.FilePath), why);
    }
}
