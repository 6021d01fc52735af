using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// The default strategy: what every savable object has in common (activity, name, parent, transform,
/// animator and legacy animation), with the rest handed to the strategy of the kind of object it is.
/// The save system's lists always come here, and it dispatches per object.
/// </summary>
public sealed class ComponentSerializationStrategy : SerializationStrategy
{
    /// <summary>The strategy for the first kind of object the scene object is, in a fixed order; none when it is a plain object.</summary>
    internal static SerializationStrategies KindOf(SceneObject target) => SavableKinds.KindOf(target);

    public override SerializedContent GetSerializableContent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var target = component.SceneObject;
        var kind = KindOf(target);
        var record = kind == SerializationStrategies.Default
            ? new SerializedContent()
            : Serializer.GetSerializationStrategy(kind).GetSerializableContent(SavableKinds.ComponentFor(target, kind)!);
        // the component strategy's record already holds these; the common part is written once more from the same object
        ObjectState.FillCommon(record, target);
        ObjectState.AppendAnimator(record, target);
        if (component is vCanSaveYou savable) ObjectState.CaptureLegacyAnimation(savable, record);
        return record;
    }

    public override List<SerializedContent> GetSerializableContent(List<Component> components) =>
        components.Select(GetSerializableContent).ToList();

    public override void DeserializeMultiple(ref List<Component> components, SaveFormatter formatter, Stream stream)
    {
        var records = formatter.DeserializeRecords(stream);
        var copy = new List<Component>(components);
        foreach (var read in records)
        {
            if (read is null || !read.BelongsToActiveScene && read is not PlayerSerializedContent) continue;
            var match = copy.Find(c => Component.IsAlive(c) && c.SceneObject.Name == read.name
                && (c.Transform.Parent is null || c.Transform.Parent.SceneObject.Name == read.parentName));
            if (match is null) continue;
            var component = match;
            var record = read;
            var target = component.SceneObject;
            target.SetActive(record.active);
            var position = record.Position;
            var rotation = record.Rotation;
            ObjectState.RestoreAnimator(target, record.animatorInfo);
            if (component is vCanSaveYou savable) ObjectState.RestoreLegacyAnimation(savable, record);
            target.Transform.SetPositionAndRotation(position, rotation);
            HandleDeserialized(ref component, ref record);
        }
        components = copy;
    }

    /// <summary>Applies a record with the strategy of its class, when it belongs to the active scene or is the player's.</summary>
    public static void HandleDeserialized(ref Component component, ref SerializedContent record)
    {
        if (!record.BelongsToActiveScene && record is not PlayerSerializedContent) return;
        Serializer.GetStrategyBySerializedContent(record).HandleDeserializedInstance(ref component, ref record);
    }

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        if (!Component.IsAlive(component)) return;
        var kind = KindOf(component.SceneObject);
        if (kind == SerializationStrategies.Default) return;
        Serializer.GetSerializationStrategy(kind).HandleDeserializedInstance(ref component, ref record);
    }

    public override void Serialize(List<SerializedContent> records, SaveFormatter formatter, Stream stream) => formatter.Serialize(stream, records);

    protected override Exception ListRefused() => new InvalidOperationException("The default strategy offers every list operation.");

    protected override Exception WriteFailed(Exception cause) => new ComponentSerializationStrategyException(SerializationErrors.ComponentWriteFailed, cause);
}
