using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Turns shapes into interface draw commands in window pixels. Nothing fully transparent is emitted,
/// and triangles always come counter-clockwise as seen on screen, so hosts that cull by winding draw them.
/// </summary>
public sealed class UiPainter
{
    private readonly List<RectangleF> _clips = new();
    private List<UiDrawCommand> _commands = new();

    internal UiPainter(UiSystem ui) => Ui = ui;

    internal UiSystem Ui { get; }

    public ITextMeasurer Measurer => Ui.Measurer;

    /// <summary>Window pixels per reference unit of the canvas being drawn.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    /// <summary>Seconds since start, unaffected by pauses (carets blink on it).</summary>
    public double UnscaledTime => Ui.Runtime.Time.UnscaledTime;

    /// <summary>The area later commands are clipped to; the whole window when nothing clips.</summary>
    public RectangleF CurrentClip => _clips.Count > 0 ? _clips[^1] : new RectangleF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    internal void Begin(List<UiDrawCommand> into)
    {
        _commands = into;
        _clips.Clear();
    }

    public void Rect(RectangleF bounds, Color color, float cornerRadius = 0, float outlineThickness = 0)
    {
        if (color.A <= 0 || bounds.Width <= 0 || bounds.Height <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Rect, bounds, color, MathF.Min(cornerRadius, MathF.Min(bounds.Width, bounds.Height) / 2), outlineThickness));
    }

    /// <summary>A rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>: one quad, however many colours it passes.</summary>
    public void Gradient(RectangleF bounds, Color top, Color bottom)
    {
        if ((top.A <= 0 && bottom.A <= 0) || bounds.Width <= 0 || bounds.Height <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Gradient, bounds, top) { BottomColor = bottom });
    }

    /// <summary>A filled circle (or a ring of <paramref name="ringThickness"/>) around a centre.</summary>
    public void Circle(Vector2 center, float radius, Color color, float ringThickness = 0)
    {
        if (color.A <= 0 || radius <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Circle, new RectangleF(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, Thickness: ringThickness));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.A <= 0) return;
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-6f) return;
        if (cross > 0) (b, c) = (c, b);
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        _commands.Add(new UiDrawCommand(UiDrawKind.Triangle, new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y), color, P0: a, P1: b, P2: c));
    }

    /// <summary>A thick straight line as two triangles.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / length * (thickness / 2);
        Triangle(from + n, from - n, to - n, color);
        Triangle(from + n, to - n, to + n, color);
    }

    /// <summary>One line of one colour with its top-left at <paramref name="topLeft"/>.</summary>
    public void Text(string text, Vector2 topLeft, float fontSize, Color color, float width = -1)
    {
        if (color.A <= 0 || text.Length == 0 || fontSize <= 0) return;
        if (width < 0) width = Measurer.Measure(text, fontSize).X;
        _commands.Add(new UiDrawCommand(UiDrawKind.Text, new RectangleF(topLeft.X, topLeft.Y, width, fontSize), color, Text: text, FontSize: fontSize));
    }

    /// <summary>A picture the host holds under <paramref name="spriteName"/>, stretched over the bounds and tinted.</summary>
    public void Sprite(string spriteName, RectangleF bounds, Color tint)
    {
        if (tint.A <= 0 || bounds.Width <= 0 || bounds.Height <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Sprite, bounds, tint, Text: spriteName));
    }

    /// <summary>The part <paramref name="source"/> (its pixels, origin top-left) of a picture made at run time, stretched over the bounds and tinted.</summary>
    public void Picture(Picture picture, RectangleF source, RectangleF bounds, Color tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (tint.A <= 0 || bounds.Width <= 0 || bounds.Height <= 0 || source.Width <= 0 || source.Height <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Picture, bounds, tint) { Picture = picture, Source = source });
    }

    public void PushClip(RectangleF bounds)
    {
        var clip = _clips.Count > 0 ? _clips[^1].Intersect(bounds) : bounds;
        _clips.Add(clip);
        _commands.Add(new UiDrawCommand(UiDrawKind.PushClip, clip, Color.White));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.RemoveAt(_clips.Count - 1);
        _commands.Add(new UiDrawCommand(UiDrawKind.PopClip, default, Color.White));
    }

    /// <summary>True when something drawn in <paramref name="bounds"/> could be seen through the current clip.</summary>
    public bool IsVisible(RectangleF bounds)
    {
        if (_clips.Count == 0) return true;
        var c = _clips[^1];
        return bounds.Right > c.X && bounds.X < c.Right && bounds.Bottom > c.Y && bounds.Y < c.Bottom;
    }
}

