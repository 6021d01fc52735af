using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>A conversion that cannot be made: no rate between the two currencies, or a rate that prices nothing.</summary>
public sealed class CurrencyConversionException : Exception
{
    public CurrencyConversionException(string message) : base(message) { }
}

/// <summary>Prices an amount of one currency in another, separately for buying and selling.</summary>
public sealed class CurrencyControl
{
    /// <summary>The converter of the running game.</summary>
    public static CurrencyControl Instance => Runtime.Current.Service<CurrencyControl>();

    /// <summary>
    /// <paramref name="amount"/> of <paramref name="a"/> in <paramref name="b"/>: divided by the rate's
    /// buying rate for a selling price, multiplied by its selling rate otherwise.
    /// </summary>
    /// <exception cref="CurrencyConversionException">No rate from a to b, or the rate used is not above 0.</exception>
    public float Convert(Currency a, Currency b, float amount, bool isSellingPrice)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var rate = a.GetConversionRateFor(b)
            ?? throw new CurrencyConversionException($"The currency '{a.name}' has no conversion rate to '{b.name}'.");
        // a rate of 0 would make selling prices infinite and buying free; the content reader refuses
        // such rates, this catches currencies put together in code
        float factor = isSellingPrice ? rate.BuyingRate : rate.SellingRate;
        if (!(factor > 0) || !float.IsFinite(factor))
            throw new CurrencyConversionException($"The conversion rate from '{a.name}' to '{b.name}' has the {(isSellingPrice ? "buying" : "selling")} rate {factor}; a rate must be above 0.");
        return isSellingPrice ? amount / factor : factor * amount;
    }
}
