/*
 * Drives sliders, input fields, toggles and scroll views through simulated pointer and keyboard
 * input, then checks their values, the events they raise and what they draw. Each test makes its
 * own UiFixture, adds a widget under its root and disposes the fixture at the end. Pointer
 * positions are window pixels, and a widget made without a position sits around (640, 400), so
 * that point serves as its centre. Listeners append to lists, so the tests can check how often and
 * in which order events come, not just the final value.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class ControlTests
{
    // the default slider is 320 wide at the centre; its handle travels over the middle 280 (x 500 to 780)
    private const float SlideLeft = 500, SlideWidth = 280;

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_stops_at_the_ends()
    {
        using var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "Volume", 0, 10);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // A press on the bar sets the value at once: x = 640 is 140 of 280 along, which is 5 of
        // 10.
        ui.Press(new Vector2(SlideLeft + SlideWidth / 2, 400));
        Assert.Equal(5, slider.Value, 4);
        ui.MoveTo(new Vector2(SlideLeft + SlideWidth * 0.75f, 405));   // drags from the first pixel: no threshold
        Assert.Equal(7.5f, slider.Value, 4);
        ui.MoveTo(new Vector2(1200, 400));
        Assert.Equal(10, slider.Value);
        ui.MoveTo(new Vector2(0, 300));                                // far off the bar, still dragging
        Assert.Equal(0, slider.Value);
        ui.Release(new Vector2(0, 300));
        ui.MoveTo(new Vector2(SlideLeft + SlideWidth / 2, 400));       // released: moving no longer changes it
        Assert.Equal(0, slider.Value);
        // Four changes are heard: one for the press and one for each of three moves. The release
        // and the move after it add nothing. Values are rounded because they come from float pixel
        // arithmetic.
        Assert.Equal(new[] { 5f, 7.5f, 10f, 0f }, heard.Select(v => MathF.Round(v, 3)));

        slider.Value = 5;
        ui.Frame();
        var handle = slider.HandleRect!;
        Assert.Equal(SlideLeft + SlideWidth / 2, handle.WindowCenter.X, 3);
        // The fill ends at the centre of the handle, so the two meet wherever the handle stands.
        Assert.Equal(SlideLeft + SlideWidth / 2, slider.FillRect!.WindowRect.Right, 3);
    }

    /// <summary>
    /// The range is 0 to 10. Values outside it go to the nearer end, and with whole numbers on, 2.3
    /// becomes 2 and 2.7 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-5f, false, 0f)]
    [InlineData(50f, false, 10f)]
    [InlineData(2.3f, false, 2.3f)]
    [InlineData(2.3f, true, 2f)]
    [InlineData(2.7f, true, 3f)]
    public void Slider_values_are_clamped_and_rounded_when_whole(float set, bool whole, float expected)
    {
        using var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "S", 0, 10);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_slider_tells_listeners_only_of_real_changes_and_keeps_its_value_inside_a_new_range()
    {
        using var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "S", 0, 100);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.Value = 40;
        // Setting the value it already has is no change, so 40 is heard once.
        slider.Value = 40;
        slider.SetValueWithoutNotify(60);
        // Lowering the maximum pulls the silent 60 down to 50. That is a real change, so listeners
        // are told of it, although they never heard 60.
        slider.MaxValue = 50;
        Assert.Equal(new[] { 40f, 50f }, heard);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void A_disabled_slider_does_not_move()
    {
        using var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "S", 0, 10);
        slider.Interactable = false;
        // This is the far right end, where an enabled slider would jump to 10.
        ui.Press(new Vector2(SlideLeft + SlideWidth, 400));
        ui.MoveTo(new Vector2(SlideLeft + SlideWidth / 2, 400));
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void An_input_field_takes_typing_once_clicked_up_to_its_limit()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "UserName", "Enter a name");
        field.CharacterLimit = 6;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Nothing has been clicked yet, so the typed text has no field to go to.
        ui.Type("ignored");
        Assert.Equal("", field.Text);

        ui.Click(new Vector2(640, 400));
        Assert.True(field.IsFocused);
        ui.Type("Drag");
        // Four of the six allowed characters are used, so only "on" is taken and the rest is
        // dropped.
        ui.Type("onfly\n\t");
        Assert.Equal("Dragon", field.Text);
        ui.Tap(Key.Backspace);
        Assert.Equal("Drago", field.Text);
        // A change is reported once for each burst of typing, not once for each character.
        Assert.Equal(new[] { "Drag", "Dragon", "Drago" }, changes);
    }

    [Fact]
    public void A_character_of_two_units_is_never_split_at_the_limit_and_typing_past_it_is_told()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "UserName", "Enter a name");
        field.CharacterLimit = 3;
        int told = 0;
        field.OnLimitReached.AddListener(() => told++);
        ui.Click(new Vector2(640, 400));

        ui.Type("ab");
        Assert.Equal(0, told);
        // This one character takes two UTF-16 units and only one of three is free. It is refused
        // as a whole, because half a surrogate pair is not valid text.
        ui.Type("\U0001F409");
        Assert.Equal("ab", field.Text);
        Assert.Equal(1, told);
        // The refused character used up nothing, so a one-unit letter still fits.
        ui.Type("c");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void A_text_too_long_for_the_field_is_clipped_and_shows_its_end()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "UserName", "Enter a name", new Vector2(200, 56));
        var text = field.TextComponent!;
        Assert.NotNull(field.GetComponent<RectMask>());
        field.Text = "Mira";
        Assert.Equal(Alignment.MiddleLeft, text.Alignment);
        // Forty wide letters cannot fit in 200 pixels. Aligning right keeps the end of the text,
        // where typing goes on, in view, and the mask cuts off the start. Shorter text must switch
        // the alignment back.
        field.Text = new string('W', 40);
        Assert.Equal(Alignment.MiddleRight, text.Alignment);
        field.Text = "Mira";
        Assert.Equal(Alignment.MiddleLeft, text.Alignment);
    }

    [Fact]
    public void Enter_ends_editing_and_submits_while_a_press_elsewhere_only_ends_it()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "UserName");
        var events = new List<string>();
        field.OnEndEdit.AddListener(t => events.Add("end:" + t));
        field.OnSubmit.AddListener(t => events.Add("submit:" + t));

        ui.Click(new Vector2(640, 400));
        ui.Type("Rex");
        ui.Tap(Key.Enter);
        Assert.False(field.IsFocused);
        // Enter took the focus away, so this typing must not reach the field.
        ui.Type("more");
        Assert.Equal("Rex", field.Text);

        ui.Click(new Vector2(640, 400));
        ui.Type("y");
        // A press outside the field ends editing without a submit, so the last event is an end
        // alone. The click before it kept the old text, which is why it reads "Rexy".
        ui.Click(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "end:Rex", "submit:Rex", "end:Rexy" }, events);
    }

    [Fact]
    public void An_input_field_shows_typed_tags_as_written_a_placeholder_when_empty_and_a_caret_while_focused()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "Field", "Name");
        ui.Frame();
        // The placeholder is the only text drawn while the field is empty and unfocused.
        Assert.Equal(new[] { "Name" }, ui.TextsDrawn().Select(t => t.Text));
        Assert.DoesNotContain(ui.Drawn, c => c.Kind == UiDrawKind.Rect && c.Color == field.CaretColor);

        ui.Click(new Vector2(640, 400));
        ui.Type("<b>x");
        var text = ui.TextsDrawn().Single();
        // The tag must come out as typed characters. If the field treated its text as rich text,
        // only the x would show.
        Assert.Equal("<b>x", text.Text);
        // The caret is the last rectangle drawn, and its left edge stands at the right edge of the
        // text.
        var caret = ui.Drawn.Last(c => c.Kind == UiDrawKind.Rect);
        Assert.Equal(field.CaretColor, caret.Color);
        Assert.Equal(text.Bounds.Right, caret.Bounds.X, 2);

        // the caret blinks on real time, so it is hidden half of each second
        ui.Input.BeginFrame();
        // 0.6 s of steps brings the caret into the hidden half of its blink, so the last rectangle
        // drawn is now something else.
        ui.Runtime.StepSeconds(0.6f);
        Assert.NotEqual(field.CaretColor, ui.Drawn.Last(c => c.Kind == UiDrawKind.Rect).Color);
    }

    [Fact]
    public void Setting_the_text_honours_the_limit_and_a_negative_limit_is_refused()
    {
        using var ui = new UiFixture();
        var field = Widgets.InputField(ui.Root, "F");
        field.Text = "a long name";
        // Lowering the limit cuts text that is already there, not only what is typed later.
        field.CharacterLimit = 4;
        Assert.Equal("a lo", field.Text);
        field.Text = "\U0001F409\U0001F409\U0001F409";   // dragons: two units each
        // Four units hold two whole dragons out of the three.
        Assert.Equal("\U0001F409\U0001F409", field.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var ui = new UiFixture();
        var toggle = Widgets.Toggle(ui.Root, "Music");
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        ui.Click(new Vector2(640, 400));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        ui.Click(new Vector2(640, 400));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        toggle.SetIsOnWithoutNotify(true);
        // The toggle is already on, set silently just before, so this assignment is no change and
        // raises no event.
        toggle.IsOn = true;
        toggle.Interactable = false;
        // A click on a disabled toggle is ignored, so it stays on and only the first two clicks
        // are heard.
        ui.Click(new Vector2(640, 400));
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, entries: 10, out _);
        // content 10 × 50 + 9 × 8 = 572 tall in a 184-tall viewport: 388 to scroll
        ui.Frame();
        // The normalized position counts from the bottom: 1 is the top of the list and 0 its end.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 4);

        ui.Frame(i =>
        {
            i.SetPointer(new Vector2(640, 400));
            i.AddScroll(-1);
        });
        // One wheel notch scrolls 40 pixels, so the position drops by 40 / 388, to about 0.897.
        Assert.Equal(1 - 40f / 388, scroll.VerticalNormalizedPosition, 4);

        // A hundred notches would be 4000 pixels, far more than is left, so the position stops at
        // 0.
        ui.Frame(i => i.AddScroll(-100));
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 4);

        // drag the list down by 100 pixels: the content follows the pointer
        ui.Press(new Vector2(640, 350));
        ui.MoveTo(new Vector2(640, 400));
        ui.MoveTo(new Vector2(640, 450));
        ui.Release(new Vector2(640, 450));
        // The whole 100 pixels from press to release count. The distance spent on reaching the
        // drag threshold is not lost.
        Assert.Equal(100f / 388, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_scroll_view_clips_what_it_draws_and_what_the_pointer_can_hit()
    {
        using var ui = new UiFixture();
        // The first sibling is drawn first and hit last, so the box lies behind the list although
        // it covers a larger area.
        ui.Box("Behind", Vector2.Zero, new Vector2(1000, 700)).SceneObject.SetAsFirst();
        var scroll = List(ui, entries: 10, out var clicked);
        ui.Frame();
        var viewport = scroll.Viewport.WindowRect;

        int push = ui.Drawn.FindIndex(c => c.Kind == UiDrawKind.PushClip);
        int pop = ui.Drawn.FindIndex(c => c.Kind == UiDrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        RectTransformTests.AssertRect(viewport, ui.Drawn[push].Bounds);
        var entryTexts = ui.Drawn.Select((c, i) => (c, i)).Where(x => x.c.Kind == UiDrawKind.Text).Select(x => x.i).ToList();
        // Each entry's text is drawn between the clip's push and pop, since a text outside that
        // pair would show beyond the viewport.
        Assert.All(entryTexts, i => Assert.InRange(i, push, pop));

        // the fifth entry lies below the viewport's bottom edge: a press there reaches what is behind the list
        var fifth = SceneObject.Find("Entry4")!.GetComponent<RectTransform>()!.WindowCenter;
        // Entries follow each other every 50 + 8 = 58 pixels, so Entry4 begins 232 below the
        // content's top while only 184 are visible.
        Assert.True(fifth.Y > viewport.Bottom);
        ui.Click(fifth);
        Assert.Equal("Behind", ui.Events!.Hovered?.Name);
        Assert.Empty(clicked);

        ui.Click(SceneObject.Find("Entry0")!.GetComponent<RectTransform>()!.WindowCenter);
        Assert.Equal(new[] { "Entry0" }, clicked);
    }

    [Fact]
    public void A_press_on_a_list_entry_that_turns_into_a_drag_scrolls_and_does_not_click()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, entries: 10, out var clicked);
        ui.Frame();
        var entry = SceneObject.Find("Entry1")!.GetComponent<RectTransform>()!.WindowCenter;
        ui.Press(entry);
        // 30 pixels are beyond the drag threshold, so the list takes over the press and the button
        // gets no click. Moving up brings later entries into view, so the position falls below 1.
        ui.MoveTo(entry - new Vector2(0, 30));
        ui.Release(entry - new Vector2(0, 30));
        Assert.Empty(clicked);
        Assert.True(scroll.VerticalNormalizedPosition < 1);

        // The drag moved the content, so the entry's centre has to be read again before the next
        // press.
        entry = SceneObject.Find("Entry1")!.GetComponent<RectTransform>()!.WindowCenter;
        ui.Press(entry);
        ui.MoveTo(entry - new Vector2(0, 4));  // a wobble under the drag threshold is still a click
        ui.Release(entry - new Vector2(0, 4));
        Assert.Equal(new[] { "Entry1" }, clicked);
    }

    /// <summary>A 300 × 200 list at the centre with entries 50 tall; clicked entries are recorded by name.</summary>
    private static ScrollRect List(UiFixture ui, int entries, out List<string> clicked)
    {
        var scroll = Widgets.ScrollView(ui.Root, "List", new Vector2(300, 200));
        // C# does not let a lambda capture an out parameter, so the listeners fill this local list
        // and the caller receives the same list, which keeps growing as entries are clicked.
        var names = new List<string>();
        for (int i = 0; i < entries; i++)
        {
            var b = Widgets.Button(scroll.Content!.Transform, $"Entry{i}", $"Entry {i}", new Vector2(100, 50));
            string name = b.Name;
            b.OnClick.AddListener(() => names.Add(name));
        }
        clicked = names;
        return scroll;
    }
}

internal static class SceneObjectOrder
{
    /// <summary>
    /// Forwards to the transform, which holds the sibling order, so tests can call it on the
    /// SceneObject directly.
    /// </summary>
    public static void SetAsFirst(this SceneObject o) => o.Transform.SetAsFirstSibling();
}
