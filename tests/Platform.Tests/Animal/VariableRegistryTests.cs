/*
 * Checks the registry that holds variables by identifier for one runtime. GetOrCreate returns the
 * stored asset or makes and sets up a new one, so scenes can ask for it on each build and share
 * the same object. Get and Add are the strict ways in, and clashes of identifier or type throw.
 */
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Animal;

public class VariableRegistryTests
{
    [Fact]
    public void Every_scene_build_gets_the_same_asset_authored_once()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var seen = new List<IntVar>();
        runtime.Scenes.Register("Home", _ =>
            seen.Add(VariableRegistry.Of(runtime).GetOrCreate<IntVar>("coins", v => { v.Name = "Coins"; v.Value = 100; })));

        runtime.Scenes.LoadScene("Home");
        // The set-up callback writes 100, so reading 140 after the second build proves it ran just
        // for the first.
        seen[0].Value = 140;
        runtime.Scenes.LoadScene("Home");

        Assert.Same(seen[0], seen[1]);
        Assert.Equal(140, seen[1].Value);
        Assert.Equal("coins", seen[1].Guid);
        Assert.Same(seen[0], VariableRegistry.Of(runtime).Get<IntVar>("coins"));
    }

    [Fact]
    public void Clashing_identifiers_and_kinds_are_errors()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var registry = VariableRegistry.Of(runtime);
        var coins = registry.GetOrCreate<IntVar>("coins", v => v.Name = "Coins");

        registry.Add(coins); // the same asset again is fine
        var taken = Assert.Throws<InvalidOperationException>(() => registry.Add(new IntVar { Guid = "coins", Name = "Other" }));
        Assert.Contains("Coins", taken.Message);
        var kind = Assert.Throws<InvalidCastException>(() => registry.GetOrCreate<FloatVar>("coins"));
        Assert.Contains("IntVar", kind.Message);
        Assert.Throws<KeyNotFoundException>(() => registry.Get<IntVar>("gems"));
        // Still one entry: the refused calls, and the failed lookup of "gems", left nothing
        // behind.
        Assert.Single(registry.Variables);
    }
}
