/*
 * Checks how a price is converted from one currency to another and which currency manager stays
 * registered. The tests open a TestRuntime before touching CurrencyControl or creating scene
 * objects. Gold gets its rates from the test at hand, while Silver is shared by the tests and has
 * no rates of its own.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Vendors;

public class CurrencyTests
{
    private static Currency Gold(params Conversion[] rates)
    {
        var gold = new Currency { name = "Gold" };
        gold.conversionRates.AddRange(rates);
        return gold;
    }

    private static readonly Currency Silver = new() { name = "Silver" };

    [Fact]
    public void Converting_multiplies_buying_prices_and_divides_selling_prices_by_the_first_matching_rate()
    {
        using var process = new TestRuntime();
        var gold = Gold(
            new Conversion { currency = "silver", SellingRate = 99, BuyingRate = 99 },
            new Conversion { currency = "Silver", SellingRate = 10, BuyingRate = 20 },
            new Conversion { currency = "Silver", SellingRate = 5, BuyingRate = 5 });

        // Names match by exact case, so "silver" with its 99s is passed over and the entry 10/20
        // wins over the later 5/5. A buying price is multiplied by the selling rate, 3 × 10 = 30;
        // a selling price is divided by the buying rate, 3 / 20 = 0.15.
        Assert.Equal(30f, CurrencyControl.Instance.Convert(gold, Silver, 3, isSellingPrice: false));
        Assert.Equal(0.15f, CurrencyControl.Instance.Convert(gold, Silver, 3, isSellingPrice: true), 5);
    }

    [Fact]
    public void A_conversion_without_a_usable_rate_fails_naming_both_currencies()
    {
        using var process = new TestRuntime();
        var gold = Gold(new Conversion { currency = "Silver", SellingRate = 10, BuyingRate = 0 });

        // Silver carries no rates, so this direction finds no entry, although Gold has one for the
        // way back.
        var missing = Assert.Throws<CurrencyConversionException>(() => CurrencyControl.Instance.Convert(Silver, gold, 3, false));
        Assert.Contains("'Silver'", missing.Message);
        Assert.Contains("'Gold'", missing.Message);
        // A selling price would be divided by the buying rate, so 0 is refused instead of giving
        // infinity.
        var zero = Assert.Throws<CurrencyConversionException>(() => CurrencyControl.Instance.Convert(gold, Silver, 3, true));
        Assert.Contains("buying rate 0", zero.Message);
    }

    [Fact]
    public void The_first_currency_manager_stays_registered_across_scene_loads()
    {
        using var process = new TestRuntime();
        var first = new SceneObject("Currencies").AddComponent<QuestSystemCurrencyManager>();
        var second = new SceneObject("MoreCurrencies").AddComponent<QuestSystemCurrencyManager>();

        Assert.Same(first, QuestSystemCurrencyManager.Instance);
        Assert.Same(process.Runtime.Scenes.Kept, first.SceneObject.Scene);
        Assert.NotSame(process.Runtime.Scenes.Kept, second.SceneObject.Scene);
    }
}
