using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Purchasing;

public enum PurchasingState { NotInitialized, Initializing, Initialized, Failed }

/// <summary>
/// The device's store as the purchasing service reaches it: here a simulated store with a catalogue,
/// receipts kept in the data directory, and a confirmation dialog for every purchase. One per runtime.
/// Every answer to the game is delivered by this frame system, never inside the call that asked.
/// </summary>
public sealed class StandardPurchasingModule : IFrameSystem
{
    internal const string UnreachableMessage = "The store cannot be reached.";

    private readonly Queue<Action> _queue = new();
    private StoreCatalogue _catalogue = StoreCatalogue.Default;

    public StandardPurchasingModule(Runtime runtime)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Receipts = new ReceiptStore(runtime.Application.DataDirectory, runtime.Log);
    }

    public static StandardPurchasingModule Of(Runtime runtime) => runtime.Service(() => new StandardPurchasingModule(runtime));

    public static StandardPurchasingModule Instance() => Of(Runtime.Current);

    public FramePhase Phase => FramePhase.Input;

    /// <summary>What the store sells; it can be changed until purchasing is initialised.</summary>
    public StoreCatalogue Catalogue
    {
        get => _catalogue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (State is PurchasingState.Initializing or PurchasingState.Initialized)
                throw new InvalidOperationException("The store's catalogue cannot change once purchasing is initialised.");
            _catalogue = value;
        }
    }

    /// <summary>Whether the store can be reached; switch off to play an offline device.</summary>
    public bool StoreAvailable { get; set; } = true;

    public PurchasingState State { get; private set; }

    /// <summary>The confirmation dialog on screen, for the interface to draw; null when none is.</summary>
    public StoreDialog? CurrentDialog { get; internal set; }

    /// <summary>Where receipts are kept.</summary>
    public string ReceiptsPath => Receipts.Path;

    /// <summary>When the latest subscription the receipts hold runs out; null when none was ever bought. Readable before the store has answered.</summary>
    public DateTime? SubscriptionEndUtc() =>
        Receipts.Load().Where(r => r.ExpiresUtc is not null).Select(r => (DateTime?)r.ExpiresUtc!.Value).Max();

    internal Runtime Runtime { get; }
    internal ReceiptStore Receipts { get; }
    internal DateTime UtcNow => Clock.Of(Runtime).UtcNow;
    internal int PendingCallbackCount => _queue.Count;

    internal void Post(Action call) => _queue.Enqueue(call);

    internal void Initialize(IStoreListener listener, IReadOnlyList<ConfiguredProduct> products)
    {
        if (State is PurchasingState.Initializing or PurchasingState.Initialized)
            throw new InvalidOperationException($"Purchasing is already {(State == PurchasingState.Initialized ? "initialised" : "being initialised")} in this run.");
        State = PurchasingState.Initializing;
        Post(() => CompleteInitialization(listener, products));
    }

    private void CompleteInitialization(IStoreListener listener, IReadOnlyList<ConfiguredProduct> configured)
    {
        if (!StoreAvailable)
        {
            State = PurchasingState.Failed;
            Listener.InitializeFailed(listener, InitializationFailureReason.PurchasingUnavailable, UnreachableMessage);
            return;
        }
        var products = configured.Select(MakeProduct).ToList();
        if (!products.Any(p => p.AvailableToPurchase))
        {
            State = PurchasingState.Failed;
            Listener.InitializeFailed(listener, InitializationFailureReason.NoProductsAvailable,
                configured.Count == 0 ? "No products were registered." : $"The store sells none of the {configured.Count} registered products.");
            return;
        }
        var controller = new StoreController(this, listener, new ProductCollection(products), Receipts.Load());
        State = PurchasingState.Initialized;
        listener.OnInitialized(controller, new StoreExtensions(controller, this));
        controller.RedeliverPending();
    }

    private Product MakeProduct(ConfiguredProduct c)
    {
        var entry = _catalogue.Find(c.StoreSpecificId);
        if (entry is null)
            return new Product(new ProductDefinition(c.Id, c.StoreSpecificId, c.Type, null), ProductMetadata.None, false, () => UtcNow);
        bool available = entry.Available;
        if (entry.Type != c.Type)
        {
            Runtime.Log.Warning($"The product {c.Id} is registered as {c.Type} but the store sells it as {entry.Type}; it cannot be bought.");
            available = false;
        }
        return new Product(new ProductDefinition(c.Id, c.StoreSpecificId, c.Type, entry.Payout), _catalogue.MetadataOf(entry), available, () => UtcNow);
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        // what a handler asks for now is answered next frame
        int due = _queue.Count;
        for (int i = 0; i < due; i++) _queue.Dequeue()();
    }
}

/// <summary>Calls the listener's detailed form when it has one, the short form otherwise.</summary>
internal static class Listener
{
    public static void InitializeFailed(IStoreListener listener, InitializationFailureReason reason, string message)
    {
        if (listener is IDetailedStoreListener detailed) detailed.OnInitializeFailed(reason, message);
        else listener.OnInitializeFailed(reason);
    }

    public static void PurchaseFailed(IStoreListener listener, Product product, PurchaseFailureReason reason, string message)
    {
        if (listener is IDetailedStoreListener detailed) detailed.OnPurchaseFailed(product, new PurchaseFailureDescription(product.Definition.Id, reason, message));
        else listener.OnPurchaseFailed(product, reason);
    }
}
