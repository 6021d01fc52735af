/*
 * Runs a purchase from request to completion. InitiatePurchase either posts a failure to the
 * listener or opens a StoreDialog; Bought then records a pending receipt, saves it and posts
 * Deliver, which hands it to the listener. The receipt becomes completed when the listener answers
 * Complete or the game calls ConfirmPendingPurchase. RedeliverPending and RestoreAll feed recorded
 * receipts back into the same path. The receipt list is the shared state: after a change to it,
 * Refresh must bring the product's HeldReceipt up to date, because ownership is judged from the
 * product.
 */
namespace Tovlabrin.Platform.Purchasing;

/// <summary>What the game holds once purchasing is initialised: the products and the purchase operations.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    /// <summary>Opens the store's confirmation dialog; the answer comes through the listener.</summary>
    void InitiatePurchase(Product product);

    /// <summary>
    /// An id that is not registered does not throw; it reaches the listener as ProductUnavailable.
    /// A null id does throw.
    /// </summary>
    void InitiatePurchase(string productId);

    /// <summary>Completes a purchase the listener left pending; an error when there is none.</summary>
    void ConfirmPendingPurchase(Product product);
}

internal sealed class StoreController : IStoreController
{
    private readonly StandardPurchasingModule _module;
    private readonly IStoreListener _listener;
    /// <summary>
    /// The caller's own list, not a copy. Purchases are appended, so later entries are newer, and a
    /// save writes the whole list.
    /// </summary>
    private readonly List<Receipt> _receipts;

    public StoreController(StandardPurchasingModule module, IStoreListener listener, ProductCollection products, List<Receipt> receipts)
    {
        _module = module;
        _listener = listener;
        _receipts = receipts;
        Products = products;
        // Ownership checks read HeldReceipt, so receipts from earlier runs must be linked to their
        // products before the first purchase.
        foreach (var p in products.All) Refresh(p);
    }

    public ProductCollection Products { get; }

