using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// The interface of one runtime: its canvases and event systems, the layout pass, and the questions
/// game code and hosts ask (is the pointer over the interface? where is the element named X?).
/// Made on first use; it hooks pointer routing into the input phase and drawing in after the components.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawRoots = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly ApproximateTextMeasurer _fallbackMeasurer = new();
    private int _nextSequence;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Icons = new IconLibrary(runtime.Log);
        Renderer = new UiRenderer(this);
        runtime.AddSystem(new UiInputSystem(this));
        runtime.AddSystem(Renderer);
    }

    /// <summary>
    /// The smallest area, in reference units, that the interface's layouts are made to fit: a larger
    /// interface scale stops where the canvas would become smaller, so nothing is pushed out of the window.
    /// </summary>
    public static readonly System.Numerics.Vector2 MinimumLayoutSize = new(1024, 720);

    /// <summary>The size the player wants the interface at, 1 being its normal size (0.8 to 1.5).</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _scale = 1f;

    /// <summary>The part of <see cref="Scale"/> a window of this size allows for a canvas laid out at <paramref name="reference"/>.</summary>
    public float AllowedScale(float screenWidth, float screenHeight, System.Numerics.Vector2 reference)
    {
        // a smaller interface always fits
        if (_scale <= 1f) return _scale;
        float fit = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        if (!(fit > 0)) return 1f;
        float minWidth = MathF.Min(MinimumLayoutSize.X, reference.X), minHeight = MathF.Min(MinimumLayoutSize.Y, reference.Y);
        // the canvas measures screen / (fit × scale) reference units; it must keep the minimum on both sides
        float limit = MathF.Max(1f, MathF.Min(screenWidth / (fit * minWidth), screenHeight / (fit * minHeight)));
        return MathF.Min(_scale, limit);
    }

    public static UiSystem Of(Runtime runtime) => runtime.TryGetService<UiSystem>(out var ui) ? ui : Create(runtime);

    // kept apart so the lookup above captures nothing (it runs many times a frame)
    private static UiSystem Create(Runtime runtime) => runtime.Service(() => new UiSystem(runtime));

    public Runtime Runtime => _runtime;

    public IconLibrary Icons { get; }

    public UiRenderer Renderer { get; }

    /// <summary>The host's measurer when it set one, else the approximate one of headless runs.</summary>
    public ITextMeasurer Measurer => _runtime.TryGetService<ITextMeasurer>(out var m) && m is not null ? m : _fallbackMeasurer;

    /// <summary>The event system routing the pointer; none while the "EventSystem" object is inactive.</summary>
    public EventSystem? EventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>True when the pointer was over an interface element at this frame's input step.</summary>
    public bool IsPointerOverUi => EventSystem?.IsPointerOverUi ?? false;

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSequence = _nextSequence++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem system)
    {
        if (!_eventSystems.Contains(system)) _eventSystems.Add(system);
    }

    internal void Unregister(EventSystem system) => _eventSystems.Remove(system);

    /// <summary>Fits root canvases to the window and lays out every active element.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (!canvas.IsRootCanvas)
            {
                canvas.RectTransform.DrivingCanvas = null;
                continue;
            }
            canvas.FitToWindow();
            UiLayout.Run(canvas.RectTransform);
        }
    }

    /// <summary>The canvases that draw on their own, lowest sorting order first (ties: the one enabled first).</summary>
    internal List<Canvas> CollectDrawRoots()
    {
        _drawRoots.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsDrawRoot && !HiddenByDisabledCanvas(canvas)) _drawRoots.Add(canvas);
        // a comparison delegate made once: sorting with the comparer object would make one on every call
        _drawRoots.Sort(DrawOrder.Comparison);
        return _drawRoots;
    }

    private static bool HiddenByDisabledCanvas(Canvas canvas)
    {
        for (var c = canvas.ParentCanvas; c is not null; c = c.ParentCanvas)
            if (!c.Enabled) return true;
        return false;
    }

    /// <summary>
    /// The window-pixel centre of the topmost active, visible element of that name (a template copy's
    /// "(Clone)" suffix is ignored), or null when none is on screen. Scroll-view clipping and the window
    /// edges are taken into account, so the point can be clicked. Input scripts press and release there.
    /// </summary>
    public Vector2? FindClickPoint(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        UpdateLayout();
        var roots = CollectDrawRoots();
        var window = new RectangleF(0, 0, _runtime.Application.ScreenWidth, _runtime.Application.ScreenHeight);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            float alpha = UiHierarchy.InheritedAlpha(root.Transform);
            if (alpha <= 0) continue;
            if (FindVisible(root.RectTransform, name, alpha, window, isRoot: true) is { } point) return point;
        }
        return null;
    }

    private static Vector2? FindVisible(RectTransform rt, string name, float alpha, RectangleF clip, bool isRoot)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy || UiHierarchy.SkipsSubtree(so, isRoot)) return null;
        if (so.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0) return null;
        var rect = rt.WindowRect;
        var childClip = so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : clip;
        var children = rt.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child is not null && FindVisible(child, name, alpha, childClip, isRoot: false) is { } found) return found;
        }
        if (so.Name != name && Template.StripCloneSuffix(so.Name) != name) return null;
        var visible = rect.Intersect(clip);
        return visible.Width > 0 && visible.Height > 0 ? visible.Center : null;
    }

    private sealed class DrawOrder : IComparer<Canvas>
    {
        public static readonly DrawOrder Instance = new();
        public static readonly Comparison<Canvas> Comparison = Instance.Compare;

        public int Compare(Canvas? a, Canvas? b)
        {
            int bySorting = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return bySorting != 0 ? bySorting : a.EnableSequence.CompareTo(b.EnableSequence);
        }
    }
}

/// <summary>Walks that drawing, hit testing and look-ups share.</summary>
internal static class UiHierarchy
{
    /// <summary>A nested canvas that draws on its own (or is switched off) is not part of its parent's walk.</summary>
    public static bool SkipsSubtree(SceneObject so, bool isRoot)
    {
        if (isRoot) return false;
        var canvas = so.GetComponent<Canvas>();
        return canvas is not null && (!canvas.Enabled || canvas.OverrideSorting);
    }

    /// <summary>Alpha of the canvas groups above <paramref name="start"/> (for canvases lifted out of their parent's walk).</summary>
    public static float InheritedAlpha(Transform start)
    {
        float alpha = 1;
        for (var t = start.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g) alpha *= g.Alpha;
        return alpha;
    }

    /// <summary>False when a canvas group above lets the pointer pass through everything below it.</summary>
    public static bool AncestorsAcceptRaycasts(Transform start)
    {
        for (var t = start.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    public static bool GroupsAllowInteraction(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>Window pixels per reference unit for the element's canvas (1 outside any canvas).</summary>
    public static float CanvasScale(SceneObject so) => so.GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;
}

/// <summary>Routes the pointer to the interface at the input phase, before any component's frame.</summary>
internal sealed class UiInputSystem : IFrameSystem
{
    private readonly UiSystem _ui;

    public UiInputSystem(UiSystem ui) => _ui = ui;

    public FramePhase Phase => FramePhase.Input;

    public void Run(Runtime runtime) => _ui.EventSystem?.Process();
}
