/*
 * Follows items between the inventory, the character's body and the ground, and checks the
 * on-screen text that reports them. Player equips the rig's creature with an equipment component,
 * a right arm point and an item manager, and InHand then looks at the scene to see which weapon is
 * really shown. Most steps change the manager first and then read the result from the body, the
 * pickup or the display. The last test uses only the text display, on a runtime of its own.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Tests.Character.Controller;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.Character.Pack;

/// <summary>The item manager as an adventure's player uses it: start items, equipping onto the body, drops and pick-ups.</summary>
public class EquipmentAndPickupTests
{
    private const int Sword = 40, Herb = 7;

    /// <summary>
    /// The builder makes a new weapon object each time the template is instantiated, under the
    /// given parent if there is one. The static field therefore shares the recipe between tests,
    /// not a scene object.
    /// </summary>
    private static readonly Template SwordLook = Template.FromBuilder("Sword", parent =>
    {
        var o = parent is null ? new SceneObject("Sword") : new SceneObject("Sword", parent);
        o.AddComponent<MeleeWeapon>().DamageValue = 25;
        return o;
    });

    private static ItemManager Player(CreatureRig rig)
    {
        var equipment = rig.Creature.AddComponent<CharacterEquipment>();
        // The body point and the equip area below take their name from the same constant, which
        // ties a slot in the area to a place on the body.
        new SceneObject(EquipPoint.RightArm, rig.Creature.Transform).AddComponent<EquipPoint>();
        var items = rig.Creature.AddComponent<ItemManager>();
        // Keeps these players away from the store, so what one test grants is not loaded by
        // another.
        items.SaveToStore = false;
        items.Equipment = equipment;
        items.ItemListData = new ItemListData
        {
            Name = "Adventure",
            items =
            {
                new InventoryItem { id = Sword, name = "Sword", type = ItemType.MeleeWeapon, originalObject = SwordLook },
                new InventoryItem { id = Herb, name = "Herb", type = ItemType.Ingredient, maxStack = 10 },
            },
        };
        items.Inventory.equipAreas.Add(new EquipArea(EquipPoint.RightArm, 2));
        return items;
    }

    /// <summary>
    /// Counts only a weapon that is active and enabled, so one that hangs on the body but is
    /// switched off does not pass as being in hand. Gives null when there is none.
    /// </summary>
    private static MeleeWeapon? InHand(CreatureRig rig) =>
        rig.Creature.GetComponentsInChildren<MeleeWeapon>().FirstOrDefault(w => w.IsActiveAndEnabled);

    [Fact]
    public void An_auto_equipped_item_is_hung_on_the_body_and_taken_down_when_it_leaves()
    {
        using var rig = new CreatureRig();
        var items = Player(rig);
        rig.Hold(1);

        Assert.True(items.AddItem(new ItemRef(Sword) { autoEquip = true, indexArea = 0 }));
        var weapon = InHand(rig);
        Assert.NotNull(weapon);
        Assert.Same(items.GetItem(Sword), weapon!.Item);
        Assert.True(items.ItemIsEquipped(Sword));
        Assert.True(items.ItemIsInSpecificEquipArea(Sword, 0));

        // only into the area, not in hand
        items.AddItem(new ItemRef(Herb, 3) { addToEquipArea = true, indexArea = 0 });
        Assert.True(items.ItemIsInSomeEquipArea(Herb));
        Assert.False(items.ItemIsEquipped(Herb));
        Assert.Equal(new[] { Sword, Herb }, items.GetAllItemInAllEquipArea().Select(i => i.id));

        items.RemoveItem(Sword, 1);
        rig.Hold(1);
        Assert.Null(InHand(rig));

        // a catalogue entry stands for the held stack of its id
        items.AddItem(new ItemRef(Sword));
        Assert.True(items.AutoEquipItem(items.ItemListData!.Find(Sword)!, 0));
        Assert.NotNull(InHand(rig));
        // There is only one equip area, at index 0, so index 3 is refused with false.
        Assert.False(items.AutoEquipItem(items.ItemListData.Find(Sword)!, 3));
    }

    [Fact]
    public void Start_items_are_granted_once_and_not_over_a_stored_inventory()
    {
        using var rig = new CreatureRig();
        var items = Player(rig);
        items.startItems.Add(new ItemRef(Sword) { autoEquip = true });
        items.startItems.Add(new ItemRef(Herb, 2));
        // The start items arrive while the simulation runs, not when they are put on the list.
        // Calling GrantStartItems again afterwards must leave the 2 herbs at 2.
        rig.Hold(1);
        Assert.True(items.StartItemsGranted);
        Assert.Equal(2, items.GetAmount(Herb));
        Assert.NotNull(InHand(rig));
        items.GrantStartItems();
        Assert.Equal(2, items.GetAmount(Herb));
        // the start list itself is untouched by what the grants did
        Assert.Equal(2, items.startItems[1].amount);

        using var stored = new CreatureRig();
        // This manager leaves SaveToStore alone, so its 5 herbs go to the store, where the next
        // manager finds them. Were the start items granted on top, that one would hold 7.
        var loaded = stored.Creature.AddComponent<ItemManager>();
        loaded.ItemListData = items.ItemListData;
        loaded.AddItem(new ItemRef(Herb, 5));
        var again = new SceneObject("Next Session").AddComponent<ItemManager>();
        again.ItemListData = items.ItemListData;
        again.startItems.Add(new ItemRef(Herb, 2));
        stored.Hold(1);
        Assert.Equal(5, again.GetAmount(Herb));
    }

    [Fact]
    public void A_dropped_item_lies_ahead_and_comes_back_when_picked_up_with_a_line_on_the_display()
    {
        using var rig = new CreatureRig();
        var items = Player(rig);
        var canvas = Widgets.Canvas();
        var display = ItemCollectionDisplay.Create(canvas.Transform);
        // Without a listener on the creature, the key press further down would have nothing to
        // pass it to the pickup.
        rig.Creature.AddComponent<ActionListener>();
        items.AddItem(new ItemRef(Herb, 4));
        rig.Hold(1);

        // Takes 3 of the 4 herbs and leaves 1, so the next request for 2 is more than is held and
        // gives null.
        var pickup = items.DropItem(items.GetItem(Herb)!, 3);
        Assert.NotNull(pickup);
        Assert.Equal(1, items.GetAmount(Herb));
        Assert.True(pickup!.Transform.Position.Z > rig.Position.Z + 0.5f);
        Assert.Null(items.DropItem(items.GetItem(Herb)!, 2));

        // Lets the pickup notice the player before the key is pressed. The 3 herbs then join the
        // remaining 1 to make 4 again, and the display names only the amount picked up.
        rig.Hold(2);
        rig.Tap(Key.E);
        rig.Hold(1);
        Assert.Equal(4, items.GetAmount(Herb));
        Assert.True(pickup.IsDestroyed);
        Assert.Equal("Herb x3", display.LastText);
    }

    [Fact]
    public void Messages_stay_then_fade_and_the_oldest_gives_way_when_the_list_is_full()
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var hud = HudTextDisplay.Create(canvas.Transform);
        test.Runtime.Step();
        Assert.Same(hud, HudTextDisplay.Instance);

        // Stays for 1 second and fades for 1, so at 1.5 seconds it is half way through the fade
        // and still has to be listed.
        hud.ShowText("40 XP Gained", 1, 1);
        test.Runtime.StepSeconds(1.5f);
        Assert.Equal(new[] { "40 XP Gained" }, hud.VisibleTexts);
        // The fading message still takes up a line, so adding MaxLines more goes one over the
        // limit and pushes out exactly that message.
        for (int i = 1; i <= hud.MaxLines; i++) hud.ShowText("Line " + i, 5, 1);
        Assert.Equal(Enumerable.Range(1, hud.MaxLines).Select(i => "Line " + i), hud.VisibleTexts);
        // 5 seconds of staying and 1 of fading end at 6, so every line is gone by 6.5.
        test.Runtime.StepSeconds(6.5f);
        Assert.Empty(hud.VisibleTexts);
    }
}
