using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Fills the render list's interface commands every frame, after the components have run: every active
/// canvas from the lowest sorting order up, each element before its children, siblings in order.
/// Canvas group alpha multiplies the colours below it; scroll views clip their content. The D-pad's
/// focus is ringed, over the element and its children.
/// The interface owns <see cref="RenderList.Ui"/>: it clears and refills it each frame.
/// </summary>
public sealed class UiRenderer : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly UiPainter _painter;
    private SceneObject? _focus;

    /// <summary>The focus ring: a warm gold that reads on the light panels, the green buttons and the world alike.</summary>
    public static readonly Color FocusColor = new(1f, 0.72f, 0.05f);

    public const float FocusThickness = 4;

    internal UiRenderer(UiSystem ui)
    {
        _ui = ui;
        _painter = new UiPainter(ui);
    }

    public FramePhase Phase => FramePhase.AfterComponents;

    public void Run(Runtime runtime) => Render(runtime.Service<RenderList>().Ui);

    /// <summary>Lays out and draws every canvas into <paramref name="commands"/> (cleared first).</summary>
    public void Render(List<UiDrawCommand> commands)
    {
        commands.Clear();
        _ui.UpdateLayout();
        _painter.Begin(commands);
        _focus = _ui.EventSystem is { IsNavigating: true } events ? events.Selected : null;
        var roots = _ui.CollectDrawRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            float alpha = UiHierarchy.InheritedAlpha(root.Transform);
            if (alpha <= 0) continue;
            _painter.CanvasScale = root.ScaleFactor;
            Draw(root.RectTransform, alpha, isRoot: true);
        }
    }

    private void Draw(RectTransform rt, float alpha, bool isRoot)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy || UiHierarchy.SkipsSubtree(so, isRoot)) return;
        if (so.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0) return;

        var space = rt.ToWindowSpace();
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiDrawable { DrawsAfterChildren: false } d && components[i].IsActiveAndEnabled) d.Draw(_painter, space, alpha);

        bool clips = so.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        if (clips) _painter.PushClip(space.WindowRect);
        var children = rt.Transform.Children;
        if (!clips || space.WindowRect is { Width: > 0, Height: > 0 })
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject.GetComponent<RectTransform>() is { } child) Draw(child, alpha, isRoot: false);
        if (clips) _painter.PopClip();

        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiDrawable { DrawsAfterChildren: true } d && components[i].IsActiveAndEnabled) d.Draw(_painter, space, alpha);
        if (so == _focus) DrawFocus(space.WindowRect);
    }

    private void DrawFocus(RectangleF rect)
    {
        float t = FocusThickness * _painter.CanvasScale;
        float r = MathF.Min(rect.Width, rect.Height) / 2;
        var ring = new RectangleF(rect.X - 2 * t, rect.Y - 2 * t, rect.Width + 4 * t, rect.Height + 4 * t);
        // opaque even on a fading or pulsing control: the player must always see where the focus is
        _painter.Rect(ring, FocusColor, MathF.Min(r + 2 * t, 18 * _painter.CanvasScale + 2 * t), t);
    }
}