    public void InitiatePurchase(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        var product = Products.WithId(productId);
        if (product is null)
        {
            // the listener still hears of it, with a stand-in for the product it asked for
            var unknown = new Product(new ProductDefinition(productId, productId, ProductType.Consumable, null), ProductMetadata.None, false, () => _module.UtcNow);
            Fail(unknown, PurchaseFailureReason.ProductUnavailable, $"{productId} is not a registered product.");
            return;
        }
        InitiatePurchase(product);
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // A product from another registration may carry a familiar id, so it is compared with the
        // one registered here.
        if (Products.WithId(product.Definition.Id) != product)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable, $"{product.Definition.Id} is not a product of this store's registration.");
            return;
        }
        // The order of these checks decides which reason is reported: the first that fails wins,
        // and the rest are not tried.
        if (!_module.StoreAvailable)
        {
            Fail(product, PurchaseFailureReason.PurchasingUnavailable, StandardPurchasingModule.UnreachableMessage);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable, $"The store does not sell {product.Definition.Id}.");
            return;
        }
        // The module has room for one dialog. Opening a second would replace the one the player is
        // still looking at.
        if (_module.CurrentDialog is { IsOpen: true })
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is waiting for the player's answer.");
            return;
        }
        // This comes before the ownership check because an unconfirmed non-consumable already has
        // a HeldReceipt and would otherwise be reported as AlreadyOwned. For consumables it is the
        // only receipt check that can refuse.
        if (PendingReceipt(product) is not null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, $"A purchase of {product.Definition.Id} is still pending.");
            return;
        }
        if (IsOwned(product))
        {
            Fail(product, PurchaseFailureReason.AlreadyOwned, $"The player already owns {product.Definition.Id}.");
            return;
        }
        // Nothing is recorded yet; the receipt is made only when the dialog calls Bought.
        _module.CurrentDialog = new StoreDialog(product, Bought, Cancelled);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Takes the newest pending receipt of the product. The listener is not called again, and a
        // delivery still waiting in Post finds the receipt completed and skips it.
        var receipt = PendingReceipt(product) ?? throw new InvalidOperationException($"There is no pending purchase of {product.Definition.Id} to confirm.");
        Complete(product, receipt);
    }

    /// <summary>
    /// Hands every pending purchase of a registered product to the listener again, all in one call
    /// when the listener takes them together, and records their completion in one write.
    /// </summary>
    internal void RedeliverPending()
    {
        var due = new List<(Product Product, Receipt Receipt)>();
        foreach (var receipt in _receipts.Where(r => r.State == ReceiptState.Pending))
        {
            var product = Products.WithId(receipt.ProductId);
            if (product is null)
            {
                // The receipt stays pending in the list, so it is not lost and can be delivered
                // once the product is registered.
                _module.Runtime.Log.Warning($"A pending purchase of {receipt.ProductId} ({receipt.TransactionId}) waits for a registration that includes that product.");
                continue;
            }
            due.Add((product, receipt));
        }
        if (due.Count > 0) _module.Post(() => DeliverAll(due));
    }

    private void DeliverAll(List<(Product Product, Receipt Receipt)> due)
    {
        // confirmed by the game between start-up and now: nothing left to hand over
        due.RemoveAll(d => d.Receipt.State == ReceiptState.Completed);
        if (due.Count == 0) return;
        var purchases = due.Select(d => new PurchaseEventArgs(d.Product, d.Receipt.TransactionId, Restored: false)).ToList();
        IReadOnlyList<PurchaseProcessingResult> results = _listener is IBatchStoreListener batch
            ? batch.ProcessPurchases(purchases)
            : purchases.Select(_listener.ProcessPurchase).ToList();
        // Results are matched to receipts by position, so a short or long answer is rejected
        // before any state changes.
        if (results.Count != due.Count) throw new InvalidOperationException($"The listener answered {results.Count} of {due.Count} purchases.");
        var completed = new List<Receipt>();
        for (int i = 0; i < due.Count; i++)
        {
            // The state is read again because the listener may have confirmed a purchase itself
            // while processing. With answers Complete, Pending, Complete, two receipts are
            // completed in one save and the middle one stays pending.
            if (results[i] != PurchaseProcessingResult.Complete || due[i].Receipt.State != ReceiptState.Pending) continue;
            due[i].Receipt.State = ReceiptState.Completed;
            completed.Add(due[i].Receipt);
        }
        if (completed.Count == 0) return;
        // One product can have several receipts due, so Distinct avoids refreshing it more than
        // once.
        foreach (var product in due.Select(d => d.Product).Distinct()) Refresh(product);
        SaveCompletion(completed);
    }

    /// <summary>Hands owned non-consumables and running subscriptions back; returns how many.</summary>
    internal int RestoreAll()
    {
        int count = 0;
        foreach (var product in Products.All)
        {
            if (product.Definition.Type == ProductType.Consumable || !IsOwned(product)) continue;
            // The receipt is fetched now, so the posted delivery keeps it even if HeldReceipt
            // changes before then.
            var receipt = product.HeldReceipt!;
            _module.Post(() => Deliver(product, receipt, restored: true));
            count++;
        }
        // Counts the deliveries posted, whatever the listener later answers.
        return count;
    }

    private void Bought(StoreDialog dialog)
    {
        CloseDialog(dialog);
        var product = dialog.Product;
        // The clock is read once so that purchase and expiry times differ by exactly the period.
        var now = _module.UtcNow;
        var receipt = new Receipt
        {
            TransactionId = _module.Runtime.Random.NewGuid().ToString("N"),
            ProductId = product.Definition.Id,
            StoreSpecificId = product.Definition.StoreSpecificId,
            Type = product.Definition.Type,
            PurchasedUtc = now,
            ExpiresUtc = product.Metadata.SubscriptionPeriod is { } period ? now + period : null,
            State = ReceiptState.Pending,
        };
        // The receipt must be in the list before TrySave, which writes the list as a whole.
        _receipts.Add(receipt);
        if (!TrySave(out var problem))
        {
            // nothing is handed over that this device could not remember
            _receipts.Remove(receipt);
            Fail(product, PurchaseFailureReason.Unknown, $"The purchase could not be recorded on this device ({problem}).");
            return;
        }
        // Refreshed only after a successful save, so a purchase that failed to save never shows up
        // as held.
        Refresh(product);
        _module.Post(() => Deliver(product, receipt, restored: false));
    }

    private void Cancelled(StoreDialog dialog)
    {
        CloseDialog(dialog);
        Fail(dialog.Product, PurchaseFailureReason.UserCancelled, "The player cancelled the purchase.");
    }

    private void CloseDialog(StoreDialog dialog)
    {
        // Clears the slot only if it still holds this dialog, leaving any other one open.
        if (_module.CurrentDialog == dialog) _module.CurrentDialog = null;
    }

    /// <summary>
    /// A restored receipt is usually completed already, so only fresh deliveries are skipped for
    /// that state. The second state test keeps a completed receipt from being saved again.
    /// </summary>
    private void Deliver(Product product, Receipt receipt, bool restored)
    {
        // confirmed by the game between the purchase and this delivery: nothing left to hand over
        if (!restored && receipt.State == ReceiptState.Completed) return;
        var result = _listener.ProcessPurchase(new PurchaseEventArgs(product, receipt.TransactionId, restored));
        if (result == PurchaseProcessingResult.Complete && receipt.State == ReceiptState.Pending) Complete(product, receipt);
    }

    /// <summary>
    /// The state changes in memory before the save and is not rolled back on failure: this run
    /// treats the purchase as done, while the saved file may still list it as pending.
    /// </summary>
    private void Complete(Product product, Receipt receipt)
    {
        receipt.State = ReceiptState.Completed;
        Refresh(product);
        SaveCompletion(new[] { receipt });
    }

    private void SaveCompletion(IReadOnlyList<Receipt> completed)
    {
        if (TrySave(out var problem)) return;
        // the next start hands them over again, and the game knows by their ids what it has granted
        string which = completed.Count == 1 ? $"{completed[0].ProductId} ({completed[0].TransactionId})" : $"{completed.Count} purchases";
        _module.Runtime.Log.Error($"The completion of {which} could not be saved in {_module.ReceiptsPath} ({problem}); it will be handed over again at the next start.");
    }

    /// <summary>
    /// Turns only file and access errors into a false result with their message; other exceptions
    /// pass through to the caller.
    /// </summary>
    private bool TrySave(out string problem)
    {
        try
        {
            _module.Receipts.Save(_receipts);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Fail(Product product, PurchaseFailureReason reason, string message) =>
        _module.Post(() => Listener.PurchaseFailed(_listener, product, reason, message));

    private Receipt? PendingReceipt(Product product) =>
        _receipts.LastOrDefault(r => r.ProductId == product.Definition.Id && r.State == ReceiptState.Pending);

    /// <summary>
    /// A subscription counts only while active, so an expired one can be bought again. A consumable
    /// is never owned.
    /// </summary>
    private bool IsOwned(Product product) => product.Definition.Type switch
    {
        ProductType.NonConsumable => product.HeldReceipt is not null,
        ProductType.Subscription => product.Subscription is { IsActive: true },
        _ => false,
    };

    private void Refresh(Product product)
    {
        var mine = _receipts.Where(r => r.ProductId == product.Definition.Id);
        // A completed consumable is used up, so only a pending receipt is held. Other types keep
        // the latest purchase in either state, so a renewed subscription is judged by its newest
        // period. No receipts gives null.
        product.HeldReceipt = product.Definition.Type == ProductType.Consumable
            ? mine.LastOrDefault(r => r.State == ReceiptState.Pending)
            : mine.MaxBy(r => r.PurchasedUtc);
    }
}
