using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Everything a host draws for one frame: the 3D world first, then the interface commands in order.
/// The engine refills it every frame; hosts only read it. The world part is filled by
/// <see cref="RenderListBuilder"/> just before drawing, from the main camera and the switched-on renderers.
/// </summary>
public sealed class RenderList
{
    /// <summary>Interface commands in drawing order (lowest sorting order first).</summary>
    public List<UiDrawCommand> Ui { get; } = new(512);

    /// <summary>The camera the world is seen through; null when no camera renders (hosts clear to black).</summary>
    public CameraView? Camera { get; set; }

    /// <summary>The sky to paint behind the world, or null to clear with <see cref="Background"/>.</summary>
    public SkyGradient? Sky { get; set; }

    public Color Background { get; set; } = Color.Black;
    public FogSettings Fog { get; set; }
    public DirectionalLightData Light { get; set; }
    public Color Ambient { get; set; }

    /// <summary>Solid meshes first (in no particular order), then see-through ones from far to near.</summary>
    public List<MeshDraw> Meshes { get; } = new(256);

    public void Clear()
    {
        Ui.Clear();
        ClearWorld();
    }

    public void ClearWorld()
    {
        Camera = null;
        Sky = null;
        Background = Color.Black;
        Fog = default;
        Light = default;
        Ambient = default;
        Meshes.Clear();
    }
}

/// <summary>A camera as one frame sees it. <see cref="View"/> and <see cref="Projection"/> use row vectors (v · M), as System.Numerics does.</summary>
public readonly record struct CameraView(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Aspect,
    float Near,
    float Far,
    bool AllowMsaa,
    bool AllowHdr)
{
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Half the vertical view angle's tangent: how far up the view reaches per unit of depth.</summary>
    public float TanHalfFieldOfView => MathF.Tan(FieldOfView * MathF.PI / 360f);
}

/// <summary>The sun of the frame: the direction its light travels and its colour times intensity; black when there is none.</summary>
public readonly record struct DirectionalLightData(Vector3 Direction, Color Color)
{
    /// <summary>Lambert lighting of a surface with normal <paramref name="normal"/> under this light and <paramref name="ambient"/>.</summary>
    public Color Illuminate(Vector3 normal, Color ambient)
    {
        float d = MathF.Max(0f, -Vector3.Dot(normal, Direction));
        return new Color(ambient.R + Color.R * d, ambient.G + Color.G * d, ambient.B + Color.B * d);
    }
}

/// <summary>One sub-mesh to draw with its world matrix and the material values of this frame.</summary>
public readonly record struct MeshDraw(
    Mesh Mesh,
    int SubMesh,
    Matrix4x4 World,
    Color Color,
    Color Emission,
    bool FlatShaded,
    bool VertexColors,
    float Distance)
{
    public bool IsTransparent => Color.A < 1f;
}
