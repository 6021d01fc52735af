using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>A pick-up or chest: whether it has been emptied. An emptied one comes back empty, its trigger box off.</summary>
public sealed class ItemCollectionSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        var collection = CollectionOf(target);
        return new ItemCollectionSerializedContent(ObjectState.BaseCapture(target))
        {
            // an empty list counts as collected too: nothing is left to pick up
            wereItemsCollected = collection is not null && collection.items.TrueForAll(i => i is null || i.amount <= 0),
        };
    }

    public override List<SerializedContent> GetSerializableContent(List<Component> components) =>
        throw new ItemCollectionSerializationStrategyException(SerializationErrors.ItemCollectionInList);

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        if (Accept<ItemCollectionSerializedContent>(record, typeof(ItemCollectionSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        var target = component.SceneObject;
        ObjectState.SetTransform(target, saved);
        if (saved.wereItemsCollected && CollectionOf(target) is { } collection)
        {
            collection.items.Clear();
            if (target.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        }
        ObjectState.RestoreAnimator(target, saved.animatorInfo);
    }

    /// <summary>The object's item collection: its own, or the one its quest item collection hands out.</summary>
    private static ItemCollection? CollectionOf(SceneObject target) =>
        target.GetComponent<ItemCollection>() ?? target.GetComponent<vQuestItemCollection>()?.collection;

    protected override Exception ListRefused() => new ItemCollectionSerializationStrategyException(SerializationErrors.ItemCollectionInList);

    protected override Exception WriteFailed(Exception cause) => new ItemCollectionSerializationStrategyException(SerializationErrors.ItemCollectionWriteFailed, cause);
}
