/*
 * Loads the in-app products from a JSON file and turns each into a matching pair: a PurchaseItem
 * the game grants from and a CatalogueEntry the store sells from. Of reads the file and hands it,
 * with the economy's in-app items, to Parse, which runs ReadProduct on each array element to fill
 * both lists. Problems gather in one shared reader, and a single one means no StoreContent is
 * built. StockStore passes the finished catalogue to the purchasing module, so it has to run
 * before a Purchaser starts initializing the store.
 */
using Tovlabrin.Platform.Content;
using System.Globalization;
using System.Text.Json;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;

namespace Tovlabrin.Game.Monetisation;

/// <summary>
/// The in-app store as authored in "products.json": the products the game registers, and the
/// listing the store sells them with (price, title, description, period).
/// </summary>
public sealed class StoreContent
{
    public const string FileName = "products.json";

    public static readonly string DefaultFolder = Path.Combine("content", "monetisation");

    public StoreContent(PurchaseItemDatabase database, StoreCatalogue catalogue)
    {
        Database = database;
        Catalogue = catalogue;
    }

    public PurchaseItemDatabase Database { get; }

    /// <summary>What the simulated store sells; its ids are the products' store ids.</summary>
    public StoreCatalogue Catalogue { get; }

    /// <summary>The shipped products for this runtime, their gem packs taken from the economy's in-app items.</summary>
    public static StoreContent Of(Runtime runtime) => runtime.Service(() =>
    {
        var path = ContentFile.ShippedPath(Path.Combine(DefaultFolder, FileName));
        return Parse(ContentFile.ReadText(path), path, EconomyContent.Of(runtime).InAppItems);
    });

    /// <summary>
    /// Sets the runtime's store up to sell these products, unless purchasing has started already
    /// (then the store keeps what it sells for this run).
    /// </summary>
    public void StockStore(Runtime runtime)
    {
        var module = StandardPurchasingModule.Of(runtime);
        // Failed is let through because a later InitializePurchasing can try again, and that
        // attempt should find this listing.
        if (module.State is PurchasingState.NotInitialized or PurchasingState.Failed) module.Catalogue = Catalogue;
    }

    /// <summary>Reads the products; every bad value is reported with its field, and any problem loads nothing.</summary>
    public static StoreContent Parse(string json, string file, InAppItemCatalog inAppItems) => ContentFile.Parse(json, file, (root, reader) =>
        {
            var database = new PurchaseItemDatabase { Name = "Products" };
            var entries = new List<CatalogueEntry>();
            string? currency = null;
            if (reader.Object(root, "", "currency", "products"))
            {
                currency = reader.String(root, "", "currency");
                // Only the shape is checked: "usd" and "EURO" are reported, while any three ASCII
                // capitals pass.
                if (currency is not null && !(currency.Length == 3 && currency.All(char.IsAsciiLetterUpper)))
                {
                    reader.Report("currency", $"must be a three-letter upper-case currency code such as USD, found \"{currency}\"");
                    currency = null;
                }
                // Products are read even after a bad currency, so one load reports the mistakes of
                // both. A null array simply gives no turns of the loop.
                var products = reader.Array(root, "", "products");
                for (int i = 0; i < (products?.Count ?? 0); i++)
                    ReadProduct(products![i], $"products[{i}]", reader, inAppItems, database, entries);
            }
            // a file with problems is reported as a whole; nothing is built from it
            if (reader.Problems.Count > 0) return null;
            return new StoreContent(database, new StoreCatalogue(currency!, entries));
        });

