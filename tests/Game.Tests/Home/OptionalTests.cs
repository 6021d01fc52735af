/*
 * Pins down how Optional compares, prints and guards its value, the type in which name validation
 * reports a message or none.
 */
using Tovlabrin.Game.Profile;

namespace Tovlabrin.Game.Tests.Home;

public class OptionalTests
{
    [Fact]
    public void Optionals_are_equal_when_both_are_empty_or_both_hold_equal_values()
    {
        // A default value counts as empty, so an unset field needs no special case.
        Assert.Equal(Optional<string>.Empty(), default(Optional<string>));
        Assert.Equal(new Optional<string>("a"), (Optional<string>)"a");
        Assert.True(new Optional<int>(3) == 3);
        // An empty string is still a value and differs from none.
        Assert.NotEqual(Optional<string>.Empty(), new Optional<string>(""));
        Assert.NotEqual(new Optional<string>("a"), new Optional<string>("b"));
        Assert.Equal(new Optional<string>("a").GetHashCode(), new Optional<string>("a").GetHashCode());
    }

    [Fact]
    public void An_empty_optional_says_so_and_refuses_to_give_a_value()
    {
        var empty = Optional<string>.Empty();
        Assert.False(empty.HasValue);
        Assert.Equal("Optional has Empty value", empty.ToString());
        Assert.Throws<InvalidOperationException>(() => empty.Value);
        // Null is refused on construction; absence is expressed through Empty().
        Assert.Throws<ArgumentNullException>(() => new Optional<string>(null!));
    }

    [Fact]
    public void A_filled_optional_shows_its_value()
    {
        Assert.Equal("Name must be non-empty", new Optional<string>("Name must be non-empty").ToString());
        Assert.Equal(42, new Optional<int>(42).Value);
    }
}
