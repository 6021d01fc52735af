using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>What a camera paints behind the world.</summary>
public enum CameraClearMode
{
    /// <summary>The sky of <see cref="RenderSettings.Skybox"/>; the background colour when there is none.</summary>
    Sky,
    SolidColor,
}

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with +Y up. Screen points are
/// window pixels with the origin top-left; their z is the depth in front of the camera in world units.
/// Clip space follows the OpenGL layout (x, y, z in -1..1, near plane at z = -1), so hosts can hand
/// <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> to the graphics card as they are.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>The first switched-on camera tagged "MainCamera" in the current runtime, or null.</summary>
    public static Camera? Main => Runtime.HasCurrent ? MainOf(Runtime.Current) : null;

    public static Camera? MainOf(Runtime runtime)
    {
        foreach (var c in runtime.Service<RenderRegistry>().Cameras)
            if (c.Tag == MainCameraTag) return c;
        return null;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Field of view must be between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!(value > 0f) || value >= _far) throw new ArgumentOutOfRangeException(nameof(value), value, $"Near plane must be positive and closer than the far plane ({_far}).");
            _near = value;
        }
    }

    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!(value > _near) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Far plane must be finite and farther than the near plane ({_near}).");
            _far = value;
        }
    }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether the host may smooth edges with multisampling for this camera.</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>Whether the host may render this camera in high dynamic range; hosts that cannot simply render standard range.</summary>
    public bool AllowHdr { get; set; } = true;

    public int PixelWidth => Runtime.Application.ScreenWidth;
    public int PixelHeight => Runtime.Application.ScreenHeight;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view: the camera at the origin looking along +Z, +Y up, +X right.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>View to clip for the window's aspect.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 GetProjectionMatrix(float aspect) => Perspective(_fieldOfView, aspect, _near, _far);

    internal static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        // the inverse of a rigid pose: rotate back, then undo the translation
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(inverse);
    }

    /// <summary>A left-handed perspective: view z in [near, far] maps to clip z / w in [-1, 1], w = view z.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (!(aspect > 0f)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Aspect must be positive.");
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Window pixels (origin top-left) and, in z, the depth in front of the camera; negative z is behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        float x = (clip.X / w + 1f) * 0.5f * PixelWidth;
        float y = (1f - clip.Y / w) * 0.5f * PixelHeight;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The world point at window pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A ray from the near plane through window pixel <paramref name="screen"/>, direction normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = ScreenToViewDirection(screen);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * _near, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The view-space direction through a pixel, scaled so that its z is 1.</summary>
    private Vector3 ScreenToViewDirection(Vector2 screen)
    {
        float tanY = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / PixelHeight * 2f;
        return new Vector3(ndcX * tanY * Aspect, ndcY * tanY, 1f);
    }

    protected override void OnEnable() => Runtime.Service<RenderRegistry>().Cameras.Add(this);

    protected override void OnDisable() => Runtime.Service<RenderRegistry>().Cameras.Remove(this);
}
