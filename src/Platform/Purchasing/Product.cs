namespace Tovlabrin.Platform.Purchasing;

/// <summary>
/// A registered product as the store answered for it: its definition, the store's texts and price,
/// whether it can be bought, and the receipt the player holds for it, if any.
/// </summary>
public sealed class Product
{
    private readonly Func<DateTime> _now;

    internal Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase, Func<DateTime> now)
    {
        Definition = definition;
        Metadata = metadata;
        AvailableToPurchase = availableToPurchase;
        _now = now;
    }

    public ProductDefinition Definition { get; }
    public ProductMetadata Metadata { get; }
    public bool AvailableToPurchase { get; }

    /// <summary>
    /// The receipt the player holds: for a consumable only while its purchase is pending, for the
    /// others the latest purchase.
    /// </summary>
    internal Receipt? HeldReceipt { get; set; }

    public bool HasReceipt => HeldReceipt is not null;
    public string? TransactionId => HeldReceipt?.TransactionId;

    /// <summary>The receipt as the store writes it (JSON), or null.</summary>
    public string? Receipt => HeldReceipt?.ToJson();

    /// <summary>The period of a bought subscription; null for other products or when never bought.</summary>
    public SubscriptionInfo? Subscription =>
        Definition.Type == ProductType.Subscription && HeldReceipt is { ExpiresUtc: { } expires } r
            ? new SubscriptionInfo(r.PurchasedUtc, expires, _now)
            : null;

    public override string ToString() => Definition.Id;
}

/// <summary>A subscription's purchase date and end, and whether it runs now by the store's clock.</summary>
public sealed class SubscriptionInfo
{
    private readonly Func<DateTime> _now;

    internal SubscriptionInfo(DateTime purchasedUtc, DateTime expiresUtc, Func<DateTime> now)
    {
        PurchaseDateUtc = purchasedUtc;
        ExpireDateUtc = expiresUtc;
        _now = now;
    }

    public DateTime PurchaseDateUtc { get; }
    public DateTime ExpireDateUtc { get; }

    public bool IsActive => _now() < ExpireDateUtc;

    /// <summary>Time left until it ends; zero once it has.</summary>
    public TimeSpan Remaining => IsActive ? ExpireDateUtc - _now() : TimeSpan.Zero;
}

/// <summary>The registered products, in registration order.</summary>
public sealed class ProductCollection
{
    private readonly Dictionary<string, Product> _byId;

    internal ProductCollection(IReadOnlyList<Product> all)
    {
        All = all;
        _byId = all.ToDictionary(p => p.Definition.Id, StringComparer.Ordinal);
    }

    public IReadOnlyList<Product> All { get; }

    /// <summary>The product registered under exactly this id (case counts), or null.</summary>
    public Product? WithId(string id) => _byId.GetValueOrDefault(id);
}
