using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// The names of the 32 object layers of one runtime. Scene objects carry a layer index; ray casts,
/// overlaps and movers filter by a <see cref="LayerMask"/> built from these names.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFx = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain = 8;
    public const int Player = 9;
    public const int Creature = 10;
    public const int Pickup = 11;

    private readonly string[] _names = new string[Count];

    public Layers()
    {
        Array.Fill(_names, "");
        _names[Default] = "Default";
        _names[TransparentFx] = "Transparent FX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[Terrain] = "Terrain";
        _names[Player] = "Player";
        _names[Creature] = "Creature";
        _names[Pickup] = "Pickup";
    }

    /// <summary>The table of the current runtime.</summary>
    public static Layers Current => Runtime.Current.Service<Layers>();

    /// <summary>Every layer but "Ignore Raycast": what a ray cast hits when the caller names no mask.</summary>
    public static LayerMask DefaultRaycastMask => new(~(1 << IgnoreRaycast));

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>The name of a layer; "" for an unnamed one.</summary>
    public string LayerToName(int layer)
    {
        CheckIndex(layer);
        return _names[layer];
    }

    /// <summary>Names a layer (scene data adds the game's own layers this way).</summary>
    public void SetName(int layer, string name)
    {
        CheckIndex(layer);
        ArgumentNullException.ThrowIfNull(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer name \"{name}\" is already used by layer {existing}.", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is an error, since a typo would silently match nothing.</summary>
    public LayerMask GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"There is no layer named \"{name}\".", nameof(names));
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private static void CheckIndex(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer index is 0 to 31.");
    }
}

/// <summary>A set of layers as a 32-bit mask: bit n stands for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers of the current runtime.</summary>
    public static LayerMask GetMask(params string[] names) => Layers.Current.GetMask(names);

    public static int NameToLayer(string name) => Layers.Current.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.Current.LayerToName(layer);
}
