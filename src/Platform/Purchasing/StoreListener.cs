namespace Tovlabrin.Platform.Purchasing;

public enum InitializationFailureReason
{
    /// <summary>The store cannot be reached (no account, no connection, purchases switched off).</summary>
    PurchasingUnavailable,
    /// <summary>None of the registered products is on sale.</summary>
    NoProductsAvailable,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    /// <summary>A purchase of this product (or a store dialog) is still open.</summary>
    ExistingPurchasePending,
    /// <summary>The store does not sell this product.</summary>
    ProductUnavailable,
    /// <summary>The player already owns it (a subscription still running).</summary>
    AlreadyOwned,
    UserCancelled,
    /// <summary>The purchase could not be recorded on this device.</summary>
    Unknown,
}

/// <summary>What the game did with a purchase handed to it.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Granted: the store may forget about it (a consumable is used up).</summary>
    Complete,
    /// <summary>Not yet granted: the store hands it over again at every start until it is confirmed.</summary>
    Pending,
}

public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>A purchase the player made, handed to the game to grant.</summary>
public sealed record PurchaseEventArgs(Product PurchasedProduct, string TransactionId, bool Restored);

/// <summary>What the game gives the purchasing service to hear about initialisation and purchases.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>Grant the purchase and say whether it is done; see <see cref="PurchaseProcessingResult"/>.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>A listener that wants the reasons in words; the service calls these forms instead of the short ones.</summary>
public interface IDetailedStoreListener : IStoreListener
{
    void OnInitializeFailed(InitializationFailureReason reason, string message);

    void OnPurchaseFailed(Product product, PurchaseFailureDescription description);
}

/// <summary>
/// A listener that takes the purchases left pending by earlier runs together, so it can grant them
/// all and save once: a device that comes back with many of them starts in a moment, not a minute.
/// </summary>
public interface IBatchStoreListener : IStoreListener
{
    /// <summary>Grants each purchase as <see cref="IStoreListener.ProcessPurchase"/> would; one result per purchase, in order.</summary>
    IReadOnlyList<PurchaseProcessingResult> ProcessPurchases(IReadOnlyList<PurchaseEventArgs> purchases);
}
