using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle, rounded by <see cref="UiDrawCommand.CornerRadius"/>; an outline when <see cref="UiDrawCommand.Thickness"/> &gt; 0.</summary>
    Rect,
    /// <summary>A filled circle (or ring of <see cref="UiDrawCommand.Thickness"/>) inside <see cref="UiDrawCommand.Bounds"/>.</summary>
    Circle,
    /// <summary>A filled triangle through <see cref="UiDrawCommand.P0"/>, <see cref="UiDrawCommand.P1"/>, <see cref="UiDrawCommand.P2"/>.</summary>
    Triangle,
    /// <summary>One line of one colour: <see cref="UiDrawCommand.Text"/> with its top-left at the bounds' corner.</summary>
    Text,
    /// <summary>Starts clipping later commands to <see cref="UiDrawCommand.Bounds"/> (nested clips intersect).</summary>
    PushClip,
    PopClip,
    /// <summary>A picture the host holds under the name in <see cref="UiDrawCommand.Text"/>, stretched over the bounds and tinted by the colour.</summary>
    Sprite,
    /// <summary>The part <see cref="UiDrawCommand.Source"/> of <see cref="UiDrawCommand.Picture"/>, a picture made at run time, stretched over the bounds and tinted.</summary>
    Picture,
    /// <summary>A rectangle shading from <see cref="UiDrawCommand.Color"/> at its top to <see cref="UiDrawCommand.BottomColor"/> at its bottom.</summary>
    Gradient,
}

/// <summary>
/// One thing the interface draws, already laid out in window pixels (origin top-left, y down).
/// The interface turns widgets, rich text and procedural icons into these; every host draws the same list.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    RectangleF Bounds,
    Color Color,
    float CornerRadius = 0,
    float Thickness = 0,
    string? Text = null,
    float FontSize = 0,
    Vector2 P0 = default,
    Vector2 P1 = default,
    Vector2 P2 = default)
{
    /// <summary>For text: a 1 px outline of this colour around the glyphs, for text over the 3D world; none while alpha is 0.</summary>
    public Color Outline { get; init; }

    /// <summary>For text: the bold weight of the font.</summary>
    public bool Bold { get; init; }

    /// <summary>For a picture: what is drawn.</summary>
    public Picture? Picture { get; init; }

    /// <summary>For a picture: the part of it drawn, in its pixels (origin top-left).</summary>
    public RectangleF Source { get; init; }
    /// <summary>For a gradient: the colour at the bottom edge.</summary>
    public Color BottomColor { get; init; }
}

/// <summary>A rectangle of floats (System.Drawing's is avoided to keep the platform free of it).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectangleF Intersect(RectangleF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectangleF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>Measures text as the host's font draws it; the interface lays out and wraps with it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Whether the host's fonts have a picture for the character; text fields refuse those without one.</summary>
    bool CanDraw(int codePoint) => true;
}

/// <summary>A measurer for headless runs: a fixed advance per character, close to a typical sans font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.52f, fontSize);
}
