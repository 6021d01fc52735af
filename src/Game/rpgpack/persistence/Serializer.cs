using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The kinds of savable object, recognised by the components on the object, in the order they are tried.</summary>
internal static class SavableKinds
{
    /// <summary>The first kind the object is: player, spawner, NPC, vendor, item collection, door; else the default.</summary>
    public static SerializationStrategies KindOf(SceneObject target)
    {
        foreach (var kind in Order)
            if (ComponentFor(target, kind) is not null) return kind;
        return SerializationStrategies.Default;
    }

    private static readonly SerializationStrategies[] Order =
    {
        SerializationStrategies.Player,
        SerializationStrategies.QuestSystemSpawner,
        SerializationStrategies.NpcAI,
        SerializationStrategies.Vendor,
        SerializationStrategies.ItemCollection,
        SerializationStrategies.SimpleDoor,
    };

    /// <summary>
    /// The object's script components, in order: the behaviours of the game and its packages, not the
    /// engine's own pieces (transform, colliders, renderers, animators), which the records cover already.
    /// </summary>
    public static List<Component> ScriptComponents(SceneObject target) =>
        target.Components.Where(c => c is Behaviour && !c.IsDestroyed && !IsEnginePiece(c.GetType())).ToList();

    private static bool IsEnginePiece(Type type) =>
        type.Namespace is { } ns && EngineNamespaces.Any(e => ns == e || ns.StartsWith(e + ".", StringComparison.Ordinal));

    private static readonly string[] EngineNamespaces =
    {
        "Tovlabrin.Platform.Engine", "Tovlabrin.Platform.Rendering", "Tovlabrin.Platform.Physics", "Tovlabrin.Platform.Animation",
        "Tovlabrin.Platform.Audio", "Tovlabrin.Platform.Navigation", "Tovlabrin.Platform.UI", "Tovlabrin.Platform.Tweening",
    };

    /// <summary>The component of that kind on the object, or null.</summary>
    public static Component? ComponentFor(SceneObject target, SerializationStrategies kind) => kind switch
    {
        SerializationStrategies.Player => target.GetComponent<ThirdPersonController>(),
        SerializationStrategies.QuestSystemSpawner => target.GetComponent<vQuestSystemSpawner>(),
        SerializationStrategies.NpcAI => target.GetComponent<NpcController>(),
        SerializationStrategies.Vendor => target.GetComponent<vItemSeller>(),
        SerializationStrategies.ItemCollection => (Component?)target.GetComponent<vQuestItemCollection>() ?? target.GetComponent<ItemCollection>(),
        SerializationStrategies.SimpleDoor => target.GetComponent<SimpleDoor>(),
        _ => null,
    };
}

/// <summary>
/// The entry points that turn components into records and records back into component state, and the
/// lookups of the strategy that does it: by kind, by type name, by component and by record class.
/// </summary>
public static class Serializer
{
    /// <summary>Writes the records of the live components of <paramref name="list"/> as one object graph.</summary>
    public static void Serialize<T>(List<T> list, SaveFormatter formatter, Stream stream) where T : Component
    {
        list.RemoveAll(c => !Component.IsAlive(c));
        var strategy = GetStrategyByType(typeof(T).Name);
        var records = strategy.GetSerializableContent(list.Cast<Component>().ToList());
        strategy.Serialize(records, formatter, stream);
    }

    public static void Serialize<T>(T? component, SaveFormatter formatter, Stream stream) where T : Component
    {
        if (!Component.IsAlive(component)) return;
        var strategy = GetStrategyByBehaviour(component);
        strategy.Serialize(strategy.GetSerializableContent(component!), formatter, stream);
    }

    /// <summary>Reads one list of records and applies it to the live components of <paramref name="list"/>; an empty list reads nothing.</summary>
    public static void DeserializeInto<T>(ref List<T> list, SaveFormatter formatter, Stream stream, SerializationMode mode) where T : Component
    {
        list.RemoveAll(c => !Component.IsAlive(c));
        if (list.Count == 0) return;
        if (mode != SerializationMode.List) throw new InvalidOperationException(SerializationErrors.InvalidMode);
        var components = list.Cast<Component>().ToList();
        GetStrategyByType(typeof(T).Name).DeserializeMultiple(ref components, formatter, stream);
        list = components.OfType<T>().ToList();
    }

    public static void DeserializeInto<T>(ref T component, SaveFormatter formatter, Stream stream, SerializationMode mode) where T : Component
    {
        if (!Component.IsAlive(component)) return;
        if (mode != SerializationMode.Single) throw new InvalidOperationException(SerializationErrors.InvalidMode);
        Component c = component;
        GetStrategyByType(typeof(T).Name).DeserializeSingle(ref c, formatter, stream);
        if (c is T replaced) component = replaced;
    }

    /// <summary>The records of one file without applying them; a file whose root is not a list of records is an error saying so.</summary>
    public static List<SerializedContent> DeserializeContentOnly(SaveFormatter formatter, Stream stream) => formatter.DeserializeRecords(stream);

    public static ISerializationStrategy GetSerializationStrategy(SerializationStrategies kind) => kind switch
    {
        SerializationStrategies.Player => new PlayerSerializationStrategy(),
        SerializationStrategies.Vendor => new vItemSellerSerializationStrategy(),
        SerializationStrategies.NpcAI => new NpcSerializationStrategy(),
        SerializationStrategies.QuestSystemSpawner => new vQuestSystemSpawnerSerializationStrategy(),
        SerializationStrategies.ItemCollection => new ItemCollectionSerializationStrategy(),
        SerializationStrategies.SimpleDoor => new DoorSerializationStrategy(),
        _ => new ComponentSerializationStrategy(),
    };

    public static ISerializationStrategy GetStrategyByType(string typeName) => GetSerializationStrategy(typeName switch
    {
        nameof(ThirdPersonController) => SerializationStrategies.Player,
        nameof(ItemCollection) => SerializationStrategies.ItemCollection,
        nameof(vItemSeller) => SerializationStrategies.Vendor,
        nameof(vQuestItemCollection) => SerializationStrategies.ItemCollection,
        nameof(vQuestSystemSpawner) => SerializationStrategies.QuestSystemSpawner,
        nameof(NpcController) => SerializationStrategies.NpcAI,
        nameof(SimpleDoor) => SerializationStrategies.SimpleDoor,
        _ => SerializationStrategies.Default,
    });

    public static ISerializationStrategy GetStrategyByBehaviour(Component? component) => GetSerializationStrategy(component switch
    {
        NpcController => SerializationStrategies.NpcAI,
        vQuestSystemSpawner => SerializationStrategies.QuestSystemSpawner,
        ThirdPersonController => SerializationStrategies.Player,
        vItemSeller => SerializationStrategies.Vendor,
        vQuestItemCollection or ItemCollection => SerializationStrategies.ItemCollection,
        SimpleDoor => SerializationStrategies.SimpleDoor,
        _ => SerializationStrategies.Default,
    });

    public static ISerializationStrategy GetStrategyBySerializedContent(SerializedContent? record) => GetSerializationStrategy(record switch
    {
        NpcSerializedContent => SerializationStrategies.NpcAI,
        PlayerSerializedContent => SerializationStrategies.Player,
        QuestSystemSpawnerSerializedContent => SerializationStrategies.QuestSystemSpawner,
        vItemSellerSerializedContent => SerializationStrategies.Vendor,
        ItemCollectionSerializedContent => SerializationStrategies.ItemCollection,
        DoorSerializedContent => SerializationStrategies.SimpleDoor,
        _ => SerializationStrategies.Default,
    });
}
