/*
 * Turns a filled RenderList into an RGBA picture on the CPU. Render resets depth, paints the sky
 * or background, then takes each mesh through DrawMesh, ClipNear and Rasterise in list order, and
 * ends with ToRgba, which turns the float colours into bytes. The colour and depth buffers hold
 * one entry per pixel and are replaced only by Resize, while the vertex and polygon buffers are
 * scratch space overwritten by every mesh, so one instance can draw only one frame at a time. Code
 * that paints into ColorBuffer afterwards must call ToRgba again before reading Pixels or encoding
 * a PNG.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Draws the world part of a <see cref="RenderList"/> into memory without a graphics card: the sky
/// gradient, then z-buffered triangles lit once per face (Lambert from the sun plus ambient) with fog
/// per pixel. Headless runs use it for screenshots and thumbnails, so they are real pictures of the scene.
/// </summary>
public sealed class SoftwareRenderer
{
    private Vector3[] _color = Array.Empty<Vector3>();
    private float[] _depth = Array.Empty<float>();
    /// <summary>
    /// Clip and world positions of the mesh being drawn, indexed by vertex; entries past its vertex
    /// count are left over from larger meshes.
    /// </summary>
    private Vector4[] _clip = Array.Empty<Vector4>();
    private Vector3[] _world = Array.Empty<Vector3>();
    /// <summary>
    /// Four slots are enough: cutting a triangle with one plane leaves at most four corners.
    /// </summary>
    private readonly Vector4[] _polygon = new Vector4[4];

    public SoftwareRenderer(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The picture as RGBA bytes, rows from the top; valid after <see cref="Render"/> or <see cref="ToRgba"/>.</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width} x {height}.");
        // An unchanged size keeps the buffers and the Pixels array; a new size replaces them, so a
        // caller holding the old array no longer sees new frames.
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        _color = new Vector3[width * height];
        _depth = new float[width * height];
        Pixels = new byte[width * height * 4];
    }

    public void Render(RenderList list)
    {
        // Visible depths end at 1, so the first surface over a pixel passes the depth test.
        Array.Fill(_depth, float.MaxValue);
        if (list.Camera is not { } camera)
        {
            Array.Fill(_color, Vector3.Zero);
            ToRgba();
            return;
        }
        PaintBackground(list, camera);
        var viewProjection = camera.ViewProjection;
        // The order matters: solid meshes must fill the depth buffer before see-through ones blend
        // over them from far to near.
        foreach (var draw in list.Meshes) DrawMesh(draw, list, camera, viewProjection);
        ToRgba();
    }

    public byte[] EncodePng() => Png.Encode(Width, Height, Pixels);

    /// <summary>Writes the working colours into <see cref="Pixels"/>.</summary>
    public byte[] ToRgba()
    {
        var px = Pixels;
        for (int i = 0; i < _color.Length; i++)
        {
            var c = _color[i];
            px[i * 4] = ToByte(c.X);
            px[i * 4 + 1] = ToByte(c.Y);
            px[i * 4 + 2] = ToByte(c.Z);
            px[i * 4 + 3] = 255;
        }
        return px;
    }

    /// <summary>Direct access for painters that draw over the world (the interface).</summary>
    internal Span<Vector3> ColorBuffer => _color;

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128, and 1 gives
    /// 255.5, cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void PaintBackground(RenderList list, CameraView camera)
    {
        if (list.Sky is not { } sky)
        {
            Array.Fill(_color, Rgb(list.Background));
            return;
        }
        float tanY = camera.TanHalfFieldOfView, tanX = tanY * camera.Aspect;
        var forward = camera.Forward;
        var right = camera.Right;
        var up = camera.Up;
        for (int y = 0; y < Height; y++)
        {
            // Rays go through pixel centres, and the sign is flipped because row 0 is the top:
            // with Height 2, row 0 gives +0.5 · tanY and row 1 gives -0.5 · tanY.
            float ny = (1f - (y + 0.5f) / Height * 2f) * tanY;
            var rowDir = forward + up * ny;
            for (int x = 0; x < Width; x++)
            {
                float nx = ((x + 0.5f) / Width * 2f - 1f) * tanX;
                var dir = rowDir + right * nx;
                // The ray is not unit length, so dividing by its length gives the sine of its
                // elevation: -1 straight down, 1 straight up.
                _color[y * Width + x] = Rgb(sky.Sample(dir.Y / dir.Length()));
            }
        }
    }

    private void DrawMesh(in MeshDraw draw, RenderList list, CameraView camera, Matrix4x4 viewProjection)
    {
        var mesh = draw.Mesh;
        var vertices = mesh.Vertices;
        // Both arrays grow together, so one length check covers them, and they never shrink.
        if (_clip.Length < vertices.Length)
        {
            _clip = new Vector4[vertices.Length];
            _world = new Vector3[vertices.Length];
        }
        var world = draw.World;
        var mvp = world * viewProjection;
        for (int i = 0; i < vertices.Length; i++)
        {
            _world[i] = Vector3.Transform(vertices[i], world);
            _clip[i] = Vector4.Transform(new Vector4(vertices[i], 1f), mvp);
        }
        // The inverse transpose keeps normals perpendicular under uneven scale: a scale of (2, 1,
        // 1) turns (1, 1, 0) into (0.5, 1, 0). A world matrix that can't be inverted, such as one
        // with a zero scale, is used as it is.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var sub = mesh.SubMeshes[draw.SubMesh];
        var baseColor = Rgb(draw.Color);
        var emission = Rgb(draw.Emission);
        float alpha = draw.Color.A;
        var eye = camera.Position;

        for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
        {
            int ia = indices[t], ib = indices[t + 1], ic = indices[t + 2];
            var wa = _world[ia];
            var face = Vector3.Cross(_world[ib] - wa, _world[ic] - wa);
            // fronts wind clockwise: a face whose normal points away from the eye is its back
            if (Vector3.Dot(face, wa - eye) >= 0f) continue;

            Vector3 n;
            if (draw.FlatShaded)
            {
                n = Vector3.Normalize(face);
            }
            else
            {
                n = Vector3.TransformNormal(normals[ia] + normals[ib] + normals[ic], normalMatrix);
                // Vertex normals that cancel out have no direction to normalise, so the face's own
                // normal stands in.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Normalize(face);
            }
            var surface = baseColor;
            if (draw.VertexColors) surface *= (Rgb(colors[ia]) + Rgb(colors[ib]) + Rgb(colors[ic])) / 3f;
            var lit = surface * Rgb(list.Light.Illuminate(n, list.Ambient)) + emission;
            // Clamping comes before fog, so an overbright face fades into the fog like any other.
            lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);

            int count = ClipNear(_clip[ia], _clip[ib], _clip[ic]);
            // The corners are drawn as a fan around corner 0: four give (0, 1, 2) and (0, 2, 3),
            // and none skips the loop.
            for (int k = 1; k + 1 < count; k++)
                Rasterise(_polygon[0], _polygon[k], _polygon[k + 1], lit, alpha, list.Fog, camera);
        }
    }

    /// <summary>Cuts the triangle at the near plane (z = -w); returns how many corners of <see cref="_polygon"/> remain.</summary>
    private int ClipNear(Vector4 a, Vector4 b, Vector4 c)
    {
        int count = 0;
        Span<Vector4> input = stackalloc Vector4[3] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % 3];
            float dp = p.Z + p.W, dq = q.Z + q.W;
            if (dp >= 0) _polygon[count++] = p;
            if ((dp >= 0) != (dq >= 0))
            {
                // The signs differ here, so the divisor can't be zero. Distances 1 and -3 give s =
                // 0.25, a quarter of the way from p to q.
                float s = dp / (dp - dq);
                _polygon[count++] = Vector4.Lerp(p, q, s);
            }
        }
        return count;
    }

    private void Rasterise(Vector4 clipA, Vector4 clipB, Vector4 clipC, Vector3 color, float alpha, FogSettings fog, CameraView camera)
    {
        var a = ToScreen(clipA);
        var b = ToScreen(clipB);
        var c = ToScreen(clipC);
        float area = Edge(a, b, c.X, c.Y);
        // Slivers are dropped before the division by area below.
        if (MathF.Abs(area) < 1e-9f) return;
        // Swapping two corners makes the area positive, so inside always means three non-negative
        // edge values.
        if (area < 0)
        {
            (b, c) = (c, b);
            area = -area;
        }
        // Only the near plane is clipped as geometry; limiting the box to the picture cuts off the
        // sides and keeps the buffer index in range.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;

        float inv = 1f / area;
        float tanY = camera.TanHalfFieldOfView, tanX = tanY * camera.Aspect;
        bool opaque = alpha >= 1f;
        var fogColor = Rgb(fog.Color);
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            float ndcY = 1f - py / Height * 2f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                // Each weight belongs to the corner opposite its edge; after scaling by inv the
                // three add up to 1.
                float w0 = Edge(b, c, px, py), w1 = Edge(c, a, px, py), w2 = Edge(a, b, px, py);
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                w0 *= inv; w1 *= inv; w2 *= inv;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * Width + x;
                // This is also the far-plane cut, done per pixel. At equal depth the surface drawn
                // first stays.
                if (z > 1f || z >= _depth[i]) continue;

                var pixel = color;
                if (fog.Enabled)
                {
                    // 1/w interpolates straight across the screen; w is the depth in front of the eye
                    float depth = 1f / (w0 * a.W + w1 * b.W + w2 * c.W);
                    float ndcX = px / Width * 2f - 1f;
                    // Fog uses the length along the ray, not the depth: at depth 10 with tanX = 1,
                    // a pixel at the middle of the right edge is about 14.1 away.
                    float distance = depth * MathF.Sqrt(1f + ndcX * ndcX * tanX * tanX + ndcY * ndcY * tanY * tanY);
                    pixel = Vector3.Lerp(pixel, fogColor, fog.Amount(distance));
                }
                if (opaque)
                {
                    _depth[i] = z;
                    _color[i] = pixel;
                }
                else
                {
                    // See-through pixels are tested against depth but don't write it, so later,
                    // nearer ones still blend on top.
                    _color[i] = Vector3.Lerp(_color[i], pixel, alpha);
                }
            }
        }
    }

    /// <summary>Pixel x, y (origin top-left), depth z / w in -1..1, and 1 / w in W.</summary>
    private Vector4 ToScreen(Vector4 clip)
    {
        float invW = 1f / clip.W;
        return new Vector4((clip.X * invW + 1f) * 0.5f * Width, (1f - clip.Y * invW) * 0.5f * Height, clip.Z * invW, invW);
    }

    /// <summary>
    /// Twice the signed area of a, b and the point: (0, 0), (4, 0) and (0, 3) give 12. The sign
    /// tells which side of the line from a to b the point is on.
    /// </summary>
    private static float Edge(Vector4 a, Vector4 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
