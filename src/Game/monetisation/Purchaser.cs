using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Monetisation;

/// <summary>
/// The game's side of the in-app store: registers the products, starts purchases, completes them and
/// hands a bought gem pack to the scene through <see cref="GemAddEvent"/>. Every step is reported as
/// a transaction event with the device facts. The store is set up once per run and shared by every
/// purchaser of every scene.
/// </summary>
public sealed class Purchaser : Behaviour, IDetailedStoreListener, IBatchStoreListener
{
    /// <summary>A gem pack was bought; the scene grants its item (the inventory handler's one-argument purchase).</summary>
    public GameEvent<InAppItem> GemAddEvent { get; private set; } = new();

    /// <summary>A purchase did not happen; the argument says why, in the player's words (a cancel by the player says nothing).</summary>
    public GameEvent<string> Refused { get; private set; } = new();

    /// <summary>What the player is told when the store turns a purchase down.</summary>
    public static string RefusalText(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.PurchasingUnavailable => "The store can't be reached right now. Nothing was charged.",
        PurchaseFailureReason.ExistingPurchasePending => "Another purchase is still open. Finish it first.",
        PurchaseFailureReason.ProductUnavailable => "The store doesn't sell this right now. Nothing was charged.",
        PurchaseFailureReason.AlreadyOwned => "You already have this.",
        PurchaseFailureReason.UserCancelled => "",
        _ => "The purchase couldn't be completed.",
    };

    public PurchaseItemDatabase? PurchaseItemDatabase;

    public static IStoreController? m_StoreController
    {
        get => Shared.Controller;
        set => Shared.Controller = value;
    }

    public static IExtensionProvider? m_StoreExtensionProvider
    {
        get => Shared.Extensions;
        set => Shared.Extensions = value;
    }

    private static StoreSession Shared => Runtime.Current.Service<StoreSession>();

    private AnalyticsService Analytics => AnalyticsService.Of(Runtime);

    private IEnumerable<PurchaseItem> Items => PurchaseItemDatabase?.Items ?? Enumerable.Empty<PurchaseItem>();

    protected override void OnSceneStart()
    {
        Shared.Arrived(this);
        if (m_StoreController is null) InitializePurchasing();
    }

