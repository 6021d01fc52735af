/*
 * Checks the random generator, the opening of links and the scaling of game time. The tests are
 * independent of one another: the first needs just the generator, the other two a runtime of their
 * own.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class RandomAndAppTests
{
    [Fact]
    public void Same_seed_same_draws_and_ranges_follow_the_convention()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 1000; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new Rng(7);
        // With 10,000 draws over seven values, both 3 and 9 are practically certain to turn up,
        // and the seed makes the outcome repeatable.
        var ints = Enumerable.Range(0, 10_000).Select(_ => r.Range(3, 10)).ToList();
        Assert.Equal(3, ints.Min());
        Assert.Equal(9, ints.Max()); // upper end excluded
        // An empty range gives back its lower end instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.All(Enumerable.Range(0, 10_000).Select(_ => r.Range(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.InsideUnitSphere), v => Assert.True(v.Length() <= 1f));
        var g = r.NewGuid();
        // Index 14 of the dashed text form is the version digit, so this asks for a version 4
        // GUID.
        Assert.Equal('4', g.ToString()[14]);
    }

    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        using var t = new TestRuntime();
        Uri? handed = null;
        t.Runtime.Application.UrlOpener = u => handed = u;
        Assert.Equal(opened, t.Runtime.Application.OpenUrl(url));
        // A refused link never reaches the opener and leaves an error in the log instead.
        Assert.Equal(opened, handed is not null);
        Assert.Equal(!opened, t.Runtime.Log.Entries.Any(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Time_scales_game_time_but_not_real_time()
    {
        using var t = new TestRuntime();
        t.Runtime.Time.TimeScale = 0.5f;
        t.Runtime.StepFrames(60);
        // 60 frames of 1/60 s make one real second, and half of that in game time.
        Assert.Equal(0.5, t.Runtime.Time.Time, 3);
        Assert.Equal(1.0, t.Runtime.Time.UnscaledTime, 3);
        Assert.Equal(60, t.Runtime.Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.Time.TimeScale = -1);
    }
}
