using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>
/// A start of the shop with purchases left pending by earlier runs (a device that was offline, or a
/// game killed mid-purchase): the store hands every one over and the game grants them. The case with
/// 20 is the baseline; 2,000 should cost about a hundred times the per-purchase part of it, not ten
/// thousand times, since they are granted together with one save of the balances and one of the receipts.
/// </summary>
[Config(typeof(WindowJobs.Long))]
public class PendingPurchasesBenchmark
{
    [Params(20, 200, 2000)]
    public int Pending;

    private string _data = "";

    [IterationSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "tovlabrin-pending-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        const string gems = "com.morvessaline.tovlabrin.gem0_99";
        var receipts = Enumerable.Range(0, Pending).Select(i => new
        {
            transactionId = "t" + i,
            productId = gems,
            storeSpecificId = gems,
            type = "Consumable",
            purchasedUtc = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            expiresUtc = (DateTime?)null,
            state = "Pending",
        });
        File.WriteAllText(Path.Combine(_data, "receipts.json"), JsonSerializer.Serialize(new { version = 1, receipts }));
    }

    [IterationCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark]
    public int StartWithPendingPurchases()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _data });
        MonetisationSetup.Install(runtime);
        ShopLabScene.Register(runtime);
        runtime.Scenes.LoadScene(ShopLabScene.SceneName);
        runtime.StepFrames(10);
        return Tovlabrin.Game.Economy.EconomyContent.Of(runtime).GemBalance(runtime).Value;
    }
}
