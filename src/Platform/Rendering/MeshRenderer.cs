using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Draws a mesh at its transform. Sub-mesh i uses material i; a mesh with more sub-meshes than
/// materials uses the last material for the rest. Only switched-on renderers on active objects draw.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public Mesh? Mesh { get; set; }
    public List<Material> Materials { get; set; } = new(1);

    /// <summary>The first material; setting it replaces the first (or only) one.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null)
            {
                if (Materials.Count > 0) Materials.RemoveAt(0);
            }
            else if (Materials.Count > 0) Materials[0] = value;
            else Materials.Add(value);
        }
    }

    /// <summary>A sphere around the mesh in world space, refreshed only when the transform or mesh changes.</summary>
    internal (Vector3 Center, float Radius) WorldBoundingSphere(Mesh mesh)
    {
        var t = Transform;
        if (_boundsVersion != t.Version || !ReferenceEquals(_boundsMesh, mesh))
        {
            var world = t.LocalToWorld;
            _boundsVersion = t.Version;
            _boundsMesh = mesh;
            var b = mesh.Bounds;
            _worldCenter = Vector3.Transform(b.Center, world);
            // the longest scaled axis bounds how far any corner can be from the centre
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            _worldRadius = b.Extents.Length() * scale;
        }
        return (_worldCenter, _worldRadius);
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // a copy swaps its own materials without touching the original's list
        Materials = new List<Material>(Materials);
        _boundsVersion = -1;
        _boundsMesh = null;
    }

    protected override void OnEnable() => Runtime.Service<RenderRegistry>().Renderers.Add(this);

    protected override void OnDisable() => Runtime.Service<RenderRegistry>().Renderers.Remove(this);
}
