/*
 * Reads currencies and vendor stocks from JSON into a TradeContent, and hands out copies of them
 * to the running game. Load and Parse both end in Read, which takes the currencies first because
 * every stock entry turns its currency name into a position in that list. Broken rules go to the
 * ContentReader with the path of the value, and reading carries on, so one pass can report several
 * mistakes. StockOf and NewCurrencies build new objects on each call, which keeps trading from
 * altering the loaded definitions.
 */
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>One vendor's stock as authored: which catalogue items it holds, how many, and at what prices.</summary>
public sealed record VendorStockDefinition(string Vendor, IReadOnlyList<ItemRef> Stock);

/// <summary>
/// The adventure's currencies and vendor stocks, read from content. Currencies are named by their
/// place in the list (a currency item's <c>CurrencyIndexInManager</c>); stock entries name their
/// currency by name and carry it as that index.
/// </summary>
public sealed class TradeContent
{
    public const string FileName = "rpg/trade.json";

    /// <summary>
    /// Keeps the two lists as given, without copying. The order of the currencies matters: stock
    /// entries hold positions in it, so reordering it would reprice them in another currency.
    /// </summary>
    public TradeContent(IReadOnlyList<Currency> currencies, IReadOnlyList<VendorStockDefinition> vendors)
    {
        Currencies = currencies;
        Vendors = vendors;
    }

    public IReadOnlyList<Currency> Currencies { get; }
    public IReadOnlyList<VendorStockDefinition> Vendors { get; }

    /// <summary>The stock of the named vendor: new entries each call, so every vendor trades from its own.</summary>
    public List<ItemRef> StockOf(string vendor)
    {
        // The name must match exactly, case included. An unknown vendor throws instead of giving
        // an empty stock, so a misspelt name shows at once.
        var definition = Vendors.FirstOrDefault(v => v.Vendor == vendor)
            ?? throw new KeyNotFoundException($"The trade content has no vendor named '{vendor}'.");
        // The attributes are copied along with the entry, since they carry the prices and the
        // currency index; a shared list would let one vendor's change reach the definition.
        return definition.Stock.Select(e => new ItemRef(e.id, e.amount) { attributes = ItemAttributeHelper.CopyAsNew(e.attributes) }).ToList();
    }

    /// <summary>New currency records, for a currency manager of its own.</summary>
    public List<Currency> NewCurrencies() => Currencies.Select(c => new Currency
    {
        name = c.name,
        conversionRates = c.conversionRates.Select(r => new Conversion { currency = r.currency, SellingRate = r.SellingRate, BuyingRate = r.BuyingRate }).ToList(),
    }).ToList();

    public static TradeContent LoadDefault(ItemListData catalogue) => Load(ContentFile.ShippedPath(Path.Combine("content", FileName)), catalogue);

    public static TradeContent Load(string path, ItemListData catalogue) => ContentFile.Load(path, (root, reader) => Read(root, reader, catalogue));

    public static TradeContent Parse(string json, string file, ItemListData catalogue) => ContentFile.Parse(json, file, (root, reader) => Read(root, reader, catalogue));

    /// <summary>
    /// Shared by Load and Parse. Null means that the root or one of its two lists could not be
    /// read; a bad single entry is only left out or reported.
    /// </summary>
    private static TradeContent? Read(JsonElement root, ContentReader reader, ItemListData catalogue)
    {
        if (!reader.Object(root, "", "currencies", "vendors")) return null;
        var currencies = ReadCurrencies(root, reader);
        if (currencies is null) return null;
        var vendors = ReadVendors(root, reader, currencies, catalogue);
        return vendors is null ? null : new TradeContent(currencies, vendors);
    }

