using System.Numerics;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Finds the topmost graphic under a window point: canvases from the highest sorting order down, and
/// inside one the last drawn first (children over parents, later siblings over earlier ones). Inactive
/// objects, switched-off graphics, graphics that are no raycast targets, canvas groups that let the
/// pointer through, and everything outside a scroll view's clip are passed over.
/// </summary>
internal static class UiRaycaster
{
    public static Graphic? Raycast(UiSystem ui, Vector2 point, out Canvas? canvas)
    {
        var roots = ui.CollectDrawRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!UiHierarchy.AncestorsAcceptRaycasts(root.Transform)) continue;
            var hit = Walk(root.RectTransform, point, isRoot: true);
            if (hit is null) continue;
            canvas = root;
            return hit;
        }
        canvas = null;
        return null;
    }

    private static Graphic? Walk(RectTransform rt, Vector2 point, bool isRoot)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy || UiHierarchy.SkipsSubtree(so, isRoot)) return null;
        if (so.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        if (so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !rt.ContainsWindowPoint(point)) return null;
        var children = rt.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child is not null && Walk(child, point, isRoot: false) is { } hit) return hit;
        }
        var components = so.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && rt.ContainsWindowPoint(point)) return g;
        return null;
    }
}
