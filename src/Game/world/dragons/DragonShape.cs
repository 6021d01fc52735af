using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>The primitives a creature model is built from; each has a unit size (diameter and height 1).</summary>
public enum PrimitiveKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
}

/// <summary>Which colour of the kind's scheme a part wears.</summary>
public enum ColourRole
{
    Primary,
    Secondary,
    Eye,
    White,
    Dark,
    Horn,
}

/// <summary>The one shape detail that sets a kind apart.</summary>
public enum ShapeDetail
{
    Horns,
    Crest,
    TailSpikes,
    EarFins,
}

/// <summary>
/// One primitive of a model, relative to the model's root (which stands on the ground, facing +Z).
/// Cones and cylinders point along their local +Y before rotation.
/// </summary>
public sealed record ModelPart(string Name, PrimitiveKind Primitive, Vector3 Position, Vector3 RotationEuler, Vector3 Scale, ColourRole Role)
{
    /// <summary>The highest point of the part, taking it as its unrotated scaled box.</summary>
    public float Top => Position.Y + Scale.Y / 2;
}

/// <summary>The colours of one kind. White and dark are shared by all kinds (eye whites, pupils, nostrils).</summary>
public sealed record DragonPalette(Color Primary, Color Secondary, Color Eye, Color Horn)
{
    public static readonly Color White = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Dark = new(0.12f, 0.10f, 0.12f);

    public Color Resolve(ColourRole role) => role switch
    {
        ColourRole.Primary => Primary,
        ColourRole.Secondary => Secondary,
        ColourRole.Eye => Eye,
        ColourRole.White => White,
        ColourRole.Dark => Dark,
        ColourRole.Horn => Horn,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "Unknown colour role."),
    };
}

/// <summary>The procedural model of one kind at one evolution stage: a list of coloured primitives.</summary>
public sealed class DragonShape
{
    public DragonShape(string kind, int stage, DragonPalette palette, IReadOnlyList<ModelPart> parts)
    {
        Kind = kind;
        Stage = stage;
        Palette = palette;
        Parts = parts;
    }

    public string Kind { get; }
    public int Stage { get; }
    public DragonPalette Palette { get; }
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>How tall the model stands, for framing it with a camera or a label.</summary>
    public float Height => Parts.Max(p => p.Top);

    public Color ColourOf(ModelPart part) => Palette.Resolve(part.Role);

    /// <summary>The parts whose name starts with <paramref name="prefix"/> ("Wing", "Horn", ...).</summary>
    public IEnumerable<ModelPart> PartsNamed(string prefix) => Parts.Where(p => p.Name.StartsWith(prefix, StringComparison.Ordinal));

    public ModelPart Part(string name) =>
        Parts.FirstOrDefault(p => p.Name == name) ?? throw new KeyNotFoundException($"The {Kind} model at stage {Stage} has no part named '{name}'.");
}