    /// <summary>
    /// Works in two passes: the first collects the names, the second the rates, so a currency may
    /// convert into one listed after it.
    /// </summary>
    private static List<Currency>? ReadCurrencies(JsonElement root, ContentReader reader)
    {
        var elements = reader.Array(root, "", "currencies");
        if (elements is null) return null;
        if (elements.Count == 0) reader.Report("currencies", "lists nothing; trading needs at least one currency");
        var currencies = new List<Currency>();
        // Holds each currency with the path and elements of its rates until the second pass.
        var rateElements = new List<(Currency, string, List<JsonElement>)>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"currencies[{i}]";
            if (!reader.Object(elements[i], path, "name", "conversionRates")) continue;
            var name = reader.String(elements[i], path, "name");
            if (name is null) continue;
            // A repeated name is reported but the currency is still added; lookups by name then
            // find the first of the two.
            if (currencies.Any(c => c.name == name)) reader.Report(ContentReader.Join(path, "name"), $"names '{name}' a second time; currency names must be unique");
            var currency = new Currency { name = name };
            currencies.Add(currency);
            // The rates are optional: a currency without them is kept with an empty list and
            // converts into nothing.
            if (reader.Array(elements[i], path, "conversionRates", required: false) is { } rates)
                rateElements.Add((currency, ContentReader.Join(path, "conversionRates"), rates));
        }
        // rates name other currencies, so they are read once every name is known
        foreach (var (currency, ratesPath, rates) in rateElements)
        {
            for (int r = 0; r < rates.Count; r++)
            {
                string path = $"{ratesPath}[{r}]";
                if (!reader.Object(rates[r], path, "currency", "sellingRate", "buyingRate")) continue;
                var target = reader.String(rates[r], path, "currency");
                // a rate of 0 or below prices nothing (or divides by nothing): refused here, once, for every caller
                var selling = Rate(rates[r], path, "sellingRate", reader);
                var buying = Rate(rates[r], path, "buyingRate", reader);
                // Tested only after all three values were read, so a fault in one does not keep
                // the others from being checked.
                if (target is null || selling is null || buying is null) continue;
                if (target == currency.name) reader.Report(ContentReader.Join(path, "currency"), $"is '{target}' itself; a rate converts into another currency");
                else if (currencies.All(c => c.name != target)) reader.Report(ContentReader.Join(path, "currency"), $"names '{target}', which is not one of the currencies ({string.Join(", ", currencies.Select(c => c.name))})");
                currency.conversionRates.Add(new Conversion { currency = target, SellingRate = selling.Value, BuyingRate = buying.Value });
            }
        }
        return currencies;
    }

    /// <summary>
    /// Gives the rate only when it is above 0. The reader is passed the whole float range so that 0
    /// and negative values get this method's own message: 0.5 is returned, while 0 or -2 is
    /// reported and gives null.
    /// </summary>
    private static float? Rate(JsonElement element, string path, string name, ContentReader reader)
    {
        var rate = reader.Float(element, path, name, float.MinValue, float.MaxValue);
        if (rate is not { } value) return null;
        if (value > 0) return value;
        reader.Report(ContentReader.Join(path, name), $"is {value}; a conversion rate must be above 0");
        return null;
    }

    private static List<VendorStockDefinition>? ReadVendors(JsonElement root, ContentReader reader, List<Currency> currencies, ItemListData catalogue)
    {
        var elements = reader.Array(root, "", "vendors");
        if (elements is null) return null;
        var vendors = new List<VendorStockDefinition>();
        for (int i = 0; i < elements.Count; i++)
        {
            string path = $"vendors[{i}]";
            if (!reader.Object(elements[i], path, "name", "stock")) continue;
            var name = reader.String(elements[i], path, "name");
            var entries = reader.Array(elements[i], path, "stock");
            // A vendor needs both a name and a stock list; an empty list is enough, and gives a
            // vendor with nothing to sell.
            if (name is null || entries is null) continue;
            if (vendors.Any(v => v.Vendor == name)) reader.Report(ContentReader.Join(path, "name"), $"names '{name}' a second time; vendor names must be unique");
            var stock = new List<ItemRef>();
            for (int e = 0; e < entries.Count; e++)
            {
                string entryPath = $"{path}.stock[{e}]";
                if (!reader.Object(entries[e], entryPath, "item", "amount", "currency", "buyPrice", "sellPrice")) continue;
                var id = reader.Int(entries[e], entryPath, "item", 0);
                var amount = reader.Int(entries[e], entryPath, "amount", 0);
                var currency = reader.String(entries[e], entryPath, "currency");
                var buy = reader.Int(entries[e], entryPath, "buyPrice", 0);
                var sell = reader.Int(entries[e], entryPath, "sellPrice", 0);
                // An unknown item is reported here, but its entry is not dropped for that reason.
                if (id is { } itemId && !catalogue.Contains(itemId))
                    reader.Report(ContentReader.Join(entryPath, "item"), $"is {itemId}, which the item catalogue '{catalogue.Name}' does not have");
                // The position in the currency list, or -1 for a missing or unknown name. With
                // gold and silver listed in that order, "silver" gives 1. A known currency must
                // also have a money item carrying the same index in the catalogue.
                int index = currency is null ? -1 : currencies.FindIndex(c => c.name == currency);
                if (currency is not null && index < 0)
                    reader.Report(ContentReader.Join(entryPath, "currency"), $"names '{currency}', which is not one of the currencies");
                else if (index >= 0 && !catalogue.items.Any(item => CurrencyItems.IsMoneyOf(item, index)))
                    reader.Report(ContentReader.Join(entryPath, "currency"), $"names '{currency}', for which the item catalogue '{catalogue.Name}' has no money item (type Currency with CurrencyIndexInManager {index})");
                // Index 0 is the first currency and valid, so only a negative one drops the entry.
                if (id is null || amount is null || index < 0 || buy is null || sell is null) continue;
                // The initializer adds these three to the attribute list the new ItemRef already
                // has. The currency is stored as its index, not its name.
                stock.Add(new ItemRef(id.Value, amount.Value)
                {
                    attributes =
                    {
                        new ItemAttribute(ItemAttributeKind.CurrencyIndexInManager, index),
                        new ItemAttribute(ItemAttributeKind.BuyPriceFromVendor, buy.Value),
                        new ItemAttribute(ItemAttributeKind.SellPriceToVendor, sell.Value),
                    },
                });
            }
            vendors.Add(new VendorStockDefinition(name, stock));
        }
        return vendors;
    }
}
