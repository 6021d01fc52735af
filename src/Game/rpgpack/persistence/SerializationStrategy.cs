using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// What the strategies share: the base capture every record starts from, the animator restore, the
/// scene check, and writing records as one object graph. A component strategy says which record class it
/// makes and how it applies one; the list operations it refuses raise its own error.
/// </summary>
public abstract class SerializationStrategy : ISerializationStrategy
{
    public abstract SerializedContent GetSerializableContent(Component component);

    public virtual List<SerializedContent> GetSerializableContent(List<Component> components) => throw ListRefused();

    public virtual void DeserializeSingle(ref Component component, SaveFormatter formatter, Stream stream)
    {
        var records = formatter.DeserializeRecords(stream);
        if (records.Count == 0 || !Component.IsAlive(component)) return;
        var record = records[0];
        var target = component.SceneObject;
        target.SetActive(record.active);
        target.Transform.SetPositionAndRotation(record.Position, record.Rotation);
        if (component is vCanSaveYou savable) ObjectState.RestoreLegacyAnimation(savable, record);
        ObjectState.RestoreAnimator(target, record.animatorInfo, firstLayerOnly: true);
        ComponentSerializationStrategy.HandleDeserialized(ref component, ref record);
    }

    public virtual void DeserializeMultiple(ref List<Component> components, SaveFormatter formatter, Stream stream) => throw ListRefused();

    public abstract void HandleDeserializedInstance(ref Component component, ref SerializedContent record);

    public virtual void Serialize(SerializedContent record, SaveFormatter formatter, Stream stream)
    {
        try
        {
            formatter.Serialize(stream, new List<SerializedContent> { record });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw WriteFailed(e);
        }
    }

    public virtual void Serialize(List<SerializedContent> records, SaveFormatter formatter, Stream stream) => throw ListRefused();

    /// <summary>The error of a list operation this strategy does not offer.</summary>
    protected abstract Exception ListRefused();

    /// <summary>The error of a failed write of one record.</summary>
    protected abstract Exception WriteFailed(Exception cause);

    /// <summary>
    /// The scene check: a record of another scene applies only when it is of the class named here
    /// (the player's for the player, NPC and spawner strategies, the strategy's own for the others).
    /// </summary>
    protected static T? Accept<T>(SerializedContent record, Type crossSceneClass) where T : SerializedContent
    {
        if (!record.BelongsToActiveScene && !crossSceneClass.IsInstanceOfType(record)) return null;
        return record as T;
    }
}

/// <summary>The parts of a scene object's state every record holds, captured and put back the same way everywhere.</summary>
public static class ObjectState
{
    /// <summary>A new plain record of the object: activity, name, parent's name, world transform and animator layers.</summary>
    public static SerializedContent BaseCapture(SceneObject target)
    {
        var record = new SerializedContent();
        FillCommon(record, target);
        AppendAnimator(record, target);
        return record;
    }

    public static void FillCommon(SerializedContent record, SceneObject target)
    {
        record.active = target.ActiveSelf;
        record.name = target.Name;
        record.parentName = target.Transform.Parent?.SceneObject.Name ?? "";
        record.Position = target.Transform.Position;
        record.Rotation = target.Transform.Rotation;
    }

    public static void AppendAnimator(SerializedContent record, SceneObject target)
    {
        if (target.GetComponent<Animator>() is not { Controller: not null } animator) return;
        for (int layer = 0; layer < animator.LayerCount; layer++)
        {
            var state = animator.GetCurrentAnimatorStateInfo(layer);
            record.animatorInfo.Add(new AnimatorStateInformation
            {
                layer = layer,
                nameHash = state.FullPathHash,
                layerWeight = animator.GetLayerWeight(layer),
                currentTimeOfAnimation = state.NormalizedTime,
            });
        }
    }

    /// <summary>
    /// Plays, per layer, the first saved entry of that layer at its saved time; layers without one keep
    /// what they play. A state the animator no longer has is skipped with a warning, not an error.
    /// </summary>
    public static void RestoreAnimator(SceneObject target, List<AnimatorStateInformation>? saved, bool firstLayerOnly = false)
    {
        if (saved is null || target.GetComponent<Animator>() is not { Controller: not null } animator) return;
        for (int layer = 0; layer < animator.LayerCount; layer++)
        {
            var entry = saved.Find(e => e is not null && e.layer == layer);
            if (entry is null) continue;
            try
            {
                animator.SetLayerWeight(layer, Math.Clamp(float.IsFinite(entry.layerWeight) ? entry.layerWeight : 1f, 0f, 1f));
                animator.Play(entry.nameHash, layer, float.IsFinite(entry.currentTimeOfAnimation) ? entry.currentTimeOfAnimation : 0f);
            }
            catch (ArgumentException e)
            {
                target.Runtime.Log.Warning($"The saved animation of layer {layer} of '{target.Name}' was not restored: {e.Message}");
            }
            if (firstLayerOnly) return;
        }
    }

    /// <summary>The legacy animation a savable object's state includes: its own or its nearest ancestor's.</summary>
    public static LegacyAnimation? LegacyAnimationOf(vCanSaveYou savable) =>
        savable.ObjectHasLegacyAnimations ? savable.GetComponentInParent<LegacyAnimation>(includeInactive: true) : null;

    public static void CaptureLegacyAnimation(vCanSaveYou savable, SerializedContent record)
    {
        if (LegacyAnimationOf(savable) is not { } animation) return;
        foreach (var state in animation.States)
            record.animationInfo.Add(new AnimationStateInformation
            {
                name = state.Name,
                normalizedTime = savable.finishedPlaying ? 1f : state.NormalizedTime,
                normalizedSpeed = state.NormalizedSpeed,
            });
    }

    public static void RestoreLegacyAnimation(vCanSaveYou savable, SerializedContent record)
    {
        if (LegacyAnimationOf(savable) is not { } animation || record.animationInfo is null) return;
        foreach (var state in animation.States)
        {
            var entry = record.animationInfo.Find(e => e is not null && e.name == state.Name);
            if (entry is null) continue;
            if (float.IsFinite(entry.normalizedSpeed)) state.NormalizedSpeed = entry.normalizedSpeed;
            if (float.IsFinite(entry.normalizedTime)) state.NormalizedTime = entry.normalizedTime;
            if (entry.normalizedTime == 1f) savable.finishedPlaying = true;
        }
        if (savable.finishedPlaying && animation.DefaultClip is not null) animation.Play();
    }

    public static void SetTransform(SceneObject target, SerializedContent record) =>
        target.Transform.SetPositionAndRotation(record.Position, record.Rotation);
}