    private static void ReadProduct(JsonElement e, string path, ContentReader reader, InAppItemCatalog inAppItems,
        PurchaseItemDatabase database, List<CatalogueEntry> entries)
    {
        if (!reader.Object(e, path, "sku", "payout", "inAppItem", "payoutQuantity", "price", "title", "description", "subscriptionDays")) return;
        // The problem list spans the whole file, so this count is what separates the current
        // product's problems from those of earlier ones.
        int before = reader.Problems.Count;
        var sku = reader.Enum<SkuName>(e, path, "sku");
        var payout = reader.Enum<PayoutSubtype>(e, path, "payout");
        var title = reader.String(e, path, "title");
        var price = Price(e, path, reader);
        if (payout == PayoutSubtype.UNKNOWN) reader.Report(path + ".payout", "UNKNOWN pays out nothing; use GEM or VIP_WEEKLY_SUBSCRIPTION");
        // Compares only with products already accepted, since an entry with problems is never
        // added to the database.
        if (sku is { } s && database.Items.Any(p => p.skuName == s))
            reader.Report(path + ".sku", $"{s} is listed twice; the store knows a product by its name");

        bool gems = payout == PayoutSubtype.GEM;
        InAppItem? item = null;
        if (reader.Field(e, path, "inAppItem", required: gems) is not null)
        {
            var name = reader.String(e, path, "inAppItem");
            if (!gems) reader.Report(path + ".inAppItem", "only a gem pack grants an in-app item");
            else if (name is not null && !inAppItems.TryGet(name, out item))
                reader.Report(path + ".inAppItem", $"there is no in-app item named \"{name}\"");
            else if (item is not null && !(item.GrantsCurrency && item.Id == InAppItemId.GEM && item.Count > 0 && item.Cost == 0))
                reader.Report(path + ".inAppItem", $"\"{name}\" must grant a number of gems for free: the store takes the money");
        }

        // A gem pack may leave its quantity out and takes the item's count: an item of 500 gems
        // gives 500. A quantity that is written down wins, but the grant itself still comes from
        // the item.
        int? quantity = reader.Field(e, path, "payoutQuantity", required: !gems) is null
            ? item?.Count
            : reader.Int(e, path, "payoutQuantity", 0);

        int days = 0;
        bool subscription = payout == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION;
        if (reader.Field(e, path, "subscriptionDays", required: subscription) is not null)
        {
            if (!subscription) reader.Report(path + ".subscriptionDays", "only a subscription has a period");
            else days = reader.Int(e, path, "subscriptionDays", 1, 366) ?? 0;
        }

        // A gem pack without a description gets one from its item, so a count of 1200 reads "1,200
        // gems ..." whatever the machine's culture.
        string? description = reader.Field(e, path, "description", required: !gems) is null
            ? (item is null ? null : $"{item.Count.ToString("N0", CultureInfo.InvariantCulture)} gems for your dragon's hoard.")
            : reader.String(e, path, "description");

        // The null-forgiving reads below depend on this return: a value that came back null is
        // expected to have left a problem behind.
        if (reader.Problems.Count > before) return;
        var product = new PurchaseItem(sku!.Value, payout!.Value, quantity!.Value) { Name = title!, payoutItem = item };
        database.Items.Add(product);
        // Id and product type follow the same rules as Purchaser.InitializePurchasing, so the
        // listing matches what the game registers; GEM0_99, for one, gets an id ending in
        // ".gem0_99".
        entries.Add(new CatalogueEntry(
            product.getSkuNameString(),
            gems ? ProductType.Consumable : ProductType.Subscription,
            price!.Value,
            title!,
            description!,
            new PayoutDefinition(payout.Value.ToString(), quantity.Value),
            SubscriptionDays: days));
    }

    private static decimal? Price(JsonElement e, string path, ContentReader reader)
    {
        if (reader.Field(e, path, "price") is not { } value) return null;
        // The kind is tested first because TryGetDecimal throws on anything but a number. Rounding
        // then finds extra decimals: 4.99 equals its rounded self, 4.999 becomes 5.00 and is
        // reported.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var price) && price >= 0 && decimal.Round(price, 2) == price) return price;
        reader.Report(path + ".price", $"must be an amount of money such as 4.99 (zero or more, at most two decimals), found {value.GetRawText()}");
        return null;
    }
}
