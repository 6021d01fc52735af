using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. Scenery made of several primitives
/// (a tree, a rock pile) is cheaper drawn as one merged mesh than as many renderers.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color ?? Color.White);
        _hasColors |= color.HasValue;
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle; wind it clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a flat quad with its own four vertices; corners in order around the edge, either way round.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? color = null)
    {
        // wind the quad so that it faces outward whichever way round the corners were given
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        var n = Vector3.Normalize(outward);
        int ia = AddVertex(a, n, color), ib = AddVertex(b, n, color), ic = AddVertex(c, n, color), id = AddVertex(d, n, color);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> and optionally coloured.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        int offset = _vertices.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        bool mirrored = transform.GetDeterminant() < 0;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            Color? c = color ?? (mesh.HasColors ? colors[i] : null);
            if (color.HasValue && mesh.HasColors) c = color.Value * colors[i];
            AddVertex(Vector3.Transform(vertices[i], transform), n, c);
        }
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i += 3)
        {
            // a mirroring transform turns clockwise into anticlockwise; swap to keep the fronts outside
            if (mirrored) AddTriangle(offset + indices[i], offset + indices[i + 2], offset + indices[i + 1]);
            else AddTriangle(offset + indices[i], offset + indices[i + 1], offset + indices[i + 2]);
        }
    }

    public Mesh Build(string name) =>
        new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _hasColors ? _colors.ToArray() : null);
}
