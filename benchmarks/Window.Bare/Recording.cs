/*
 * Reads a recording from JSON into plain objects that a drawing program can use directly.
 * Recording.Load checks the version, reads the window settings, then passes each interface command
 * to UiCommand.Read and, if there is a camera, the scene to World.Read. Both build on the small
 * array helpers in Recording. Required properties are fetched with GetProperty, which throws when
 * one is missing, while optional ones go through TryGetProperty and fall back to a default.
 */
using System.Numerics;
using System.Text.Json;

namespace Tovlabrin.Benchmarks.Bare;

/// <summary>
/// A frame the game wrote with --record-frame, read without any of the game's types: the interface
/// commands in drawing order and, when a camera rendered, the meshes with their view and lighting.
/// Colours of the interface are raylib bytes; matrices are as raylib takes them.
/// </summary>
public sealed class Recording
{
    public const int SupportedVersion = 1;

    public int Width, Height;
    public bool Msaa;
    public Vector4 Background;
    public List<UiCommand> Ui = new();
    public World? World;

    public static Recording Load(string path) => Load(File.ReadAllBytes(path), path);

    /// <summary>
    /// The name serves only the version error: loading from a path passes that path, and bytes from
    /// memory use the default.
    /// </summary>
    public static Recording Load(byte[] json, string name = "the recording")
    {
        // The document is disposed on return, so everything kept must be copied out of it first; a
        // stored JsonElement would throw when read later.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int version = root.GetProperty("version").GetInt32();
        // Checked before any other property, so a different format is reported as such and not as
        // some missing key.
        if (version != SupportedVersion) throw new InvalidDataException($"{name}: recording format {version}; this program reads {SupportedVersion}.");
        var r = new Recording
        {
            Width = root.GetProperty("width").GetInt32(),
            Height = root.GetProperty("height").GetInt32(),
            Msaa = root.GetProperty("msaa").GetBoolean(),
            Background = Vec4(root.GetProperty("background")),
        };
        foreach (var c in root.GetProperty("ui").EnumerateArray()) r.Ui.Add(UiCommand.Read(c));
        // The camera decides whether there is a world at all: without one, World stays null and
        // the sky, fog, meshes and draws are not looked at.
        if (root.TryGetProperty("camera", out var camera)) r.World = World.Read(root, camera);
        return r;
    }

    /// <summary>
    /// Copies a flat JSON array of numbers into a new array of the same length; the vector, matrix,
    /// colour and mesh readers all start from it.
    /// </summary>
    internal static float[] Floats(JsonElement e)
    {
        var a = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray()) a[i++] = v.GetSingle();
        return a;
    }

    /// <summary>
    /// Elements past the third are ignored, and a shorter array throws.
    /// </summary>
    internal static Vector3 Vec3(JsonElement e) { var f = Floats(e); return new Vector3(f[0], f[1], f[2]); }

    internal static Vector4 Vec4(JsonElement e) { var f = Floats(e); return new Vector4(f[0], f[1], f[2], f[3]); }

    /// <summary>
    /// Fills the matrix in the order of the file, with no transposing: the first four numbers
    /// become M11 to M14, the next four M21 to M24.
    /// </summary>
    internal static Matrix4x4 Matrix(JsonElement e)
    {
        var f = Floats(e);
        return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
    }

    /// <summary>
    /// Takes four channels already on the 0 to 255 scale; the cast drops fractions and does not
    /// scale, so 127.9 gives 127 and 1 stays 1.
    /// </summary>
    internal static Raylib_cs.Color Bytes(JsonElement e)
    {
        var f = Floats(e);
        return new Raylib_cs.Color((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]);
    }
}

/// <summary>
/// One interface drawing command. Kind is kept as the file's text and is not checked against a list
/// here.
/// </summary>
public readonly record struct UiCommand(
    string Kind, Raylib_cs.Rectangle Bounds, Raylib_cs.Color Color, float Radius, float Thickness,
    Vector2 P0, Vector2 P1, Vector2 P2, string? Text, float FontSize, Raylib_cs.Color? Outline, bool Bold, Raylib_cs.Color BottomColor = default)
{
    /// <summary>
    /// Only kind, bounds and color are required; other numbers default to 0, text and outline to
    /// null, and bold to false.
    /// </summary>
    public static UiCommand Read(JsonElement c)
    {
        var b = Recording.Floats(c.GetProperty("bounds"));
        Vector2 p0 = default, p1 = default, p2 = default;
        if (c.TryGetProperty("points", out var pts))
        {
            // Three points lie flat as x, y pairs: [0, 0, 10, 0, 5, 8] gives P0 (0, 0), P1 (10, 0)
            // and P2 (5, 8).
            var p = Recording.Floats(pts);
            p0 = new Vector2(p[0], p[1]); p1 = new Vector2(p[2], p[3]); p2 = new Vector2(p[4], p[5]);
        }
        // A missing outline stays null and can be told from any colour, but a missing bottomColor
        // becomes the all-zero colour, the same as one written as four zeros.
        return new UiCommand(
            c.GetProperty("kind").GetString() ?? throw new InvalidDataException("A command has no kind."),
            new Raylib_cs.Rectangle(b[0], b[1], b[2], b[3]),
            Recording.Bytes(c.GetProperty("color")),
            c.TryGetProperty("radius", out var r) ? r.GetSingle() : 0,
            c.TryGetProperty("thickness", out var t) ? t.GetSingle() : 0,
            p0, p1, p2,
            c.TryGetProperty("text", out var text) ? text.GetString() : null,
            c.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 0,
            c.TryGetProperty("outline", out var o) ? Recording.Bytes(o) : null,
            c.TryGetProperty("bold", out var bold) && bold.GetBoolean(),
            c.TryGetProperty("bottomColor", out var bottom) ? Recording.Bytes(bottom) : default);
    }
}

