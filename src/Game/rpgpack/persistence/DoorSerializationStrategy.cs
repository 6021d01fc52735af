/*
 * Captures a door's two automatic flags on top of the common object state, and puts them back on a
 * door already matched to its record. A restore sets the transform first, then the flags, and the
 * animator last.
 */
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>A door: whether it opens and closes by itself.</summary>
public sealed class DoorSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        var door = target.GetComponent<SimpleDoor>();
        // Without a SimpleDoor both flags are recorded as false, so the capture still yields a
        // complete record.
        return new DoorSerializedContent(ObjectState.BaseCapture(target)) { autoOpen = door?.autoOpen ?? false, autoClose = door?.autoClose ?? false };
    }

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        // A record that is not accepted as a door's, or a component that is no longer alive,
        // leaves the scene object untouched.
        if (Accept<DoorSerializedContent>(record, typeof(DoorSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        var target = component.SceneObject;
        ObjectState.SetTransform(target, saved);
        if (target.GetComponent<SimpleDoor>() is { } door)
        {
            door.SetAutoClose(saved.autoClose);
            door.SetAutoOpen(saved.autoOpen);
        }
        ObjectState.RestoreAnimator(target, saved.animatorInfo);
    }

    protected override Exception ListRefused() => new DoorSerializationStrategyException(SerializationErrors.DoorNotThroughThisClass);

    protected override Exception WriteFailed(Exception cause) => new DoorSerializationStrategyException(SerializationErrors.DoorWriteFailed, cause);
}
