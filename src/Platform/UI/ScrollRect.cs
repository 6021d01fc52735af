using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// A scroll view: a content element moved inside a clipped viewport by the wheel and by dragging.
/// The content stays within bounds (no overscroll): when it is smaller than the viewport it sits at
/// the top-left. Presses on buttons in the list still click, unless the press turns into a drag.
/// </summary>
public class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private RectMask? _addedMask;

    public GameEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The element that moves; usually a child of the viewport with a layout group and a size fitter.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The clipped window onto the content; the scroll view's own element when not set. It is given a <see cref="RectMask"/>.</summary>
    public RectTransform Viewport
    {
        get => _viewport is { IsDestroyed: false } v ? v : RectTransform;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public bool IsDragging { get; private set; }

    /// <summary>0..1 on each axis: x 0 at the left end, y 1 at the top (as lists start).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var content, out var view)) return new Vector2(0, 1);
            return new Vector2(Normalized(view.Min.X - content.Min.X, content.Size.X - view.Size.X, 0),
                Normalized(view.Min.Y - content.Min.Y, content.Size.Y - view.Size.Y, 1));
        }
        set
        {
            if (!TryBounds(out var content, out var view)) return;
            var target = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var offset = Vector2.Zero;
            if (content.Size.X > view.Size.X) offset.X = view.Min.X - target.X * (content.Size.X - view.Size.X) - content.Min.X;
            if (content.Size.Y > view.Size.Y) offset.Y = view.Min.Y - target.Y * (content.Size.Y - view.Size.Y) - content.Min.Y;
            MoveContent(offset);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging) return;
        var view = Viewport;
        var delta = view.WindowToLocal(eventData.Position) - view.WindowToLocal(eventData.Position - eventData.Delta);
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        float amount = eventData.ScrollDelta * ScrollSensitivity;
        // the wheel scrolls down the list (content moves up); a list that only goes sideways takes it sideways
        MoveContent(Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0));
    }

    protected override void OnDisable() => IsDragging = false;

    /// <summary>Scrolls the least distance that brings <paramref name="element"/> (an element of the content) wholly into view, or as much of it as fits.</summary>
    public void ScrollIntoView(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var view = Viewport;
        var v = view.WindowRect;
        var e = element.WindowRect;
        var shift = new Vector2(Into(e.X, e.Right, v.X, v.Right), Into(e.Y, e.Bottom, v.Y, v.Bottom));
        if (shift == Vector2.Zero) return;
        var centre = v.Center;
        var delta = view.WindowToLocal(centre + shift) - view.WindowToLocal(centre);
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) MoveContent(delta);
    }

    /// <summary>The shift along one window axis that brings [min, max] inside [viewMin, viewMax]; its start wins when it is the longer.</summary>
    private static float Into(float min, float max, float viewMin, float viewMax)
    {
        if (min < viewMin || max - min > viewMax - viewMin) return viewMin - min;
        return max > viewMax ? viewMax - max : 0;
    }

    /// <summary>Pulls the content back inside the viewport (the layout pass calls this once the content has its size).</summary>
    internal void ClampContent()
    {
        EnsureMask();
        MoveContent(Vector2.Zero);
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content is not { IsDestroyed: false } content) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var before = content.AnchoredPosition;
        if (delta != Vector2.Zero) content.AnchoredPosition = before + delta;
        if (TryBounds(out var c, out var v))
        {
            var fix = Vector2.Zero;
            if (Horizontal) fix.X = Fix(c.Min.X, c.Max.X, v.Min.X, v.Max.X, alignToMax: false);
            if (Vertical) fix.Y = Fix(c.Min.Y, c.Max.Y, v.Min.Y, v.Max.Y, alignToMax: true);
            if (fix != Vector2.Zero) content.AnchoredPosition += fix;
        }
        if (content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The shift that brings [min, max] back over [viewMin, viewMax]; short content goes to the top (or left).</summary>
    private static float Fix(float min, float max, float viewMin, float viewMax, bool alignToMax)
    {
        if (max - min <= viewMax - viewMin) return alignToMax ? viewMax - max : viewMin - min;
        if (max < viewMax) return viewMax - max;
        if (min > viewMin) return viewMin - min;
        return 0;
    }

    private static float Normalized(float offset, float range, float whenShort) => range <= 0 ? whenShort : Math.Clamp(offset / range, 0, 1);

    /// <summary>The content's rectangle in the viewport's local space, and the viewport's own.</summary>
    private bool TryBounds(out (Vector2 Min, Vector2 Max, Vector2 Size) content, out (Vector2 Min, Vector2 Max, Vector2 Size) view)
    {
        content = view = default;
        if (Content is not { IsDestroyed: false } c) return false;
        var v = Viewport;
        var toView = c.Transform.LocalToWorld * v.Transform.WorldToLocal;
        var r = c.Rect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), toView);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), toView);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        content = (min, max, max - min);
        var vr = v.Rect;
        var vMin = new Vector2(vr.X, vr.Y);
        view = (vMin, vMin + new Vector2(vr.Width, vr.Height), new Vector2(vr.Width, vr.Height));
        return true;
    }

    private void EnsureMask()
    {
        if (SceneObject.IsDestroyed) return;
        var view = Viewport.SceneObject;
        // a mask we gave an earlier viewport must not keep clipping once the viewport moved
        if (_addedMask is { IsDestroyed: false } old && old.SceneObject != view)
        {
            old.Enabled = false;
            SceneObject.Destroy(old);
            _addedMask = null;
        }
        if (view.GetComponent<RectMask>() is null) _addedMask = view.AddComponent<RectMask>();
    }
}
