using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Tests.Monetisation;

/// <summary>
/// A run of the game with the shipped products stocked in the simulated store, on a fixed clock.
/// Scenes with a purchaser are made on demand; a restart is the next run on the same data directory.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    public const string Gems = "com.morvessaline.tovlabrin.gem4_99";
    public const string Vip = "com.morvessaline.tovlabrin.unknown";

    private readonly string _platform;
    private int _scenes;

    public ShopWorld(string platform = "Linux")
    {
        _platform = platform;
        DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        Runtime = MakeRuntime();
    }

    public string DataDirectory { get; }
    public FixedClock Clock { get; } = new(Start);
    public Runtime Runtime { get; private set; }
    public StandardPurchasingModule Store => StandardPurchasingModule.Of(Runtime);
    public StoreContent Content => StoreContent.Of(Runtime);
    public List<InAppItem> Granted { get; } = new();

    public PurchaseItem Item(SkuName sku) => Content.Database.Items.First(i => i.skuName == sku);

    /// <summary>Loads a fresh scene holding one purchaser (with the shipped products unless given) and lets it start.</summary>
    public Purchaser Scene(PurchaseItemDatabase? database = null, bool listen = true)
    {
        string name = "Shop" + ++_scenes;
        Purchaser? made = null;
        Runtime.Scenes.Register(name, _ =>
        {
            made = new SceneObject("Purchaser").AddComponent<Purchaser>();
            made.PurchaseItemDatabase = database ?? Content.Database;
            if (listen) made.GemAddEvent.AddListener(Granted.Add);
        });
        Runtime.Scenes.LoadScene(name);
        Runtime.Step();
        return made!;
    }

    /// <summary>Steps a few frames: the store answers in the next frame, and an answer may ask for another.</summary>
    public void Settle() => Runtime.StepFrames(4);

    public List<AnalyticsEvent> Transactions() =>
        AnalyticsService.Of(Runtime).ReadBack().Events.Where(e => e.Name == StandardEvents.Transaction).ToList();

    /// <summary>Each transaction as "context | price | item id | item type".</summary>
    public List<string> TransactionLines() => Transactions()
        .Select(e => $"{e[StandardEvents.TransactionContext]} | {e[StandardEvents.Price]} | {e[StandardEvents.ItemId]} | {e[StandardEvents.ItemType] ?? "-"}")
        .ToList();

    public IEnumerable<string> Logged(LogLevel level) => Runtime.Log.Messages(level);

    public void Restart()
    {
        Runtime.Dispose();
        Runtime = MakeRuntime();
        _scenes = 0;
    }

    private Runtime MakeRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = DataDirectory, Platform = _platform });
        runtime.SetService<IClock>(Clock);
        StoreContent.Of(runtime).StockStore(runtime);
        return runtime;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
