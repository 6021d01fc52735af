using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// The root of an interface drawn over the window (a screen overlay). It lays out its elements at a
/// reference resolution and scales them to the window by the smaller of the width and height ratios,
/// so a layout made for 1280 × 800 always fits whole inside the window, whatever its shape; extra room
/// goes to whichever side has it, and anchors decide who uses it.
/// A canvas inside another one is an ordinary element unless it overrides sorting: then it and its
/// elements draw (and take the pointer) at its own sorting order, above or below other canvases.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 800);

    private Vector2 _referenceResolution = DefaultReferenceResolution;

    internal int EnableSequence;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw at <see cref="SortingOrder"/> instead of with the parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"A reference resolution must be positive, got {value}.", nameof(value));
            _referenceResolution = value;
        }
    }

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            var app = Runtime.Application;
            float fit = MathF.Min(app.ScreenWidth / _referenceResolution.X, app.ScreenHeight / _referenceResolution.Y);
            return fit * Ui.AllowedScale(app.ScreenWidth, app.ScreenHeight, _referenceResolution);
        }
    }

    /// <summary>True when this canvas draws on its own: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    /// <summary>Window pixels (origin top-left) → the world space of interface objects (window pixels, origin bottom-left).</summary>
    public Vector2 WindowToWorld(Vector2 windowPoint) => new(windowPoint.X, Runtime.Application.ScreenHeight - windowPoint.Y);

    public Vector2 WorldToWindow(Vector3 worldPoint) => new(worldPoint.X, Runtime.Application.ScreenHeight - worldPoint.Y);

    /// <summary>Lays out every canvas now, so positions read in the same frame reflect changes just made.</summary>
    public void UpdateLayout() => Ui.UpdateLayout();

    protected override void OnEnable()
    {
        Ui.Register(this);
        if (IsRootCanvas) FitToWindow();
    }

    protected override void OnDisable() => Ui.Unregister(this);

    /// <summary>Makes a root canvas cover the window: centred, scaled, unrotated, so world positions are window pixels.</summary>
    internal void FitToWindow()
    {
        var app = Runtime.Application;
        float s = ScaleFactor;
        RectTransform.DriveAsCanvas(this, new Vector2(app.ScreenWidth / s, app.ScreenHeight / s));
        var t = Transform;
        var position = new Vector3(app.ScreenWidth / 2f, app.ScreenHeight / 2f, 0);
        if (t.Parent is null)
        {
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1);
            if (t.LocalScale != scale) t.LocalScale = scale;
            return;
        }
        // a canvas kept under a manager object: undo whatever that object's pose is
        if (Vector3.DistanceSquared(t.Position, position) > 1e-6f) t.Position = position;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) < 0.999999f) t.Rotation = Quaternion.Identity;
        var ps = t.Parent.LossyScale;
        var wanted = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1 / NonZero(ps.Z));
        if (Vector3.DistanceSquared(t.LocalScale, wanted) > 1e-10f) t.LocalScale = wanted;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
