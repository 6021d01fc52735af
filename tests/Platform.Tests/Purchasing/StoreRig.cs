/*
 * Puts a simulated store on a runtime whose frames the test steps by hand, so purchase callbacks
 * arrive at known moments. A test gets a configuration from Builder or GameProducts, passes it
 * through Initialised, starts purchases on the returned listener's controller, calls Settle and
 * then reads the listener's Journal. The listeners hold a reference to the rig and check on each
 * note that the current runtime is inside a frame. Restart swaps the runtime but keeps the data
 * directory and the clock, so what was stored on disk can be read back. Disposing the rig ends the
 * runtime and deletes the directory.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Platform.Tests.Purchasing;

/// <summary>
/// A runtime with the simulated store on a fixed clock, and a listener that writes down everything the
/// store tells it. A restart makes a new runtime on the same data directory, as the next run would.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    public const string Gems = StoreCatalogue.GamePrefix + "gem4_99";
    public const string SmallGems = StoreCatalogue.GamePrefix + "gem0_99";
    public const string Vip = StoreCatalogue.GamePrefix + "vip_weekly_subscription";
    public static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    private readonly string _platform;

    public StoreRig(string platform = "Linux")
    {
        // Both this field and DataDirectory must be set before MakeRuntime, which reads them.
        // Clock is ready already, because property initialisers run before the constructor body.
        _platform = platform;
        // The fresh GUID gives each rig its own directory, so tests running side by side do not
        // see each other's saved purchases.
        DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        Runtime = MakeRuntime();
    }

    public string DataDirectory { get; }
    public FixedClock Clock { get; } = new(Start);
    public Runtime Runtime { get; private set; }
    /// <summary>
    /// Looked up from the current Runtime on each access, so after Restart it gives the new
    /// runtime's store. A reference kept from before the restart still belongs to the disposed one.
    /// </summary>
    public StandardPurchasingModule Store => StandardPurchasingModule.Of(Runtime);

    public ConfigurationBuilder Builder(params (string Id, ProductType Type)[] products)
    {
        var builder = ConfigurationBuilder.Instance(Store);
        foreach (var (id, type) in products) builder.AddProduct(id, type);
        return builder;
    }

    public ConfigurationBuilder GameProducts() => Builder((SmallGems, ProductType.Consumable), (Gems, ProductType.Consumable), (Vip, ProductType.Subscription));

    /// <summary>Initialises with the given products and steps until the store has answered.</summary>
    public RecordingListener Initialised(ConfigurationBuilder? builder = null, bool detailed = true)
    {
        var listener = detailed ? new DetailedListener(this) : new RecordingListener(this);
        InAppPurchasing.Initialize(listener, builder ?? GameProducts());
        // A failed initialisation also writes to the journal, so the wait ends on either outcome
        // and the caller has to check which entry it got.
        Runtime.StepUntil(() => listener.Journal.Count > 0, maxFrames: 10);
        return listener;
    }

    /// <summary>Steps frames until every answer the store owes has been delivered.</summary>
    public void Settle() => Runtime.StepUntil(() => Store.PendingCallbackCount == 0, maxFrames: 10);

    public void Restart()
    {
        // The old runtime ends before another opens the same directory. Listeners made earlier
        // stay with the old store, so a test calls Initialised again after this.
        Runtime.Dispose();
        Runtime = MakeRuntime();
    }

    private Runtime MakeRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = DataDirectory, Platform = _platform });
        // The same Clock instance goes into each runtime, so time a test has moved forward stays
        // moved after a restart.
        runtime.SetService<IClock>(Clock);
        return runtime;
    }

    public void Dispose()
    {
        // The runtime goes first, so it is no longer using the directory when that is deleted.
        Runtime.Dispose();
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}

/// <summary>A listener with only the short forms: the journal shows which form the store called.</summary>
internal class RecordingListener : IStoreListener
{
    private readonly StoreRig _rig;

    public RecordingListener(StoreRig rig) => _rig = rig;

    public List<string> Journal { get; } = new();
    public IStoreController? Controller { get; private set; }
    public IExtensionProvider? Extensions { get; private set; }
    public List<PurchaseEventArgs> Purchases { get; } = new();

    /// <summary>What <see cref="ProcessPurchase"/> answers.</summary>
    public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;

    protected void Note(string entry)
    {
        // Checked at the moment of delivery, since the journal alone could not show that a
        // callback came straight out of a store call instead of from a frame.
        Assert.True(_rig.Runtime.IsInFrame, $"'{entry}' was delivered outside the frame loop");
        Journal.Add(entry);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        // Stored before the note, so Controller is set by the time Initialised sees a journal
        // entry and returns.
        Controller = controller;
        Extensions = extensions;
        Note("initialised");
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => Note($"initialise failed {reason}");

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        Purchases.Add(purchase);
        Note($"process {purchase.PurchasedProduct.Definition.Id}{(purchase.Restored ? " restored" : "")}");
        return Answer;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Note($"failed {product.Definition.Id} {reason}");

    /// <summary>
    /// Usable only after OnInitialized has run; before that Controller is null and the access
    /// throws.
    /// </summary>
    public Product Product(string id) => Controller!.Products.WithId(id) ?? throw new InvalidOperationException($"{id} is not registered");
}

/// <summary>
/// Adds the detailed failure callbacks and marks their entries with "(detailed)". The short forms
/// are inherited and still write unmarked entries, so a store that calls the wrong form for this
/// listener shows up in the journal. Message texts go to Messages, which keeps the journal entries
/// short and exact.
/// </summary>
internal sealed class DetailedListener : RecordingListener, IDetailedStoreListener
{
    public DetailedListener(StoreRig rig) : base(rig) { }

    public List<string> Messages { get; } = new();

    public void OnInitializeFailed(InitializationFailureReason reason, string message)
    {
        Messages.Add(message);
        Note($"initialise failed {reason} (detailed)");
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureDescription description)
    {
        // The product is named twice, in the argument and in the description, and the two must
        // agree.
        Assert.Equal(product.Definition.Id, description.ProductId);
        Messages.Add(description.Message);
        Note($"failed {description.ProductId} {description.Reason} (detailed)");
    }
}