public sealed class World
{
    public Matrix4x4 View, Projection;
    public Vector3 Eye, Right, Up, Forward;
    public float TanHalf, Aspect;
    /// <summary>
    /// Null when the recording has no sky.
    /// </summary>
    public (Vector3 Top, Vector3 Horizon, Vector3 Bottom, float Exponent)? Sky;
    public int FogMode;
    public Vector3 FogColor;
    /// <summary>
    /// X is the fog's start, Y its end and Z its density.
    /// </summary>
    public Vector3 FogParams;
    public Vector3 LightDirection, LightColor, Ambient;
    /// <summary>
    /// Meshes and Draws keep the order of the file's arrays, so sorting or filtering Meshes would
    /// shift the positions.
    /// </summary>
    public List<MeshData> Meshes = new();
    public List<Draw> Draws = new();

    /// <summary>
    /// Colors is null for a mesh recorded without vertex colours.
    /// </summary>
    public sealed record MeshData(string Name, float[] Vertices, float[] Normals, byte[]? Colors, ushort[] Indices)
    {
        /// <summary>
        /// Three indices make a triangle, so 36 indices count as 12.
        /// </summary>
        public int TriangleCount => Indices.Length / 3;
    }

    public readonly record struct Draw(int Mesh, Matrix4x4 Transform, Vector4 Color, Vector3 Emission, bool Flat, bool VertexColors);

    /// <summary>
    /// The camera element supplies the view, projection and axes; light, sky, fog, meshes and draws
    /// come from the root beside it.
    /// </summary>
    public static World Read(JsonElement root, JsonElement camera)
    {
        var w = new World
        {
            View = Recording.Matrix(camera.GetProperty("view")),
            Projection = Recording.Matrix(camera.GetProperty("projection")),
            Eye = Recording.Vec3(camera.GetProperty("position")),
            Right = Recording.Vec3(camera.GetProperty("right")),
            Up = Recording.Vec3(camera.GetProperty("up")),
            Forward = Recording.Vec3(camera.GetProperty("forward")),
            TanHalf = camera.GetProperty("tanHalf").GetSingle(),
            Aspect = camera.GetProperty("aspect").GetSingle(),
            LightDirection = Recording.Vec3(root.GetProperty("lightDirection")),
            LightColor = Rgb(root.GetProperty("lightColor")),
            Ambient = Rgb(root.GetProperty("ambient")),
        };
        if (root.TryGetProperty("sky", out var sky))
            w.Sky = (Rgb(sky.GetProperty("top")), Rgb(sky.GetProperty("horizon")), Rgb(sky.GetProperty("bottom")), sky.GetProperty("exponent").GetSingle());
        // Unlike the sky, fog must be present, with all its numbers, whatever its mode.
        var fog = root.GetProperty("fog");
        w.FogMode = fog.GetProperty("mode").GetInt32();
        w.FogColor = Rgb(fog.GetProperty("color"));
        w.FogParams = new Vector3(fog.GetProperty("start").GetSingle(), fog.GetProperty("end").GetSingle(), fog.GetProperty("density").GetSingle());
        foreach (var m in root.GetProperty("meshes").EnumerateArray())
        {
            byte[]? colors = null;
            if (m.TryGetProperty("colors", out var c)) colors = Recording.Floats(c).Select(v => (byte)v).ToArray();
            // Going through float loses nothing here, since a float holds every whole number in
            // the ushort range exactly.
            var indices = Recording.Floats(m.GetProperty("indices")).Select(v => (ushort)v).ToArray();
            w.Meshes.Add(new MeshData(m.GetProperty("name").GetString() ?? "", Recording.Floats(m.GetProperty("vertices")),
                Recording.Floats(m.GetProperty("normals")), colors, indices));
        }
        foreach (var d in root.GetProperty("draws").EnumerateArray())
        {
            w.Draws.Add(new Draw(d.GetProperty("mesh").GetInt32(), Recording.Matrix(d.GetProperty("world")),
                Recording.Vec4(d.GetProperty("color")), Rgb(d.GetProperty("emission")),
                d.GetProperty("flat").GetBoolean(), d.GetProperty("vertexColors").GetBoolean()));
        }
        return w;
    }

    /// <summary>
    /// Keeps the components as written, with no conversion to bytes, unlike the interface colours.
    /// </summary>
    private static Vector3 Rgb(JsonElement e) { var f = Recording.Floats(e); return new Vector3(f[0], f[1], f[2]); }
}
