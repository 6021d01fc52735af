using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>A range of a mesh's triangle indices drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// Triangles with normals and optional vertex colours, in the object's own space. A front face winds
/// clockwise as seen from the front, so cross(b - a, c - a) points out of it. The geometry is fixed once
/// made; only the vertex colours can be replaced (terrain tints with the season), which bumps
/// <see cref="Version"/> so hosts that keep a copy on the graphics card know to refresh it.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16 bits on the graphics card, as on most game platforms.</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;
    private readonly SubMesh[] _subMeshes;
    private Color[]? _colors;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        Name = name;
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} are allowed.", nameof(vertices));
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, which is not a whole number of triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}' index {i} is {indices[i]}, outside its {vertices.Length} vertices.", nameof(indices));
        subMeshes ??= new[] { new SubMesh(0, indices.Length) };
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0 || s.IndexStart + s.IndexCount > indices.Length)
                throw new ArgumentException($"Mesh '{name}' sub-mesh {s} is not a range of whole triangles within its {indices.Length} indices.", nameof(subMeshes));
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _subMeshes = subMeshes;
        CheckColors(colors);
        _colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Per-vertex colours, empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;
    public BoundingBox Bounds { get; }

    /// <summary>Bumped when the vertex colours change.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the vertex colours (null removes them).</summary>
    public void SetColors(Color[]? colors)
    {
        CheckColors(colors);
        _colors = colors;
        Version++;
    }

    private void CheckColors(Color[]? colors)
    {
        if (colors is not null && colors.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices but {colors.Length} colours were given.", nameof(colors));
    }

    private static BoundingBox ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return new BoundingBox(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
