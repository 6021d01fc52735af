/*
 * Builds the player's record from whichever components the player object carries, and applies such
 * a record to the current player controller. Capture adds to the common state part by part; a
 * missing component leaves its fields at their defaults. Restore runs in a fixed sequence: vital
 * values, checkpoints and destroyed objects, position, animator, level, items, quests. Quests,
 * stats and level go through PlayerParts, and the persistence manager shares its checkpoint and
 * deleted lists with the record. Difference is also used for the health of other characters.
 */
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// The player: vital values, the last checkpoint per scene, the objects destroyed in play, where it
/// stands, its level and stats, its items and equipment, and its quests. The player file holds this one
/// record; it is applied once per game load.
/// </summary>
public sealed class PlayerSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        var controller = target.GetComponent<ThirdPersonController>();
        var record = new PlayerSerializedContent(ObjectState.BaseCapture(target))
        {
            activeSceneName = target.Runtime.Scenes.ActiveScene.Name,
        };
        PlayerParts.CaptureQuests(target, record);
        if (controller is not null)
        {
            record.currentStamina = controller.CurrentStamina;
            record.currentMaxStamina = controller.MaxStamina;
            record.staminaRecovery = controller.StaminaRecovery;
            record.currentStaminaRecoveryDelay = controller.CurrentStaminaRecoveryDelay;
        }
        if (target.GetComponent<HealthController>() is { } health)
        {
            record.currentHealth = health.CurrentHealth;
            record.currentMaxHealth = health.MaxHealth;
            record.healthRecovery = health.HealthRecovery;
            record.healthRecoveryDelay = health.HealthRecoveryDelay;
            record.currentHealthRecoveryDelay = health.CurrentHealthRecoveryDelay;
        }
        PlayerParts.CaptureStats(target, record);
        if (target.GetComponent<vPersistenceManager>() is { } manager)
        {
            // the manager's own lists: what is saved is what it holds at this moment
            record.lastCheckPointPerScene = manager.lastCheckPointInScene;
            record.deletedGOs = manager.deletedObjects;
        }
        if (target.GetComponent<ItemManager>() is { } items) CaptureItems(items, record);
        PlayerParts.CaptureLevel(target, record);
        return record;
    }

    private static void CaptureItems(ItemManager items, PlayerSerializedContent record)
    {
        // Areas are identified by their position in this list, both here and on restore, so a save
        // depends on the order of the equip areas.
        var areas = items.Inventory.equipAreas;
        foreach (var stack in items.Items)
        {
            var saved = new ItemRef(stack.id, stack.amount)
            {
                attributes = stack.attributes.Where(a => a is not null).Select(a => new ItemAttribute(a.name, a.value)).ToList(),
            };
            for (int a = 0; a < areas.Count; a++)
            {
                // The loop goes on after a match: a stack held by areas 0 and 2 ends with
                // indexArea 2, but can add a selection entry for each of them.
                if (!areas[a].Holds(stack)) continue;
                saved.indexArea = a;
                saved.autoEquip = true;
                // Compared by reference, because two stacks may share an id and only the selected
                // one belongs in equippedItems.
                if (ReferenceEquals(areas[a].currentEquippedItem, stack))
                    record.equippedItems.Add(new PlayerSerializedContent.EquipAreaContent { areaIndex = a, currentEquipItemId = stack.id, currentEquipSlotId = areas[a].indexOfSelectedSlot });
            }
            record.items.Add(saved);
        }
    }

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        if (Accept<PlayerSerializedContent>(record, typeof(PlayerSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        // The record goes to the current controller instance, not to the component passed in,
        // which only has to be alive; without an instance nothing is restored.
        var player = ThirdPersonController.Instance;
        if (player is null) return;
        var target = player.SceneObject;
        var runtime = target.Runtime;
        var manager = target.GetComponent<vPersistenceManager>();

        RestoreVitals(player, target.GetComponent<HealthController>(), saved);
        if (manager is not null) manager.lastCheckPointInScene = saved.lastCheckPointPerScene;
        if (saved.deletedGOs is { } deleted) HideDeleted(runtime, deleted, manager);
        Place(player, manager, saved);
        ObjectState.RestoreAnimator(target, saved.animatorInfo);
        PlayerParts.RestoreLevel(target, saved);
        if (target.GetComponent<ItemManager>() is { } items) RestoreItems(items, saved);
        PlayerParts.RestoreQuests(target, saved);
    }

    /// <summary>Each vital value changes by the difference to the saved one, cut toward zero, through the character's own operations.</summary>
    private static void RestoreVitals(ThirdPersonController player, HealthController? health, PlayerSerializedContent saved)
    {
        if (health is not null)
        {
            health.HealthRecovery = saved.healthRecovery;
            health.HealthRecoveryDelay = saved.healthRecoveryDelay;
            health.CurrentHealthRecoveryDelay = saved.currentHealthRecoveryDelay;
            health.ChangeHealth(Difference(saved.currentHealth, health.CurrentHealth));
        }
        player.ChangeStamina(Difference(saved.currentStamina, player.CurrentStamina));
        player.StaminaRecovery = saved.staminaRecovery;
        player.CurrentStaminaRecoveryDelay = saved.currentStaminaRecoveryDelay;
        if (health is not null) health.ChangeMaxHealth(Difference(saved.currentMaxHealth, health.MaxHealth));
        player.ChangeMaxStamina(Difference(saved.currentMaxStamina, player.MaxStamina));
    }

    /// <summary>
    /// Turns a saved value into the whole-number step the change operations take. Saved 75.5 with
    /// current 100 gives -24.5, cut to -24, so the value lands on 76: the result can be off by less
    /// than one.
    /// </summary>
    internal static int Difference(float saved, float current)
    {
        double d = Math.Truncate((double)saved - current);
        // NaN or infinity yields 0, meaning no change, and the clamp keeps the cast to int within
        // range.
        return double.IsFinite(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;
    }

    /// <summary>
    /// Hides the savable objects of the active scene that the save lists as destroyed, and keeps the
    /// entries in the manager's list, so the next save still has them.
    /// </summary>
    private static void HideDeleted(Runtime runtime, List<string> deleted, vPersistenceManager? manager)
    {
        // Entries read as scene name, underscore, guid: in scene "Cave", "Cave_ab12" gives the id
        // "ab12", and entries with another prefix are skipped.
        string prefix = runtime.Scenes.ActiveScene.Name + "_";
        var savables = runtime.Scenes.FindObjectsOfType<vCanSaveYou>();
        foreach (var entry in deleted)
        {
            if (entry is null || !entry.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string id = entry[prefix.Length..];
            // An id with no matching savable in the scene is passed over.
            savables.Find(s => s.guid == id)?.SceneObject.SetActive(false);
        }
        // The complete list goes back, entries of other scenes included, since those scenes need
        // them when they are loaded.
        manager?.AddToDeletedList(deleted);
    }

    /// <summary>At the scene's last checkpoint when the save names one; else at a scene-change trigger's spawn point, else where it was saved.</summary>
    private static void Place(ThirdPersonController player, vPersistenceManager? manager, PlayerSerializedContent saved)
    {
        var runtime = player.Runtime;
        string scene = runtime.Scenes.ActiveScene.Name;
        var last = saved.lastCheckPointPerScene?.Find(c => c is not null && c.scene == scene);
        if (last is not null)
        {
            // The manager's live checkpoints are tried first, then any scene object of that name,
            // even an inactive one.
            var checkpoint = manager?.sceneCheckPoints.Find(c => Component.IsAlive(c) && c.Name == last.checkpointName)?.SceneObject
                ?? runtime.Scenes.FindObjectIncludingInactive(last.checkpointName);
            // If the named checkpoint cannot be found, the player stays where it is; the spawn
            // point and the saved position are not tried.
            if (checkpoint is not null) player.Teleport(checkpoint.Transform.Position, checkpoint.Transform.Rotation);
            return;
        }
        if (PlayerParts.SpawnPoint(runtime) is { } spawn)
        {
            player.Teleport(spawn.Transform.Position, spawn.Transform.Rotation);
            return;
        }
        // A trigger without a usable spawn point also leaves the player in place, as the saved
        // position applies only in scenes with no trigger.
        if (!PlayerParts.HasLevelTrigger(runtime)) player.Teleport(saved.Position, saved.Rotation);
    }

    private static void RestoreItems(ItemManager items, PlayerSerializedContent saved)
    {
        // one change for the item manager's listeners (the HUD, the inventory window), not one per stack
        items.ChangeTogether(() =>
        {
            // Emptied first, so the saved stacks replace what the player holds instead of adding
            // to it.
            items.ClearItems();
            foreach (var reference in saved.items ?? new List<ItemRef>())
            {
                if (reference is null || reference.amount <= 0) continue;
                // The count tells whether AddItem appended a stack. Only if it grew is the last
                // item taken as the new one and equipped below.
                int before = items.Items.Count;
                // the saved attributes are the stack's own (a weapon worn down, a potion's strength)
                var added = new ItemRef(reference.id, reference.amount) { attributes = reference.attributes ?? new(), changeAttributes = true };
                if (!items.AddItem(added)) continue;
                if (reference.autoEquip && reference.indexArea >= 0 && reference.indexArea < items.Inventory.equipAreas.Count && items.Items.Count > before)
                {
                    var area = items.Inventory.equipAreas[reference.indexArea];
                    // back in the slot it was selected in, else where the item manager puts it
                    int slot = saved.equippedItems?.Find(e => e is not null && e.areaIndex == reference.indexArea && e.currentEquipItemId == reference.id)?.currentEquipSlotId ?? -1;
                    // The saved slot is used only if it exists and is still empty; a slot of -1,
                    // meaning no selection was saved for this item, goes to automatic placement.
                    if (slot >= 0 && slot < area.equipSlots.Count && !area.equipSlots[slot].HasItem) items.EquipItem(reference.indexArea, slot, items.Items[^1]);
                    else items.AutoEquipItem(items.Items[^1], reference.indexArea, autoEquip: false);
                }
            }
            // Starts with every area index and loses those the save had a selection for: with
            // three areas and a selection in area 1, areas 0 and 2 remain.
            var unselected = Enumerable.Range(0, items.Inventory.equipAreas.Count).ToList();
            // Selection waits until all stacks are equipped, because the slots are filled only by
            // the loop above.
            foreach (var equipped in saved.equippedItems ?? new())
            {
                if (equipped is null || equipped.areaIndex < 0 || equipped.areaIndex >= items.Inventory.equipAreas.Count) continue;
                var area = items.Inventory.equipAreas[equipped.areaIndex];
                // A slot index out of range selects nothing, yet the area still counts as selected
                // and is not cleared below.
                if (equipped.currentEquipSlotId >= 0 && equipped.currentEquipSlotId < area.equipSlots.Count) items.SelectEquipSlot(equipped.areaIndex, equipped.currentEquipSlotId);
                // Removal goes by name, so areas sharing a name are all spared when one of them
                // had a selection.
                unselected.RemoveAll(a => items.Inventory.equipAreas[a].name == area.name);
            }
            // an area the save had nothing selected in shows nothing
            foreach (var a in unselected)
            {
                var area = items.Inventory.equipAreas[a];
                // Only the selected slot is emptied; items in the area's other slots stay
                // equipped.
                if (area.currentEquippedItem is not null) items.UnequipItem(a, area.indexOfSelectedSlot);
            }
        });
    }

    protected override Exception ListRefused() => new PlayerSerializationStrategyException(SerializationErrors.PlayerInList);

    protected override Exception WriteFailed(Exception cause) => new PlayerSerializationStrategyException(SerializationErrors.PlayerWriteFailed, cause);
}
