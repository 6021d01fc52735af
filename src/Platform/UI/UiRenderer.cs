using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Fills the render list's interface commands every frame, after the components have run: every active
/// canvas from the lowest sorting order up, each element before its children, siblings in order.
/// Canvas group alpha multiplies the colours below it; scroll views clip their content.
/// The interface owns <see cref="RenderList.Ui"/>: it clears and refills it each frame.
/// </summary>
public sealed class UiRenderer : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly UiPainter _painter;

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
    }
}
