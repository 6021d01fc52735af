using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

public enum NavigationDirection { Up, Down, Left, Right }

/// <summary>
/// A control that takes a D-pad move for itself while it has the focus (a slider steps its value
/// sideways); returning false lets the focus move on instead.
/// </summary>
public interface INavigateHandler { bool OnNavigate(NavigationDirection direction); }

/// <summary>
/// What the D-pad can reach and where each press takes it. Whatever the pointer could press is a
/// target: a control on top at its own centre (nothing covers it, no popup's dimmer lies over it), or
/// an entry scrolled out of a list the player can reach. So a popup keeps the focus inside it, and
/// the focus never lands on something hidden or greyed out.
/// </summary>
public static class FocusNavigation
{
    /// <summary>One element the focus can move to, with its window rectangle (the whole of it, also the part scrolled out of view).</summary>
    public readonly record struct Target(SceneObject SceneObject, RectangleF Rect, bool Visible);

    /// <summary>Every element the focus can reach now, topmost canvas first.</summary>
    public static List<Target> Targets(UiSystem ui)
    {
        ui.UpdateLayout();
        var found = new List<Candidate>();
        var roots = ui.CollectDrawRoots();
        var window = new RectangleF(0, 0, ui.Runtime.Application.ScreenWidth, ui.Runtime.Application.ScreenHeight);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (UiHierarchy.InheritedAlpha(root.Transform) <= 0 || !UiHierarchy.AncestorsAcceptRaycasts(root.Transform)) continue;
            Collect(root.RectTransform, window, null, found, isRoot: true);
        }

