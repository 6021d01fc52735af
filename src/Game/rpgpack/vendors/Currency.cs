namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// A named currency of the adventure and its exchange rates to other currencies. Rates are
/// directional: a rate stored on gold prices gold in silver, never silver in gold.
/// </summary>
public sealed class Currency
{
    public string name = "";
    public List<Conversion> conversionRates = new();

    /// <summary>The first rate from this currency to <paramref name="b"/> (by exact name), or null.</summary>
    public Conversion? GetConversionRateFor(Currency b)
    {
        ArgumentNullException.ThrowIfNull(b);
        return conversionRates.FirstOrDefault(r => r is not null && string.Equals(r.currency, b.name, StringComparison.Ordinal));
    }

    public override string ToString() => name;
}

/// <summary>How one currency is priced in another: buying prices are multiplied, selling prices divided.</summary>
public sealed class Conversion
{
    /// <summary>Name of the currency this rate converts into.</summary>
    public string currency = "";

    /// <summary>Multiplier of a buying price.</summary>
    public float SellingRate;

    /// <summary>Divisor of a selling price.</summary>
    public float BuyingRate;

    public override string ToString() => $"to {currency}: x{SellingRate} buying, /{BuyingRate} selling";
}
