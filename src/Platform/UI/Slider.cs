using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, dragged with the pointer from left to right. The fill is
/// stretched from the left to the value and the handle sits at the value, both by their anchors, so
/// any look (bar, knob, icons) works. With the D-pad's focus on it, left and right step the value by
/// a tenth of its range (one for whole numbers).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, INavigateHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public GameEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, nameof(MinValue));
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(MaxValue));
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept between the minimum and maximum; listeners hear every change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the minimum and maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, nameof(NormalizedValue)), 0, 1);
    }

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            ShowValue();
        }
    }

    /// <summary>Placed at the value along its parent (the slide area).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left && IsInteractable()) FollowPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsInteractable()) FollowPointer(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void FollowPointer(PointerEventData eventData)
    {
        var area = SlideArea();
        var rect = area.Rect;
        if (rect.Width <= 0) return;
        var local = area.WindowToLocal(eventData.Position);
        if (!float.IsFinite(local.X)) return;
        NormalizedValue = (local.X - rect.X) / rect.Width;
    }

    private RectTransform SlideArea() => _handleRect?.ParentRect ?? _fillRect?.ParentRect ?? RectTransform;

    private void Set(float value, bool notify)
    {
        value = Finite(value, nameof(Value));
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value)
        {
            ShowValue();
            return;
        }
        _value = value;
        ShowValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        // only the horizontal anchors follow the value; the vertical ones stay as the look set them
        if (_fillRect is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = fill.AnchorMin with { X = 0 };
            fill.AnchorMax = fill.AnchorMax with { X = t };
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = handle.AnchorMin with { X = t };
            handle.AnchorMax = handle.AnchorMax with { X = t };
        }
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{name} must be a finite number, got {value}.", name);

    public bool OnNavigate(NavigationDirection direction)
    {
        if (direction is NavigationDirection.Up or NavigationDirection.Down || !IsInteractable()) return false;
        float step = _wholeNumbers ? 1 : (_max - _min) / 10;
        Value += direction == NavigationDirection.Right ? step : -step;
        return true;
    }
}
