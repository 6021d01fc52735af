/*
 * Checks that purchases paid with money become gems exactly once, even when the game stops halfway
 * through saving. Each test runs the shop lab through the Run helper, interferes with or counts
 * file writes through StoredFile's failure hook, and then reads the balance and receipts.json. A
 * second Run on the same directory plays the restart and must settle whatever the first left
 * behind. The hook is active only inside its using block, so recovery runs on a working disk.
 */
using System.Text.Json;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Monetisation;

/// <summary>
/// Gems bought with money, across the game dying at any write and starting again: every purchase the
/// store recorded ends up granted exactly once. A kill is simulated at the file layer: from the chosen
/// write on, nothing more reaches the disk, as when the process is gone.
/// </summary>
public sealed class PaidGemsTests : IDisposable
{
    /// <summary>
    /// Has to equal the gems granted by the pack ShopWorld.Gems; the expected balances are computed
    /// from it.
    /// </summary>
    private const int PackGems = 450;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own directory
    /// and Dispose removes it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// A private type of its own lets the catch blocks swallow the simulated death and nothing
    /// else; a real error still fails the test.
    /// </summary>
    private sealed class Killed : Exception
    {
    }

    /// <summary>One run of the shop lab on the data directory: made, stepped until settled, disposed.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// With start set to false the caller holds the Run before anything can throw in Start, and
        /// so can still dispose it after a kill during startup.
        /// </summary>
        public Run(string data, bool start = true)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = data });
            if (start) Start();
        }

        public void Start()
        {
            Runtime.SetService<IClock>(new FixedClock(ShopWorld.Start));
            MobileAds.Of(Runtime).Settings = new AdSettings { LoadLatencySeconds = 0.5, CountdownSeconds = 5 };
            MonetisationSetup.Install(Runtime);
            ShopLabScene.Register(Runtime);
            Runtime.Scenes.LoadScene(ShopLabScene.SceneName);
            Runtime.StepSeconds(1);
        }

        public Runtime Runtime { get; }
        public int Gems => EconomyContent.Of(Runtime).GemBalance(Runtime).Value;

        public void BuyPack()
        {
            // The purchaser is reached through a static field, so this runtime is made current
            // first. The purchase then needs a couple of frames for the store dialog to appear
            // before it can be confirmed.
            Runtime.MakeCurrent();
            Purchaser.m_StoreController!.InitiatePurchase(ShopWorld.Gems);
            Runtime.StepFrames(2);
            StandardPurchasingModule.Of(Runtime).CurrentDialog!.Buy();
            Runtime.StepSeconds(1);
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// A missing file means that the store never recorded anything, which is a valid outcome of an
    /// early kill, so it yields an empty list.
    /// </summary>
    private List<JsonElement> Receipts() =>
        File.Exists(Path.Combine(_data, "receipts.json"))
            ? JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "receipts.json"))).RootElement.GetProperty("receipts").EnumerateArray().ToList()
            : new List<JsonElement>();

    [Fact]
    public void A_purchase_is_granted_exactly_once_whatever_write_the_game_dies_at()
    {
        int starting;
        // Measures the balance of a new game in a subdirectory, so the expected totals do not rely
        // on a fixed starting amount.
        using (var fresh = new Run(Path.Combine(_data, "probe"))) starting = fresh.Gems;

        int killPoints = 0;
        // Tries each kill point in turn, from the first write onwards. It has no upper bound of
        // its own: it stops at the first run that finishes without reaching its kill point.
        for (int killAt = 0; ; killAt++)
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
            int writes = 0;
            bool killed = false;
            string? diedAt = null;
            using (StoredFile.SimulateFailures((path, step) =>
            {
                if (step == StoredFileStep.Read) return null;
                // With killAt at 2, steps 0 and 1 succeed and the third throws. After that killed
                // stays true, so later steps fail too and the disk keeps the state of that moment.
                if (killed || writes++ == killAt)
                {
                    diedAt ??= $"{step} of {Path.GetFileName(path)}";
                    killed = true;
                    throw new Killed();
                }
                return null;
            }))
            {
                var first = new Run(_data, start: false);
                try
                {
                    first.Start();
                    first.BuyPack();
                    first.Runtime.StepSeconds(3);
                }
                catch (Killed)
                {
                }
                // Disposing may try to write as well and is then killed like the rest; the
                // exception must not end the test.
                try { first.Dispose(); } catch (Killed) { }
            }
            if (!killed) break;
            killPoints++;

            using var second = new Run(_data);
            second.Runtime.StepSeconds(1);
            var receipts = Receipts();
            Assert.True(receipts.Count <= 1, $"killed at {diedAt}: {receipts.Count} receipts");
            // A receipt the first run left pending must have been completed by the restart.
            Assert.All(receipts, r => Assert.Equal("Completed", r.GetProperty("state").GetString()));
            // recorded by the store means paid for: granted once; not recorded means never bought
            Assert.True(starting + PackGems * receipts.Count == second.Gems, $"killed at {diedAt}: {second.Gems} gems for {receipts.Count} purchases from {starting}");
        }
        // Without this, a game that wrote nothing would leave the loop at once and pass without
        // testing anything.
        Assert.True(killPoints >= 4, $"only {killPoints} writes were tried");
    }

    [Fact]
    public void A_pending_purchase_whose_grant_was_saved_completes_without_a_second_grant()
    {
        int afterGrant;
        // the grant is saved, the store's completion is not: the run dies in between
        using (StoredFile.SimulateFailures((path, step) =>
            step == StoredFileStep.Write && Path.GetFileName(path) == "receipts.json" && File.Exists(Path.Combine(_data, "store", "ScriptableObjectVariable.json"))
                && File.ReadAllText(Path.Combine(_data, "store", "ScriptableObjectVariable.json")).Contains("GrantedPurchases")
                ? throw new Killed() : null))
        {
            var first = new Run(_data);
            Assert.Throws<Killed>(first.BuyPack);
            // Read from the first run's memory after the kill, with the grant included; the second
            // run has to load the same number and add nothing.
            afterGrant = first.Gems;
            try { first.Dispose(); } catch (Killed) { }
        }
        Assert.Equal("Pending", Assert.Single(Receipts()).GetProperty("state").GetString());

        using var second = new Run(_data);
        Assert.Equal(afterGrant, second.Gems);
        Assert.Equal("Completed", Assert.Single(Receipts()).GetProperty("state").GetString());
        Assert.Contains(second.Runtime.Log.Messages(LogLevel.Info), m => m.Contains("granted before the game last stopped"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(2000)]
    public void Many_pending_purchases_are_granted_together_with_one_save_of_each_file(int pending)
    {
        Directory.CreateDirectory(_data);
        // Writes the receipts file by hand, so the property names must match the store's format.
        // The transaction ids t0, t1 and so on are distinct, which makes each receipt a purchase
        // of its own.
        var receipts = Enumerable.Range(0, pending).Select(i => new
        {
            transactionId = "t" + i,
            productId = ShopWorld.Gems,
            storeSpecificId = ShopWorld.Gems,
            type = "Consumable",
            purchasedUtc = ShopWorld.Start,
            expiresUtc = (DateTime?)null,
            state = "Pending",
        });
        File.WriteAllText(Path.Combine(_data, "receipts.json"), JsonSerializer.Serialize(new { version = 1, receipts }));
        int starting;
        using (var fresh = new Run(Path.Combine(_data, "probe"))) starting = fresh.Gems;

        var writes = new Dictionary<string, int>();
        // Here the hook only counts writes per file name; returning null lets each step proceed.
        // The probe run came before it, so its writes are not included.
        using (StoredFile.SimulateFailures((path, step) =>
        {
            if (step == StoredFileStep.Write) writes[Path.GetFileName(path)] = writes.GetValueOrDefault(Path.GetFileName(path)) + 1;
            return null;
        }))
        {
            // Disposed at the end of this block while the hook is still active, so writes made on
            // shutdown count towards the limit of one.
            using var run = new Run(_data);
            Assert.Equal(starting + PackGems * pending, run.Gems);
        }
        // one write of the balances with every transaction id, one of the receipts: the work grows with the count, not its square
        Assert.Equal(1, writes.GetValueOrDefault("ScriptableObjectVariable.json"));
        Assert.Equal(1, writes.GetValueOrDefault("receipts.json"));
        Assert.All(Receipts(), r => Assert.Equal("Completed", r.GetProperty("state").GetString()));
    }
}
