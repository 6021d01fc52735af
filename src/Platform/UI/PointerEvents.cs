using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

/// <summary>What every interface event carries: the event system that sent it.</summary>
public class UiEventData
{
    internal UiEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
}

/// <summary>
/// The pointer as one button sees it. Positions are window pixels (origin top-left, y down), as the
/// host reports them; <see cref="ReferencePosition"/> is the same point in the canvas's reference units.
/// </summary>
public sealed class PointerEventData : UiEventData
{
    internal PointerEventData(EventSystem eventSystem, MouseButton button) : base(eventSystem) => Button = button;

    public MouseButton Button { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Window pixels per reference unit of the canvas under the pointer.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public Vector2 ReferencePosition => Position / ScaleFactor;

    /// <summary>Wheel movement this frame; positive rolls away from the player (scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The element the pointer is over (what the ray hit), if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element that took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The element being dragged, once a drag has begun.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>A drag handler may clear this when it is told of a possible drag, to follow the pointer from the first pixel.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The pointer in an element's local space (reference units, pivot at 0, y up).</summary>
    public Vector2 LocalPosition(RectTransform rect) => rect.WindowToLocal(Position);
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told at the press when a drag could follow; may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The element became the selected one (a press on it, or a script).</summary>
public interface ISelectHandler { void OnSelect(UiEventData eventData); }
public interface IDeselectHandler { void OnDeselect(UiEventData eventData); }

/// <summary>Called every frame on the selected element (input fields type here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(UiEventData eventData); }

/// <summary>The "Submit" binding was pressed while the element was selected.</summary>
public interface ISubmitHandler { void OnSubmit(UiEventData eventData); }

/// <summary>Sends interface events to the components of an element, as the event system does.</summary>
public static class UiEvents
{
    /// <summary>Calls every active handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject target, Action<T> call) where T : class =>
        Execute<T, Action<T>>(target, call, static (handler, c) => c(handler));

    /// <summary>The element itself or its nearest ancestor with an active handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    internal static bool HasHandler<T>(SceneObject so) where T : class
    {
        if (so.IsDestroyed || !so.ActiveInHierarchy) return false;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    internal static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool handled = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not T handler || !component.IsActiveAndEnabled) continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                // one faulty handler must not leave the pointer stuck half-way through a press
                target.Runtime.Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e}");
            }
        }
        return handled;
    }

    /// <summary>Sends to the nearest element (from <paramref name="start"/> upwards) that handles T; returns that element.</summary>
    internal static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }
}
