/*
 * Tests the weighted loot table from its weights to the entry drawn. ValidateTable lays the
 * weights end to end on an axis and stores each entry's range, its percentage and the table's
 * total. EntryAt turns a point on that axis into an entry, and PickLootDropItem chooses one with
 * the runtime's random source. Ranges are only as fresh as the last validation, so the tests
 * validate before they draw, except where the fallback itself is under test.
 */
using System.Globalization;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Games;

public sealed class LootTableTests
{
    /// <summary>
    /// Each item is its own index in the weights, so the item drawn tells which entry won. The
    /// caller has to validate the table before its ranges mean anything.
    /// </summary>
    private static GenericLootDropTableInt Table(params float[] weights)
    {
        var table = new GenericLootDropTableInt();
        for (int i = 0; i < weights.Length; i++) table.lootDropItems.Add(new GenericLootDropItemInt { item = i, probabilityWeight = weights[i] });
        return table;
    }

    /// <summary>
    /// The invariant culture keeps 2.5 from printing as "2,5" on some machines, which would break
    /// the exact text comparison.
    /// </summary>
    private static string Ranges(GenericLootDropTableInt table) =>
        string.Join(" ", table.lootDropItems.Select(e => string.Create(CultureInfo.InvariantCulture, $"[{e.probabilityRangeFrom},{e.probabilityRangeTo}]")));

    private static string Percents(GenericLootDropTableInt table) =>
        string.Join(" ", table.lootDropItems.Select(e => e.probabilityPercent.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// For weights 1, 3, 0, 6 the running sum goes 0, 1, 4, 4, 10: the zero weight gets the empty
    /// range [4,4], and weight 3 gets 3 / 10 = 30 percent. When the total is 0 the percentages are
    /// 0 too, not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, "[0,1] [1,4] [4,4] [4,10]", 10f, "10 30 0 60")]
    [InlineData(new[] { 0f, 5f }, "[0,0] [0,5]", 5f, "0 100")]
    [InlineData(new[] { 0f, 0f, 0f }, "[0,0] [0,0] [0,0]", 0f, "0 0 0")]
    [InlineData(new[] { 2.5f, 2.5f }, "[0,2.5] [2.5,5]", 5f, "50 50")]
    public void Validation_derives_ranges_total_and_percentages_from_the_weights(float[] weights, string ranges, float total, string percents)
    {
        using var test = new TestRuntime();
        var table = Table(weights);

        table.ValidateTable(test.Runtime.Log);

        Assert.Equal(ranges, Ranges(table));
        Assert.Equal(total, table.probabilityTotalWeight);
        Assert.Equal(percents, Percents(table));
        Assert.Empty(test.Runtime.Log.Entries);
    }

    [Fact]
    public void A_negative_weight_becomes_zero_with_a_warning_and_keeps_the_range_it_had()
    {
        using var test = new TestRuntime();
        var table = Table(4, 3);
        // This first pass gives entry 1 the range [4,7], which the second pass is expected to
        // leave in place.
        table.ValidateTable(test.Runtime.Log);
        table.lootDropItems[1].probabilityWeight = -2;
        table.lootDropItems.Add(new GenericLootDropItemInt { item = 2, probabilityWeight = 1 });

        table.ValidateTable(test.Runtime.Log);

        var corrected = table.lootDropItems[1];
        Assert.Equal(0, corrected.probabilityWeight);
        Assert.Equal((4f, 7f), (corrected.probabilityRangeFrom, corrected.probabilityRangeTo));
        Assert.Equal(0, corrected.probabilityPercent);
        // The corrected entry adds nothing to the running sum, so the new entry starts at 4 and
        // overlaps the old range left on entry 1.
        Assert.Equal("[0,4] [4,7] [4,5]", Ranges(table));
        Assert.Equal(5f, table.probabilityTotalWeight);
        Assert.True(test.Runtime.Log.Contains(LogLevel.Warning, GenericLootDropTableInt.NegativeWeightMessage));
    }

    /// <summary>
    /// Both ends of a range count, and list order settles a tie: a draw of 4 lies in [1,4], [4,4]
    /// and [4,10] and goes to entry 1. A leading zero weight can therefore still win, but only on a
    /// draw of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 0f, 0)]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 1f, 0)]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 2.5f, 1)]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 4f, 1)]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 4.001f, 3)]
    [InlineData(new[] { 1f, 3f, 0f, 6f }, 10f, 3)]
    [InlineData(new[] { 0f, 5f }, 0f, 0)]
    [InlineData(new[] { 0f, 5f }, 0.001f, 1)]
    [InlineData(new[] { 0f, 5f }, 5f, 1)]
    [InlineData(new[] { 0f, 0f }, 0f, 0)]
    public void A_draw_goes_to_the_first_entry_whose_range_holds_it(float[] weights, float draw, int expected)
    {
        using var test = new TestRuntime();
        var table = Table(weights);
        table.ValidateTable(test.Runtime.Log);

        Assert.Equal(expected, table.EntryAt(draw, test.Runtime.Log)!.item);
        // The fallback also returns the first entry, so where 0 is expected only the absence of an
        // error shows that a range really held the draw.
        Assert.DoesNotContain(test.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Picks_follow_the_weights_and_a_zero_weight_entry_inside_the_axis_never_wins()
    {
        using var test = new TestRuntime(seed: 7);
        var table = Table(1, 3, 0, 6);
        table.ValidateTable(test.Runtime.Log);

        var wins = new int[4];
        for (int i = 0; i < 20_000; i++) wins[table.PickLootDropItem(test.Runtime.Random, test.Runtime.Log)!.item]++;

        // Entry 2 has the range [4,4], and its one point is already taken by entry 1, which comes
        // before it.
        Assert.Equal(0, wins[2]);
        // Of 20,000 picks the weights predict 2,000, 6,000 and 12,000; the bands are several
        // standard deviations wide, and the fixed seed makes the counts repeatable.
        Assert.InRange(wins[0], 1_700, 2_300);
        Assert.InRange(wins[1], 5_600, 6_400);
        Assert.InRange(wins[3], 11_400, 12_600);
    }

    [Fact]
    public void A_table_of_zero_weights_always_yields_its_first_entry()
    {
        using var test = new TestRuntime(seed: 3);
        var table = Table(0, 0, 0);
        table.ValidateTable(test.Runtime.Log);

        for (int i = 0; i < 50; i++) Assert.Equal(0, table.PickLootDropItem(test.Runtime.Random, test.Runtime.Log)!.item);
    }

    [Fact]
    public void A_draw_that_no_range_holds_is_an_error_and_gives_the_first_entry_or_nothing_for_an_empty_table()
    {
        using var test = new TestRuntime();
        var log = test.Runtime.Log;
        var stale = Table(2, 3); // never validated: every range is still [0, 0]

        // Validated, 1.5 would fall in [0,2]; here no range reaches it, so the first entry comes
        // back through the fallback.
        Assert.Equal(0, stale.EntryAt(1.5f, log)!.item);
        Assert.Null(Table().EntryAt(0, log));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m == GenericLootDropTableInt.NothingPickedMessage));
    }

    [Fact]
    public void An_empty_table_validates_to_nothing_without_a_word()
    {
        using var test = new TestRuntime();
        var table = Table();
        // A value no empty sum could give, so that a total rewritten to 0 would show.
        table.probabilityTotalWeight = 3;

        table.ValidateTable(test.Runtime.Log);

        Assert.Equal(3, table.probabilityTotalWeight);
        Assert.Empty(test.Runtime.Log.Entries);
    }
}
