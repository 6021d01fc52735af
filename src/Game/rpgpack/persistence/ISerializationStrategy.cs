using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>Which strategy saves and restores a kind of object. The numbers are part of the pack's interface.</summary>
public enum SerializationStrategies
{
    Default = 0,
    Player = 1,
    Vendor = 2,
    NpcAI = 3,
    QuestSystemSpawner = 4,
    ItemCollection = 5,
    SimpleDoor = 6,
}

/// <summary>Whether a restore reads one record or a list of them.</summary>
public enum SerializationMode
{
    Single = 0,
    List = 1,
}

/// <summary>
/// Saves one kind of scene object into records and applies records back. Strategies hold no state; a
/// new one is made for every lookup. "By reference" operations may hand the caller a new object or list.
/// </summary>
public interface ISerializationStrategy
{
    /// <summary>Captures one object.</summary>
    SerializedContent GetSerializableContent(Component component);

    /// <summary>Captures several, one record each, in order.</summary>
    List<SerializedContent> GetSerializableContent(List<Component> components);

    /// <summary>Reads one record from the stream and applies it to the component.</summary>
    void DeserializeSingle(ref Component component, SaveFormatter formatter, Stream stream);

    /// <summary>Reads one list of records from the stream and applies each to the component it matches.</summary>
    void DeserializeMultiple(ref List<Component> components, SaveFormatter formatter, Stream stream);

    /// <summary>Applies a record that has already been read and matched.</summary>
    void HandleDeserializedInstance(ref Component component, ref SerializedContent record);

    /// <summary>Writes one record as one object graph.</summary>
    void Serialize(SerializedContent record, SaveFormatter formatter, Stream stream);

    /// <summary>Writes a list of records as one object graph.</summary>
    void Serialize(List<SerializedContent> records, SaveFormatter formatter, Stream stream);
}

public sealed class ComponentSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class PlayerSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class NpcSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class vItemSellerSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class ItemCollectionSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class DoorSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);
public sealed class vQuestSystemSpawnerSerializationStrategyException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The errors' texts, word for word as game makers' logs know them.</summary>
public static class SerializationErrors
{
    public const string ComponentWriteFailed = "Serializing the component failed";
    public const string PlayerInList = "Player object cannot be in a list. There can be only one instance of a player";
    public const string PlayerWriteFailed = "Unable to Serialize Player";
    public const string NpcWithoutController = "Unabled to find ai controller for Serialization";
    public const string ItemCollectionInList = "Item Collection object cannot be in a list. There can be only one instance of an item collection per object containing vCanSaveYou script";
    public const string ItemCollectionWriteFailed = "Unable to Serialize item collection";
    public const string VendorInList = "Vendor object cannot be in a list. There can be only one instance of a vendor per object containing vCanSaveYou script";
    public const string VendorWriteFailed = "Unable to Serialize vendor";
    public const string DoorNotThroughThisClass = "This method won't be invoked through this class";
    public const string DoorWriteFailed = "Unable to Serialize door object";
    public const string InvalidMode = "Quest System Exception - Invalid Serialization Mode";
}
