/*
 * Checks an ordering that splits texts into runs of digits and of other characters and compares
 * them run by run, so that "Game 9" comes before "Game 10". Only the sign of a result matters
 * here.
 */
using Tovlabrin.Game.RpgPack.Menus;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

public class AlphanumComparatorFastTests
{
    /// <summary>
    /// "007" and "7" have equal values, so the longer text comes last.
    /// </summary>
    [Theory]
    [InlineData("2", "10", -1)]
    [InlineData("Game 9", "Game 10", -1)]
    [InlineData("Data/0/2", "Data/0/10", -1)]
    [InlineData("x10y", "x10z", -1)]
    [InlineData("b", "a", 1)]
    [InlineData("abc", "abc", 0)]
    // one runs out of runs first: the lengths decide
    [InlineData("abc", "abc1", -1)]
    [InlineData("007", "7", 1)]
    // longer than any integer, still by value
    [InlineData("99999999999999999999", "100000000000000000000", -1)]
    public void Texts_compare_run_by_run_with_digit_runs_by_value(string x, string y, int sign) =>
        Assert.Equal(sign, Math.Sign(AlphanumComparatorFast.Instance.Compare(x, y)));

    [Fact]
    public void Game_directories_sort_as_numbers_and_values_that_are_not_texts_compare_equal()
    {
        var names = new List<string> { "10", "Thumb", "2", "0", "1" };
        names.Sort(AlphanumComparatorFast.Instance);
        Assert.Equal(new[] { "0", "1", "2", "10", "Thumb" }, names);
        // The casts pick the overload that takes plain objects, where a number or a null on either
        // side gives 0 instead of throwing.
        Assert.Equal(0, AlphanumComparatorFast.Instance.Compare((object)3, (object)"3"));
        Assert.Equal(0, AlphanumComparatorFast.Instance.Compare((object?)null, (object)"a"));
    }
}
