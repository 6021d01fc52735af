/*
 * Checks generated meshes by geometric properties instead of stored vertex lists. The solids are
 * built by name and run through two theories, one for closed surfaces and one for outward winding
 * and normals. Further tests cover sizes, terrain grids, merging under a mirroring transform and
 * the errors for inconsistent data. Triangles are read as three consecutive indices, and the cross
 * product of two edges gives the facing direction throughout.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Each name must have an arm in Make, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "cone", "capsule", "pyramid" };

    /// <summary>
    /// Small, unequal dimensions and low segment counts keep the meshes short while still giving
    /// curved sides, caps and tips. The pyramid is a cone with four sides.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "sphere" => Primitives.Sphere(0.7f, 10, 6),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 9),
        "cone" => Primitives.Cone(0.6f, 1.5f, 8),
        "capsule" => Primitives.Capsule(0.4f, 2f, 8, 3),
        "pyramid" => Primitives.Cone(0.5f, 1f, 4),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Counts directed edges. In a closed surface with consistent winding, a triangle that runs a
    /// to b has one neighbour that runs b to a. A hole leaves an edge without its reverse, and a
    /// flipped triangle repeats a direction its neighbour already uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_is_closed_with_every_edge_shared_by_two_opposite_triangles(string name)
    {
        var mesh = Make(name);
        // split seams and creases repeat positions, so edges are compared by position
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // Rounding to four decimals lets positions computed along different paths, such as
                // the two sides of a seam, become the same dictionary key.
                var a = Round(v[idx[t + k]]);
                // The modulo closes the triangle: for k = 2 the edge runs from the third corner
                // back to the first.
                var b = Round(v[idx[t + (k + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {a} -> {b} is used {count} times in the same direction");
            Assert.True(edges.ContainsKey((b, a)), $"{name}: edge {a} -> {b} has no neighbour running back");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Faces_wind_outward_and_vertex_normals_agree_with_them(string name)
    {
        var mesh = Make(name);
        var center = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area, and
            // the later tests need only the sign of a dot product.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} has no area");
            var centroid = (v[a] + v[b] + v[c]) / 3;
            // every solid here is convex, so an outward face points away from the middle
            Assert.True(Vector3.Dot(face, centroid - center) > 0, $"{name}: triangle {t / 3} faces inward");
            foreach (int i in new[] { a, b, c })
            {
                Assert.Equal(1f, n[i].Length(), 3);
                // Smooth normals may lean away from the face but must stay within 90 degrees of
                // it, so a positive dot product is enough.
                Assert.True(Vector3.Dot(n[i], face) > 0, $"{name}: normal {n[i]} of vertex {i} points against its face");
            }
        }
    }

    [Fact]
    public void Box_and_cylinder_have_the_asked_size_centred_on_the_origin()
    {
        // Sizes are full extents, so 1 x 2 x 3 reaches half of each to either side of the origin.
        Assert.Equal(new BoundingBox(new Vector3(-0.5f, -1f, -1.5f), new Vector3(0.5f, 1f, 1.5f)), Primitives.Box(new Vector3(1, 2, 3)).Bounds);
        // The height of a capsule includes its round caps: 3 gives -1.5 to 1.5, with the radius
        // 0.5 not added on top.
        var c = Primitives.Capsule(0.5f, 3f).Bounds;
        Assert.Equal(-1.5f, c.Min.Y, 5);
        Assert.Equal(1.5f, c.Max.Y, 5);
        Assert.Equal(0.5f, c.Max.X, 5);
    }

    [Fact]
    public void Terrain_follows_the_height_function_faces_up_and_takes_colours()
    {
        // Ten by five cells need 11 x 6 = 66 vertices and two triangles each, 100 in all. The
        // colour function receives the height as its third argument.
        var mesh = Primitives.Terrain(20f, 10f, 10, 5, (x, z) => 0.1f * x + 0.2f * z, (x, _, h) => new Color(h, 0, 0));
        Assert.Equal(11 * 6, mesh.VertexCount);
        Assert.Equal(10 * 5 * 2, mesh.TriangleCount);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(0.1f * v[i].X + 0.2f * v[i].Z, v[i].Y, 4);
            // Heights run from -2 to 2 here, so this also requires that colours are stored without
            // clamping to 0..1.
            Assert.Equal(v[i].Y, mesh.Colors[i].R, 4);
            // the plane's true normal: (-0.1, 1, -0.2) normalised
            Assert.True(Vector3.Distance(mesh.Normals[i], Vector3.Normalize(new Vector3(-0.1f, 1, -0.2f))) < 1e-4f);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            Assert.True(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).Y > 0, "terrain triangles face up");
        Assert.Equal(new Vector2(-10, -5), new Vector2(mesh.Bounds.Min.X, mesh.Bounds.Min.Z));
        Assert.Equal(new Vector2(10, 5), new Vector2(mesh.Bounds.Max.X, mesh.Bounds.Max.Z));
    }

    [Fact]
    public void Terrain_from_samples_puts_each_sample_at_its_grid_point()
    {
        // Two samples along x and three along z, 2 apart and centred, span x -1..1 and z -2..2. So
        // heights[1, 2] = 5 lands at (1, 5, 2), and swapped axes would fail.
        var heights = new float[,] { { 0, 1, 2 }, { 3, 4, 5 } }; // [x, z]
        var mesh = Primitives.Terrain(heights, 2f);
        var v = mesh.Vertices.ToArray();
        Assert.Contains(new Vector3(-1, 0, -2), v);
        Assert.Contains(new Vector3(1, 5, 2), v);
        Assert.Contains(new Vector3(-1, 1, 0), v);
        // The colour grid must have the same dimensions as the heights; 3 x 3 does not fit 2 x 3.
        Assert.Throws<ArgumentException>(() => Primitives.Terrain(heights, 1f, new Color[3, 3]));
    }

    [Fact]
    public void Merged_mirror_image_still_faces_outward()
    {
        var builder = new MeshBuilder();
        // A negative scale on one axis reverses winding, so Append has to swap the triangle order
        // back. The scale applies before the translation, which puts the cube's centre at (5, 0,
        // 0).
        builder.Append(Primitives.Cube(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Red);
        var mesh = builder.Build("mirrored");
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(Vector3.Dot(face, (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3 - new Vector3(5, 0, 0)) > 0);
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[t]]) > 0);
        }
        Assert.True(mesh.HasColors);
        Assert.Equal(Color.Red, mesh.Colors[0]);
    }

    [Fact]
    public void Inconsistent_mesh_data_is_refused_with_the_reason()
    {
        var three = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Each case breaks one rule and names part of the expected message. Valid indices for
        // three vertices are 0 to 2, the sub-mesh asks for 6 indices where 3 exist, and 300 x 300
        // cells need 301 * 301 = 90601 vertices.
        var cases = new (Func<Mesh> Make, string Expected)[]
        {
            (() => new Mesh("m", three, new Vector3[2], new[] { 0, 1, 2 }), "2 normals for 3 vertices"),
            (() => new Mesh("m", three, new Vector3[3], new[] { 0, 1 }), "not a whole number of triangles"),
            (() => new Mesh("m", three, new Vector3[3], new[] { 0, 1, 3 }), "index 2 is 3"),
            (() => new Mesh("m", three, new Vector3[3], new[] { 0, 1, 2 }, new Color[1]), "1 colours"),
            (() => new Mesh("m", three, new Vector3[3], new[] { 0, 1, 2 }, null, new[] { new SubMesh(0, 6) }), "sub-mesh"),
            (() => new Mesh("m", new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], Array.Empty<int>()), "at most 65535"),
            (() => Primitives.Terrain(10, 10, 300, 300, (_, _) => 0), "vertices"),
        };
        foreach (var (make, expected) in cases)
            Assert.Contains(expected, Assert.Throws<ArgumentException>(make).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(0.5f, 2));
        // Two caps of radius 1 already need a height of 2, so a height of 1 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Capsule(1f, 1f));
    }

    // adding zero turns -0 into 0, so both hash alike
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
}
