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
/// The game pad steers it too: the D-pad moves a visible focus between whatever the pointer could
/// press (<see cref="FocusNavigation"/>), A (Submit) presses it as a click would, B (Cancel) lets go
/// of it; moving the mouse hands the interface back to the pointer. The focus is the pad's pointer:
/// the focused element hears the pointer enter and leave, so what hovering shows (an entry's picture,
/// an item's details) shows for the pad too.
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
    private PointerEventData? _padData;
    private bool _navigating;
    private SceneObject? _focusHovered;

    private static readonly (string Binding, NavigationDirection Direction)[] Moves =
    {
        (InputBindings.NavigateUp, NavigationDirection.Up), (InputBindings.NavigateDown, NavigationDirection.Down),
        (InputBindings.NavigateLeft, NavigationDirection.Left), (InputBindings.NavigateRight, NavigationDirection.Right),
    };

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

    /// <summary>True while the D-pad steers the interface and something has its focus: the focus shows, and Submit presses it.</summary>
    public bool IsNavigating => _navigating && Selected is not null;

    /// <summary>
    /// True in a frame where Submit went to the selected element. The same button may mean something in
    /// play too (A jumps), and a press meant for a focused button must not also jump.
    /// </summary>
    public bool SubmittedThisFrame { get; private set; }

    /// <summary>Moves the focus one step as a D-pad press would (the first press puts it on the screen's main control).</summary>
    public void Navigate(NavigationDirection direction)
    {
        _navigating = true;
        var targets = FocusNavigation.Targets(UiSystem.Of(Runtime));
        int current = Selected is { } selected ? targets.FindIndex(t => t.SceneObject == selected) : -1;
        if (current < 0)
        {
            if (FocusNavigation.Start(targets, ScreenCentre) is { } start) Focus(start);
            else SetSelected(null);
            return;
        }
        bool taken = false;
        UiEvents.Execute<INavigateHandler, NavigationDirection>(Selected, direction, (h, d) => taken |= h.OnNavigate(d));
        if (!taken && FocusNavigation.Next(targets, targets[current].Rect, direction) is { } next) Focus(next);
    }

    /// <summary>Puts the D-pad's focus on <paramref name="target"/> (a dialog opening with its main button chosen).</summary>
    public void FocusOn(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _navigating = true;
        SetSelected(target);
        HoverFocus(target);
    }

    /// <summary>Lets go of the focus the D-pad put somewhere (B does this).</summary>
    public void ClearFocus()
    {
        _navigating = false;
        HoverFocus(null);
        SetSelected(null);
    }

    private void Focus(FocusNavigation.Target target)
    {
        SetSelected(target.SceneObject);
        HoverFocus(target.SceneObject);
        // an entry of a list comes wholly into view, so what has the focus is always on show
        if (target.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>() is { } list && target.SceneObject.GetComponent<RectTransform>() is { } rect)
            list.ScrollIntoView(rect);
    }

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
        _padData = null;
        _focusHovered = null;
        _navigating = false;
        SubmittedThisFrame = false;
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
        SubmittedThisFrame = false;
        var bindings = InputBindings.Of(Runtime);
        if (_navigating && PointerTookOver(input)) StopNavigating();
        if (_navigating && Selected is { } focused) KeepFocusOnTop(focused);
        foreach (var (binding, direction) in Moves)
            if (bindings.WasPressed(binding)) Navigate(direction);
        if (_navigating && bindings.WasPressed(InputBindings.Cancel) && !OnScreenKeyboard.IsOpenIn(Runtime)) ClearFocus();
        if (Selected is { } submitted && bindings.WasPressed(InputBindings.Submit)) Submit(submitted);
    }

    /// <summary>
    /// A popup opened over the focused control: the focus moves into the popup, onto its main control;
    /// with nothing left to press, it is let go (a covered control is never pressed).
    /// </summary>
    private void KeepFocusOnTop(SceneObject focused)
    {
        var ui = UiSystem.Of(Runtime);
        if (FocusNavigation.IsReachable(ui, focused)) return;
        if (FocusNavigation.Start(FocusNavigation.Targets(ui), ScreenCentre) is { } start) Focus(start);
        else ClearFocus();
    }

    private Vector2 ScreenCentre => new(Runtime.Application.ScreenWidth / 2f, Runtime.Application.ScreenHeight / 2f);

    private bool PointerTookOver(InputState input)
    {
        if (input.PointerDelta != Vector2.Zero || input.ScrollDelta != 0) return true;
        foreach (var b in Buttons)
            if (input.WasPressed(b)) return true;
        return false;
    }

    /// <summary>The pointer is back: the focus ring goes, and a button the D-pad had chosen is no longer selected (Enter must not press it unseen).</summary>
    private void StopNavigating()
    {
        _navigating = false;
        HoverFocus(null);
        if (Selected is { } s && UiEvents.FindHandler<ISelectHandler>(s) != s) SetSelected(null);
    }

    private void Submit(SceneObject target)
    {
        bool handled = UiEvents.Execute<ISubmitHandler, UiEventData>(target, PlainData(), static (h, d) => h.OnSubmit(d));
        // the pad's A on something already chosen (a name field a popup opened with) means the pad is in use
        if (!handled && !_navigating && Runtime.Input.WasPressed(Key.PadA) && FocusNavigation.IsReachable(UiSystem.Of(Runtime), target)) FocusOn(target);
        // the focus was checked this frame (KeepFocusOnTop): what it is on can be pressed
        if (!handled && _navigating) handled = Press(target);
        SubmittedThisFrame = handled;
    }

    private void HoverFocus(SceneObject? target)
    {
        if (target == _focusHovered) return;
        var data = PadData(target);
        if (_focusHovered is { IsDestroyed: false } left) UiEvents.Execute<IPointerExitHandler, PointerEventData>(left, data, static (h, d) => h.OnPointerExit(d));
        _focusHovered = target;
        if (target is not null) UiEvents.Execute<IPointerEnterHandler, PointerEventData>(target, data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The pad's pointer data, placed at the centre of <paramref name="target"/>.</summary>
    private PointerEventData PadData(SceneObject? target)
    {
        var data = _padData ??= new PointerEventData(this, MouseButton.Left);
        var at = target?.GetComponent<RectTransform>()?.WindowCenter ?? Vector2.Zero;
        data.Position = data.PressPosition = at;
        data.Delta = Vector2.Zero;
        data.Hovered = data.PressTarget = target;
        return data;
    }

    /// <summary>What a click on the focused control would do: a text field opens the on-screen keyboard, since a pad has no keys to type with.</summary>
    private bool Press(SceneObject target)
    {
        if (target.GetComponent<InputField>() is { IsActiveAndEnabled: true } field)
        {
            OnScreenKeyboard.Open(field);
            return true;
        }
        if (UiEvents.FindHandler<IPointerClickHandler>(target) != target) return false;
        return UiEvents.Execute<IPointerClickHandler, PointerEventData>(target, PadData(target), static (h, d) => h.OnPointerClick(d));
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
        _navigating = false;
        HoverFocus(null);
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
