/*
 * Replays one recorded frame through raylib so that it can be timed. The constructor does the
 * costly work: it loads fonts, turns each interface command into a flat Op, and, when the
 * recording has a world, compiles two shaders and uploads the meshes. Draw then walks those
 * arrays, world first and interface on top, and changes nothing in them. BareWindow supplies the
 * OpenGL context, so the calls run in the order BareWindow.Open, the constructor, DrawFrame as
 * often as wanted, Dispose, BareWindow.Close.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Shaders = Tovlabrin.Desktop.Window.Shaders;

namespace Tovlabrin.Benchmarks.Bare;

/// <summary>
/// A recorded frame made ready for raylib, then drawn with nothing in between: the meshes uploaded
/// once, the text encoded once, the fonts the text uses loaded, every command turned into the raylib
/// call that paints it. It paints the picture the game painted (the same shaders, the same shapes and
/// text runs), so drawing it again and again is the least a program showing that picture can do.
/// Open the window first (<see cref="BareWindow"/>): multisampled when the recorded frame was.
/// </summary>
public sealed unsafe class BareFrame : IDisposable
{
    /// <summary>
    /// The values rlgl's SetCullFace takes. DrawWorld switches to the first for the meshes and back
    /// to the second, raylib's default, for everything flat.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// Must stay in ascending order, because FontIndex stops at the first size that is large
    /// enough. The font array holds this list twice, regular then bold, so its length also sets
    /// where the bold half starts.
    /// </summary>
    private static readonly int[] FontSizes = { 16, 24, 32, 48, 72 };

    /// <summary>
    /// Skip marks a command that paints nothing. It keeps its place, so _ops has one entry per
    /// recorded command, in the recorded order.
    /// </summary>
    private enum Kind : byte { Rect, RectLines, Rounded, RoundedLines, Circle, Ring, Ellipse, Triangle, Text, PushClip, PopClip, Gradient, Skip }

    /// <summary>
    /// One struct serves every kind, so what a field means depends on Kind; ToOp fills the fields
    /// and DrawUi reads them, and the two must agree.
    /// </summary>
    private readonly struct Op
    {
        public readonly Kind Kind;
        public readonly Rectangle Rect;
        public readonly Color Color;
        /// <summary>
        /// A is the line thickness for RectLines, the roundness for Rounded and RoundedLines, the
        /// radius for Circle, the outer radius for Ring, the horizontal radius for Ellipse and the
        /// font size for Text. B is the thickness for RoundedLines, the inner radius for Ring and
        /// the vertical radius for Ellipse.
        /// </summary>
        public readonly float A, B;
        public readonly int Segments, Font;
        public readonly Vector2 P0, P1, P2;
        /// <summary>
        /// Points to zero-terminated UTF-8 in unmanaged memory. The op only borrows it: _texts
        /// holds the same pointer, and Dispose frees it.
        /// </summary>
        public readonly nint Text;
        public readonly Color Outline;

        public Op(Kind kind, Rectangle rect, Color color, float a = 0, float b = 0, int segments = 0, int font = 0,
            Vector2 p0 = default, Vector2 p1 = default, Vector2 p2 = default, nint text = 0, Color outline = default)
        {
            Kind = kind; Rect = rect; Color = color; A = a; B = b; Segments = segments; Font = font;
            P0 = p0; P1 = p1; P2 = p2; Text = text; Outline = outline;
        }
    }

    /// <summary>
    /// A draw with its colour already in bytes and its flags as ints, the form the shader's
    /// uniforms take. Mesh is a copy of the struct in _meshes and shares its buffers, so only
    /// _meshes is unloaded.
    /// </summary>
    private readonly struct GpuDraw(Mesh mesh, Matrix4x4 transform, Color color, Vector3 emission, int flat, int vertexColors, bool transparent)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Matrix4x4 Transform = transform;
        public readonly Color Color = color;
        public readonly Vector3 Emission = emission;
        public readonly int Flat = flat, VertexColors = vertexColors;
        public readonly bool Transparent = transparent;
    }

    private readonly Recording _recording;
    private readonly Op[] _ops;
    /// <summary>
    /// Owns each text block ToOp allocates; an op's pointer is valid until Dispose frees the block.
    /// </summary>
    private readonly List<nint> _texts = new();
    private readonly Font[] _fonts;
    private readonly Mesh[] _meshes = Array.Empty<Mesh>();
    private readonly GpuDraw[] _draws = Array.Empty<GpuDraw>();
    private readonly Shader _lit, _sky;
    private readonly Material _material;
    private readonly int _emission, _flat, _vertexColor;
    private readonly int _skyTarget, _camRight, _camUp, _camForward, _tanHalf, _skyTop, _skyHorizon, _skyBottom, _skyExponent;
    private readonly int _lightDir, _lightColor, _ambient, _eye, _fogMode, _fogColor, _fogParams;
    /// <summary>
    /// BeginMode3D needs a camera, but its matrices are overwritten at once with the recorded ones,
    /// so these numbers don't shape the picture.
    /// </summary>
    private readonly Camera3D _placeholder = new() { Position = new Vector3(0, 0, -1), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
    private readonly Color _background;

    public BareFrame(Recording recording, string fontDirectory)
    {
        _recording = recording;
        _background = ToBytes(recording.Background);
        _fonts = LoadFonts(fontDirectory, recording.Ui);
        // ToArray makes ToOp run once per command. Left lazy, the query would allocate the text
        // again at each enumeration.
        _ops = recording.Ui.Select(ToOp).ToArray();

        // A frame with interface only stops here: the shaders stay at their defaults and the mesh
        // arrays empty, which is why Dispose checks World before it unloads shaders.
        if (recording.World is not { } world) return;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // A null vertex shader makes raylib use its default one.
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        // DrawMesh finds the matrices it uploads through this table, whereas the locations kept in
        // fields below are set by hand in DrawWorld. A name the shader lacks gives -1, and setting
        // a value there has no effect.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _emission = Raylib.GetShaderLocation(_lit, "emission");
        _flat = Raylib.GetShaderLocation(_lit, "flatShaded");
        _vertexColor = Raylib.GetShaderLocation(_lit, "useVertexColor");
        _lightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambient");
        _eye = Raylib.GetShaderLocation(_lit, "eye");
        _fogMode = Raylib.GetShaderLocation(_lit, "fogMode");
        _fogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_lit, "fogParams");
        _skyTarget = Raylib.GetShaderLocation(_sky, "targetSize");
        _camRight = Raylib.GetShaderLocation(_sky, "camRight");
        _camUp = Raylib.GetShaderLocation(_sky, "camUp");
        _camForward = Raylib.GetShaderLocation(_sky, "camForward");
        _tanHalf = Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(_sky, "skyBottom");
        _skyExponent = Raylib.GetShaderLocation(_sky, "skyExponent");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _meshes = world.Meshes.Select(Upload).ToArray();
        // Transparency is judged on the float alpha, before rounding: 0.999 becomes byte 255 yet
        // still counts as transparent.
        _draws = world.Draws.Select(d => new GpuDraw(_meshes[d.Mesh], d.Transform, ToBytes(d.Color), d.Emission,
            d.Flat ? 1 : 0, d.VertexColors ? 1 : 0, d.Color.W < 1f)).ToArray();
    }

    public int MeshDrawCount => _draws.Length;
    /// <summary>
    /// Counts a mesh once per draw that uses it: a mesh of 12 triangles drawn twice adds 24.
    /// Without a world the sum is 0.
    /// </summary>
    public int TriangleCount => _recording.World?.Draws.Sum(d => _recording.World.Meshes[d.Mesh].TriangleCount) ?? 0;
    public int UiCommandCount => _ops.Count(o => o.Kind is not (Kind.Skip or Kind.PushClip or Kind.PopClip));
    public int TextRunCount => _ops.Count(o => o.Kind == Kind.Text);

    /// <summary>Draws and shows one frame.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Draw();
        Raylib.EndDrawing();
    }

    /// <summary>Issues the frame's drawing into the current target (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        if (_recording.World is { } world) DrawWorld(world);
        else Raylib.ClearBackground(Color.Black);
        DrawUi();
    }

    /// <summary>
    /// Paints the sky, then the meshes, and puts back the depth and culling state it changed, since
    /// the interface and the next frame are drawn under that same state.
    /// </summary>
    private void DrawWorld(World w)
    {
        Raylib.ClearBackground(_background);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (w.Sky is { } sky)
        {
            Raylib.SetShaderValue(_sky, _skyTarget, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_sky, _camRight, w.Right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _camUp, w.Up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _camForward, w.Forward, ShaderUniformDataType.Vec3);
            // The vertical half-angle's tangent, widened by the aspect for the horizontal: 0.5 at
            // an aspect of 1.6 gives (0.8, 0.5).
            Raylib.SetShaderValue(_sky, _tanHalf, new Vector2(w.TanHalf * w.Aspect, w.TanHalf), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_sky, _skyTop, sky.Top, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyHorizon, sky.Horizon, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyBottom, sky.Bottom, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sky, _skyExponent, sky.Exponent, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_sky);
            // Covers the whole window so that the sky shader runs for each pixel. It is drawn
            // before 3D mode turns depth testing on, so it leaves no depth behind and can't hide a
            // mesh.
            Raylib.DrawRectangle(0, 0, width, height, Color.White);
            Raylib.EndShaderMode();
        }
        if (_draws.Length == 0) return;
        Raylib.BeginMode3D(_placeholder);
        // Has to follow BeginMode3D, which loads the placeholder's matrices; DrawMesh reads
        // whatever is current.
        Rlgl.SetMatrixProjection(w.Projection);
        Rlgl.SetMatrixModelView(w.View);
        // With front faces culled, the triangles that show are those OpenGL counts as back faces
        // under the recorded matrices.
        Rlgl.SetCullFace(CullFront);
        Raylib.SetShaderValue(_lit, _lightDir, w.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _lightColor, w.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambient, w.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _eye, w.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _fogMode, w.FogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _fogColor, w.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _fogParams, w.FogParams, ShaderUniformDataType.Vec3);
        bool depthWrites = true;
        foreach (ref readonly var d in _draws.AsSpan())
        {
            // The first transparent draw turns depth writes off for the rest of the list, so this
            // relies on opaque draws being recorded first; an opaque one after it would leave no
            // depth.
            if (d.Transparent && depthWrites)
            {
                // Paints whatever raylib still holds in its batch before the depth state changes
                // under it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            Raylib.SetShaderValue(_lit, _emission, d.Emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit, _flat, d.Flat, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_lit, _vertexColor, d.VertexColors, ShaderUniformDataType.Int);
            // Maps is a pointer, so this changes the one material that the draws share. That works
            // because DrawMesh uploads the colour at once.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, _material, d.Transform);
        }
        // The depth mask also governs clearing: left off, the next ClearBackground could not reset
        // the depth buffer.
        if (!depthWrites) Rlgl.EnableDepthMask();
        // Raylib's flat shapes are wound for back-face culling and would vanish if front faces
        // were still culled.
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Replays the ops in recorded order, so later ones paint over earlier ones. The clip count
    /// lets a pop without a push be ignored and a clip left open be closed at the end.
    /// </summary>
    private void DrawUi()
    {
        int clips = 0;
        foreach (ref readonly var o in _ops.AsSpan())
        {
            switch (o.Kind)
            {
                case Kind.Rect: Raylib.DrawRectangleRec(o.Rect, o.Color); break;
                // ToOp has already rounded the area to whole pixels, so these casts lose nothing.
                case Kind.Gradient: Raylib.DrawRectangleGradientV((int)o.Rect.X, (int)o.Rect.Y, (int)o.Rect.Width, (int)o.Rect.Height, o.Color, o.Outline); break;
                case Kind.RectLines: Raylib.DrawRectangleLinesEx(o.Rect, o.A, o.Color); break;
                case Kind.Rounded: Raylib.DrawRectangleRounded(o.Rect, o.A, o.Segments, o.Color); break;
                case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(o.Rect, o.A, o.Segments, o.B, o.Color); break;
                case Kind.Circle: Raylib.DrawCircleSector(o.P0, o.A, 0, 360, o.Segments, o.Color); break;
                case Kind.Ring: Raylib.DrawRing(o.P0, o.B, o.A, 0, 360, o.Segments, o.Color); break;
                case Kind.Ellipse: Raylib.DrawEllipse((int)o.P0.X, (int)o.P0.Y, o.A, o.B, o.Color); break;
                case Kind.Triangle: Raylib.DrawTriangle(o.P0, o.P1, o.P2, o.Color); break;
                case Kind.Text:
                    var font = _fonts[o.Font];
                    var at = new Vector2(o.Rect.X, o.Rect.Y);
                    // The outline is eight copies of the text, each shifted by one pixel, laid
                    // under the real one, so an outlined run costs nine text draws. A command
                    // without an outline has the default colour, whose alpha is 0.
                    if (o.Outline.A > 0)
                        for (int dx = -1; dx <= 1; dx++)
                            for (int dy = -1; dy <= 1; dy++)
                                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, (sbyte*)o.Text, at + new Vector2(dx, dy), o.A, 0, o.Outline);
                    Raylib.DrawTextEx(font, (sbyte*)o.Text, at, o.A, 0, o.Color);
                    break;
                case Kind.PushClip:
                    clips++;
                    Raylib.BeginScissorMode((int)o.Rect.X, (int)o.Rect.Y, (int)o.Rect.Width, (int)o.Rect.Height);
                    break;
                case Kind.PopClip:
                    if (clips == 0) break;
                    clips--;
                    Raylib.EndScissorMode();
                    break;
            }
        }
        // A scissor left on would also cut the next frame's clear. One call is enough, as raylib's
        // scissor is a single on-off state.
        if (clips > 0) Raylib.EndScissorMode();
    }

    /// <summary>The raylib call that paints a command as the game's window paints it; clips are resolved here, once.</summary>
    private Op ToOp(UiCommand c)
    {
        var b = c.Bounds;
        switch (c.Kind)
        {
            case "Rect":
            {
                if (b.Width <= 0 || b.Height <= 0) return new Op(Kind.Skip, b, c.Color);
                // A corner can't be rounder than half the shorter side: radius 30 on a 100 × 20
                // box becomes 10.
                float radius = MathF.Min(c.Radius, MathF.Min(b.Width, b.Height) / 2);
                if (radius <= 0.5f) return c.Thickness > 0 ? new Op(Kind.RectLines, b, c.Color, c.Thickness) : new Op(Kind.Rect, b, c.Color);
                // One segment per two pixels of radius, within limits: radius 8 gives 4, 20 gives
                // 10, and 40 is held at 16.
                int segments = Math.Clamp((int)(radius / 2), 4, 16);
                // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 ×
                // 40 box gives 0.5.
                if (c.Thickness <= 0) return new Op(Kind.Rounded, b, c.Color, 2 * radius / MathF.Min(b.Width, b.Height), segments: segments);
                // Limited to half the shorter side, so the inset rectangle below keeps at least
                // half of that side.
                float t = MathF.Min(c.Thickness, MathF.Min(b.Width, b.Height) / 2);
                var inner = new Rectangle(b.X + t / 2, b.Y + t / 2, b.Width - t, b.Height - t);
                // The radius shrinks with the inset: 100 × 40 with radius 10 and thickness 4 gives
                // a 96 × 36 box with radius 8, so 16 / 36, about 0.44. A line thicker than twice
                // the radius would make it negative, hence the clamp to 0.
                float roundness = inner.Width > 0 && inner.Height > 0 ? Math.Clamp(2 * (radius - t / 2) / MathF.Min(inner.Width, inner.Height), 0f, 1f) : 0f;
                return new Op(Kind.RoundedLines, inner, c.Color, roundness, t, segments);
            }
            case "Circle":
            {
                float r = MathF.Min(b.Width, b.Height) / 2;
                if (r <= 0) return new Op(Kind.Skip, b, c.Color);
                var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
                // Radius 8 gives the minimum of 16, 40 gives 60, and 100 is held at 96.
                int segments = Math.Clamp((int)(r * 1.5f), 16, 96);
                // Tested before the shape of the bounds, so a thick line in a wide box is still a
                // round ring fitted to the shorter side. A thickness of at least the radius makes
                // the hole 0, a full disc.
                if (c.Thickness > 0) return new Op(Kind.Ring, b, c.Color, r, MathF.Max(0, r - c.Thickness), segments, p0: centre);
                if (MathF.Abs(b.Width - b.Height) < 0.5f) return new Op(Kind.Circle, b, c.Color, r, segments: segments, p0: centre);
                return new Op(Kind.Ellipse, b, c.Color, b.Width / 2, b.Height / 2, p0: centre);
            }
            case "Triangle":
            {
                Vector2 a = c.P0, p = c.P1, q = c.P2;
                // Raylib culls triangles that run clockwise on screen, and with y pointing down a
                // positive cross product means just that. For (0,0), (10,0), (0,10) it is 100, so
                // the last two corners are swapped.
                if ((p.X - a.X) * (q.Y - a.Y) - (p.Y - a.Y) * (q.X - a.X) > 0) (p, q) = (q, p);
                return new Op(Kind.Triangle, b, c.Color, p0: a, p1: p, p2: q);
            }
            case "Text":
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return new Op(Kind.Skip, b, c.Color);
                // Raylib reads a C string, so the terminator is added before encoding.
                var bytes = Encoding.UTF8.GetBytes(c.Text + "\0");
                // Unmanaged memory stays at one address, so the op can keep the raw pointer across
                // frames without pinning.
                nint text = Marshal.AllocHGlobal(bytes.Length);
                Marshal.Copy(bytes, 0, text, bytes.Length);
                _texts.Add(text);
                return new Op(Kind.Text, b, c.Color, c.FontSize, font: FontIndex(c.FontSize, c.Bold), text: text, outline: c.Outline ?? default);
            }
            case "PushClip":
            {
                int x = (int)MathF.Floor(b.X), y = (int)MathF.Floor(b.Y);
                // Rounded outwards so that partly covered pixels stay visible: X 10.4 with width
                // 20.3 runs from 10 to 31, a width of 21. A negative size becomes 0, and the op is
                // still kept, so that its pop finds a matching push.
                var clip = new Rectangle(x, y, Math.Max(0, (int)MathF.Ceiling(b.X + b.Width) - x), Math.Max(0, (int)MathF.Ceiling(b.Y + b.Height) - y));
                return new Op(Kind.PushClip, clip, c.Color);
            }
            case "PopClip": return new Op(Kind.PopClip, b, c.Color);
            case "Gradient":
            {
                int x = (int)MathF.Floor(b.X), y = (int)MathF.Floor(b.Y);
                var area = new Rectangle(x, y, (int)MathF.Ceiling(b.X + b.Width) - x, (int)MathF.Ceiling(b.Y + b.Height) - y);
                if (area.Width <= 0 || area.Height <= 0) return new Op(Kind.Skip, b, c.Color);
                // the bottom colour rides in the outline slot, which a gradient has no use for
                return new Op(Kind.Gradient, area, c.Color, outline: c.BottomColor);
            }
            // A kind not listed above is dropped silently; a new one needs a case here and one in
            // DrawUi.
            default: return new Op(Kind.Skip, b, c.Color);
        }
    }

    /// <summary>
    /// Picks the smallest loaded size that is not below the one asked for, or the largest if none
    /// is: 20 gives index 1 (24), or 6 in bold; 100 gives 4 (72), or 9 in bold.
    /// </summary>
    private static int FontIndex(float size, bool bold)
    {
        int s = 0;
        while (s < FontSizes.Length - 1 && FontSizes[s] < size) s++;
        return (bold ? FontSizes.Length : 0) + s;
    }

    /// <summary>The interface font at the sizes the game loads, regular then bold; only the sizes the frame's text uses are loaded.</summary>
    private static Font[] LoadFonts(string directory, List<UiCommand> ui)
    {
        // Slots that aren't needed keep a default Font with no glyphs, which is how Dispose tells
        // them apart.
        var fonts = new Font[FontSizes.Length * 2];
        // Uses the same FontIndex as ToOp, so each slot a text op refers to is loaded.
        var needed = ui.Where(c => c.Kind == "Text" && c.FontSize > 0).Select(c => FontIndex(c.FontSize, c.Bold)).ToHashSet();
        // Printable ASCII (32 to 126), Latin-1 from 160 to 255, and some punctuation, arrows and
        // marks. Raylib draws its fallback glyph for a character that isn't in this list.
        int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715 }).ToArray();
        foreach (int i in needed)
        {
            string file = Path.Combine(directory, i >= FontSizes.Length ? "Comfortaa-Bold.ttf" : "Comfortaa-Regular.ttf");
            // The remainder drops the bold offset: index 6 is the bold file at size 24.
            fonts[i] = Raylib.LoadFontEx(file, FontSizes[i % FontSizes.Length], codepoints, codepoints.Length);
            // Text is often drawn at a size other than the loaded one, so the glyphs are scaled
            // and need smoothing.
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    /// <summary>
    /// Copies a recorded mesh into raylib's own memory and sends it to the GPU. The spans take
    /// their length from the source arrays, so those must match the counts: three floats per vertex
    /// for positions and normals, four bytes per vertex for colours. Indices are 16-bit, so a mesh
    /// can address at most 65,536 vertices.
    /// </summary>
    private static Mesh Upload(World.MeshData m)
    {
        var mesh = new Mesh(m.Vertices.Length / 3, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        m.Vertices.CopyTo(new Span<float>(mesh.Vertices, m.Vertices.Length));
        m.Normals.CopyTo(new Span<float>(mesh.Normals, m.Normals.Length));
        m.Indices.CopyTo(new Span<ushort>(mesh.Indices, m.Indices.Length));
        if (m.Colors is { } colors)
        {
            mesh.AllocColors();
            colors.CopyTo(new Span<byte>(mesh.Colors, colors.Length));
        }
        // False asks for static buffers, as the vertices don't change after this.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Color ToBytes(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    /// <summary>
    /// Adding a half rounds to the nearest byte: 0.5 becomes 128, and 1 becomes 255.5, cut to 255.
    /// The clamp keeps values outside 0 to 1 from wrapping round.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Needs the window still open, because unloading meshes, shaders and fonts uses its OpenGL
    /// context. The text pointers in _ops are dead afterwards, so nothing may be drawn from this
    /// frame again.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        if (_recording.World is not null)
        {
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_sky);
        }
        foreach (var f in _fonts) if (f.GlyphCount > 0) Raylib.UnloadFont(f);
        foreach (var t in _texts) Marshal.FreeHGlobal(t);
        _texts.Clear();
    }
}

/// <summary>A window like the game's (1280 × 800, resizable), without the game.</summary>
public static unsafe class BareWindow
{
    /// <param name="multisampled">Asks for 4× multisampling: the plain raylib way to a multisampled picture.</param>
    public static void Open(string title, int width = 1280, int height = 800, bool multisampled = false)
    {
        // raylib's information lines would go to the console; the game keeps only warnings, so this does too
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        // InitWindow reports failure only through the log, so the state is checked here before
        // anything uses the context.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // as fast as the machine allows
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Samples per pixel of the window's picture (0 when it is not multisampled).</summary>
    public static int Samples()
    {
        // Asks the system's OpenGL library directly, so the window must be open and its context
        // current on the calling thread.
        var gl = NativeLibrary.Load(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1");
        var get = (delegate* unmanaged<uint, int*, void>)NativeLibrary.GetExport(gl, "glGetIntegerv");
        // OpenGL leaves the variable alone when a query fails, so a failure reads as 0.
        int samples = 0;
        get(0x80A9, &samples);
        return samples;
    }

    /// <summary>
    /// Takes the OpenGL context with it, so dispose of each BareFrame first.
    /// </summary>
    public static void Close() => Raylib.CloseWindow();
}
