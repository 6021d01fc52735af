using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

public enum FogMode
{
    /// <summary>No fog at <see cref="RenderSettings.FogStartDistance"/>, full fog from <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,
    /// <summary>Fog = 1 - e^(-density · distance).</summary>
    Exponential,
    /// <summary>Fog = 1 - e^(-(density · distance)²).</summary>
    ExponentialSquared,
}

/// <summary>
/// The look of the whole world, one per runtime (<c>runtime.Service&lt;RenderSettings&gt;()</c>): fog,
/// sky and the light that reaches everything. The environment sets these per season and time of day.
/// </summary>
public sealed class RenderSettings
{
    private float _fogStart;
    private float _fogEnd = 300f;
    private float _fogDensity = 0.01f;

    public static RenderSettings Current => Runtime.Current.Service<RenderSettings>();

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogStartDistance
    {
        get => _fogStart;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Fog start must be zero or more.");
            _fogStart = value;
        }
    }

    public float FogEndDistance
    {
        get => _fogEnd;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Fog end must be positive.");
            _fogEnd = value;
        }
    }

    public float FogDensity
    {
        get => _fogDensity;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Fog density must be zero or more.");
            _fogDensity = value;
        }
    }

    /// <summary>The sky behind the world; null leaves each camera's background colour.</summary>
    public SkyMaterial? Skybox { get; set; }

    /// <summary>Light that reaches every surface, so shade is never black.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    public FogSettings FogValues => new(Fog, FogMode, FogColor, _fogStart, _fogEnd, _fogDensity);
}

/// <summary>The fog of one frame; <see cref="Amount"/> is the one formula every host draws.</summary>
public readonly record struct FogSettings(bool Enabled, FogMode Mode, Color Color, float Start, float End, float Density)
{
    /// <summary>How much fog (0 none, 1 only fog) lies over a surface <paramref name="distance"/> away.</summary>
    public float Amount(float distance)
    {
        if (!Enabled) return 0f;
        float f = Mode switch
        {
            FogMode.Linear => End > Start ? (distance - Start) / (End - Start) : (distance >= End ? 1f : 0f),
            FogMode.Exponential => 1f - MathF.Exp(-Density * distance),
            _ => 1f - MathF.Exp(-(Density * distance) * (Density * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>The distance beyond which nothing shows through the fog, or infinity.</summary>
    public float OpaqueDistance => Enabled && Mode == FogMode.Linear ? End : float.PositiveInfinity;
}
