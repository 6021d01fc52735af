/*
 * Checks what happens to stored balances that do not suit their variables, and to balances that
 * cannot be stored. The first test writes a raw store file, starts a scene whose manager has
 * limits, and follows the values from the restore through the next save. The second grants an item
 * while writes to the balance store fail, and watches the caller's answer, the balance and the
 * log.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Profile;

/// <summary>Stored balances the game cannot take as they stand: kept aside before any save replaces them, never written back.</summary>
public class StoredBalanceTests
{
    /// <summary>
    /// Makes new variables at every call, so a test never sees values from another. The Guid ties a
    /// variable to its stored entry; the Name is what messages use.
    /// </summary>
    private static (IntVar Gems, IntVar Coins, FloatVar Level) Variables() =>
        (new IntVar { Guid = "gems", Name = "Gems", Value = 25 }, new IntVar { Guid = "coins", Name = "Coins", Value = 200 }, new FloatVar { Guid = "level", Name = "Level", Value = 70 });

    /// <summary>
    /// A row holds one stored entry, the variable that the message must name, and the gems, coins
    /// and level expected afterwards. A number outside the limits moves to the nearest one, so -5
    /// coins become 0 and a level of 1e30 becomes 100; NaN has no nearest limit, so the level stays
    /// at 70.
    /// </summary>
    public static TheoryData<string, string, int, int, float> Stored => new()
    {
        // a balance of another kind: the variable keeps its value, and the stored one is kept aside
        { "\"coins\": {\"Kind\": \"float\", \"Value\": 195}", "Coins", 25, 200, 70 },
        { "\"coins\": {\"Kind\": \"int\", \"Value\": -5}", "Coins", 25, 0, 70 },
        { "\"gems\": {\"Kind\": \"int\", \"Value\": -2147483648}", "Gems", 0, 200, 70 },
        { "\"level\": {\"Kind\": \"float\", \"Value\": \"NaN\"}", "Level", 25, 200, 70 },
        { "\"level\": {\"Kind\": \"float\", \"Value\": 1e30}", "Level", 25, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_out_of_range_or_of_another_kind_is_said_kept_aside_and_never_written_back(string entry, string variable, int gems, int coins, float level)
    {
        using var world = new VariableTestWorld();
        var json = "{\"Data\": {" + entry + "}}";
        world.WriteStore(json);
        using var runtime = world.NewProcess();
        var (g, c, l) = Variables();
        // The limits are set before the scene starts, because the restore at the start is where
        // they are applied.
        var manager = new VariableManager { Variables = { g, c, l } }.Limit(g, 0, int.MaxValue).Limit(c, 0, int.MaxValue).Limit(l, 0, 100);

        var persistence = VariableTestWorld.StartScene(runtime, manager);

        Assert.Equal((gems, coins, level), (g.Value, c.Value, l.Value));
        Assert.Contains(runtime.Log.Entries, e => e.Level != LogLevel.Info && e.Message.Contains($"'{variable}'"));
        // Saving replaces the store file, so the copy checked next must already hold the stored
        // text.
        Assert.True(persistence.Save());
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.StoreFile)!, "ScriptableObjectVariable.json.original-*"));
        Assert.Equal(json, File.ReadAllText(kept));
        var saved = File.ReadAllText(world.StoreFile);
        Assert.DoesNotContain("-5", saved);
        Assert.DoesNotContain("NaN", saved);
        Assert.DoesNotContain("-2147483648", saved);
    }

    [Fact]
    public void A_grant_whose_balances_cannot_be_saved_reports_it_to_the_caller_and_says_so_once()
    {
        using var t = new TestRuntime();
        var (gems, coins, _) = Variables();
        VariableTestWorld.StartScene(t.Runtime, new VariableManager { Variables = { gems, coins } });
        var handler = new SceneObject("Handler").AddComponent<UserInventoryHandler>();
        handler.GemReference = new IntReference(gems);
        handler.CoinReference = new IntReference(coins);
        // A cost of 0 coins leaves the gems as the only balance that a grant changes.
        var pack = new InAppItem { Name = "Pack", Id = InAppItemId.GEM, Count = 10, CostItem = InAppItemId.COIN, Cost = 0 };

        // Fails only writes whose path names the balance store, so other files can still be saved.
        using (StoredFile.SimulateFailures((path, step) => step == StoredFileStep.Write && path.Contains(VariablePersistence.PrefKey) ? "the disk is full" : null))
        {
            Assert.False(handler.GrantItem(pack));
            Assert.False(handler.GrantItem(pack));
        }
        // the gems hold for the run, and the next save that works keeps them
        Assert.Equal(45, gems.Value);
        // Both grants failed to save, yet the error is logged once.
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("could not be saved") && m.Contains("the disk is full"));
        // The failures have ended with the using block, so the same grant now reports success.
        Assert.True(handler.GrantItem(pack));
    }
}
