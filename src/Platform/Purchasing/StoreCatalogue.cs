/*
 * Holds the simulated store's price list in a dictionary keyed by store id, filled only by the
 * constructor, which passes each entry through Check before adding it. Lookups rely on those
 * checks and do not repeat them. MetadataOf turns an entry into product metadata, taking the
 * display price from PriceText and the one currency all entries share.
 */
using System.Globalization;

namespace Tovlabrin.Platform.Purchasing;

/// <summary>One product on sale in the simulated store.</summary>
public sealed record CatalogueEntry(
    string StoreId,
    ProductType Type,
    decimal Price,
    string Title,
    string Description,
    PayoutDefinition? Payout = null,
    int SubscriptionDays = 0,
    bool Available = true);

/// <summary>
/// What the simulated store sells and at what price. Entries are checked when the catalogue is
/// made, so a bad price or a subscription without a period is found before the first purchase.
/// </summary>
public sealed class StoreCatalogue
{
    public const string GamePrefix = "com.morvessaline.tovlabrin.";

    /// <summary>
    /// Ordinal comparison makes ids case-sensitive, so two ids that differ only in case are two
    /// products, not a duplicate.
    /// </summary>
    private readonly Dictionary<string, CatalogueEntry> _entries = new(StringComparer.Ordinal);

    public StoreCatalogue(string currencyCode, IEnumerable<CatalogueEntry> entries)
    {
        // The null test comes first because the later ones read the string. "USD" passes; "usd"
        // and "EURO" throw.
        if (currencyCode is null || currencyCode.Length != 3 || !currencyCode.All(char.IsAsciiLetterUpper))
            throw new ArgumentException($"'{currencyCode}' is not a three-letter upper-case currency code.", nameof(currencyCode));
        CurrencyCode = currencyCode;
        foreach (var e in entries)
        {
            // Check must run before TryAdd, since a null id would otherwise fail inside the
            // dictionary with a less helpful message. The first bad entry stops construction.
            Check(e);
            if (!_entries.TryAdd(e.StoreId, e)) throw new ArgumentException($"The store catalogue lists {e.StoreId} twice.", nameof(entries));
        }
    }

    /// <summary>The game's gem packs and weekly VIP, in dollars.</summary>
    public static StoreCatalogue Default { get; } = new("USD", new CatalogueEntry[]
    {
        new(GamePrefix + "gem0_99", ProductType.Consumable, 0.99m, "Pinch of Gems", "100 gems for your dragon's hoard.", new("gem", 100)),
        new(GamePrefix + "gem1_99", ProductType.Consumable, 1.99m, "Pouch of Gems", "220 gems for your dragon's hoard.", new("gem", 220)),
        new(GamePrefix + "gem4_99", ProductType.Consumable, 4.99m, "Sack of Gems", "600 gems for your dragon's hoard.", new("gem", 600)),
        new(GamePrefix + "gem9_99", ProductType.Consumable, 9.99m, "Chest of Gems", "1,300 gems for your dragon's hoard.", new("gem", 1300)),
        new(GamePrefix + "gem49_99", ProductType.Consumable, 49.99m, "Vault of Gems", "7,000 gems for your dragon's hoard.", new("gem", 7000)),
        new(GamePrefix + "gem99_99", ProductType.Consumable, 99.99m, "Dragon's Hoard", "15,000 gems: a hoard fit for an elder dragon.", new("gem", 15000)),
        new(GamePrefix + "vip_weekly_subscription", ProductType.Subscription, 2.99m, "VIP Week", "Double daily rewards and a golden nest for seven days.", new("vip_weekly_subscription", 1), SubscriptionDays: 7),
    });

    public string CurrencyCode { get; }

    public IEnumerable<CatalogueEntry> Entries => _entries.Values;

    /// <summary>
    /// Returns null for an unknown id. An entry whose Available is false is still returned, so the
    /// caller has to look at that flag.
    /// </summary>
    public CatalogueEntry? Find(string storeId) => _entries.GetValueOrDefault(storeId);

    /// <summary>The price as the store shows it: "$0.99", "€4.99", or "4.99 CHF" for currencies without a sign here.</summary>
    public string PriceText(decimal price)
    {
        // The invariant culture keeps the point as decimal separator whatever the device's
        // language; 1234.5 becomes "1234.50", with no thousands separator.
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return CurrencyCode switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            _ => $"{amount} {CurrencyCode}",
        };
    }

    /// <summary>
    /// The period stays null for anything but a subscription, and StoreDialog picks its price text
    /// by that null. The weekly VIP entry gets 7 days and so reads "$2.99 / week".
    /// </summary>
    public ProductMetadata MetadataOf(CatalogueEntry e) => new(
        PriceText(e.Price), e.Title, e.Description, CurrencyCode, e.Price,
        e.Type == ProductType.Subscription ? TimeSpan.FromDays(e.SubscriptionDays) : null);

    private static void Check(CatalogueEntry e)
    {
        string who = string.IsNullOrWhiteSpace(e.StoreId) ? "A catalogue entry" : $"The catalogue entry {e.StoreId}";
        if (string.IsNullOrWhiteSpace(e.StoreId)) throw new ArgumentException($"{who} has no store id.");
        // Zero passes, so a free product is allowed.
        if (e.Price < 0) throw new ArgumentException($"{who} has a negative price ({e.Price}).");
        if (string.IsNullOrWhiteSpace(e.Title)) throw new ArgumentException($"{who} has no title.");
        if (e.Description is null) throw new ArgumentException($"{who} has no description.");
        if (e.Type == ProductType.Subscription && e.SubscriptionDays <= 0) throw new ArgumentException($"{who} is a subscription without a period (subscriptionDays must be 1 or more).");
        if (e.Type != ProductType.Subscription && e.SubscriptionDays != 0) throw new ArgumentException($"{who} is not a subscription but has a period.");
        // A payout is optional and its quantity may be 0. IsFinite is needed because NaN < 0 is
        // false, so NaN would pass the sign test.
        if (e.Payout is { } p && (string.IsNullOrWhiteSpace(p.Subtype) || !double.IsFinite(p.Quantity) || p.Quantity < 0))
            throw new ArgumentException($"{who} has a payout without a subtype or with a bad quantity.");
    }
}
