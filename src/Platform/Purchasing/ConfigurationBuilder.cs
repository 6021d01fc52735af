namespace Tovlabrin.Platform.Purchasing;

/// <summary>A product the game registers: its id, its kind, and the id the store knows it by.</summary>
public sealed record ConfiguredProduct(string Id, ProductType Type, string StoreSpecificId);

/// <summary>Collects the products to register before <see cref="InAppPurchasing.Initialize"/>.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ConfiguredProduct> _products = new();

    private ConfigurationBuilder(StandardPurchasingModule module) => Module = module;

    public static ConfigurationBuilder Instance(StandardPurchasingModule module) =>
        new(module ?? throw new ArgumentNullException(nameof(module)));

    public StandardPurchasingModule Module { get; }

    /// <summary>The products in the order they were added.</summary>
    public IReadOnlyList<ConfiguredProduct> Products => _products;

    /// <summary>
    /// Registers a product. Adding the same product again changes nothing; the same id with another
    /// kind or store id is a mistake and refused.
    /// </summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type, string? storeSpecificId = null)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Trim() != id) throw new ArgumentException($"'{id}' is not a product id: it must be non-empty without surrounding spaces.", nameof(id));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a product type.");
        if (storeSpecificId is not null && string.IsNullOrWhiteSpace(storeSpecificId)) throw new ArgumentException("A store-specific id, when given, must not be blank.", nameof(storeSpecificId));
        var product = new ConfiguredProduct(id, type, storeSpecificId ?? id);
        var existing = _products.Find(p => p.Id == id);
        if (existing is null) _products.Add(product);
        else if (existing != product) throw new ArgumentException($"The product {id} is already registered as {existing.Type} ({existing.StoreSpecificId}).", nameof(id));
        return this;
    }
}

public static class InAppPurchasing
{
    /// <summary>
    /// Registers the builder's products with the store and reports to <paramref name="listener"/> in a
    /// later frame: <see cref="IStoreListener.OnInitialized"/> with the controller, or the failure.
    /// Purchases left pending in an earlier run are handed to <see cref="IStoreListener.ProcessPurchase"/> after it.
    /// </summary>
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        builder.Module.Initialize(listener, builder.Products.ToList());
    }
}
