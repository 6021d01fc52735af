using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// How a surface looks: a base colour lit by the scene's light, an optional glow that ignores the light,
/// and whether it shows its facets or mixes in the mesh's vertex colours. A colour with alpha below 1
/// is drawn see-through, after the solid surfaces.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting; null for none.</summary>
    public Color? Emission { get; set; }

    /// <summary>Lit per face, so each facet shows (the low-poly look); otherwise lit with the mesh's smooth normals.</summary>
    public bool FlatShaded { get; set; } = true;

    /// <summary>Multiplies the base colour by the mesh's vertex colours (terrain tints).</summary>
    public bool VertexColors { get; set; }

    public bool IsTransparent => Color.A < 1f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}

/// <summary>The sky as a gradient by height above the horizon: bottom below, horizon at eye level, top overhead.</summary>
public sealed class SkyMaterial
{
    private float _exponent = 0.6f;

    public SkyMaterial(string name, Color top, Color horizon, Color bottom)
    {
        Name = name;
        Top = top;
        Horizon = horizon;
        Bottom = bottom;
    }

    public string Name { get; set; }
    public Color Top { get; set; }
    public Color Horizon { get; set; }
    public Color Bottom { get; set; }

    /// <summary>How quickly the colour leaves the horizon; below 1 keeps the horizon band narrow.</summary>
    public float Exponent
    {
        get => _exponent;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The sky exponent must be positive.");
            _exponent = value;
        }
    }

    public SkyGradient Gradient => new(Top, Horizon, Bottom, _exponent);

    public override string ToString() => Name;
}

/// <summary>The values of a sky for one frame; <see cref="Sample"/> is the one formula every host draws.</summary>
public readonly record struct SkyGradient(Color Top, Color Horizon, Color Bottom, float Exponent)
{
    /// <summary>The sky colour for a view direction whose (normalised) y is <paramref name="up"/>.</summary>
    public Color Sample(float up)
    {
        float t = MathF.Pow(MathF.Min(MathF.Abs(up), 1f), Exponent);
        return up >= 0 ? Color.Lerp(Horizon, Top, t) : Color.Lerp(Horizon, Bottom, t);
    }
}
