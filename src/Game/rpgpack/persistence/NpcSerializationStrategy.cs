/*
 * Records a character's health with the common object state and restores it as a change relative
 * to the current health. Records reach a character in two ways: already matched, through
 * HandleDeserializedInstance, or from a stream, where DeserializeMultiple matches them by name.
 * Both end in Apply, which covers health and animator only; active state and transform must be set
 * before it.
 */
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>A character that is not the player: its health.</summary>
public sealed class NpcSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        // A missing controller stops the capture with an exception, and since the list capture
        // calls this method per component, one such object fails the entire list.
        var npc = target.GetComponent<NpcController>() ?? throw new NpcSerializationStrategyException(SerializationErrors.NpcWithoutController);
        return new NpcSerializedContent(ObjectState.BaseCapture(target)) { currentHealth = npc.CurrentHealth };
    }

    public override List<SerializedContent> GetSerializableContent(List<Component> components) => components.Select(GetSerializableContent).ToList();

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        if (Accept<NpcSerializedContent>(record, typeof(PlayerSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        Apply(component.SceneObject, saved);
    }

    private static void Apply(SceneObject target, NpcSerializedContent saved)
    {
        // ChangeHealth takes an amount to add, not a target: saved 40 with current 100 gives -60.
        if (target.GetComponent<NpcController>() is { } npc) npc.ChangeHealth(PlayerSerializationStrategy.Difference(saved.currentHealth, npc.CurrentHealth));
        ObjectState.RestoreAnimator(target, saved.animatorInfo);
    }

    /// <summary>Applies each record to the first component whose object has the record's name.</summary>
    public override void DeserializeMultiple(ref List<Component> components, SaveFormatter formatter, Stream stream)
    {
        // OfType drops null entries and records of other classes, so only character records are
        // matched.
        foreach (var saved in formatter.DeserializeRecords(stream).OfType<NpcSerializedContent>())
        {
            var match = components.Find(c => Component.IsAlive(c) && c.SceneObject.Name == saved.name);
            if (match is null) continue;
            // Apply does not touch these two, so the list path sets them here; the default
            // strategy's list restore does so itself before it dispatches.
            match.SceneObject.SetActive(saved.active);
            ObjectState.SetTransform(match.SceneObject, saved);
            Apply(match.SceneObject, saved);
        }
    }

    // the serializer's own error, unchanged
    public override void Serialize(List<SerializedContent> records, SaveFormatter formatter, Stream stream) => formatter.Serialize(stream, records);

    protected override Exception ListRefused() => new NpcSerializationStrategyException(SerializationErrors.ComponentWriteFailed);

    protected override Exception WriteFailed(Exception cause) => new NpcSerializationStrategyException(SerializationErrors.ComponentWriteFailed, cause);
}
