/*
 * Checks gamepad control of the interface: how the focus is placed and moved, what it may land on,
 * and how it gives way to the mouse. The tests tap D-pad keys through a UiFixture and then read
 * the selected object, recorded clicks or drawn commands. The first D-pad press places the focus,
 * and later presses move it in their own direction. The last two tests leave the focus aside and
 * read the left stick through the input axes.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class PadNavigationTests
{
    /// <summary>A 3 x 3 grid of buttons named by row and column ("B00" top-left .. "B22"), 200 px apart, around the window's centre.</summary>
    private static Dictionary<string, Button> Grid(UiFixture ui, List<string> clicks)
    {
        var buttons = new Dictionary<string, Button>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                string name = $"B{row}{col}";
                var b = Widgets.Button(ui.Root, name, name, new Vector2(160, 64));
                // Anchored y points up, so row 0 gets +200 and row 2 gets -200; B11 lands on the
                // window's centre.
                b.RectTransform.AnchoredPosition = new Vector2((col - 1) * 200, (1 - row) * 200);
                b.OnClick.AddListener(() => clicks.Add(name));
                buttons[name] = b;
            }
        return buttons;
    }

    /// <summary>
    /// A selected object counts as focused only while the pad is navigating, so null covers both no
    /// selection and a selection made in another way.
    /// </summary>
    private static string? Focused(UiFixture ui) => ui.Events!.IsNavigating ? ui.Events.Selected?.Name : null;

    [Fact]
    public void The_d_pad_starts_at_the_centre_keeps_to_rows_and_columns_and_stops_at_the_edge()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);

        // This press only picks the button nearest the centre. Had it also moved, the focus would
        // be on B01.
        ui.Tap(Key.PadUp);
        Assert.Equal("B11", Focused(ui));
        var path = new List<string?>();
        foreach (var key in new[] { Key.PadRight, Key.PadRight, Key.PadUp, Key.PadLeft, Key.PadLeft, Key.PadLeft, Key.PadDown, Key.PadDown, Key.PadDown })
        {
            ui.Tap(key);
            path.Add(Focused(ui));
        }
        // A name that repeats marks a press at an edge, where the focus stays put instead of
        // wrapping to the other side.
        Assert.Equal(new[] { "B12", "B12", "B02", "B01", "B00", "B00", "B10", "B20", "B20" }, path);
        Assert.Empty(clicks);

        ui.Tap(Key.PadA);
        Assert.Equal(new[] { "B20" }, clicks);
        Assert.True(ui.Events!.SubmittedThisFrame);
        // The flag lives for a single frame, letting a game tell that this A press was already
        // used by the interface.
        ui.Frame();
        Assert.False(ui.Events.SubmittedThisFrame);

        // B lets go: A is free for the game again
        ui.Tap(Key.PadB);
        Assert.Null(ui.Events.Selected);
        ui.Tap(Key.PadA);
        Assert.Single(clicks);
        Assert.False(ui.Events.SubmittedThisFrame);
    }

    [Fact]
    public void The_focus_skips_what_cannot_be_pressed_and_stays_inside_a_popup_over_the_screen()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var grid = Grid(ui, clicks);
        grid["B12"].Interactable = false;
        // What remains is B01, B11 and B21 in the middle column plus the disabled B12, so neither
        // left nor right has anywhere to go. The focus must not slip diagonally to another row.
        foreach (var gone in new[] { "B02", "B22", "B10", "B00", "B20" }) grid[gone].SceneObject.SetActive(false);

        ui.Tap(Key.PadDown);
        ui.Tap(Key.PadRight);
        Assert.Equal("B11", Focused(ui));
        ui.Tap(Key.PadLeft);
        Assert.Equal("B11", Focused(ui));

        // a popup's dimmer covers the grid: the focus moves into the popup, onto the control nearest the centre
        var popup = Widgets.Canvas("Popup", 200);
        var dimmer = new SceneObject("Dimmer", popup.Transform).AddComponent<Image>();
        dimmer.RectTransform.StretchToParent();
        var ok = Widgets.Button(dimmer.Transform, "Ok", "OK", new Vector2(200, 64));
        // Ok lies about 361 from the centre and Cancel about 424, so the focus should choose Ok.
        ok.RectTransform.AnchoredPosition = new Vector2(200, -300);
        ok.OnClick.AddListener(() => clicks.Add("Ok"));
        var cancel = Widgets.Button(dimmer.Transform, "Cancel", "Cancel", new Vector2(200, 64));
        cancel.RectTransform.AnchoredPosition = new Vector2(-300, -300);
        cancel.OnClick.AddListener(() => clicks.Add("Cancel"));
        ui.Frame();
        Assert.Equal("Ok", Focused(ui));

        // The grid buttons above are still active, but the dimmer covers them, so up finds no
        // target.
        ui.Tap(Key.PadUp);
        ui.Tap(Key.PadRight);
        Assert.Equal("Ok", Focused(ui));
        ui.Tap(Key.PadLeft);
        Assert.Equal("Cancel", Focused(ui));
        var targets = FocusNavigation.Targets(ui.Ui).Select(t => t.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Cancel", "Ok" }, targets);
        // The focus is on Cancel, and the grid's click listeners share the same list, so a press
        // leaking through the popup would show up here.
        ui.Tap(Key.PadA);
        Assert.Equal(new[] { "Cancel" }, clicks);
    }

    [Fact]
    public void Walking_down_a_list_scrolls_each_entry_into_view()
    {
        using var ui = new UiFixture();
        var scroll = Widgets.ScrollView(ui.Root, "List", new Vector2(400, 300));
        var content = scroll.Content!;
        var entries = new List<Button>();
        // Twelve entries of 64 make at least 768 of content for a view of 300, so the walk cannot
        // succeed without scrolling.
        for (int i = 0; i < 12; i++)
            entries.Add(Widgets.Button(content.Transform, $"Entry{i}", $"Entry {i}", new Vector2(360, 64)));
        ui.Frame();
        var viewport = scroll.Viewport.WindowRect;
        Assert.True(entries[11].RectTransform.WindowRect.Y > viewport.Bottom, "the last entry starts out of view");

        ui.Tap(Key.PadDown);
        // Twenty presses are more than the eleven steps from first to last, and the spare ones
        // show that the focus rests at the end of the list.
        for (int i = 0; i < 20; i++) ui.Tap(Key.PadDown);
        Assert.Equal("Entry11", Focused(ui));
        ui.Frame();
        var last = entries[11].RectTransform.WindowRect;
        // Half a pixel of slack on both edges allows for rounding in the scrolled position.
        Assert.True(last.Y >= viewport.Y - 0.5f && last.Bottom <= viewport.Bottom + 0.5f, $"entry 11 at {last} is not inside the view {viewport}");
        // A normalized position of 0 is the bottom of the content, so reaching the last entry
        // should bring the value down to about 0.
        Assert.True(scroll.VerticalNormalizedPosition < 0.01f);
    }

    [Fact]
    public void The_pointer_takes_the_interface_back_and_the_focus_ring_shows_only_while_the_pad_steers()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);
        ui.Tap(Key.PadDown);
        var ring = ui.Drawn.Where(c => c.Kind == UiDrawKind.Rect && c.Color == UiRenderer.FocusColor).ToList();
        Assert.Single(ring);
        // The ring has to surround B11, whose centre is the window's centre.
        Assert.True(ring[0].Bounds.Contains(new Vector2(640, 400)));
        Assert.Equal(SelectionState.Highlighted, ui.Ui.EventSystem!.Selected!.GetComponent<Button>()!.CurrentState);

        // Moving the mouse is enough to drop the selection; no click is needed.
        ui.MoveTo(new Vector2(10, 10));
        Assert.Null(ui.Events!.Selected);
        Assert.DoesNotContain(ui.Drawn, c => c.Color == UiRenderer.FocusColor);
        // Enter no longer presses a button nobody can see chosen
        ui.Tap(Key.Enter);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_focus_is_the_pads_pointer_what_it_lands_on_hears_the_pointer_come_and_go_and_a_press_clicks()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("Left", -150f), ("Right", 150f) })
        {
            var box = ui.Box(name, new Vector2(x, 0), new Vector2(120, 60));
            box.SceneObject.AddComponent<PointerLog>().Sink = log;
        }
        // Both boxes lie 150 from the centre, and this first press gives the focus to Left.
        ui.Tap(Key.PadLeft);
        ui.Tap(Key.PadA);
        ui.Tap(Key.PadRight);
        ui.Tap(Key.PadB);
        // Leaving is reported before entering when the focus moves on, and letting go with B sends
        // a last exit.
        Assert.Equal(new[] { "Left:enter", "Left:click", "Left:exit", "Right:enter", "Right:exit" }, log);
    }

    [Fact]
    public void A_focused_slider_takes_sideways_presses_for_its_value_and_lets_up_and_down_move_on()
    {
        using var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "Volume", 0, 1);
        slider.Value = 0.5f;
        var below = Widgets.Button(ui.Root, "Below", "Below");
        below.RectTransform.AnchoredPosition = new Vector2(0, -150);
        ui.Tap(Key.PadUp);
        Assert.Equal("Volume", Focused(ui));
        // Each sideways press changes the value by 0.1 on this 0 to 1 slider: 0.5 becomes 0.7
        // after two, then 0.6 after one back. The focus stays on the slider meanwhile.
        ui.Tap(Key.PadRight);
        ui.Tap(Key.PadRight);
        Assert.Equal(0.7f, slider.Value, 3);
        ui.Tap(Key.PadLeft);
        Assert.Equal(0.6f, slider.Value, 3);
        ui.Tap(Key.PadDown);
        Assert.Equal("Below", Focused(ui));
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the remaining travel stretched back to 0 to
    /// 1: a push of 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5. Without the stretching the axis would
    /// jump on leaving the dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]        // resting inside the dead zone
    [InlineData(1f, 0f, 1f)]          // all the way
    [InlineData(0.6f, 0f, 0.5f)]      // half way beyond the dead zone
    [InlineData(-1f, 0f, -1f)]
    public void The_left_stick_walks_along_the_horizontal_axis_beyond_its_dead_zone(float x, float y, float expected)
    {
        using var ui = new UiFixture();
        var bindings = InputBindings.Of(ui.Runtime);
        ui.Input.SetSticks(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(expected, bindings.GetAxis(InputBindings.Horizontal), 3);
        Assert.Equal(0f, bindings.GetAxis(InputBindings.Vertical), 3);
    }

    [Fact]
    public void Keys_win_over_the_stick_and_a_stick_gone_mad_reads_as_resting()
    {
        using var ui = new UiFixture();
        var bindings = InputBindings.Of(ui.Runtime);
        // Beyond the dead zone, 0.9 down reads as -(0.9 - 0.2) / 0.8 = -0.875, just past the -0.8
        // asked for.
        ui.Input.SetSticks(new Vector2(0, -0.9f), Vector2.Zero);
        Assert.True(bindings.GetAxis(InputBindings.Vertical) < -0.8f);
        ui.Input.SetKey(Key.W, true);
        // The stick is still held down here, so exactly 1 shows that the key replaces its value;
        // adding the two would give 0.125.
        Assert.Equal(1f, bindings.GetAxis(InputBindings.Vertical));
        ui.Input.SetKey(Key.W, false);
        // Only x is not a number, yet the valid y is dropped with it, so the whole stick reads as
        // zero and NaN does not reach the axes.
        ui.Input.SetSticks(new Vector2(float.NaN, 1), Vector2.Zero);
        Assert.Equal(Vector2.Zero, ui.Input.LeftStick);
    }
}
