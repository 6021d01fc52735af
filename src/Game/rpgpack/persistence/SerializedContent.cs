using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// The saved state of one scene object: what every object has (activity, name, parent, world position
/// and rotation, animation states). Subclasses add what their kind of object needs.
/// </summary>
/// <remarks>
/// The transform is kept as texts, one per component. They are written in the invariant culture with
/// the round-trip format, so a save made on a machine with comma decimals reads on one with dots and
/// back, and a float comes back as exactly the same float.
/// </remarks>
public class SerializedContent
{
    /// <summary>Never filled: objects are matched by name and parent name.</summary>
    public string guid = "";
    public string scene;
    public string name = "";
    public string parentName = "";
    public bool active;
    public string position_x = "", position_y = "", position_z = "";
    public string rotation_x = "", rotation_y = "", rotation_z = "", rotation_w = "";
    public List<AnimatorStateInformation> animatorInfo;
    public List<AnimationStateInformation> animationInfo;
    public List<AudioStateInformation> audioInfo;

    public SerializedContent()
    {
        scene = ActiveSceneName();
        animatorInfo = new List<AnimatorStateInformation>();
        animationInfo = new List<AnimationStateInformation>();
        audioInfo = new List<AudioStateInformation>();
    }

    /// <summary>
    /// The conversion constructor: the common part of a base record, with its animation lists shared;
    /// the scene is the active one now and the audio list a new empty one.
    /// </summary>
    public SerializedContent(SerializedContent source)
    {
        ArgumentNullException.ThrowIfNull(source);
        scene = ActiveSceneName();
        name = source.name;
        parentName = source.parentName;
        active = source.active;
        position_x = source.position_x;
        position_y = source.position_y;
        position_z = source.position_z;
        rotation_x = source.rotation_x;
        rotation_y = source.rotation_y;
        rotation_z = source.rotation_z;
        rotation_w = source.rotation_w;
        animatorInfo = source.animatorInfo;
        animationInfo = source.animationInfo;
        audioInfo = new List<AudioStateInformation>();
    }

    public bool BelongsToActiveScene => scene == ActiveSceneName();

    public Vector3 Position
    {
        get => new(ParseFloat(position_x, nameof(position_x)), ParseFloat(position_y, nameof(position_y)), ParseFloat(position_z, nameof(position_z)));
        set
        {
            position_x = FormatFloat(value.X);
            position_y = FormatFloat(value.Y);
            position_z = FormatFloat(value.Z);
        }
    }

    public Quaternion Rotation
    {
        get => new(ParseFloat(rotation_x, nameof(rotation_x)), ParseFloat(rotation_y, nameof(rotation_y)), ParseFloat(rotation_z, nameof(rotation_z)), ParseFloat(rotation_w, nameof(rotation_w)));
        set
        {
            rotation_x = FormatFloat(value.X);
            rotation_y = FormatFloat(value.Y);
            rotation_z = FormatFloat(value.Z);
            rotation_w = FormatFloat(value.W);
        }
    }

    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A transform text back as a float; a text that is not one is a <see cref="FormatException"/> naming the field.</summary>
    public float ParseFloat(string? text, string field) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"The saved {field} of '{name}' is \"{text}\", which is not a number.");

    private static string ActiveSceneName() => Runtime.HasCurrent ? Runtime.Current.Scenes.ActiveScene.Name : "";

    public override string ToString() => $"{GetType().Name} '{name}' ({scene})";
}

/// <summary>What one animator layer was playing.</summary>
public sealed class AnimatorStateInformation
{
    public int layer;
    public int nameHash;
    public float layerWeight;
    /// <summary>Normalized time of the state; the whole part counts finished loops.</summary>
    public float currentTimeOfAnimation;
}

/// <summary>One legacy clip's state.</summary>
public sealed class AnimationStateInformation
{
    public string name = "";
    public float normalizedSpeed;
    public float normalizedTime;
}

/// <summary>Part of the record layout; nothing produces it.</summary>
public sealed class AudioStateInformation
{
    public float normalizedTime;
}

/// <summary>The last checkpoint the player reached in one scene.</summary>
public sealed class LastCheckPoint
{
    public string scene = "";
    public string checkpointName = "";

    public LastCheckPoint() { }

    public LastCheckPoint(string scene, string checkpointName)
    {
        this.scene = scene;
        this.checkpointName = checkpointName;
    }
}

/// <summary>A saved NPC: its health.</summary>
public sealed class NpcSerializedContent : SerializedContent
{
    public float currentHealth;
    /// <summary>Part of the record layout; always 0.</summary>
    public float currentStamina;

    public NpcSerializedContent() { }
    public NpcSerializedContent(SerializedContent source) : base(source) { }
}

/// <summary>A saved door: whether it opens and closes by itself.</summary>
public sealed class DoorSerializedContent : SerializedContent
{
    public bool autoOpen;
    public bool autoClose;

    public DoorSerializedContent() { }
    public DoorSerializedContent(SerializedContent source) : base(source) { }
}

/// <summary>A saved pick-up: whether it has been emptied.</summary>
public sealed class ItemCollectionSerializedContent : SerializedContent
{
    public bool wereItemsCollected;
    /// <summary>Part of the record layout; always empty.</summary>
    public AnimatorStateInformation? animation;

    public ItemCollectionSerializedContent() { }
    public ItemCollectionSerializedContent(SerializedContent source) : base(source) { }
}
