using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack;

/// <summary>
/// Primitives gathered into one vertex-coloured mesh: a cottage, a hero's body, a patch of scenery.
/// A picture drawn without a graphics card pays for every draw, so whatever does not move on its own
/// is merged this way and drawn once.
/// </summary>
public sealed class ShapeBatch
{
    private readonly MeshBuilder _builder = new();

    /// <summary>Shared by every batch: the colour is in the vertices.</summary>
    public static readonly Material VertexColoured = new("Vertex Coloured", Color.White) { VertexColors = true };

    public int VertexCount => _builder.VertexCount;

    public bool IsEmpty => _builder.VertexCount == 0;

    public ShapeBatch Add(Mesh mesh, Vector3 position, Color color, Vector3? scale = null, Quaternion? rotation = null)
    {
        var transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        _builder.Append(mesh, transform, color);
        return this;
    }

    public ShapeBatch Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        _builder.Append(mesh, transform, color);
        return this;
    }

    public Mesh Build(string name) => _builder.Build(name);

    /// <summary>Draws the batch from a new object named <paramref name="name"/> (under <paramref name="parent"/> when given).</summary>
    public SceneObject Show(string name, Transform? parent = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Build(name);
        renderer.Material = VertexColoured;
        return o;
    }

    /// <summary>Shared primitives: building a sphere once serves every cottage and tree.</summary>
    public static class Parts
    {
        public static readonly Mesh Cube = Primitives.Cube();
        public static readonly Mesh Ball = Primitives.Sphere(0.5f, 12, 8);
        public static readonly Mesh SmallBall = Primitives.Sphere(0.5f, 8, 6);
        public static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 10);
        public static readonly Mesh Post = Primitives.Cylinder(0.5f, 1f, 6);
        public static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 10);
        public static readonly Mesh Roof = Primitives.Cone(0.5f, 1f, 4);
        public static readonly Mesh Capsule = Primitives.Capsule(0.5f, 2f, 10, 3);
    }
}
