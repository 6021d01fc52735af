using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Keys on the screen for typing into a text field with the game pad: A on a focused field opens it,
/// the D-pad walks its keys and A types one, "Done" submits the field as Enter would, B (Cancel)
/// closes it and keeps what was typed. It types through the field itself, so the field's limit, its
/// refusals and its listeners (a name checked as it is typed) behave as with a real keyboard.
/// A name starts with a capital: the first letter comes out upper-case, the rest lower, unless
/// "Shift" locks the capitals.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    /// <summary>Above the game's popups (200), below the store's dialog (1000) and a running ad.</summary>
    public const int SortingOrder = 900;

    public const string PanelName = "Keyboard";
    public const string PreviewName = "KeyboardPreview";
    public const string ShiftName = "KeyboardShift";
    public const string SpaceName = "KeyboardSpace";
    public const string DeleteName = "KeyboardDelete";
    public const string DoneName = "KeyboardDone";

    private static readonly string[] Rows = { "ABCDEFGHIJ", "KLMNOPQRST", "UVWXYZ-'.!", "1234567890" };

    private const float KeyWidth = 72, KeyHeight = 56, Gap = 8;

    private readonly List<(Text Caption, char Letter)> _letters = new();
    private SceneObject _screen = null!;
    private Text _preview = null!;
    private Button _firstKey = null!;
    private InputField? _field;
    private bool _capitals;
    private bool _capitalOnce;

    /// <summary>The field being typed into; null while the keyboard is closed.</summary>
    public InputField? Field => _field;

    public bool IsOpen => _field is not null;

    public bool Capitals => _capitals;

    /// <summary>The name every key goes by, for scripts: "KeyboardA" .. "Keyboard0", and the named keys above.</summary>
    public static string KeyName(char letter) => "Keyboard" + char.ToUpperInvariant(letter);

    public static bool IsOpenIn(Runtime runtime) => Widgets.ExistingOverlay<OnScreenKeyboard>(runtime) is { IsOpen: true };

    /// <summary>Opens the keyboard over everything for <paramref name="field"/>, with the focus on its first key.</summary>
    public static OnScreenKeyboard Open(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var keyboard = Widgets.Overlay<OnScreenKeyboard>(field.Runtime, "OnScreenKeyboardCanvas", SortingOrder);
        keyboard.Show(field);
        return keyboard;
    }

    /// <summary>Closes the keyboard; the focus goes back to the field, where the D-pad carries on.</summary>
    public void Close()
    {
        var field = _field;
        Hide();
        if (field is { IsDestroyed: false, IsActiveAndEnabled: true }) UiSystem.Of(Runtime).EventSystem?.FocusOn(field.SceneObject);
    }

    /// <summary>What a key does, by its letter (the letter keys) or its name (the others).</summary>
    public void Press(string key)
    {
        if (_field is not { IsDestroyed: false } field) return;
        switch (key)
        {
            case ShiftName:
                _capitals = !_capitals;
                _capitalOnce = false;
                break;
            case SpaceName:
                field.Type(" ".ToCharArray());
                break;
            case DeleteName:
                field.DeleteLast();
                if (field.Text.Length == 0) _capitals = _capitalOnce = true;
                break;
            case DoneName:
                Hide();
                field.Submit();
                // a name refused stays open for mending: the focus goes back to its field
                if (field is { IsDestroyed: false, IsActiveAndEnabled: true }) UiSystem.Of(Runtime).EventSystem?.FocusOn(field.SceneObject);
                break;
            default:
                if (key.Length != 1) throw new ArgumentException($"The on-screen keyboard has no key '{key}'.", nameof(key));
                char c = _capitals ? char.ToUpperInvariant(key[0]) : char.ToLowerInvariant(key[0]);
                field.Type(new[] { c });
                if (_capitalOnce && char.IsLetter(c)) _capitals = _capitalOnce = false;
                break;
        }
        ShowState();
    }

    protected override void OnCreate()
    {
        // the dimmer takes every click and keeps the focus on the keys while the keyboard is up
        var dimmer = new SceneObject("KeyboardDimmer", Transform).AddComponent<Image>();
        dimmer.Color = new Color(0.1f, 0.08f, 0.15f, 0.35f);
        dimmer.RectTransform.StretchToParent();
        _screen = dimmer.SceneObject;

        float rowWidth = 10 * KeyWidth + 9 * Gap;
        var size = new Vector2(rowWidth + 48, 6 * KeyHeight + 5 * Gap + 48);
        var panel = Widgets.Panel(dimmer.Transform, PanelName, size);
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, size.Y / 2 + 24), size);

        var field = Widgets.Panel(panel.Transform, "KeyboardField", new Vector2(rowWidth, KeyHeight));
        field.Color = UiPalette.Field;
        field.Shadow = false;
        field.CornerRadius = 12;
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24 - KeyHeight / 2), new Vector2(rowWidth, KeyHeight));
        _preview = Widgets.Label(field.Transform, PreviewName, "", Vector2.Zero, 28, Alignment.MiddleLeft);
        _preview.Color = UiPalette.TextDark;
        _preview.RichText = false;
        _preview.RectTransform.StretchToParent(12);

        for (int row = 0; row < Rows.Length; row++)
            for (int i = 0; i < Rows[row].Length; i++)
            {
                char letter = Rows[row][i];
                var key = Key(panel.Transform, KeyName(letter), letter.ToString(), row + 1, i * (KeyWidth + Gap), KeyWidth, UiPalette.Field);
                key.OnClick.AddListener(() => Press(letter.ToString()));
                _letters.Add((key.GetComponentInChildren<Text>()!, letter));
                if (row == 0 && i == 0) _firstKey = key;
            }
        float wide = 2 * KeyWidth + Gap;
        float space = 4 * KeyWidth + 3 * Gap;
        AddNamedKey(panel.Transform, ShiftName, "Shift", 0, wide, UiPalette.Track);
        AddNamedKey(panel.Transform, SpaceName, "Space", wide + Gap, space, UiPalette.Field);
        AddNamedKey(panel.Transform, DeleteName, "Delete", wide + space + 2 * Gap, wide, UiPalette.Track);
        AddNamedKey(panel.Transform, DoneName, "Done", 2 * wide + space + 3 * Gap, wide, UiPalette.Confirm);

        _screen.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_field is null) return;
        if (_field is not { IsDestroyed: false, IsActiveAndEnabled: true })
        {
            // the field went away under the keyboard (its popup closed)
            Hide();
            return;
        }
        if (InputBindings.Of(Runtime).WasPressed(InputBindings.Cancel)) Close();
        else ShowState();
    }

    private void Show(InputField field)
    {
        _field = field;
        _capitals = _capitalOnce = field.Text.Length == 0;
        _screen.SetActive(true);
        ShowState();
        UiSystem.Of(Runtime).EventSystem?.FocusOn(_firstKey.SceneObject);
    }

    private void Hide()
    {
        _field = null;
        _screen.SetActive(false);
    }

    private void ShowState()
    {
        if (_field is null) return;
        _preview.Content = _field.Text + "_";
        foreach (var (caption, letter) in _letters)
            caption.Content = (_capitals ? char.ToUpperInvariant(letter) : char.ToLowerInvariant(letter)).ToString();
    }

    private void AddNamedKey(Transform panel, string name, string caption, float x, float width, Color color) =>
        Key(panel, name, caption, Rows.Length + 1, x, width, color).OnClick.AddListener(() => Press(name));

    private static Button Key(Transform panel, string name, string caption, int row, float x, float width, Color color)
    {
        var key = Widgets.Button(panel, name, caption, new Vector2(width, KeyHeight));
        var look = key.GetComponent<Image>()!;
        look.Color = color;
        look.CornerRadius = 12;
        if (color != UiPalette.Confirm) key.GetComponentInChildren<Text>()!.Color = UiPalette.TextDark;
        float left = -(10 * KeyWidth + 9 * Gap) / 2;
        key.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(left + x + width / 2, -24 - KeyHeight / 2 - row * (KeyHeight + Gap)), new Vector2(width, KeyHeight));
        return key;
    }
}
