/*
 * Captures a quest spawner together with the creatures standing in its pools, and puts both back
 * on load. Capture copies the spawner's fields, then asks each script component's own strategy for
 * a record, grouped by template and by creature. Restore runs in a fixed order: reset the object,
 * copy the fields, empty the old pool, rebuild the creatures, register the quest, and respawn
 * last. Creatures are found again through the template's prefix and the position of each record in
 * its list, so capture and restore must agree on both.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// A spawner: its settings and progress, and the creatures it had out, each with the records of its
/// script components. A restore rebuilds those creatures in its pool where they stood.
/// </summary>
public sealed class vQuestSystemSpawnerSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        var record = new QuestSystemSpawnerSerializedContent(ObjectState.BaseCapture(target));
        // Without a spawner on the object, the record holds only the base capture.
        if (target.GetComponent<vQuestSystemSpawner>() is not { } spawner) return record;
        record.waveCount = spawner.waveCount;
        record.waveInterval = spawner.waveInterval;
        record.waitTillCurrentWaveDestroyed = spawner.waitTillCurrentWaveDestroyed;
        record.spawnOnEnterRegion = spawner.spawnOnEnterRegion;
        record.spawnOnlyIfQuestIsInProgress = spawner.spawnOnlyIfQuestIsInProgress;
        record.destroySpawnedOnQuestFailure = spawner.destroySpawnedOnQuestFailure;
        record.drawGizmos = spawner.drawGizmos;
        record.currentWaveCount = spawner.currentWaveCount;
        record.currentWaveInstanceCount = spawner.currentWaveInstanceCount;
        record.questID = spawner.questID;

        var pool = vGlobalObjectPool.For(target.Runtime);
        foreach (var template in spawner.templates)
        {
            var live = pool.GetPoolForSpawner(spawner, template);
            live.RemoveAll(o => !SceneObject.IsAlive(o));
            var objects = new List<List<SerializedContent>>();
            foreach (var pooled in live)
            {
                // The strategy is looked up by the component's class name without its namespace,
                // and the restore uses the same lookup.
                var records = SavableKinds.ScriptComponents(pooled).Select(c => Serializer.GetStrategyByType(c.GetType().Name).GetSerializableContent(c)).ToList();
                // A creature without records is left out, because the restore takes its position
                // and rotation from the first record.
                if (records.Count > 0) objects.Add(records);
            }
            // Skipping here, before either Add, keeps the two lists parallel. If templates A, B
            // and C have creatures only for A and C, the prefixes are [A, C] and C's creatures sit
            // at index 1 in both.
            if (objects.Count == 0) continue;
            record.pooledSpawners.Add(template.instancePrefix);
            record.pooledObjects.Add(objects);
        }
        return record;
    }

    public override List<SerializedContent> GetSerializableContent(List<Component> components) => components.Select(GetSerializableContent).ToList();

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        if (Accept<QuestSystemSpawnerSerializedContent>(record, typeof(PlayerSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        var target = component.SceneObject;
        if (target.GetComponent<vQuestSystemSpawner>() is not { } spawner) return;

        // off and on again: whatever waves the scene's start set going end here, and the saved progress goes on
        target.SetActive(false);
        target.SetActive(saved.active);
        ObjectState.SetTransform(target, saved);
        spawner.waveCount = saved.waveCount;
        spawner.waveInterval = saved.waveInterval;
        spawner.waitTillCurrentWaveDestroyed = saved.waitTillCurrentWaveDestroyed;
        spawner.spawnOnEnterRegion = saved.spawnOnEnterRegion;
        spawner.spawnOnlyIfQuestIsInProgress = saved.spawnOnlyIfQuestIsInProgress;
        spawner.destroySpawnedOnQuestFailure = saved.destroySpawnedOnQuestFailure;
        spawner.drawGizmos = saved.drawGizmos;
        spawner.currentWaveCount = saved.currentWaveCount;
        spawner.currentWaveInstanceCount = saved.currentWaveInstanceCount;
        spawner.questID = saved.questID;

        var pool = vGlobalObjectPool.For(target.Runtime);
        // Emptied before the rebuild, so that creatures already spawned do not stand beside the
        // restored ones.
        pool.DestroyPool(spawner);
        // shown, unless they belong to a region the player is not in: then the region shows them when entered
        bool shown = !(spawner.spawnOnEnterRegion && !spawner.playerWithinArea);
        foreach (var template in spawner.templates)
        {
            // A template that had no creatures at capture has no entry, which gives -1 and skips
            // it.
            int k = saved.pooledSpawners.IndexOf(template.instancePrefix);
            if (k < 0 || k >= saved.pooledObjects.Count || saved.pooledObjects[k] is not { } objects) continue;
            foreach (var records in objects)
            {
                if (records is not { Count: > 0 } || records[0] is not { } first) continue;
                var instance = spawner.CreateTemplateInstance(template, first.Position, first.Rotation);
                if (instance is null) continue;
                var components = SavableKinds.ScriptComponents(instance);
                // Records and components are paired by index, and the shorter list sets the end:
                // with three records and two components, the third record is ignored.
                for (int j = 0; j < records.Count && j < components.Count; j++)
                {
                    if (records[j] is not { } saved_j) continue;
                    // A list element cannot be passed by ref, so locals are used; anything the
                    // strategy assigns to them is dropped.
                    var c = components[j];
                    var r = saved_j;
                    Serializer.GetStrategyByType(c.GetType().Name).HandleDeserializedInstance(ref c, ref r);
                }
                // Set after the records are applied, since a strategy may change the active state
                // itself, as this one does for its spawner.
                instance.SetActive(shown);
            }
        }
        // A questID of -1 means no quest is assigned. The ID and flags passed on are the ones
        // restored above.
        if (spawner.questID != -1 && vQuestSystemManager.TryGetInstance(out var quests))
            quests.AssignQuestSpawner(spawner.questID, spawner, spawner.spawnOnlyIfQuestIsInProgress, spawner.destroySpawnedOnQuestFailure);
        // Last, so the respawn starts from the restored wave counts; a spawner saved inactive, or
        // under an inactive parent, is not started.
        if (target.ActiveInHierarchy) spawner.Respawn();
    }

    public override void Serialize(List<SerializedContent> records, SaveFormatter formatter, Stream stream)
    {
        try
        {
            formatter.Serialize(stream, records);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation passes through unchanged; other failures are wrapped with their cause.
            throw WriteFailed(e);
        }
    }

    protected override Exception ListRefused() => new vQuestSystemSpawnerSerializationStrategyException(SerializationErrors.ComponentWriteFailed);

    protected override Exception WriteFailed(Exception cause) => new ComponentSerializationStrategyException(SerializationErrors.ComponentWriteFailed, cause);
}
