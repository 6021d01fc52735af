using Tovlabrin.Platform.Tweening;
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// A text element: rich-text colours, line breaks, wrapping and alignment inside its rectangle.
/// Laid-out lines are kept until the content, size, rectangle or window scale changes, so a still
/// text costs nothing per frame. Texts let the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic, ITextTarget
{
    private string _content = "";
    private float _fontSize = 24;
    private float _lineSpacing = 1.2f;
    private TextLayoutCache _drawn = new();
    private TextLayoutCache _measured = new();

    public Text()
    {
        Color = UiPalette.TextDark;
        RaycastTarget = false;
    }

    /// <summary>What is shown; may hold &lt;color=#RRGGBB&gt; tags and "\n" breaks.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Font size in reference units (the look asks for 16 or more).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be positive.");
            _fontSize = value;
        }
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be positive.");
            _lineSpacing = value;
        }
    }

    public Alignment Alignment { get; set; } = Alignment.TopLeft;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Reads colour tags; off, tags are shown as typed.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>A thin dark edge around the letters, for text over the 3D world.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Width of the widest line without wrapping, and the height of all lines as wrapped at the current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var parsed = _measured.Parse(_content, RichText);
            float scale = UiHierarchy.CanvasScale(SceneObject);
            var measurer = Ui.Measurer;
            var unwrapped = _measured.Get(parsed, _fontSize, _lineSpacing, Alignment.TopLeft, false, Vector2.Zero, scale, measurer).ContentSize;
            if (!Wrap) return unwrapped;
            float width = RectTransform.Size.X;
            if (unwrapped.X <= width) return unwrapped;
            var wrapped = _drawn.Get(parsed, _fontSize, _lineSpacing, Alignment, true, new Vector2(width, RectTransform.Size.Y), scale, measurer).ContentSize;
            return new Vector2(unwrapped.X, wrapped.Y);
        }
    }

    /// <summary>Number of lines as currently laid out in the rectangle.</summary>
    public int LineCount => CurrentLayout(UiHierarchy.CanvasScale(SceneObject)).LineCount;

    internal TextLayout CurrentLayout(float canvasScale)
    {
        var parsed = _drawn.Parse(_content, RichText);
        return _drawn.Get(parsed, _fontSize, _lineSpacing, Alignment, Wrap, RectTransform.Size, canvasScale, Ui.Measurer);
    }

    /// <summary>Local top-left of the spot after the last character, and the line's height (for a caret).</summary>
    internal (Vector2 TopLeft, float Height) EndOfText(float canvasScale)
    {
        var layout = CurrentLayout(canvasScale);
        var r = RectTransform.Rect;
        var top = new Vector2(r.X, r.Y + r.Height);
        return (new Vector2(top.X + layout.EndOffset.X, top.Y - layout.EndOffset.Y), _fontSize);
    }

    private protected override void Draw(UiPainter painter, in ElementSpace space, float alpha)
    {
        if (_content.Length == 0 || !painter.IsVisible(space.WindowRect)) return;
        var layout = CurrentLayout(painter.CanvasScale);
        var baseColor = Final(Color, alpha);
        float fontPixels = _fontSize * space.ScaleY;
        float edge = MathF.Max(1, MathF.Round(painter.CanvasScale));
        var topLeft = space.LocalTopLeft;
        for (int i = 0; i < layout.Pieces.Count; i++)
        {
            var piece = layout.Pieces[i];
            var color = piece.Color is { } tagged ? tagged with { A = tagged.A * baseColor.A } : baseColor;
            var at = space.Map(new Vector2(topLeft.X + piece.Offset.X, topLeft.Y - piece.Offset.Y));
            float width = piece.Width * space.ScaleX;
            if (Outline)
            {
                var edgeColor = OutlineColor with { A = OutlineColor.A * color.A };
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) painter.Text(piece.Text, at + new Vector2(dx * edge, dy * edge), fontPixels, edgeColor, width);
            }
            painter.Text(piece.Text, at, fontPixels, color, width);
        }
    }

    private protected override void ResetCachesAfterClone()
    {
        base.ResetCachesAfterClone();
        _drawn = new TextLayoutCache();
        _measured = new TextLayoutCache();
    }

    // the text reveal tween writes through this
    string ITextTarget.Text
    {
        get => Content;
        set => Content = value;
    }
}
