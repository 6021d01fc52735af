using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

public enum LightType
{
    /// <summary>Light from far away along the transform's forward, like the sun.</summary>
    Directional,
}

/// <summary>A light in the scene. The world is lit by the first switched-on directional light.</summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Light intensity must be zero or more.");
            _intensity = value;
        }
    }

    protected override void OnEnable() => Runtime.Service<RenderRegistry>().Lights.Add(this);

    protected override void OnDisable() => Runtime.Service<RenderRegistry>().Lights.Remove(this);
}
