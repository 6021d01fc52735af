using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it gives it focus; typed characters are added at the end up to
/// the character limit, Backspace removes the last one, Enter submits and ends editing, Escape or a
/// press elsewhere ends editing. Its text element shows what was typed as written (tags stay text);
/// a text too long for the field shows its end, where the caret is. A character the host's fonts
/// cannot draw is refused, so nothing is stored that would show as a box.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IUiDrawable
{
    private const double BlinkSeconds = 0.53;

    private string _text = "";
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private double _focusedAt;
    private Alignment? _shownAlignment;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public GameEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends: Enter, Escape, or focus moving away.</summary>
    public GameEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Enter, after <see cref="OnEndEdit"/>.</summary>
    public GameEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with a typed character (one or two units) that no font can draw; it was not added.</summary>
    public GameEvent<string> OnCharacterRefused { get; } = new();

    /// <summary>Raised when typing went past the character limit and was cut.</summary>
    public GameEvent OnLimitReached { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters (16-bit units) the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Character limit cannot be negative (0 means none).");
            _characterLimit = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>Where the text is shown; it is switched to plain text so typed tags are not read as colours.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    public bool IsFocused { get; private set; }

    public Color CaretColor { get; set; } = UiPalette.TextDark;

    /// <summary>Caret width in reference units.</summary>
    public float CaretWidth { get; set; } = 2;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field focus, as a press on it would.</summary>
    public void ActivateInputField() => UiSystem.Of(Runtime).EventSystem?.SetSelected(SceneObject);

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) and lets go of the selection.</summary>
    public void DeactivateInputField()
    {
        EndEdit();
        var events = UiSystem.Of(Runtime).EventSystem;
        if (events?.Selected == SceneObject) events.SetSelected(null);
    }

    public void OnSelect(UiEventData eventData)
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _focusedAt = Runtime.Time.UnscaledTime;
    }

    public void OnDeselect(UiEventData eventData) => EndEdit();

    public void OnUpdateSelected(UiEventData eventData)
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Runtime.Input;
        if (input.TypedCharacters.Count > 0) Type(input.TypedCharacters);
        if (input.WasPressed(Key.Backspace)) DeleteLast();
        if (input.WasPressed(Key.Enter)) Submit();
        else if (input.WasPressed(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Adds typed characters at the end, as the keyboard does: control characters are skipped, undrawable ones refused, and typing stops at the limit.</summary>
    public void Type(IReadOnlyList<char> typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        string text = _text;
        var measurer = UiSystem.Of(Runtime).Measurer;
        string? refused = null;
        bool overLimit = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            // a character outside the basic plane comes as two units and is taken or refused whole
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1]);
            if (char.IsSurrogate(c) && !pair) continue;
            string character = pair ? new string(new[] { c, typed[++i] }) : c.ToString();
            if (!measurer.CanDraw(char.ConvertToUtf32(character, 0)))
            {
                refused ??= character;
                continue;
            }
            if (_characterLimit > 0 && text.Length + character.Length > _characterLimit)
            {
                overLimit = true;
                break;
            }
            text += character;
        }
        Change(text);
        if (refused is not null) OnCharacterRefused.Invoke(refused);
        if (overLimit) OnLimitReached.Invoke();
    }

    /// <summary>Removes the last character (both units of a pair), as Backspace does.</summary>
    public void DeleteLast()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        Change(_text[..^cut]);
    }

    /// <summary>Ends editing and submits the text, as Enter does.</summary>
    public void Submit()
    {
        string submitted = _text;
        DeactivateInputField();
        OnSubmit.Invoke(submitted);
    }

    private void Change(string text)
    {
        if (text == _text) return;
        _focusedAt = Runtime.Time.UnscaledTime;
        SetText(text, notify: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int keep = _characterLimit;
            // never keep half of a character made of two units
            if (char.IsHighSurrogate(value[keep - 1])) keep--;
            value = value[..keep];
        }
        if (value == _text)
        {
            Show();
            return;
        }
        _text = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (_textComponent is { IsDestroyed: false } shown)
        {
            shown.RichText = false;
            shown.Content = _text;
            // too long for the field: its end shows, where typing goes on
            _shownAlignment ??= shown.Alignment;
            bool overflows = shown.PreferredSize.X > shown.RectTransform.Size.X;
            shown.Alignment = overflows ? Alignment.MiddleRight : _shownAlignment.Value;
        }
        if (_placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = _text.Length == 0;
    }

    bool IUiDrawable.DrawsAfterChildren => true;

    void IUiDrawable.Draw(UiPainter painter, in ElementSpace space, float alpha)
    {
        if (!IsFocused || _textComponent is not { IsActiveAndEnabled: true } text) return;
        if ((painter.UnscaledTime - _focusedAt) % (BlinkSeconds * 2) >= BlinkSeconds) return;
        var (topLeft, height) = text.EndOfText(painter.CanvasScale);
        var textSpace = text.RectTransform.ToWindowSpace();
        var at = textSpace.Map(topLeft);
        float width = MathF.Max(1, CaretWidth * textSpace.ScaleX);
        var color = CaretColor with { A = CaretColor.A * alpha };
        painter.Rect(new RectangleF(at.X, at.Y, width, height * textSpace.ScaleY), color);
    }
}
