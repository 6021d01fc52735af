using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Colours multiplied onto a control's graphic in each state; a disabled control also turns grey.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.8f, 0.8f, 0.8f),
        new Color(0.9f, 0.9f, 0.9f, 0.85f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: tracks whether the pointer is over it and pressing it, and tints its target
/// graphic by state. A control reacts only while interactable, and while no canvas group above says otherwise.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _targetChosen;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; by default the graphic on the control's own element.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetChosen)
            {
                _targetGraphic = GetComponent<Graphic>();
                _targetChosen = true;
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            _targetChosen = true;
            if (value is not null && IsActiveAndEnabled) value.TintSource = this;
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && UiHierarchy.GroupsAllowInteraction(Transform);

    /// <summary>True while the D-pad's focus is on the control.</summary>
    public bool HasFocus => UiSystem.Of(Runtime).EventSystem is { IsNavigating: true } events && events.Selected == SceneObject;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside || HasFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) IsPointerDown = false;
    }

    protected override void OnEnable()
    {
        if (TargetGraphic is { } g) g.TintSource = this;
    }

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        if (_targetGraphic is not null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
    }

    private protected override void ResetCachesAfterClone()
    {
        // the copy's own graphic is found again (a field pointing inside the copied tree was already redirected)
        if (_targetGraphic is null) _targetChosen = false;
        IsPointerInside = IsPointerDown = false;
    }
}

/// <summary>A push button: <see cref="OnClick"/> fires on a left-button press and release over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public GameEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control; the checkmark graphic shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _checkmark;

    public GameEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
