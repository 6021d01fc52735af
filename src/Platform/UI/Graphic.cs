using Tovlabrin.Platform.Tweening;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>Something on an element that draws (graphics, an input field's caret).</summary>
internal interface IUiDrawable
{
    /// <summary>Drawn after the element's children (on top of them) instead of before.</summary>
    bool DrawsAfterChildren { get; }

    void Draw(UiPainter painter, in ElementSpace space, float alpha);
}

/// <summary>A visible part of an element: it has a colour and can be what the pointer hits.</summary>
public abstract class Graphic : UiBehaviour, IUiDrawable, IFadeTarget
{
    /// <summary>The element's colour; fades tween its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity, so fades can work on any graphic.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Whether the pointer stops here (and the press goes to this element or its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The control whose state tints this graphic (set by the control).</summary>
    internal Selectable? TintSource { get; set; }

    private ColourVision? _vision;

    bool IUiDrawable.DrawsAfterChildren => false;

    void IUiDrawable.Draw(UiPainter painter, in ElementSpace space, float alpha) => Draw(painter, space, alpha);

    private protected abstract void Draw(UiPainter painter, in ElementSpace space, float alpha);

    /// <summary><paramref name="color"/> as drawn: tinted by the control's state and faded by the canvas groups above.</summary>
    private protected Color Final(Color color, float alpha)
    {
        if (_vision is null && Runtime.TryGetService<ColourVision>(out var vision)) _vision = vision;
        if (_vision is { Safe: true }) color = _vision.Map(color);
        if (TintSource is { IsActiveAndEnabled: true } source && source.TargetGraphic == this)
        {
            var state = source.CurrentState;
            if (state == SelectionState.Disabled)
            {
                // disabled controls read as grey whatever their own colour
                float grey = color.R * 0.299f + color.G * 0.587f + color.B * 0.114f;
                color = new Color(grey, grey, grey, color.A);
            }
            color *= source.Colors.For(state);
        }
        return color with { A = color.A * alpha };
    }

    private protected override void ResetCachesAfterClone() => TintSource = null;
}

/// <summary>
/// A picture the host draws by name (artwork), or a cut of a picture made at run time (thumbnails);
/// icons drawn from shapes use <see cref="Image.Icon"/>.
/// </summary>
public sealed record Sprite(string Name)
{
    public string Name { get; } = string.IsNullOrWhiteSpace(Name) ? throw new ArgumentException("A sprite needs a name.", nameof(Name)) : Name;

    /// <summary>The picture made at run time this sprite cuts from; null for a picture the host holds by name.</summary>
    public Picture? Picture { get; private init; }

    /// <summary>The cut, in the picture's pixels with the origin at its bottom-left corner.</summary>
    public RectangleF Rect { get; private init; }

    /// <summary>The sprite's own origin as a share of the cut (0.5, 0: bottom centre).</summary>
    public Vector2 Pivot { get; private init; }

    public float PixelsPerUnit { get; private init; } = 100;

    /// <summary>
    /// A sprite of the part <paramref name="rect"/> (origin bottom-left) of <paramref name="picture"/>; the
    /// part that lies outside the picture is left out, so a cut larger than a small picture shows all of it.
    /// </summary>
    public static Sprite Create(Picture picture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "A sprite needs more than 0 pixels per unit.");
        var inside = rect.Intersect(new RectangleF(0, 0, picture.Width, picture.Height));
        return new Sprite("picture") { Picture = picture, Rect = inside, Pivot = pivot, PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>The cut in the picture's rows from the top, as hosts read pixels.</summary>
    public RectangleF SourceFromTop => Picture is null ? default : new RectangleF(Rect.X, Picture.Height - Rect.Bottom, Rect.Width, Rect.Height);
}

public enum ImageShape { Rectangle, Circle }

public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>From the left edge, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>From the bottom edge, <see cref="Image.FillAmount"/> of the height.</summary>
    Vertical,
    /// <summary>A pie clockwise from the top, <see cref="Image.FillAmount"/> of a full turn (countdown rings).</summary>
    Radial,
}

/// <summary>
/// A panel, a shape, an icon drawn from shapes or a named picture. Panels are rounded and may cast a
/// soft shadow; fills show progress bars and countdowns.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of a shape-drawn icon ("coin", "gem", ...); drawn fitted into the element, keeping it square.</summary>
    public string? Icon { get; set; }

    /// <summary>A picture the host holds; ignored while <see cref="Icon"/> is set.</summary>
    public Sprite? Sprite { get; set; }

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius in reference units (capped at half the shorter side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Casts a soft shadow below and to the right, as panels and buttons do.</summary>
    public bool Shadow { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1: how much of the image a fill shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("Fill amount must be a number.", nameof(value));
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>An edge line drawn over the image when its width is above zero (reference units).</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = new(0, 0, 0, 0.25f);

    /// <summary>
    /// When set, a plain rectangle shades from <see cref="Graphic.Color"/> at its top to this at its
    /// bottom, in one draw (a sky): no corners, fill method or border.
    /// </summary>
    public Color? GradientBottom { get; set; }

    private protected override void Draw(UiPainter painter, in ElementSpace space, float alpha)
    {
        var bounds = space.WindowRect;
        if (bounds.Width <= 0 || bounds.Height <= 0 || !painter.IsVisible(bounds)) return;
        float unit = MathF.Min(space.ScaleX, space.ScaleY);

        if (!string.IsNullOrEmpty(Icon))
        {
            DrawIcon(painter, space, Final(Color, alpha));
            return;
        }
        if (Sprite is { Picture: { } picture } cut)
        {
            painter.Picture(picture, cut.SourceFromTop, bounds, Final(Color, alpha));
            return;
        }
        if (Sprite is { } sprite)
        {
            painter.Sprite(sprite.Name, bounds, Final(Color, alpha));
            return;
        }

        if (GradientBottom is { } bottom && Shape != ImageShape.Circle)
        {
            painter.Gradient(bounds, Final(Color, alpha), Final(bottom, alpha));
            return;
        }
        float radius = Shape == ImageShape.Circle ? MathF.Min(bounds.Width, bounds.Height) / 2 : CornerRadius * unit;
        if (Shadow) DrawShadow(painter, bounds, radius, unit, alpha * Color.A);
        var color = Final(Color, alpha);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                painter.Rect(bounds with { Width = bounds.Width * _fillAmount }, color, radius);
                break;
            case FillMethod.Vertical:
                float h = bounds.Height * _fillAmount;
                painter.Rect(new(bounds.X, bounds.Bottom - h, bounds.Width, h), color, radius);
                break;
            case FillMethod.Radial:
                DrawRadial(painter, bounds, color);
                break;
            default:
                if (Shape == ImageShape.Circle) painter.Circle(bounds.Center, radius, color);
                else painter.Rect(bounds, color, radius);
                break;
        }
        if (BorderWidth > 0)
        {
            var border = Final(BorderColor, alpha);
            float thickness = MathF.Max(1, BorderWidth * unit);
            if (Shape == ImageShape.Circle) painter.Circle(bounds.Center, radius, border, thickness);
            else painter.Rect(bounds, border, radius, thickness);
        }
    }

    private static void DrawShadow(UiPainter painter, RectangleF bounds, float radius, float unit, float alpha)
    {
        // a few widening, faint layers read as a soft shadow on every host
        float drop = 4 * unit;
        for (int i = 1; i <= 3; i++)
        {
            float grow = i * 2 * unit;
            var r = new RectangleF(bounds.X - grow + drop / 2, bounds.Y - grow + drop, bounds.Width + grow * 2, bounds.Height + grow * 2);
            painter.Rect(r, new Color(0, 0, 0, 0.08f * alpha), radius + grow);
        }
    }

    private void DrawRadial(UiPainter painter, RectangleF bounds, Color color)
    {
        if (_fillAmount <= 0) return;
        if (_fillAmount >= 1)
        {
            painter.Circle(bounds.Center, MathF.Min(bounds.Width, bounds.Height) / 2, color);
            return;
        }
        float side = MathF.Min(bounds.Width, bounds.Height);
        var unit = Matrix3x2.CreateScale(side) * Matrix3x2.CreateTranslation(bounds.Center.X - side / 2, bounds.Center.Y - side / 2);
        new IconPainter(painter, unit, side, Color.White).Pie(0.5f, 0.5f, 0.5f, -90, 360 * _fillAmount, color, 48);
    }

    private void DrawIcon(UiPainter painter, in ElementSpace space, Color tint)
    {
        var r = space.LocalRect;
        float side = MathF.Min(r.Width, r.Height);
        if (side <= 0) return;
        // icon units: 0..1, y down, in a square centred on the element
        float left = r.X + (r.Width - side) / 2, top = r.Y + (r.Height + side) / 2;
        var unitToLocal = new Matrix3x2(side, 0, 0, -side, left, top);
        var unitToWindow = unitToLocal * space.ToWindow;
        painter.Ui.Icons.Draw(Icon!, new IconPainter(painter, unitToWindow, side * MathF.Min(space.ScaleX, space.ScaleY), tint));
    }
}