        // a list counts as reachable when one of its entries on show is: its other entries are then a scroll away
        var reachableLists = new HashSet<ScrollRect>();
        var targets = new List<Target>();
        foreach (var c in found)
        {
            if (c.Visible.Width <= 0 || c.Visible.Height <= 0 || !IsOnTop(ui, c.SceneObject, c.Visible.Center)) continue;
            targets.Add(new Target(c.SceneObject, c.Rect, Visible: true));
            if (c.List is not null) reachableLists.Add(c.List);
        }
        foreach (var c in found)
            if (c.List is not null && reachableLists.Contains(c.List) && (c.Visible.Width <= 0 || c.Visible.Height <= 0))
                targets.Add(new Target(c.SceneObject, c.Rect, Visible: false));
        return targets;
    }

    /// <summary>
    /// Whether <paramref name="so"/> is a target now (on top, or in a reachable list), as
    /// <see cref="Targets"/> would say, from the element's own ancestors and one ray cast: the focus is
    /// checked every frame, and the whole screen need not be walked for it.
    /// </summary>
    public static bool IsReachable(UiSystem ui, SceneObject so)
    {
        if (so.IsDestroyed || !so.ActiveInHierarchy || !IsPressable(so) || so.GetComponent<RectTransform>() is not { } rt) return false;
        var visible = rt.WindowRect.Intersect(new RectangleF(0, 0, ui.Runtime.Application.ScreenWidth, ui.Runtime.Application.ScreenHeight));
        bool inList = false;
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var above = t.SceneObject;
            if (above.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && (group.Alpha <= 0 || !group.BlocksRaycasts)) return false;
            if (t == so.Transform) continue;
            if (above.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && above.GetComponent<RectTransform>() is { } mask) visible = visible.Intersect(mask.WindowRect);
            inList |= above.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true };
        }
        if (visible.Width > 0 && visible.Height > 0) return IsOnTop(ui, so, visible.Center);
        // scrolled out of view: reachable when its list is, which only the whole screen can tell
        return inList && Targets(ui).Exists(t => t.SceneObject == so);
    }

    /// <summary>Where the focus starts when nothing has it: the visible target nearest the window's centre, where a screen's main button sits.</summary>
    public static Target? Start(IReadOnlyList<Target> targets, Vector2 centre)
    {
        Target? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            if (!t.Visible) continue;
            float d = Vector2.DistanceSquared(t.Rect.Center, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>
    /// The target a press in <paramref name="direction"/> moves to from <paramref name="from"/>: ahead of
    /// it, nearest by the gap between the two, with a sideways offset weighing three times as much, so
    /// the focus keeps to its row or column. Null when nothing lies that way.
    /// </summary>
    public static Target? Next(IReadOnlyList<Target> targets, RectangleF from, NavigationDirection direction)
    {
        var axis = Axis(direction);
        var centre = from.Center;
        Target? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            var to = t.Rect.Center - centre;
            float ahead = Vector2.Dot(to, axis);
            if (ahead < 1f) continue;
            float gap = MathF.Max(0, direction switch
            {
                NavigationDirection.Up => from.Y - t.Rect.Bottom,
                NavigationDirection.Down => t.Rect.Y - from.Bottom,
                NavigationDirection.Left => from.X - t.Rect.Right,
                _ => t.Rect.X - from.Right,
            });
            float sideways = axis.X != 0
                ? MathF.Max(0, MathF.Max(t.Rect.Y - from.Bottom, from.Y - t.Rect.Bottom))
                : MathF.Max(0, MathF.Max(t.Rect.X - from.Right, from.X - t.Rect.Right));
            float score = gap + 3 * sideways + 0.1f * to.Length();
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }

    /// <summary>Where steering the focus towards an element stands: whether it is reachable, whether the focus is on it, and otherwise the D-pad key to press next.</summary>
    public readonly record struct Steering(bool Reachable, bool Arrived, Key Press, SceneObject? Focused);

    /// <summary>
    /// One step of bringing the focus to the element named <paramref name="name"/> (a template copy's
    /// "(Clone)" suffix ignored) as a player looking at the screen would: the press from the focused
    /// element towards it, or, with nothing focused, any press, which puts the focus on the screen's
    /// main control first. Input scripts and tests steer the pad with it.
    /// </summary>
    public static Steering Steer(UiSystem ui, string name)
    {
        var targets = Targets(ui);
        int wanted = targets.FindIndex(t => t.SceneObject.Name == name || Template.StripCloneSuffix(t.SceneObject.Name) == name);
        var focused = ui.EventSystem is { IsNavigating: true } events ? events.Selected : null;
        if (wanted < 0) return new Steering(false, false, Key.None, focused);
        if (targets[wanted].SceneObject == focused) return new Steering(true, true, Key.None, focused);
        int current = focused is null ? -1 : targets.FindIndex(t => t.SceneObject == focused);
        var direction = current < 0 ? NavigationDirection.Down : Towards(targets[current].Rect, targets[wanted].Rect);
        return new Steering(true, false, PadKey(direction), focused);
    }

    /// <summary>The D-pad's key for a direction (what the "Navigate…" bindings are bound to by default).</summary>
    public static Key PadKey(NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => Key.PadUp,
        NavigationDirection.Down => Key.PadDown,
        NavigationDirection.Left => Key.PadLeft,
        _ => Key.PadRight,
    };

    /// <summary>The D-pad press that takes the focus from <paramref name="from"/> towards <paramref name="to"/>, as a player looking at the screen would choose it.</summary>
    public static NavigationDirection Towards(RectangleF from, RectangleF to)
    {
        var d = to.Center - from.Center;
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) return d.Y < 0 ? NavigationDirection.Up : NavigationDirection.Down;
        return d.X < 0 ? NavigationDirection.Left : NavigationDirection.Right;
    }

    /// <summary>One step of the direction in window pixels (y grows downwards).</summary>
    public static Vector2 Axis(NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => new Vector2(0, -1),
        NavigationDirection.Down => new Vector2(0, 1),
        NavigationDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>Whether the element is something the player presses: a control, or anything that takes a click or a submit.</summary>
    internal static bool IsPressable(SceneObject so)
    {
        var components = so.Components;
        bool pressable = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Selectable s)
            {
                if (!s.IsInteractable()) return false;
                pressable = true;
            }
            else if (c is IPointerClickHandler or ISubmitHandler) pressable = true;
        }
        return pressable && UiHierarchy.GroupsAllowInteraction(so.Transform);
    }

    private readonly record struct Candidate(SceneObject SceneObject, RectangleF Rect, RectangleF Visible, ScrollRect? List);

    private static void Collect(RectTransform rt, RectangleF clip, ScrollRect? list, List<Candidate> found, bool isRoot)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy || UiHierarchy.SkipsSubtree(so, isRoot)) return;
        if (so.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && (group.Alpha <= 0 || !group.BlocksRaycasts)) return;
        var rect = rt.WindowRect;
        if (IsPressable(so)) found.Add(new Candidate(so, rect, rect.Intersect(clip), list));
        var childClip = so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : clip;
        if (so.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) list = scroll;
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<RectTransform>() is { } child) Collect(child, childClip, list, found, isRoot: false);
    }

    private static bool IsOnTop(UiSystem ui, SceneObject so, Vector2 point) =>
        UiRaycaster.Raycast(ui, point, out _) is { } hit && hit.Transform.IsChildOf(so.Transform);
}
