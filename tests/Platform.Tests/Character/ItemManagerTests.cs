/*
 * Checks how an ItemManager stacks, equips, removes, saves and loads items, with each "process"
 * being a separate Runtime on one data directory. NewProcess builds a runtime and a player with
 * two empty equip areas, and does not load anything itself. A test changes one manager, then makes
 * another that reads what the first left in StoreFile, which stands in for quitting and starting
 * again. Some tests write StoreFile by hand first to see how damaged content is handled. Dispose
 * ends the runtimes and removes the directory.
 */
using System.Text.Json;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Character;

public class ItemManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random suffix gives every
    /// case its own store and no saved inventory leaks from one to another.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-items-" + Guid.NewGuid().ToString("N"));
    private readonly List<Runtime> _processes = new();

    public void Dispose()
    {
        // The runtimes go first, so nothing of theirs is still working in the directory when it is
        // deleted. The directory may not exist, as a test that saves nothing need not create it.
        foreach (var p in _processes) p.Dispose();
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>
    /// Builds new objects on each call, so a test can take entries out of its catalogue without
    /// changing what another process sees. The stack limits of 10, 3 and 1 are what the expected
    /// amounts below are worked out from.
    /// </summary>
    private static ItemListData Catalogue() => new()
    {
        Name = "TestItems",
        items =
        {
            new InventoryItem { id = 5, name = "Apple", maxStack = 10, iconName = "apple", attributes = { new ItemAttribute(ItemAttributeKind.Hunger, 10) } },
            new InventoryItem { id = 7, name = "Food Plate", maxStack = 3, iconName = "food" },
            new InventoryItem { id = 12, name = "Sword", type = ItemType.MeleeWeapon, maxStack = 1, iconName = "star", attributes = { new ItemAttribute(ItemAttributeKind.Damage, 8) } },
        },
    };

    /// <summary>A fresh process on the shared data directory with an item manager that has two equip areas.</summary>
    private ItemManager NewProcess(ItemListData? catalogue = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dataDirectory });
        _processes.Add(runtime);
        var manager = new SceneObject("Player").AddComponent<ItemManager>();
        manager.ItemListData = catalogue ?? Catalogue();
        manager.Inventory.equipAreas.Add(new EquipArea("RightArm", 2));
        manager.Inventory.equipAreas.Add(new EquipArea("Head", 1));
        return manager;
    }

    /// <summary>
    /// Built from the same folder and key constants the platform uses, so the tests look where the
    /// manager really saves.
    /// </summary>
    private string StoreFile => Path.Combine(_dataDirectory, DeviceSaveStore.FolderName, ItemManager.DefaultSaveKey + ".json");

    /// <summary>
    /// For 8 then 5 apples with a limit of 10, the first stack takes 2 of the second addition and
    /// the other 3 start a new stack, giving 10 and 3. Swords have a limit of 1, so two of them
    /// never share a stack.
    /// </summary>
    [Theory]
    // id, amounts added one after another, the stack amounts expected
    [InlineData(5, new[] { 3 }, new[] { 3 })]
    [InlineData(5, new[] { 3, 4 }, new[] { 7 })]
    [InlineData(5, new[] { 8, 5 }, new[] { 10, 3 })]
    [InlineData(5, new[] { 25 }, new[] { 10, 10, 5 })]
    [InlineData(7, new[] { 2, 2, 2 }, new[] { 3, 3 })]
    [InlineData(12, new[] { 1, 1 }, new[] { 1, 1 })]
    public void Added_items_fill_the_stacks_that_have_room_before_new_ones_are_made(int id, int[] additions, int[] stacks)
    {
        var manager = NewProcess();
        int raised = 0;
        // Sums the amounts instead of counting events, so the check holds however many events one
        // addition raises.
        manager.OnAddItem.AddListener(a => raised += a.Amount);
        foreach (var amount in additions) Assert.True(manager.AddItem(new ItemRef(id, amount)));

        Assert.Equal(stacks, manager.GetItems(id).Select(s => s.amount));
        Assert.Equal(additions.Sum(), manager.GetAmount(id));
        Assert.Equal(additions.Sum(), raised);
        // stacks are the manager's own copies, not the catalogue's definitions
        Assert.All(manager.Items, s => Assert.DoesNotContain(s, manager.ItemListData!.items));
    }

    [Theory]
    [InlineData(99, 1, "no item with that id")]
    [InlineData(5, 0, "an amount must be 1 or more")]
    [InlineData(5, -3, "an amount must be 1 or more")]
    public void A_reference_that_cannot_be_added_adds_nothing_and_saves_nothing(int id, int amount, string reason)
    {
        var manager = NewProcess();
        Assert.False(manager.AddItem(new ItemRef(id, amount)));
        Assert.Empty(manager.Items);
        // A refused addition must not even create the store, so a bad reference cannot overwrite a
        // saved inventory.
        Assert.False(File.Exists(StoreFile));
        Assert.Contains(manager.Runtime.Log.Messages(LogLevel.Error), m => m.Contains(reason));
    }

    [Fact]
    public void The_inventory_is_one_json_text_under_inventoryData_that_a_new_process_loads_back()
    {
        var first = NewProcess();
        int saves = 0;
        first.OnSaveItems.AddListener(() => saves++);
        // 12 apples split into stacks of 10 and 2 at indexes 0 and 1, which puts the sword at
        // index 2. The stored slot refers to it by that index.
        first.AddItem(new ItemRef(5, 12));
        first.AddItem(new ItemRef(12, 1));
        first.GetItem(5)!.attributes[0].value = 4; // a stack's own attribute, changed in play
        first.EquipItem(0, 1, first.GetItem(12)!);
        first.SelectEquipSlot(0, 1);
        // Two additions, one equip and one slot selection are four changes that each have to save.
        // The attribute is set directly on the stack, so it reaches the file with the saves that
        // follow it.
        Assert.True(saves >= 4);

        using (var json = JsonDocument.Parse(File.ReadAllText(StoreFile)))
        {
            var root = json.RootElement;
            // Names and their order are compared exactly, so renaming or reordering a stored
            // property fails here before it makes existing saves unreadable.
            Assert.Equal(new[] { "itemReferences", "equipAreas" }, root.EnumerateObject().Select(p => p.Name));
            var references = root.GetProperty("itemReferences").EnumerateArray().ToList();
            Assert.Equal(new[] { (5, 10), (5, 2), (12, 1) }, references.Select(r => (r.GetProperty("id").GetInt32(), r.GetProperty("amount").GetInt32())));
            Assert.Equal(new[] { "id", "amount", "attributes" }, references[0].EnumerateObject().Select(p => p.Name));
            var attribute = references[0].GetProperty("attributes")[0];
            Assert.Equal((int)ItemAttributeKind.Hunger, attribute.GetProperty("name").GetInt32());
            Assert.Equal(4, attribute.GetProperty("value").GetInt32());
            var arm = root.GetProperty("equipAreas")[0];
            Assert.Equal(1, arm.GetProperty("indexOfSelectedSlot").GetInt32());
            var slots = arm.GetProperty("slotsData").EnumerateArray().Select(s => (s.GetProperty("hasItem").GetBoolean(), s.GetProperty("indexOfItem").GetInt32()));
            // An empty slot is written as false with index -1. A filled one holds the position of
            // its stack in itemReferences, not the item's id.
            Assert.Equal(new[] { (false, -1), (true, 2) }, slots);
            Assert.Equal(2, root.GetProperty("equipAreas").GetArrayLength());
        }

        var second = NewProcess();
        second.LoadInventory();
        Assert.Equal(first.Items.Select(i => (i.id, i.amount, i.attributes[0].value)), second.Items.Select(i => (i.id, i.amount, i.attributes[0].value)));
        // The slot must hold the very stack that is in the item list. A copy would drift apart
        // from it as soon as one of the two changed.
        Assert.Same(second.GetItem(12), second.Inventory.equipAreas[0].currentEquippedItem);
        Assert.Null(second.Inventory.equipAreas[0].equipSlots[0].item);
        Assert.Null(second.Inventory.equipAreas[1].currentEquippedItem);
        Assert.Empty(second.Runtime.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Stored_items_the_catalogue_lacks_are_reported_kept_in_the_save_and_their_slots_left_empty()
    {
        var first = NewProcess();
        first.AddItem(new ItemRef(5, 2));
        first.AddItem(new ItemRef(12, 1));
        first.EquipItem(0, 0, first.GetItem(12)!);

        // The second process knows the same items except the sword that is already in the store.
        var withoutSwords = Catalogue();
        withoutSwords.items.RemoveAll(i => i.id == 12);
        var second = NewProcess(withoutSwords);
        second.LoadInventory();
        Assert.Equal(new[] { 5 }, second.Items.Select(i => i.id));
        Assert.Null(second.Inventory.equipAreas[0].equipSlots[0].item);
        var warnings = second.Runtime.Log.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("item 12") && w.Contains("'TestItems'"));

        // a later change saves the unknown stack again instead of losing it
        second.AddItem(new ItemRef(5, 1));
        var third = NewProcess();
        third.LoadInventory();
        // 2 stored apples and the 1 added by the second process. The sword comes back because that
        // process wrote it out again without being able to use it.
        Assert.Equal(3, third.GetAmount(5));
        Assert.Equal(1, third.GetAmount(12));
    }

    /// <summary>
    /// The first text fails to parse; the second is valid JSON but an array where an object is
    /// expected. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_store_is_reported_by_key_and_file_kept_aside_and_changes_nothing(string stored)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        File.WriteAllText(StoreFile, stored);
        var manager = NewProcess();
        manager.LoadInventory();

        Assert.Empty(manager.Items);
        var error = Assert.Single(manager.Runtime.Log.Messages(LogLevel.Error));
        Assert.Contains("'inventoryData'", error);
        Assert.Contains(StoreFile, error);
        // Looks for any other file in the folder with the same text, so the player's data can
        // still be recovered without this test fixing the name of the copy.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(StoreFile)!), f => f != StoreFile && File.ReadAllText(f) == stored);
    }

    [Fact]
    public void Entries_that_do_not_fit_are_left_out_with_a_warning_and_the_rest_loads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        // Mixes entries that must be dropped (an amount of 0, a null reference, a slot pointing at
        // item 9) with a plate whose null attributes are acceptable. Selected slot 5 does not
        // exist in an area of two slots, so the selection falls back to 0.
        File.WriteAllText(StoreFile, """
            { "itemReferences": [ { "id": 5, "amount": 0 }, { "id": 7, "amount": 2, "attributes": null }, null ],
              "equipAreas": [ { "slotsData": [ { "hasItem": true, "indexOfItem": 9 } ], "indexOfSelectedSlot": 5 }, { "slotsData": null } ] }
            """);
        var manager = NewProcess();
        manager.LoadInventory();

        var stack = Assert.Single(manager.Items);
        Assert.Equal((7, 2), (stack.id, stack.amount));
        Assert.Null(manager.Inventory.equipAreas[0].equipSlots[0].item);
        Assert.Equal(0, manager.Inventory.equipAreas[0].indexOfSelectedSlot);
        // Counts the warnings exactly, so reporting one problem twice fails as surely as passing
        // over it in silence.
        Assert.Equal(2, manager.Runtime.Log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_grant_before_the_stored_inventory_was_loaded_adds_to_it_instead_of_replacing_it()
    {
        NewProcess().AddItem(new ItemRef(5, 4));

        var next = NewProcess();
        // The manager has to read the stored 4 apples before it saves this plate; otherwise the
        // save would replace them. The third process confirms that both are in the file.
        next.AddItem(new ItemRef(7, 1)); // nobody asked it to load yet
        Assert.Equal(4, next.GetAmount(5));

        var after = NewProcess();
        after.LoadInventory();
        Assert.Equal((4, 1), (after.GetAmount(5), after.GetAmount(7)));
    }

    [Fact]
    public void Removing_takes_the_newest_stacks_first_empties_their_slots_and_refuses_more_than_is_held()
    {
        var manager = NewProcess();
        manager.AddItem(new ItemRef(7, 4)); // stacks 3 and 1
        manager.EquipItem(1, 0, manager.Items[1]);

        // Asking for 5 out of 4 is refused as a whole, and nothing is taken.
        Assert.False(manager.RemoveItem(7, 5));
        Assert.Equal(4, manager.GetAmount(7));
        // Removing 2 uses up the newest stack of 1 and takes 1 more from the older stack, 3 down
        // to 2. The emptied stack was the equipped one, so its slot has to be cleared as well.
        Assert.True(manager.RemoveItem(7, 2));
        Assert.Equal(new[] { 2 }, manager.GetItems(7).Select(s => s.amount));
        Assert.Null(manager.Inventory.equipAreas[1].equipSlots[0].item);
    }

    [Fact]
    public void A_collection_moves_its_items_into_the_manager_once()
    {
        var manager = NewProcess();
        var loot = new SceneObject("Loot").AddComponent<ItemCollection>();
        loot.items.Add(new ItemRef(5, 2));
        loot.items.Add(new ItemRef(99, 1));

        // The result counts the entries moved, not the units in them: one entry of 2 apples gives
        // 1. The second call finds only the unknown item and moves nothing.
        Assert.Equal(1, loot.CollectInto(manager));
        Assert.Equal(0, loot.CollectInto(manager));
        Assert.Equal(2, manager.GetAmount(5));
        Assert.False(loot.IsEmpty); // the item the manager does not know stays to be collected
    }
}