    public bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var module = StandardPurchasingModule.Of(Runtime);
        // another purchaser's start (or an earlier scene's) already asked; its answer reaches us too
        if (module.State == PurchasingState.Initializing) return;
        try
        {
            var builder = ConfigurationBuilder.Instance(module);
            foreach (var item in Items)
                builder.AddProduct(item.getSkuNameString(), item.payoutSubtype == PayoutSubtype.GEM ? ProductType.Consumable : ProductType.Subscription);
            Shared.Arrived(this);
            InAppPurchasing.Initialize(Shared.Relay, builder);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Runtime.Log.Error("InitializePurchasing: " + e.Message);
        }
    }

    public void BuyPurchaseItem(PurchaseItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string id = item.getSkuNameString();
        string type = item.payoutSubtype.ToString();
        Transaction("Transaction Triggered", item.payoutQuantity, id, type);
        if (!IsInitialized())
        {
            Transaction("Transaction failed because of initialization failure", item.payoutQuantity, id, type);
            Runtime.Log.Warning("BuyProductID FAIL. Not initialized.");
            Refused.Invoke(RefusalText(PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        var product = m_StoreController!.Products.WithId(id);
        if (product is { AvailableToPurchase: true })
        {
            Runtime.Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.Definition.Id));
            Transaction("Transaction Started", item.payoutQuantity, id, type);
            m_StoreController.InitiatePurchase(product);
            return;
        }
        Transaction("Transaction failed because of unavailable product", item.payoutQuantity, id, type);
        Runtime.Log.Warning("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        Refused.Invoke(RefusalText(PurchaseFailureReason.ProductUnavailable));
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Runtime.Log.Warning("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var application = Runtime.Application;
        if (!application.IsApplePlatform)
        {
            Runtime.Log.Warning("RestorePurchases FAIL. Not supported on this platform. Current = " + application.Platform);
            return;
        }
        Runtime.Log.Info("RestorePurchases started ...");
        var log = Runtime.Log;
        m_StoreExtensionProvider!.GetExtension<IAppleExtensions>().RestoreTransactions((result, _) =>
            log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Runtime.Log.Detail("OnInitialized: PASS");
        Transaction("IAP Initialization success", 0, "Unknown", null);
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => OnInitializeFailed(reason, "Unknown message");

    public void OnInitializeFailed(InitializationFailureReason reason, string message)
    {
        Transaction("IAP Initialization failied: " + reason, 0, "Unknown", null);
        Runtime.Log.Warning("OnInitializeFailed InitializationFailureReason:" + reason + " message: " + message);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        return Process(purchase) == Outcome.GrantedUnsaved ? Unsaved(purchase) : PurchaseProcessingResult.Complete;
    }

    /// <summary>The purchases left pending by earlier runs, granted together with one save of the balances.</summary>
    public IReadOnlyList<PurchaseProcessingResult> ProcessPurchases(IReadOnlyList<PurchaseEventArgs> purchases)
    {
        ArgumentNullException.ThrowIfNull(purchases);
        var outcomes = new Outcome[purchases.Count];
        var persistence = VariablePersistence.Instance;
        using (persistence.HoldSaves())
        {
            for (int i = 0; i < purchases.Count; i++) outcomes[i] = Process(purchases[i]);
        }
        int waiting = outcomes.Count(o => o == Outcome.GrantedUnsaved);
        bool saved = waiting == 0 || persistence.Save();
        var results = new PurchaseProcessingResult[purchases.Count];
        for (int i = 0; i < purchases.Count; i++)
        {
            bool waited = outcomes[i] == Outcome.GrantedUnsaved;
            results[i] = waited && !saved ? PurchaseProcessingResult.Pending : PurchaseProcessingResult.Complete;
        }
        if (!saved) Runtime.Log.Error($"The gems of {waiting} purchases were granted but could not be saved; the purchases stay pending, so the gems are not lost when the game closes.");
        return results;
    }

    /// <summary>Done with (granted and saved, or nothing to grant), or granted with the save still to come.</summary>
    private enum Outcome { Complete, GrantedUnsaved }

    /// <summary>
    /// Grants one purchase. A gem pack whose transaction id the saved balances already hold was granted
    /// before the game last stopped (the store had not heard back): it completes without a second grant.
    /// </summary>
    private Outcome Process(PurchaseEventArgs purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        string id = purchase.PurchasedProduct.Definition.Id;
        var item = Items.FirstOrDefault(i => string.Equals(i.getSkuNameString(), id, StringComparison.Ordinal));
        if (item is null)
        {
            Transaction("Transaction failed because of Unrecognized product" + purchase, 0, "Unknown", null);
            Runtime.Log.Warning(string.Format("ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
            return Outcome.Complete;
        }
        var outcome = Outcome.Complete;
        if (item.payoutSubtype == PayoutSubtype.GEM && item.payoutItem is { } pack && GemAddEvent.ListenerCount > 0)
        {
            var granted = GrantedPurchases.Of(Runtime);
            if (granted.IsGranted(Runtime, purchase.TransactionId))
            {
                Runtime.Log.Info($"The purchase of {id} ({purchase.TransactionId}) was granted before the game last stopped; it is completed without granting it again.");
                return Outcome.Complete;
            }
            Runtime.Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", id));
            using (granted.Granting(purchase.TransactionId)) GemAddEvent.Invoke(pack);
            if (granted.IsGranted(Runtime, purchase.TransactionId)) outcome = Outcome.Complete;
            else if (granted.IsUnsaved(purchase.TransactionId)) outcome = Outcome.GrantedUnsaved;
            // otherwise the scene's listener granted nothing through the inventory handler (or refused the
            // pack, which it logged): as with no listener, the purchase is complete
        }
        else Runtime.Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", id));
        Transaction("Transaction completed", item.payoutQuantity, id, item.payoutSubtype.ToString());
        return outcome;
    }

    private PurchaseProcessingResult Unsaved(PurchaseEventArgs purchase)
    {
        // the grant holds in memory and goes with the next save that succeeds; until one does, the store keeps it
        Runtime.Log.Error($"The gems of {purchase.PurchasedProduct.Definition.Id} ({purchase.TransactionId}) were granted but could not be saved; the purchase stays pending, so it is not lost when the game closes.");
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Transaction("Transaction failed because of " + failureReason, PayoutPrice(product), product.Definition.Id, null);
        Runtime.Log.Warning(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.Definition.StoreSpecificId, failureReason));
        TellRefusal(failureReason);
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(failureDescription);
        Transaction("Transaction failed: " + failureDescription.Message + " reason: " + failureDescription.Reason, PayoutPrice(product), product.Definition.Id, null);
        Runtime.Log.Warning(string.Format("OnPurchaseFailed: {0}. Product: '{1}', PurchaseFailureReason: {2}",
            failureDescription.Message, failureDescription.ProductId, failureDescription.Reason));
        TellRefusal(failureDescription.Reason);
    }

    private void TellRefusal(PurchaseFailureReason reason)
    {
        if (RefusalText(reason) is { Length: > 0 } text) Refused.Invoke(text);
    }

    private static float PayoutPrice(Product product) => product.Definition.Payout is { } payout ? (float)payout.Quantity : 0;

    private void Transaction(string context, float price, string itemId, string? itemType) =>
        Analytics.Transaction(context, price, itemId, itemType, level: null, transactionId: null, eventData: AnalyticsEventData.GetCommonData());

    /// <summary>
    /// What the store keeps for the whole run: the controller, the extensions, and the listener it was
    /// given. The store is set up once but purchasers come and go with their scenes, so the listener
    /// passes every answer on to the purchaser of the scene now running.
    /// </summary>
    private sealed class StoreSession
    {
        private readonly List<Purchaser> _purchasers = new();

        public StoreSession() => Relay = new ListenerRelay(this);

        public IStoreController? Controller;
        public IExtensionProvider? Extensions;
        public ListenerRelay Relay { get; }

        public void Arrived(Purchaser purchaser)
        {
            _purchasers.RemoveAll(p => p == purchaser || p.IsDestroyed);
            _purchasers.Add(purchaser);
        }

        /// <summary>The purchaser that arrived last and is still in a scene.</summary>
        public Purchaser? Live => _purchasers.LastOrDefault(p => !p.IsDestroyed);

        public Purchaser? Any => Live ?? _purchasers.LastOrDefault();
    }

    private sealed class ListenerRelay(StoreSession session) : IDetailedStoreListener, IBatchStoreListener
    {
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            if (session.Any is { } p) p.OnInitialized(controller, extensions);
            else
            {
                session.Controller = controller;
                session.Extensions = extensions;
            }
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => session.Any?.OnInitializeFailed(reason);

        public void OnInitializeFailed(InitializationFailureReason reason, string message) => session.Any?.OnInitializeFailed(reason, message);

        public IReadOnlyList<PurchaseProcessingResult> ProcessPurchases(IReadOnlyList<PurchaseEventArgs> purchases)
        {
            if (session.Live is not { } p)
            {
                Runtime.Current.Log.Warning($"{purchases.Count} purchases arrived while no shop was open; they stay pending.");
                return purchases.Select(_ => PurchaseProcessingResult.Pending).ToList();
            }
            return p.ProcessPurchases(purchases);
        }

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
        {
            // with no scene to grant it, the store keeps the purchase and hands it over at the next start
            if (session.Live is not { } p)
            {
                Runtime.Current.Log.Warning($"The purchase of {purchase.PurchasedProduct.Definition.Id} ({purchase.TransactionId}) arrived while no shop was open; it stays pending.");
                return PurchaseProcessingResult.Pending;
            }
            return p.ProcessPurchase(purchase);
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => session.Any?.OnPurchaseFailed(product, reason);

        public void OnPurchaseFailed(Product product, PurchaseFailureDescription description) => session.Any?.OnPurchaseFailed(product, description);
    }
}