/// <summary>
/// Draws an icon in a unit square (0..1 on both axes, y down) mapped onto the element: shapes placed in
/// icon units come out in window pixels, multiplied by the element's tint.
/// </summary>
public readonly struct IconPainter
{
    private readonly UiPainter _painter;
    private readonly Matrix3x2 _toWindow;
    private readonly Color _tint;

    internal IconPainter(UiPainter painter, Matrix3x2 unitToWindow, float pixelsPerUnit, Color tint)
    {
        _painter = painter;
        _toWindow = unitToWindow;
        PixelsPerUnit = pixelsPerUnit;
        _tint = tint;
    }

    /// <summary>Window pixels covered by one icon unit (the icon's side length).</summary>
    public float PixelsPerUnit { get; }

    public Vector2 Map(float x, float y) => Vector2.Transform(new Vector2(x, y), _toWindow);

    private Color Tint(Color c) => c * _tint;

    public void Circle(float x, float y, float radius, Color color) => _painter.Circle(Map(x, y), radius * PixelsPerUnit, Tint(color));

    public void Ring(float x, float y, float radius, float thickness, Color color) =>
        _painter.Circle(Map(x, y), radius * PixelsPerUnit, Tint(color), MathF.Max(1, thickness * PixelsPerUnit));

    /// <summary>An axis-aligned box from its top-left corner, optionally rounded.</summary>
    public void Rect(float x, float y, float width, float height, Color color, float cornerRadius = 0)
    {
        var center = Map(x + width / 2, y + height / 2);
        float w = width * PixelsPerUnit, h = height * PixelsPerUnit;
        _painter.Rect(new RectangleF(center.X - w / 2, center.Y - h / 2, w, h), Tint(color), cornerRadius * PixelsPerUnit);
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        _painter.Triangle(Map(ax, ay), Map(bx, by), Map(cx, cy), Tint(color));

    public void Line(float ax, float ay, float bx, float by, float thickness, Color color) =>
        _painter.Line(Map(ax, ay), Map(bx, by), thickness * PixelsPerUnit, Tint(color));

    /// <summary>Fills a shape that every point of can be seen from its centre (stars, hearts' lobes, eggs).</summary>
    public void Fan(float cx, float cy, ReadOnlySpan<Vector2> outline, Color color)
    {
        var c = Map(cx, cy);
        var tinted = Tint(color);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            _painter.Triangle(c, Map(a.X, a.Y), Map(b.X, b.Y), tinted);
        }
    }

    /// <summary>A thick arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = right, clockwise on screen).</summary>
    public void Arc(float cx, float cy, float radius, float thickness, float fromDegrees, float toDegrees, Color color, int segments = 10)
    {
        float step = (toDegrees - fromDegrees) / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (fromDegrees + step * i) * MathF.PI / 180f, a1 = (fromDegrees + step * (i + 1)) * MathF.PI / 180f;
            // overlap the pieces a little so no hairline gaps show between them
            float ext = 0.02f;
            Line(cx + MathF.Cos(a0 - ext) * radius, cy + MathF.Sin(a0 - ext) * radius, cx + MathF.Cos(a1 + ext) * radius, cy + MathF.Sin(a1 + ext) * radius, thickness, color);
        }
    }

    /// <summary>A pie slice of a disc, clockwise from <paramref name="fromDegrees"/>.</summary>
    public void Pie(float cx, float cy, float radius, float fromDegrees, float sweepDegrees, Color color, int segments = 24)
    {
        if (sweepDegrees <= 0) return;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * sweepDegrees / 360f));
        var c = Map(cx, cy);
        var tinted = Tint(color);
        float step = sweepDegrees / n;
        for (int i = 0; i < n; i++)
        {
            float a0 = (fromDegrees + step * i) * MathF.PI / 180f, a1 = (fromDegrees + step * (i + 1)) * MathF.PI / 180f;
            _painter.Triangle(c, Map(cx + MathF.Cos(a0) * radius, cy + MathF.Sin(a0) * radius), Map(cx + MathF.Cos(a1) * radius, cy + MathF.Sin(a1) * radius), tinted);
        }
    }

    /// <summary>A short label centred on a point, <paramref name="size"/> icon units tall.</summary>
    public void Label(string text, float cx, float cy, float size, Color color)
    {
        float px = size * PixelsPerUnit;
        var measured = _painter.Measurer.Measure(text, px);
        var c = Map(cx, cy);
        _painter.Text(text, new Vector2(c.X - measured.X / 2, c.Y - px / 2), px, Tint(color), measured.X);
    }
}
