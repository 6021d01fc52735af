/*
 * Checks that InventoryItemLoader fills the item manager above it with the stored inventory, after
 * a short delay. One ItemManager stores two food plates, then a scene with a new manager is loaded
 * and watched before and after the delay. The second test runs a loader that has no manager to
 * fill.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Economy;

public class InventoryItemLoaderTests
{
    [Fact]
    public void The_stored_inventory_comes_back_a_tenth_of_a_second_after_the_scene_starts()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var earlier = new SceneObject("Earlier").AddComponent<ItemManager>();
        earlier.ItemListData = EconomyWorld.Catalogue;
        // Adding the item is enough to store it; there is no separate save call before the next
        // scene.
        earlier.AddItem(new ItemRef(7, 2));

        ItemManager manager = null!;
        runtime.Scenes.Register("Home", _ =>
        {
            var player = new SceneObject("Player");
            manager = player.AddComponent<ItemManager>();
            manager.ItemListData = EconomyWorld.Catalogue;
            new SceneObject("Body", player.Transform);
            // The loader sits two levels below the manager, so it has to search up through its
            // ancestors and not just its direct parent.
            new SceneObject("Loader", player.Transform.Find("Body")).AddComponent<InventoryItemLoader>();
        });
        runtime.Scenes.LoadScene("Home");
        runtime.StepFrames(1);
        // Still empty after the first frame, which shows that the items come from the delayed load
        // and not from the manager's own start.
        Assert.Empty(manager.Items);
        runtime.StepSeconds(InventoryItemLoader.LoadDelaySeconds);
        Assert.Equal(2, manager.GetAmount(7));
    }

    [Fact]
    public void A_loader_with_no_item_manager_above_it_does_nothing()
    {
        using var test = new TestRuntime();
        var loader = new SceneObject("Loader").AddComponent<InventoryItemLoader>();
        // Runs well past the load delay, so the missing manager is met when the load falls due and
        // must pass without a log entry.
        test.Runtime.StepSeconds(0.5f);
        Assert.Null(loader.itemManager);
        Assert.Empty(test.Runtime.Log.Entries);
    }
}
