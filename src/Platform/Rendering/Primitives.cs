using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Low-poly shapes the world is built from, centred on the origin with +Y up (the plane and terrain lie
/// in the XZ plane at y = 0 facing up). Segment counts are small on purpose: the look is faceted.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a positive size on every axis.");
        var h = size * 0.5f;
        var b = new MeshBuilder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // two axes across the face, so the corners go round it
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            u *= h;
            v *= h;
            b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
        return b.Build($"Box {Format(size.X)}x{Format(size.Y)}x{Format(size.Z)}");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        CheckPositive(radius, nameof(radius));
        CheckAtLeast(segments, 3, nameof(segments));
        CheckAtLeast(rings, 2, nameof(rings));
        var strip = new List<ProfilePoint>(rings + 1);
        for (int k = 0; k <= rings; k++)
        {
            float a = -MathF.PI / 2 + MathF.PI * k / rings;
            float nr = k == 0 || k == rings ? 0f : MathF.Cos(a);
            float ny = MathF.Sin(a);
            strip.Add(new ProfilePoint(radius * nr, radius * ny, nr, ny));
        }
        return Lathe($"Sphere {Format(radius)}", segments, strip);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckAtLeast(segments, 3, nameof(segments));
        float y0 = -height / 2, y1 = height / 2;
        return Lathe($"Cylinder {Format(radius)}x{Format(height)}", segments,
            new[] { new ProfilePoint(0, y0, 0, -1), new ProfilePoint(radius, y0, 0, -1) },
            new[] { new ProfilePoint(radius, y0, 1, 0), new ProfilePoint(radius, y1, 1, 0) },
            new[] { new ProfilePoint(radius, y1, 0, 1), new ProfilePoint(0, y1, 0, 1) });
    }

    /// <summary>A cone with its base at y = -height/2 and its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckAtLeast(segments, 3, nameof(segments));
        float y0 = -height / 2, y1 = height / 2;
        // the side leans in, so its normal leans up by the slope
        var side = Vector2.Normalize(new Vector2(height, radius));
        return Lathe($"Cone {Format(radius)}x{Format(height)}", segments,
            new[] { new ProfilePoint(0, y0, 0, -1), new ProfilePoint(radius, y0, 0, -1) },
            new[] { new ProfilePoint(radius, y0, side.X, side.Y), new ProfilePoint(0, y1, side.X, side.Y) });
    }

    /// <summary>A capsule of total <paramref name="height"/> (caps included) along Y.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        CheckPositive(radius, nameof(radius));
        CheckAtLeast(segments, 3, nameof(segments));
        CheckAtLeast(capRings, 1, nameof(capRings));
        if (!(height >= 2 * radius)) throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule must be at least twice its radius ({2 * radius}) tall.");
        float half = height / 2 - radius;
        var strip = new List<ProfilePoint>();
        for (int k = 0; k <= capRings; k++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            float nr = k == 0 ? 0f : MathF.Cos(a);
            strip.Add(new ProfilePoint(radius * nr, -half + radius * MathF.Sin(a), nr, MathF.Sin(a)));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float a = MathF.PI / 2 * k / capRings;
            float nr = k == capRings ? 0f : MathF.Cos(a);
            strip.Add(new ProfilePoint(radius * nr, half + radius * MathF.Sin(a), nr, MathF.Sin(a)));
        }
        return Lathe($"Capsule {Format(radius)}x{Format(height)}", segments, strip);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1) =>
        Grid($"Plane {Format(width)}x{Format(depth)}", width, depth, subdivisions, subdivisions, static (_, _) => 0f, null);

    /// <summary>
    /// A height field over <paramref name="width"/> × <paramref name="depth"/> centred on the origin, with
    /// <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells. The height and colour functions get
    /// local x and z (world x and z while the terrain sits at the origin).
    /// </summary>
    public static Mesh Terrain(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Func<float, float, float, Color>? color = null)
    {
        ArgumentNullException.ThrowIfNull(height);
        return Grid("Terrain", width, depth, cellsX, cellsZ, height, color);
    }

    /// <summary>A height field from samples heights[x, z] spaced <paramref name="cellSize"/> apart, with optional colours per sample.</summary>
    public static Mesh Terrain(float[,] heights, float cellSize, Color[,]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"A terrain needs at least 2 x 2 height samples, not {nx} x {nz}.", nameof(heights));
        if (colors is not null && (colors.GetLength(0) != nx || colors.GetLength(1) != nz))
            throw new ArgumentException($"Terrain colours are {colors.GetLength(0)} x {colors.GetLength(1)} but heights are {nx} x {nz}.", nameof(colors));
        CheckPositive(cellSize, nameof(cellSize));
        float width = (nx - 1) * cellSize, depth = (nz - 1) * cellSize;
        int Index(float v, float size) => (int)MathF.Round((v + size / 2) / cellSize);
        return Grid("Terrain", width, depth, nx - 1, nz - 1,
            (x, z) => heights[Index(x, width), Index(z, depth)],
            colors is null ? null : (x, z, _) => colors[Index(x, width), Index(z, depth)]);
    }

    private static Mesh Grid(string name, float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Func<float, float, float, Color>? color)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        CheckAtLeast(cellsX, 1, nameof(cellsX));
        CheckAtLeast(cellsZ, 1, nameof(cellsZ));
        int nx = cellsX + 1, nz = cellsZ + 1;
        if ((long)nx * nz > Mesh.MaxVertices)
            throw new ArgumentException($"A {cellsX} x {cellsZ} grid needs {(long)nx * nz} vertices; at most {Mesh.MaxVertices} fit in one mesh.");
        float dx = width / cellsX, dz = depth / cellsZ;
        float X(int i) => i == cellsX ? width / 2 : -width / 2 + i * dx;
        float Z(int j) => j == cellsZ ? depth / 2 : -depth / 2 + j * dz;

        var h = new float[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                h[i, j] = height(X(i), Z(j));

        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[nx * nz];
        var colors = color is null ? null : new Color[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int v = j * nx + i;
                vertices[v] = new Vector3(X(i), h[i, j], Z(j));
                // slope from the neighbours on either side (one-sided at the edges)
                int i0 = Math.Max(i - 1, 0), i1 = Math.Min(i + 1, cellsX), j0 = Math.Max(j - 1, 0), j1 = Math.Min(j + 1, cellsZ);
                float sx = (h[i1, j] - h[i0, j]) / (X(i1) - X(i0));
                float sz = (h[i, j1] - h[i, j0]) / (Z(j1) - Z(j0));
                normals[v] = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                if (colors is not null) colors[v] = color!(X(i), Z(j), h[i, j]);
            }

        var indices = new int[cellsX * cellsZ * 6];
        int t = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int p00 = j * nx + i, p10 = p00 + 1, p01 = p00 + nx, p11 = p01 + 1;
                indices[t++] = p00; indices[t++] = p01; indices[t++] = p10;
                indices[t++] = p10; indices[t++] = p01; indices[t++] = p11;
            }
        return new Mesh(name, vertices, normals, indices, colors);
    }

    /// <summary>A point of an outline turned about the Y axis: distance from the axis, height, and the outline's outward normal.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadius, float NormalY);

    /// <summary>
    /// Turns outlines about the Y axis. Each strip walks the silhouette from the bottom up on the
    /// outside; strips share no vertices, which keeps the crease between a side and its cap sharp.
    /// </summary>
    private static Mesh Lathe(string name, int segments, params IReadOnlyList<ProfilePoint>[] strips)
    {
        var b = new MeshBuilder();
        foreach (var strip in strips)
        {
            int first = b.VertexCount;
            foreach (var p in strip)
                for (int s = 0; s <= segments; s++)
                {
                    // the seam repeats the first column so each ring closes without wrapping indices
                    float a = s == segments ? 0f : 2 * MathF.PI * s / segments;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    b.AddVertex(new Vector3(p.Radius * cos, p.Y, p.Radius * sin), new Vector3(p.NormalRadius * cos, p.NormalY, p.NormalRadius * sin));
                }
            int row = segments + 1;
            for (int k = 0; k + 1 < strip.Count; k++)
                for (int s = 0; s < segments; s++)
                {
                    int a = first + k * row + s, c = a + 1, bb = a + row, d = bb + 1;
                    // a ring on the axis is a single point: one of the quad's triangles has no area
                    if (strip[k].Radius > 0) b.AddTriangle(a, bb, c);
                    if (strip[k + 1].Radius > 0) b.AddTriangle(bb, d, c);
                }
        }
        return b.Build(name);
    }

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be positive.");
    }

    private static void CheckAtLeast(int value, int least, string name)
    {
        if (value < least) throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {least}.");
    }

    private static string Format(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
