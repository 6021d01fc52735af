using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// The rectangle of an interface element, laid out against its parent element. It lives beside the
/// engine transform of the same scene object: the transform's local position is the pivot's place in
/// the parent, so tweens that move or scale the transform show in the drawn rectangle, while the
/// anchors keep the element where it belongs when the window (and so the parent) changes size.
/// Units are reference units (the canvas's reference resolution), y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    // what was last written to the transform, to tell our own writes from a tween's or a script's
    private bool _positionKnown;
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;
    private Transform? _writtenParent;

    /// <summary>Set while a root canvas owns this rectangle (it fills the window).</summary>
    internal Canvas? DrivingCanvas { get; set; }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 on each axis).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, Checked(value, nameof(AnchorMin))); }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, Checked(value, nameof(AnchorMax))); }

    /// <summary>The point the element is positioned, scaled and rotated about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, Checked(value, nameof(Pivot))); }

    /// <summary>Size added to the span between the anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, Checked(value, nameof(SizeDelta))); }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Pull();
            return _anchoredPosition;
        }
        set
        {
            Pull();
            _anchoredPosition = Checked(value, nameof(AnchoredPosition));
            Push();
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = Checked(value, nameof(OffsetMin)) - OffsetMin;
            Pull();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Push();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = Checked(value, nameof(OffsetMax)) - OffsetMax;
            Pull();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Push();
        }
    }

    /// <summary>The parent's rectangle, when the parent is an interface element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Width and height in reference units (before any scale on the transform).</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space: X, Y is the lower-left corner relative to the pivot (y up).</summary>
    public RectangleF Rect
    {
        get
        {
            var size = Size;
            return new RectangleF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the element is drawn: its rectangle in window pixels (origin top-left, y down).</summary>
    public RectangleF WindowRect => ToWindowSpace().WindowRect;

    /// <summary>The window-pixel point under the middle of the element.</summary>
    public Vector2 WindowCenter => ToWindowSpace().WindowRect.Center;

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> reference units on every side.</summary>
    public void StretchToParent(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Pins the element to one anchor point of its parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Sets the size along one axis, whatever the anchors (a stretched axis keeps its anchors).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) delta.X = size - span; else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>Maps a window-pixel point into this element's local space (reference units, pivot at 0, y up).</summary>
    public Vector2 WindowToLocal(Vector2 windowPoint)
    {
        var toWindow = LocalToWindowMatrix();
        return Matrix3x2.Invert(toWindow, out var inverse) ? Vector2.Transform(windowPoint, inverse) : new Vector2(float.NaN);
    }

    /// <summary>Maps a point of this element's local space to window pixels.</summary>
    public Vector2 LocalToWindow(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToWindowMatrix());

    /// <summary>True when the window-pixel point lies on the element, honouring scale and rotation.</summary>
    public bool ContainsWindowPoint(Vector2 windowPoint)
    {
        var p = WindowToLocal(windowPoint);
        var r = Rect;
        return p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
    }

    /// <summary>Local space → window pixels: the engine's world space for interface objects is window pixels, y up.</summary>
    internal Matrix3x2 LocalToWindowMatrix()
    {
        var m = Transform.LocalToWorld;
        float h = Runtime.Application.ScreenHeight;
        return new Matrix3x2(m.M11, -m.M12, m.M21, -m.M22, m.M41, h - m.M42);
    }

    internal ElementSpace ToWindowSpace() => new(LocalToWindowMatrix(), Rect);

    /// <summary>Lets a root canvas make this rectangle the whole window (centred pivot, no anchoring).</summary>
    internal void DriveAsCanvas(Canvas canvas, Vector2 size)
    {
        DrivingCanvas = canvas;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>Used by layout groups: top-left corner at (left, top) from the parent's top-left, with a size.</summary>
    internal void PlaceFromParentTopLeft(float left, float top, Vector2 size)
    {
        _anchorMin = _anchorMax = new Vector2(0, 1);
        _sizeDelta = size;
        _anchoredPosition = new Vector2(left + size.X * _pivot.X, -(top + size.Y * (1 - _pivot.Y)));
        _positionKnown = true;
        Push();
    }

    /// <summary>Brings the transform's position up to date with the anchors (the layout pass calls this top-down).</summary>
    internal void SyncPosition()
    {
        Pull();
        Push();
    }

    protected override void OnEnable() => SyncChainFromTop();

    private void SyncChainFromTop()
    {
        // freshly activated copies must sit right at once: scripts read positions before the next frame
        ParentRect?.SyncChainFromTop();
        SyncPosition();
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Pull();
        field = value;
        Push();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var parentSize = parent.Size;
        var parentMin = -parent._pivot * parentSize;
        return parentMin + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Takes over a position someone wrote to the transform since we last wrote it.</summary>
    private void Pull()
    {
        if (DrivingCanvas is not null || IsDestroyed) return;
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_positionKnown)
        {
            _anchoredPosition = local - AnchorReference();
            _positionKnown = true;
        }
        else if (Transform.Parent != _writtenParent)
        {
            // re-parented: a moved transform kept its world place, an unmoved one keeps its anchoring
            if (local != _writtenLocal) _anchoredPosition = local - AnchorReference();
        }
        else if (local != _writtenLocal)
        {
            _anchoredPosition = local - _writtenReference;
        }
    }

    private void Push()
    {
        if (DrivingCanvas is not null || IsDestroyed) return;
        var reference = AnchorReference();
        var desired = reference + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != desired.X || lp.Y != desired.Y) Transform.LocalPosition = new Vector3(desired.X, desired.Y, lp.Z);
        _writtenLocal = desired;
        _writtenReference = reference;
        _writtenParent = Transform.Parent;
    }

    private static Vector2 Checked(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException($"{name} must be finite, got {value}.", name);
        return value;
    }
}

public enum RectAxis { Horizontal, Vertical }

/// <summary>An element's rectangle together with the mapping of its local space to window pixels.</summary>
internal readonly struct ElementSpace
{
    public ElementSpace(Matrix3x2 toWindow, RectangleF localRect)
    {
        ToWindow = toWindow;
        LocalRect = localRect;
        ScaleX = new Vector2(toWindow.M11, toWindow.M12).Length();
        ScaleY = new Vector2(toWindow.M21, toWindow.M22).Length();
        var a = Vector2.Transform(new Vector2(localRect.X, localRect.Y), toWindow);
        var b = Vector2.Transform(new Vector2(localRect.X + localRect.Width, localRect.Y + localRect.Height), toWindow);
        var c = Vector2.Transform(new Vector2(localRect.X, localRect.Y + localRect.Height), toWindow);
        var d = Vector2.Transform(new Vector2(localRect.X + localRect.Width, localRect.Y), toWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        WindowRect = new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public Matrix3x2 ToWindow { get; }
    public RectangleF LocalRect { get; }
    public RectangleF WindowRect { get; }

    /// <summary>Window pixels per local unit along each axis (canvas scale times any tween scale).</summary>
    public float ScaleX { get; }
    public float ScaleY { get; }

    public Vector2 Map(Vector2 local) => Vector2.Transform(local, ToWindow);

    /// <summary>Top-left corner of the local rectangle (y up, so its top is Y + Height).</summary>
    public Vector2 LocalTopLeft => new(LocalRect.X, LocalRect.Y + LocalRect.Height);
}
