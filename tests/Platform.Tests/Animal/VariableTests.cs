/*
 * Checks variables, which store a value and tell their listeners about writes, and references,
 * which read and write either a constant of their own or a shared variable. New variables draw
 * their identifier from the runtime's seeded random source, so a runtime is created before the
 * first variable in each test.
 */
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animal;

public class VariableTests
{
    [Fact]
    public void Every_write_notifies_its_listeners_in_order_even_when_the_value_is_unchanged()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // The 5 is written before anyone listens, so it does not appear among the notifications.
        var coins = new IntVar { Value = 5 };
        var heard = new List<string>();
        coins.OnValueChanged.AddListener(v => heard.Add($"a{v}"));
        coins.OnValueChanged.AddListener(v => heard.Add($"b{v}"));

        coins.Value = 7;
        coins.Value = 7;

        Assert.Equal(new[] { "a7", "b7", "a7", "b7" }, heard);
        Assert.Equal(7, coins.Value);
    }

    [Fact]
    public void Identifiers_follow_the_seed_and_a_copy_keeps_the_identifier_but_not_the_listeners()
    {
        string first, again;
        // This runtime exists only to supply the identifier and is disposed before the next one
        // starts. Each identifier is the first drawn from seed 42, so they must match.
        using (new Runtime(new RuntimeOptions { Seed = 42 })) first = new FloatVar().Guid;
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 42 }))
        {
            var original = new FloatVar { Name = "Music", Value = 0.5f };
            again = original.Guid;
            int originalHeard = 0;
            original.OnValueChanged.AddListener(_ => originalHeard++);

            var copy = original.Copy<FloatVar>();
            copy.Value = 1f;

            Assert.Equal(original.Guid, copy.Guid);
            Assert.Equal(0, originalHeard);
            Assert.Equal(0.5f, original.Value);
            // A further variable draws the next identifier in the sequence, so equal seeds repeat
            // a run without making variables within it collide.
            Assert.NotEqual(new FloatVar().Guid, original.Guid);
        }
        Assert.Equal(first, again);
        Assert.True(System.Guid.TryParse(first, out _));
    }

    [Fact]
    public void An_identifier_cannot_be_empty()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Assert.Throws<ArgumentException>(() => new IntVar { Guid = "" });
        Assert.Throws<ArgumentException>(() => new IntVar { Guid = " " });
    }

    [Fact]
    public void A_reference_reads_and_writes_its_constant_or_its_variable()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var gems = new IntVar { Value = 3 };
        int notified = 0;
        gems.OnValueChanged.AddListener(_ => notified++);

        var shared = new IntReference(gems);
        var alsoShared = new IntReference(gems);
        var constant = new IntReference(10);
        // Reads 3 and writes 7, which is one notification. The constant goes from 10 to 15 without
        // touching the variable, so the count stays at 1.
        shared.Value += 4;
        constant.Value += 5;

        Assert.Equal(7, alsoShared.Value);
        Assert.Equal(7, gems.Value);
        Assert.Equal(1, notified);
        Assert.Equal(15, constant.Value);
    }

    [Fact]
    public void A_reference_set_to_use_a_missing_variable_is_an_error_not_a_silent_zero()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // Neither a constant nor a variable is there to use, so reading and writing both have to
        // throw.
        var broken = new FloatReference { UseConstant = false };

        var read = Assert.Throws<InvalidOperationException>(() => broken.Value);
        Assert.Contains("FloatReference", read.Message);
        Assert.Throws<InvalidOperationException>(() => broken.Value = 1f);
    }
}
