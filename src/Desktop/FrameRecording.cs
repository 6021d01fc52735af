/*
 * Turns one finished render list into a JSON object that can be replayed without the engine.
 * HostLoop calls the path overload after its last frame; that overload opens the file and passes a
 * JSON writer to the second one, which writes the header, the world if there is a camera, and then
 * the interface commands. The world part numbers the distinct sub-meshes first, so that draws can
 * refer to them by position. Small helpers write matrices, vectors and colours as flat number
 * arrays. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Tovlabrin.Platform.Rendering;
using EngineColor = Tovlabrin.Platform.Engine.Color;
using EngineMesh = Tovlabrin.Platform.Rendering.Mesh;
using RaylibConvert = Tovlabrin.Desktop.Window.Convert;

namespace Tovlabrin.Desktop;

/// <summary>
/// Writes one frame's render list as JSON (--record-frame), so a program that knows nothing of the
/// engine can draw the very same picture and the two can be timed against each other. Interface
/// colours are the bytes the window host hands to raylib; matrices are as raylib takes them (column
/// vectors, the transpose of the engine's); each sub-mesh drawn is written once, with its vertices.
/// </summary>
public static class FrameRecording
{
    /// <summary>
    /// Written as the first property, so a reader can check the layout before it meets anything
    /// that depends on it.
    /// </summary>
    public const int FormatVersion = 1;

    public static void Write(string path, RenderList list, int width, int height)
    {
        // Made absolute first, so a bare name such as "frame.json" still yields a folder to
        // create.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(full);
        // Disposal runs in reverse order: the writer flushes its buffer into the stream before the
        // stream closes.
        using var json = new Utf8JsonWriter(stream);
        Write(json, list, width, height);
    }

    /// <summary>
    /// Writes one complete object and does not flush; the caller owns the writer. Vector, colour
    /// and matrix values must be finite, because Utf8JsonWriter throws on NaN and infinity.
    /// </summary>
    public static void Write(Utf8JsonWriter json, RenderList list, int width, int height)
    {
        json.WriteStartObject();
        json.WriteNumber("version", FormatVersion);
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        json.WriteBoolean("msaa", list.Camera?.AllowMsaa ?? false);
        Floats(json, "background", list.Background);
        // Without a camera the world properties are missing altogether, not empty, so a reader has
        // to treat "camera", "fog", "meshes" and "draws" as optional.
        if (list.Camera is { } camera) WriteWorld(json, list, camera);
        json.WriteStartArray("ui");
        foreach (var c in list.Ui) WriteCommand(json, c);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteWorld(Utf8JsonWriter json, RenderList list, CameraView camera)
    {
        json.WriteStartObject("camera");
        Matrix(json, "view", camera.View);
        Matrix(json, "projection", camera.Projection);
        Floats(json, "position", camera.Position);
        Floats(json, "right", camera.Right);
        Floats(json, "up", camera.Up);
        Floats(json, "forward", camera.Forward);
        json.WriteNumber("tanHalf", camera.TanHalfFieldOfView);
        json.WriteNumber("aspect", camera.Aspect);
        json.WriteEndObject();

        // A list without a sky leaves the property out.
        if (list.Sky is { } sky)
        {
            json.WriteStartObject("sky");
            Floats(json, "top", sky.Top);
            Floats(json, "horizon", sky.Horizon);
            Floats(json, "bottom", sky.Bottom);
            json.WriteNumber("exponent", sky.Exponent);
            json.WriteEndObject();
        }
        var fog = list.Fog;
        json.WriteStartObject("fog");
        // -1 stands for fog switched off; the remaining fog values are written either way.
        json.WriteNumber("mode", fog.Enabled ? (int)fog.Mode : -1);
        Floats(json, "color", fog.Color);
        json.WriteNumber("start", fog.Start);
        json.WriteNumber("end", fog.End);
        json.WriteNumber("density", fog.Density);
        json.WriteEndObject();
        Floats(json, "lightDirection", list.Light.Direction);
        Floats(json, "lightColor", list.Light.Color);
        Floats(json, "ambient", list.Ambient);

        var index = new Dictionary<(EngineMesh, int), int>();
        var order = new List<(EngineMesh Mesh, int SubMesh)>();
        // Each new pair gets the current length of the order list as its number, which is exactly
        // the position it is then added at. Draws of (A,0), (B,0), (A,0) give two meshes, and the
        // draws below refer to 0, 1, 0.
        foreach (var d in list.Meshes)
            if (index.TryAdd((d.Mesh, d.SubMesh), order.Count)) order.Add((d.Mesh, d.SubMesh));

        json.WriteStartArray("meshes");
        foreach (var (mesh, sub) in order) WriteMesh(json, mesh, sub);
        json.WriteEndArray();

        json.WriteStartArray("draws");
        // Walks the same list again, one entry per draw in list order, so every lookup finds a
        // pair numbered above.
        foreach (var d in list.Meshes)
        {
            json.WriteStartObject();
            json.WriteNumber("mesh", index[(d.Mesh, d.SubMesh)]);
            Matrix(json, "world", d.World);
            Floats(json, "color", d.Color);
            Floats(json, "emission", d.Emission);
            json.WriteBoolean("flat", d.FlatShaded);
            json.WriteBoolean("vertexColors", d.VertexColors);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes all the vertices of the mesh but only this sub-mesh's indices. The indices keep their
    /// values, so they need the full vertex array; two drawn sub-meshes of one mesh therefore
    /// repeat its vertices.
    /// </summary>
    private static void WriteMesh(Utf8JsonWriter json, EngineMesh mesh, int subMesh)
    {
        var range = mesh.SubMeshes[subMesh];
        json.WriteStartObject();
        json.WriteString("name", mesh.Name);
        json.WriteStartArray("vertices");
        foreach (var v in mesh.Vertices) { json.WriteNumberValue(v.X); json.WriteNumberValue(v.Y); json.WriteNumberValue(v.Z); }
        json.WriteEndArray();
        json.WriteStartArray("normals");
        foreach (var n in mesh.Normals) { json.WriteNumberValue(n.X); json.WriteNumberValue(n.Y); json.WriteNumberValue(n.Z); }
        json.WriteEndArray();
        if (mesh.HasColors)
        {
            json.WriteStartArray("colors");
            foreach (var c in mesh.Colors)
            {
                // Vertex colours go out as converted bytes, while a draw's own colour and emission
                // stay floats.
                var b = RaylibConvert.ToRaylib(c);
                json.WriteNumberValue(b.R); json.WriteNumberValue(b.G); json.WriteNumberValue(b.B); json.WriteNumberValue(b.A);
            }
            json.WriteEndArray();
        }
        json.WriteStartArray("indices");
        // IndexStart and IndexCount select positions in the index array: start 6 and count 3 write
        // entries 6, 7 and 8.
        foreach (var i in mesh.Indices.Slice(range.IndexStart, range.IndexCount)) json.WriteNumberValue(i);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Properties at their zero, null or false value are mostly left out to keep the file small, so
    /// a reader must assume those defaults when one is missing.
    /// </summary>
    private static void WriteCommand(Utf8JsonWriter json, in UiDrawCommand c)
    {
        json.WriteStartObject();
        // The kind is written by name, so renaming an enum member changes the file while
        // reordering members does not.
        json.WriteString("kind", c.Kind.ToString());
        var b = c.Bounds;
        json.WriteStartArray("bounds");
        json.WriteNumberValue(b.X); json.WriteNumberValue(b.Y); json.WriteNumberValue(b.Width); json.WriteNumberValue(b.Height);
        json.WriteEndArray();
        Bytes(json, "color", c.Color);
        if (c.CornerRadius != 0) json.WriteNumber("radius", c.CornerRadius);
        if (c.Thickness != 0) json.WriteNumber("thickness", c.Thickness);
        if (c.Kind == UiDrawKind.Triangle)
        {
            json.WriteStartArray("points");
            // Three corners as six numbers: x and y of each in turn.
            foreach (var p in new[] { c.P0, c.P1, c.P2 }) { json.WriteNumberValue(p.X); json.WriteNumberValue(p.Y); }
            json.WriteEndArray();
        }
        if (c.Text is not null) json.WriteString("text", c.Text);
        if (c.FontSize != 0) json.WriteNumber("fontSize", c.FontSize);
        if (c.Outline.A > 0) Bytes(json, "outline", c.Outline);
        if (c.Bold) json.WriteBoolean("bold", true);
        if (c.Kind == UiDrawKind.Gradient) Bytes(json, "bottomColor", c.BottomColor);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes sixteen numbers row by row from the converted matrix. With column vectors, a world
    /// matrix has its translation at positions 3, 7 and 11 of the array.
    /// </summary>
    private static void Matrix(Utf8JsonWriter json, string name, Matrix4x4 engine)
    {
        var m = RaylibConvert.ToRaylib(engine);
        json.WriteStartArray(name);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) json.WriteNumberValue(m[r, c]);
        json.WriteEndArray();
    }

    private static void Floats(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X); json.WriteNumberValue(v.Y); json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }

    /// <summary>
    /// Keeps the engine's float channels, alpha last; Bytes is the counterpart for interface
    /// colours.
    /// </summary>
    private static void Floats(Utf8JsonWriter json, string name, EngineColor c)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(c.R); json.WriteNumberValue(c.G); json.WriteNumberValue(c.B); json.WriteNumberValue(c.A);
        json.WriteEndArray();
    }

    private static void Bytes(Utf8JsonWriter json, string name, EngineColor c)
    {
        var b = RaylibConvert.ToRaylib(c);
        json.WriteStartArray(name);
        json.WriteNumberValue(b.R); json.WriteNumberValue(b.G); json.WriteNumberValue(b.B); json.WriteNumberValue(b.A);
        json.WriteEndArray();
    }
}
