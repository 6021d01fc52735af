/*
 * Opens and closes the inventory, item list and popup windows, and checks what they show, what
 * they report and how they affect the player's input. Inventory builds an InventoryWindow with a
 * panel and an ItemWindow inside it, next to an item manager on the rig's creature. One test works
 * it through the keyboard, another feeds the item list its own shelf of items and callbacks. The
 * popup test uses a small subclass on a TestRuntime, since it needs no player.
 */
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Tests.Character.Controller;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.Character.Pack;

public class WindowTests
{
    private static (InventoryWindow Window, ItemManager Items) Inventory(CreatureRig rig)
    {
        var items = rig.Creature.AddComponent<ItemManager>();
        items.SaveToStore = false;
        // With a stack limit of 1, two herbs fill two slots, while 30 coins fit into one. The slot
        // counts below depend on this.
        items.ItemListData = new ItemListData { items = { new InventoryItem { id = 1, name = "Herb", maxStack = 1 }, new InventoryItem { id = 2, name = "Coin", maxStack = 99 } } };
        var canvas = Widgets.Canvas();
        var window = Widgets.Element(canvas.Transform, "Inventory", new(600, 400)).SceneObject.AddComponent<InventoryWindow>();
        window.Panel = Widgets.Panel(window.Transform, "Panel", new(600, 400)).SceneObject;
        // Only the panel is hidden. The window component sits on its parent, which stays active
        // and can still react to the key.
        window.Panel.SetActive(false);
        window.ItemWindow = Widgets.Element(window.Panel.Transform, "Items", new(560, 360)).SceneObject.AddComponent<ItemWindow>();
        return (window, items);
    }

    [Fact]
    public void The_inventory_opens_on_its_key_holds_the_player_and_follows_the_items()
    {
        using var rig = new CreatureRig();
        var (window, items) = Inventory(rig);
        items.AddItem(new ItemRef(1, 2));
        rig.Hold(1);

        rig.Tap(Key.I);
        Assert.True(window.IsOpen);
        Assert.True(rig.Input!.LockInput);
        Assert.True(window.Panel!.ActiveSelf);
        Assert.Equal(2, window.ItemWindow!.ShownCount);

        // Added while the window is open and with no step in between, so the list has to follow
        // the manager's change at once. The coins come after the two herbs, at index 2.
        items.AddItem(new ItemRef(2, 30));
        Assert.Equal(3, window.ItemWindow.ShownCount);
        Assert.Equal("30", window.ItemWindow.Slots[2].amountText!.Content);

        rig.Tap(Key.I);
        Assert.False(window.IsOpen);
        Assert.False(rig.Input.LockInput);
    }

    [Fact]
    public void An_item_window_reuses_its_slots_and_reports_presses_and_selections()
    {
        using var rig = new CreatureRig();
        var (window, items) = Inventory(rig);
        var shelf = new List<InventoryItem> { new() { id = 9, name = "Axe" }, new() { id = 10, name = "Bow" }, new() { id = 11, name = "Rope" } };
        // Replaces the inventory as the source of items, so the shelf decides what is listed.
        window.GetItemsHandler = () => shelf;
        var pressed = new List<string>();
        var selected = new List<string>();
        window.Open();
        var list = window.ItemWindow!;
        list.CreateEquipmentWindow(window.Items, s => pressed.Add(s.item!.name), s => selected.Add(s.item!.name));
        // Copies the list, so the slots can be compared by identity after the window has been
        // filled again.
        var first = list.Slots.ToList();

        first[1].GetComponent<Button>()!.OnPointerClick(new PointerEventData(EventSystem.Create(), MouseButton.Left));
        first[2].Select();
        Assert.Equal(new[] { "Bow" }, pressed);
        Assert.Equal(new[] { "Rope" }, selected);

        shelf.RemoveAt(0);
        // The shelf now holds two items, so the first two slots are refilled, with Bow moving into
        // the slot that showed Axe, and the third is switched off but kept.
        list.CreateEquipmentWindow(window.Items);
        Assert.Equal(2, list.ShownCount);
        Assert.Same(first[0], list.Slots[0]);
        Assert.Equal("Bow", list.Slots[0].item!.name);
        Assert.False(first[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts calls to the OnOpen hook, to tell a real opening from a repeated call to Open.
    /// </summary>
    private sealed class AmountWindow : PopupWindow
    {
        public int Opened;

        protected override void OnOpen() => Opened++;
    }

    [Fact]
    public void A_popup_window_is_shown_and_hidden_in_place_and_keeps_what_it_was_set_up_with()
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var window = Widgets.Panel(canvas.Transform, "Amount", new(300, 200)).SceneObject.AddComponent<AmountWindow>();
        window.CloseButton = Widgets.Button(window.Transform, "Close", "Close");
        window.SceneObject.SetActive(false);
        var heard = new List<string>();
        window.OnOpenWindow.AddListener(() => heard.Add("open"));
        window.OnCloseWindow.AddListener(() => heard.Add("close"));

        window.Open();
        // Opening a window that is already open does nothing. That is why three calls to Open in
        // this test give only two openings.
        window.Open();
        Assert.True(window.IsOpen);
        test.Runtime.Time.TimeScale = 0;
        test.Runtime.StepSeconds(0.5f);
        // it opens on unscaled time, so a paused game still sees it arrive
        Assert.Equal(1f, window.GetComponent<CanvasGroup>()!.Alpha, 3);
        window.CloseButton.OnPointerClick(new PointerEventData(EventSystem.Create(), MouseButton.Left));
        Assert.False(window.IsOpen);
        // Closing hides the object without destroying it, so the same window opens again with its
        // listeners still attached.
        Assert.False(window.IsDestroyed);
        window.Open();
        Assert.Equal(new[] { "open", "close", "open" }, heard);
        Assert.Equal(2, window.Opened);
    }
}
