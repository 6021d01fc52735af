using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Routes the pointer from <see cref="Runtime.Input"/> to the interface once per frame, before any
/// component runs: enter and exit as the pointer moves, down, up and click (a press and release on the
/// same element), drags, the wheel, and selection. It lives on a scene object named "EventSystem";
/// deactivating that object cuts the interface off from the pointer (hover, presses and drags in
/// progress are let go, with no click).
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const string ObjectName = "EventSystem";

    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();

    private ButtonState[] _buttons = Array.Empty<ButtonState>();
    private PointerEventData? _hoverData;
    private UiEventData? _plainData;
    private List<SceneObject> _hovered = new();
    private List<SceneObject> _nextHovered = new();
    private float _dragThreshold = 10f;

    /// <summary>The event system of the calling flow's runtime, if one is active.</summary>
    public static EventSystem? Current => UiSystem.Of(Runtime.Current).EventSystem;

    /// <summary>Makes the "EventSystem" scene object with its event system.</summary>
    public static EventSystem Create() => new SceneObject(ObjectName).AddComponent<EventSystem>();

    /// <summary>Window pixels the pointer must travel with a button down before a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag threshold cannot be negative.");
            _dragThreshold = value;
        }
    }

    /// <summary>True when the pointer was over an interface element at this frame's input step.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The element under the pointer at this frame's input step.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The selected element (an input field being typed in, a chosen list entry).</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Makes <paramref name="target"/> the selected element: the old one is told it is deselected, the new one that it is selected.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target == Selected) return;
        var old = Selected;
        Selected = target;
        var data = PlainData();
        UiEvents.Execute<IDeselectHandler, UiEventData>(old, data, static (h, d) => h.OnDeselect(d));
        if (Selected == target) UiEvents.Execute<ISelectHandler, UiEventData>(target, data, static (h, d) => h.OnSelect(d));
    }

    protected override void OnEnable()
    {
        EnsureState();
        UiSystem.Of(Runtime).Register(this);
    }

    protected override void OnDisable()
    {
        UiSystem.Of(Runtime).Unregister(this);
        LetGo();
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _buttons = Array.Empty<ButtonState>();
        _hoverData = null;
        _plainData = null;
        _hovered = new List<SceneObject>();
        _nextHovered = new List<SceneObject>();
        Selected = Hovered = null;
        IsPointerOverUi = false;
    }

    private void EnsureState()
    {
        if (_buttons.Length > 0) return;
        _buttons = new ButtonState[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++) _buttons[i] = new ButtonState(new PointerEventData(this, Buttons[i]));
        _hoverData = new PointerEventData(this, MouseButton.Left);
    }

    private UiEventData PlainData() => _plainData ??= new UiEventData(this);

    internal void Process()
    {
        var ui = UiSystem.Of(Runtime);
        var input = Runtime.Input;
        ui.UpdateLayout();
        var position = input.PointerPosition;
        var hit = UiRaycaster.Raycast(ui, position, out var canvas)?.SceneObject;
        float scale = canvas?.ScaleFactor ?? (ui.Canvases.Count > 0 ? ui.Canvases[0].ScaleFactor : 1f);
        IsPointerOverUi = hit is not null;
        Hovered = hit;

        var hover = _hoverData!;
        Fill(hover, position, input.PointerDelta, scale, hit);
        UpdateHover(hit, hover);

        for (int i = 0; i < _buttons.Length; i++)
        {
            var state = _buttons[i];
            var button = state.Data.Button;
            Fill(state.Data, position, input.PointerDelta, scale, hit);
            if (input.WasPressed(button))
            {
                if (state.IsPressed) Release(state, hit);
                Press(state, hit, position);
            }
            if (state.IsPressed) Drag(state, position, input.PointerDelta);
            if (state.IsPressed && (input.WasReleased(button) || !input.IsDown(button))) Release(state, hit);
        }

        if (input.ScrollDelta != 0 && hit is not null)
        {
            hover.ScrollDelta = input.ScrollDelta;
            UiEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(hit, hover, static (h, d) => h.OnScroll(d));
            hover.ScrollDelta = 0;
        }

        if (Selected is { } selected)
        {
            if (selected.IsDestroyed || !selected.ActiveInHierarchy) Selected = null;
            else UiEvents.Execute<IUpdateSelectedHandler, UiEventData>(selected, PlainData(), static (h, d) => h.OnUpdateSelected(d));
        }
        if (Selected is { } submitted && InputBindings.Of(Runtime).WasPressed(InputBindings.Submit))
            UiEvents.Execute<ISubmitHandler, UiEventData>(submitted, PlainData(), static (h, d) => h.OnSubmit(d));
    }

    private static void Fill(PointerEventData data, Vector2 position, Vector2 delta, float scale, SceneObject? hit)
    {
        data.Position = position;
        data.Delta = delta;
        data.ScaleFactor = scale;
        data.Hovered = hit;
    }

    private void UpdateHover(SceneObject? hit, PointerEventData data)
    {
        var next = _nextHovered;
        next.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) next.Add(t.SceneObject);
        // leaving: from the innermost element outwards, then entering likewise; shared ancestors hear nothing
        for (int i = 0; i < _hovered.Count; i++)
            if (!next.Contains(_hovered[i])) UiEvents.Execute<IPointerExitHandler, PointerEventData>(_hovered[i], data, static (h, d) => h.OnPointerExit(d));
        for (int i = 0; i < next.Count; i++)
            if (!_hovered.Contains(next[i])) UiEvents.Execute<IPointerEnterHandler, PointerEventData>(next[i], data, static (h, d) => h.OnPointerEnter(d));
        (_hovered, _nextHovered) = (next, _hovered);
    }

    private void Press(ButtonState state, SceneObject? hit, Vector2 position)
    {
        var data = state.Data;
        state.IsPressed = true;
        data.PressPosition = position;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        if (data.Button == MouseButton.Left) SetSelected(UiEvents.FindHandler<ISelectHandler>(hit));

        state.ClickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
        state.PressTarget = UiEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, data, static (h, d) => h.OnPointerDown(d))
                            ?? state.ClickTarget;
        state.DragTarget = UiEvents.FindHandler<IDragHandler>(hit);
        data.PressTarget = state.PressTarget;
        data.DragTarget = null;
        UiEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(state.DragTarget, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(ButtonState state, Vector2 position, Vector2 delta)
    {
        var data = state.Data;
        if (state.DragTarget is not { IsDestroyed: false } target) return;
        if (!data.IsDragging)
        {
            if (data.UseDragThreshold && Vector2.Distance(position, data.PressPosition) < _dragThreshold) return;
            data.IsDragging = true;
            data.DragTarget = target;
            UiEvents.Execute<IBeginDragHandler, PointerEventData>(target, data, static (h, d) => h.OnBeginDrag(d));
            if (state.PressTarget is not null && state.PressTarget != target)
            {
                // the drag belongs to something else (a list being scrolled): the pressed button lets go, no click
                UiEvents.Execute<IPointerUpHandler, PointerEventData>(state.PressTarget, data, static (h, d) => h.OnPointerUp(d));
                state.PressTarget = null;
                state.ClickTarget = null;
                data.PressTarget = null;
            }
        }
        if (delta != Vector2.Zero) UiEvents.Execute<IDragHandler, PointerEventData>(target, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(ButtonState state, SceneObject? hit)
    {
        var data = state.Data;
        UiEvents.Execute<IPointerUpHandler, PointerEventData>(state.PressTarget, data, static (h, d) => h.OnPointerUp(d));
        if (state.ClickTarget is not null && UiEvents.FindHandler<IPointerClickHandler>(hit) == state.ClickTarget)
            UiEvents.Execute<IPointerClickHandler, PointerEventData>(state.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (data.IsDragging) UiEvents.Execute<IEndDragHandler, PointerEventData>(state.DragTarget, data, static (h, d) => h.OnEndDrag(d));
        state.Reset();
    }

    /// <summary>Lets go of everything the pointer holds: hover exits, presses end without clicks, drags end.</summary>
    private void LetGo()
    {
        IsPointerOverUi = false;
        Hovered = null;
        if (_hoverData is null) return;
        foreach (var state in _buttons)
        {
            if (!state.IsPressed) continue;
            UiEvents.Execute<IPointerUpHandler, PointerEventData>(state.PressTarget, state.Data, static (h, d) => h.OnPointerUp(d));
            if (state.Data.IsDragging) UiEvents.Execute<IEndDragHandler, PointerEventData>(state.DragTarget, state.Data, static (h, d) => h.OnEndDrag(d));
            state.Reset();
        }
        _hoverData.Hovered = null;
        UpdateHover(null, _hoverData);
        SetSelected(null);
    }

    private sealed class ButtonState
    {
        public ButtonState(PointerEventData data) => Data = data;

        public PointerEventData Data { get; }
        public bool IsPressed;
        public SceneObject? PressTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;

        public void Reset()
        {
            IsPressed = false;
            PressTarget = ClickTarget = DragTarget = null;
            Data.PressTarget = Data.DragTarget = null;
            Data.IsDragging = false;
        }
    }
}
