/*
 * Tests two ways a creature deals with objects: holding a key inside a trigger volume, and showing
 * an equipped item on a body point. Both run on a CreatureRig and record events as strings in one
 * list, so a single comparison covers which events fired, how often and in what order. The trigger
 * test is driven by frames of held keys, while the equipment test calls the component directly.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Character.Controller;

public class ActionAndEquipTests
{
    /// <summary>
    /// The volume sits 3 units ahead, out of reach of a creature at the origin, so a test must move
    /// the creature in before E has any effect.
    /// </summary>
    private static ActionTrigger Lever(CreatureRig rig, float hold)
    {
        var lever = new SceneObject("Lever");
        lever.Transform.Position = new Vector3(0, 0, 3);
        var volume = lever.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2, 2, 2);
        var trigger = lever.AddComponent<ActionTrigger>();
        trigger.HoldDuration = hold;
        return trigger;
    }

    [Fact]
    public void A_hold_trigger_finishes_when_held_long_enough_and_cancels_when_let_go_early()
    {
        using var rig = new CreatureRig();
        var trigger = Lever(rig, hold: 1f);
        var log = new List<string>();
        trigger.OnPressActionInput.AddListener(t => log.Add("press " + t.Name));
        trigger.OnFinishActionInput.AddListener(t => log.Add("finish " + t.Name));
        trigger.OnCancelAction.AddListener(() => log.Add("cancel"));

        rig.Hold(30, Key.E);
        Assert.Empty(log);
        rig.Controller.Teleport(new Vector3(0, 0, 3), Quaternion.Identity);
        // Frames without keys let the trigger find its target and release E, so the next hold
        // counts as a new press.
        rig.Hold(2);
        Assert.Same(rig.Creature, trigger.Target);

        // At 60 frames a second, 30 frames are 0.5 s of the 1 s hold, so the frame without keys
        // cancels it. The later 70 frames are about 1.17 s and finish it.
        rig.Hold(30, Key.E);
        rig.Hold(1);
        rig.Hold(70, Key.E);

        Assert.Equal(new[] { "press Creature", "cancel", "press Creature", "finish Creature" }, log);
        Assert.False(trigger.IsActionInProgress);
    }

    [Fact]
    public void Equipping_hangs_the_item_on_its_point_and_tells_the_listeners_in_order()
    {
        using var rig = new CreatureRig();
        var equipment = rig.Creature.AddComponent<CharacterEquipment>();
        var hand = new SceneObject(EquipPoint.RightArm, rig.Creature.Transform).AddComponent<EquipPoint>();
        var sword = Template.FromBuilder("Sword", parent =>
        {
            var o = parent is null ? new SceneObject("Sword") : new SceneObject("Sword", parent);
            o.AddComponent<MeleeWeapon>().DamageValue = 25;
            return o;
        });
        var item = new InventoryItem { id = 40, name = "Sword", type = ItemType.MeleeWeapon };
        var area = new EquipArea(EquipPoint.RightArm, 1);
        var log = new List<string>();
        // Item is read inside the listener, so the weapon must already know its item when the
        // event fires.
        hand.OnWeaponCreated.AddListener(o => log.Add($"created {o.Name} for {o.GetComponent<MeleeWeapon>()!.Item?.name}"));
        equipment.OnEquipItem.AddListener(c => log.Add($"equipped {c.Item.name} in {c.Area.name}"));
        equipment.OnUnequipItem.AddListener(c => log.Add($"unequipped {c.Item.name}"));

        equipment.EquipItem(area, item, sword);
        // Kept in a local because the point drops its reference on unequip, and the object is
        // still needed to see that it was destroyed.
        var shown = hand.EquippedObject!;
        Assert.Same(hand.Transform, shown.Transform.Parent);
        Assert.Same(rig.Creature, shown.GetComponent<MeleeWeapon>()!.Owner);

        equipment.UnequipItem(area, item, sword);
        rig.Hold(1);

        Assert.Equal(new[] { "created Sword(Clone) for Sword", "equipped Sword in RightArm", "unequipped Sword" }, log);
        Assert.True(shown.IsDestroyed);
        Assert.Null(hand.EquippedObject);
    }
}
