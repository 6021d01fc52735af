/*
 * Drives the on-screen keyboard with gamepad presses alone, from focusing a text field to typing,
 * submitting and closing. The nested Form owns a UiFixture with one input field and records what
 * the field submits and how often its limit is hit. A test normally calls Open first, which moves
 * the focus to the field and presses A, and then Press for each key. Typed text is checked on the
 * field itself, since the keyboard writes to it as keys are pressed.
 */
using System.Numerics;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class OnScreenKeyboardTests
{
    private sealed class Form : IDisposable
    {
        public Form(int limit = 0)
        {
            // Ui already exists here because C# runs property initializers before the constructor
            // body.
            Field = Widgets.InputField(Ui.Root, "Name", "Your name", new Vector2(400, 64));
            Field.CharacterLimit = limit;
            Field.OnSubmit.AddListener(Submitted.Add);
            Field.OnLimitReached.AddListener(() => LimitHits++);
            Ui.Frame();
        }

        public UiFixture Ui { get; } = new();
        public InputField Field { get; }
        public List<string> Submitted { get; } = new();
        public int LimitHits;

        public OnScreenKeyboard? Keyboard => Ui.Runtime.Scenes.FindObjectOfType<OnScreenKeyboard>();

        /// <summary>Steers the D-pad to a key as a player would, then presses A on it.</summary>
        public void Press(string keyName)
        {
            // The route is worked out again after each tap, and the loop ends on arrival, when no
            // route exists, or after 30 steps. The assertion below tells a real arrival from the
            // other endings.
            for (int i = 0; i < 30 && FocusNavigation.Steer(Ui.Ui, keyName) is { Arrived: false, Reachable: true } steering; i++) Ui.Tap(steering.Press);
            Assert.Equal(keyName, Ui.Events!.Selected?.Name);
            Ui.Tap(Key.PadA);
        }

        public void Open()
        {
            Ui.Tap(Key.PadDown);
            Assert.Equal("Name", Ui.Events!.Selected?.Name);
            Ui.Tap(Key.PadA);
            Assert.True(OnScreenKeyboard.IsOpenIn(Ui.Runtime));
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_on_a_field_opens_keys_that_type_a_capital_first_then_small_letters_and_done_submits()
    {
        using var form = new Form();
        form.Open();
        Assert.Equal(OnScreenKeyboard.KeyName('A'), form.Ui.Events!.Selected?.Name);

        // The keys keep their names whatever the case: KeyboardI types a small i once the first
        // letter is in. The two deletes take back the X and then the space.
        foreach (var key in new[] { "KeyboardM", "KeyboardI", "KeyboardR", "KeyboardA", OnScreenKeyboard.SpaceName, "KeyboardX", OnScreenKeyboard.DeleteName, OnScreenKeyboard.DeleteName })
            form.Press(key);
        Assert.Equal("Mira", form.Field.Text);
        // The underscore is a cursor drawn in the preview and is not part of the field's text.
        Assert.Equal("Mira_", form.Ui.Runtime.Scenes.FindObject(OnScreenKeyboard.PreviewName)!.GetComponent<Text>()!.Content);

        form.Press(OnScreenKeyboard.ShiftName);
        form.Press("Keyboard2");
        form.Press("KeyboardB");
        form.Press("KeyboardC");
        // One press of shift lasts beyond a single character, as both B and C come out as
        // capitals.
        Assert.Equal("Mira2BC", form.Field.Text);

        form.Press(OnScreenKeyboard.DoneName);
        Assert.Equal(new[] { "Mira2BC" }, form.Submitted);
        Assert.False(OnScreenKeyboard.IsOpenIn(form.Ui.Runtime));
        // the focus is back on the field, for a name the game refused
        Assert.Equal("Name", form.Ui.Events.Selected?.Name);
        Assert.True(form.Ui.Events.IsNavigating);
    }

    [Fact]
    public void B_closes_the_keys_and_keeps_the_text_and_the_field_limit_holds()
    {
        using var form = new Form(limit: 2);
        form.Open();
        form.Press("KeyboardA");
        form.Press("KeyboardB");
        // Two characters already fill the limit, so this third press changes no text and raises
        // the limit event once.
        form.Press("KeyboardC");
        Assert.Equal("Ab", form.Field.Text);
        Assert.Equal(1, form.LimitHits);

        form.Ui.Tap(Key.PadB);
        Assert.False(OnScreenKeyboard.IsOpenIn(form.Ui.Runtime));
        Assert.Equal("Ab", form.Field.Text);
        Assert.Empty(form.Submitted);
        Assert.Equal("Name", form.Ui.Events!.Selected?.Name);
    }

    [Fact]
    public void A_on_a_field_that_a_popup_opened_with_opens_the_keys_without_a_d_pad_press_first_and_enter_does_not()
    {
        using var form = new Form();
        // The field becomes active through code, as a popup would do it, so no D-pad press has put
        // the interface into navigation yet.
        form.Field.ActivateInputField();
        form.Ui.Frame();
        form.Ui.Tap(Key.Enter);
        Assert.False(OnScreenKeyboard.IsOpenIn(form.Ui.Runtime));
        Assert.Equal(new[] { "" }, form.Submitted);

        // Enter has submitted the empty text; activating the field again gives the A press the
        // same starting point.
        form.Field.ActivateInputField();
        form.Ui.Frame();
        form.Ui.Tap(Key.PadA);
        Assert.True(OnScreenKeyboard.IsOpenIn(form.Ui.Runtime));
    }

    [Fact]
    public void The_keys_close_when_their_field_goes_away()
    {
        using var form = new Form();
        form.Open();
        form.Field.SceneObject.SetActive(false);
        // Deactivating the field does not go through the keyboard, so a frame has to run before it
        // is expected to notice. The component can still be found afterwards, closed.
        form.Ui.Frame();
        Assert.False(OnScreenKeyboard.IsOpenIn(form.Ui.Runtime));
        Assert.False(form.Keyboard!.IsOpen);
    }
}
