/*
 * Checks which interface element the pointer hits and which events, clicks and selection changes
 * follow from that. Each test builds its own UiFixture, adds boxes, buttons or canvases, then
 * moves, presses or taps through the fixture and reads the outcome from ui.Events, ui.Ui or a list
 * that a handler component fills. LoggedButton builds the button shared by the tests on event
 * order and blocked clicks, and SelectionLog records selection and submit events. Pointer
 * positions are window pixels counted down from the top, while AnchoredPosition counts upwards, so
 * a vertical offset changes sign between the two.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The middle of the fixture's default 1280 x 800 window. The canvas scale is 1 there, so
    /// reference units equal pixels: a centred box 100 wide spans x 590 to 690.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 400);

    /// <summary>Two overlapping boxes, "Back" and "Front", on two canvases or as siblings; the case changes one thing.</summary>
    public static TheoryData<string, string> HitCases => new()
    {
        { "higher sorting order wins", "Front" },
        { "lower sorting order loses", "Back" },
        { "later sibling is on top", "Front" },
        { "front group lets the pointer through", "Back" },
        { "front inactive", "Back" },
        { "front is no raycast target", "Back" },
        { "front graphic switched off", "Back" },
        { "front child of a group that lets the pointer through", "Back" },
        { "front canvas switched off", "Back" },
        { "child over its parent", "Front" },
    };

    /// <summary>
    /// The situation text selects the setup by prefix, by substring and by exact match, so
    /// rewording a case in HitCases can send it down another branch. "later sibling is on top"
    /// matches no case in the switch and so tests the plain sibling setup unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitCases))]
    public void The_pointer_hits_the_topmost_element_that_can_take_it(string situation, string expected)
    {
        using var ui = new UiFixture();
        Image back, front;
        if (situation.Contains("sorting order"))
        {
            // Back's canvas is pinned to 0 while Front's gets 10 or -10, so the canvas order alone
            // decides between two boxes of equal size and place.
            var other = Widgets.Canvas("Other", situation.StartsWith("higher") ? 10 : -10);
            ui.Canvas.SortingOrder = 0;
            back = ui.Box("Back", Vector2.Zero, new Vector2(200, 200));
            front = ui.Box("Front", Vector2.Zero, new Vector2(200, 200), other.Transform);
        }
        else if (situation.StartsWith("child"))
        {
            back = ui.Box("Back", Vector2.Zero, new Vector2(200, 200));
            front = ui.Box("Front", Vector2.Zero, new Vector2(50, 50), back.Transform);
        }
        else
        {
            back = ui.Box("Back", Vector2.Zero, new Vector2(200, 200));
            // The text of the group case starts with "front", so it gets here and not into the
            // "child" branch above. The group sits between the root and Front, which makes
            // BlocksRaycasts = false act on Front from its parent instead of from its own object.
            var holder = situation.Contains("child of a group") ? Widgets.Element(ui.Root, "Group", new Vector2(10, 10)).Transform : ui.Root;
            front = ui.Box("Front", Vector2.Zero, new Vector2(200, 200), holder);
            if (holder != ui.Root) holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        }
        switch (situation)
        {
            case "front group lets the pointer through": front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "front inactive": front.SceneObject.SetActive(false); break;
            case "front is no raycast target": front.RaycastTarget = false; break;
            case "front graphic switched off": front.Enabled = false; break;
            // The canvas goes on Front itself, whose object and Image both stay on. The disabled
            // canvas alone has to take Front out of the hit test.
            case "front canvas switched off":
                var nested = front.SceneObject.AddComponent<Canvas>();
                nested.Enabled = false;
                break;
        }
        ui.MoveTo(Centre);
        Assert.Equal(expected, ui.Events!.Hovered?.Name);
        // Back covers the centre as well, so the pointer is over the interface in each case, even
        // where Front drops out.
        Assert.True(ui.Ui.IsPointerOverUi);
    }

    /// <summary>
    /// The dimmer first covers the highlighted box because 198 beats the main canvas. Giving the
    /// box its own canvas at 200 with OverrideSorting must lift it past 198 for the pointer and for
    /// drawing alike, although its place in the hierarchy stays the same.
    /// </summary>
    [Fact]
    public void A_nested_canvas_with_its_own_order_lifts_an_element_above_a_popup_background()
    {
        using var ui = new UiFixture();
        var highlighted = ui.Box("Highlighted", Vector2.Zero, new Vector2(100, 100));
        var popup = Widgets.Canvas("Popup", 198);
        ui.Box("Dimmer", Vector2.Zero, new Vector2(1280, 800), popup.Transform);

        ui.MoveTo(Centre);
        Assert.Equal("Dimmer", ui.Events!.Hovered?.Name);

        var lift = highlighted.SceneObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingOrder = 200;
        // One pixel away from the earlier position, still well inside the 100 x 100 box.
        ui.MoveTo(Centre + Vector2.One);
        Assert.Equal("Highlighted", ui.Events.Hovered?.Name);
        // drawn above the dimmer as well
        var rects = ui.Drawn.Where(c => c.Kind == global::Tovlabrin.Platform.Rendering.UiDrawKind.Rect).ToList();
        // The last rect in the list is the one drawn on top. A 100 x 100 box at the centre has its
        // upper-left corner at (640 - 50, 400 - 50) = (590, 350), whereas the dimmer would start
        // at (0, 0).
        Assert.Equal(new Vector2(590, 350), new Vector2(rects[^1].Bounds.X, rects[^1].Bounds.Y));
    }

    [Fact]
    public void Nothing_under_the_pointer_means_the_pointer_is_not_over_the_interface()
    {
        using var ui = new UiFixture();
        ui.Box("Small", Vector2.Zero, new Vector2(50, 50));
        // The box spans 615 to 665 across and 375 to 425 down, so (10, 10) misses it.
        ui.MoveTo(new Vector2(10, 10));
        Assert.False(ui.Ui.IsPointerOverUi);
        Assert.Null(ui.Events!.Hovered);
        ui.MoveTo(Centre);
        Assert.True(ui.Ui.IsPointerOverUi);
    }

    /// <summary>
    /// The icon is the graphic that gets hit at the centre, but the log sits on its parent button.
    /// The entries therefore appear only if events climb from the hit graphic to a handler above
    /// it. The first move, to an empty spot, gives the later enter a clear starting point.
    /// </summary>
    [Fact]
    public void Enter_down_up_click_exit_come_in_order_and_bubble_to_the_handler_above_the_hit_graphic()
    {
        using var ui = new UiFixture();
        var (log, _) = LoggedButton(ui);
        ui.MoveTo(new Vector2(100, 100));
        ui.MoveTo(Centre);
        ui.Press(Centre);
        ui.Release(Centre);
        ui.MoveTo(new Vector2(100, 100));
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:up", "Button:click", "Button:exit" }, log);
    }

    /// <summary>
    /// Exit comes before up here because the pointer leaves while the button is still held. The up
    /// event still goes to the pressed button, so that it can end its pressed state.
    /// </summary>
    [Fact]
    public void Pressed_pointer_left_and_released_gives_exit_and_up_but_no_click()
    {
        using var ui = new UiFixture();
        var (log, clicks) = LoggedButton(ui);
        ui.MoveTo(Centre);
        ui.Press(Centre);
        ui.MoveTo(new Vector2(100, 100));
        ui.Release(new Vector2(100, 100));
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:exit", "Button:up" }, log);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Released_over_another_element_is_no_click_on_either()
    {
        using var ui = new UiFixture();
        var (_, clicks) = LoggedButton(ui);
        var other = Widgets.Button(ui.Root, "Other", "Other");
        // 200 units down from the centre is window point (640, 600), which is where the release
        // below lands: Centre + (0, 200).
        other.RectTransform.AnchoredPosition = new Vector2(0, -200);
        int otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        ui.Press(Centre);
        ui.Release(Centre + new Vector2(0, 200));
        Assert.Equal(0, clicks());
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void Moving_onto_a_child_does_not_leave_the_parent()
    {
        using var ui = new UiFixture();
        var (log, _) = LoggedButton(ui);
        ui.MoveTo(Centre + new Vector2(90, 0));   // on the button, beside its icon
        ui.MoveTo(Centre);                        // on the icon, a raycast target inside the button
        Assert.Equal("Icon", ui.Events!.Hovered?.Name);
        Assert.Equal(new[] { "Button:enter" }, log);
    }

    [Fact]
    public void A_click_synthesised_at_a_named_element_presses_it()
    {
        using var ui = new UiFixture();
        var button = Widgets.Button(ui.Root, "ButtonStart", "Start");
        // Anchored to the lower-right corner, the button has its centre at (1280 - 150, 800 - 60)
        // = (1130, 740), so a click point fixed at the window centre would miss it.
        button.RectTransform.Place(new Vector2(1, 0), new Vector2(-150, 60), new Vector2(240, 64));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var point = ui.Ui.FindClickPoint("ButtonStart");
        Assert.NotNull(point);
        // the host presses and releases within one frame
        ui.Frame(i =>
        {
            // Press and release both arrive before the frame is processed, so a button state
            // sampled once per frame would read as up. The click depends on both changes being
            // noticed.
            i.SetPointer(point!.Value);
            i.SetButton(MouseButton.Left, true);
            i.SetButton(MouseButton.Left, false);
        });
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each name stands for one reason to have no click point: inactive, alpha 0, outside the
    /// window, scrolled out of view, or not there at all. Entry0 and the popup copy are the
    /// counterexamples that must yield a point.
    /// </summary>
    [Fact]
    public void Click_points_exist_only_for_elements_a_player_could_see()
    {
        using var ui = new UiFixture();
        var hidden = Widgets.Button(ui.Root, "Hidden", "x");
        hidden.SceneObject.SetActive(false);
        var faded = Widgets.Button(ui.Root, "Faded", "x");
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        var offScreen = Widgets.Button(ui.Root, "OffScreen", "x");
        offScreen.RectTransform.AnchoredPosition = new Vector2(2000, 0);
        var list = Widgets.ScrollView(ui.Root, "List", new Vector2(300, 200));
        for (int i = 0; i < 10; i++) Widgets.Button(list.Content!.Transform, $"Entry{i}", $"Entry {i}", new Vector2(200, 60));
        // The template stays inactive, so the only "Popup" that can be found is its copy. That
        // copy carries a "(Clone)" suffix, which the lookup has to accept for the plain name.
        var popupTemplate = Widgets.Panel(ui.Root, "Popup", new Vector2(200, 100));
        popupTemplate.SceneObject.SetActive(false);
        var copy = Template.FromObject(popupTemplate.SceneObject).Create(ui.Root);
        copy.SetActive(true);

        Assert.Null(ui.Ui.FindClickPoint("Hidden"));
        Assert.Null(ui.Ui.FindClickPoint("Faded"));
        Assert.Null(ui.Ui.FindClickPoint("OffScreen"));
        Assert.Null(ui.Ui.FindClickPoint("Entry9"));         // scrolled out of the list's view
        Assert.NotNull(ui.Ui.FindClickPoint("Entry0"));
        Assert.Null(ui.Ui.FindClickPoint("Nothing"));
        Assert.Equal(new Vector2(640, 400), ui.Ui.FindClickPoint("Popup"));   // "Popup(Clone)"
    }

    /// <summary>
    /// The lower button has its centre at x = 640 - 300 = 340 and the one on the canvas with order
    /// 5 at 640 + 300 = 940. Getting 940 shows that the stacking order, not the order of creation,
    /// settles a duplicate name.
    /// </summary>
    [Fact]
    public void The_topmost_of_two_elements_with_one_name_is_the_click_point()
    {
        using var ui = new UiFixture();
        var low = Widgets.Button(ui.Root, "ButtonClose", "x");
        low.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        var popup = Widgets.Canvas("Popup", 5);
        var high = Widgets.Button(popup.Transform, "ButtonClose", "x");
        high.RectTransform.AnchoredPosition = new Vector2(300, 0);
        Assert.Equal(new Vector2(940, 400), ui.Ui.FindClickPoint("ButtonClose"));
    }

    [Fact]
    public void Deactivating_the_event_system_object_blocks_all_pointer_input_until_it_is_back()
    {
        using var ui = new UiFixture();
        var (log, clicks) = LoggedButton(ui);
        // The reference is taken before the object is switched off, and the same reference
        // switches it on again below.
        var eventSystem = SceneObject.Find(EventSystem.ObjectName)!;
        eventSystem.SetActive(false);
        ui.MoveTo(Centre);
        ui.Click(Centre);
        Assert.Empty(log);
        Assert.False(ui.Ui.IsPointerOverUi);

        eventSystem.SetActive(true);
        ui.Click(Centre);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Switching the event system off in mid-press must not leave the button stuck down or hovered.
    /// Up comes before exit here, the reverse of dragging the pointer off the button, and the later
    /// release adds nothing.
    /// </summary>
    [Fact]
    public void Deactivating_the_event_system_mid_press_lets_go_without_a_click()
    {
        using var ui = new UiFixture();
        var (log, clicks) = LoggedButton(ui);
        ui.Press(Centre);
        SceneObject.Find(EventSystem.ObjectName)!.SetActive(false);
        ui.Release(Centre);
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:up", "Button:exit" }, log);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Buttons_ignore_clicks_while_not_interactable_or_under_a_non_interactable_group()
    {
        using var ui = new UiFixture();
        var (_, clicks) = LoggedButton(ui);
        var button = SceneObject.Find("Button")!.GetComponent<Button>()!;
        button.Interactable = false;
        ui.Click(Centre);
        button.Interactable = true;
        // The group goes on the canvas object, an ancestor of the button, so its Interactable flag
        // has to be inherited. The button's own flag is already back to true, which leaves the
        // group as the only block.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks());
        group.Interactable = true;
        ui.Click(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_pointer_keeps_working()
    {
        using var ui = new UiFixture();
        var button = Widgets.Button(ui.Root, "Broken", "x");
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ui.Click(Centre);
        // The log entry has to name both the exception and the element, so that a failing listener
        // can be traced to its button.
        Assert.Contains(ui.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("boom") && m.Contains("Broken"));
        int clicks = 0;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        ui.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_selects_the_element_and_submit_reaches_the_selected_one()
    {
        using var ui = new UiFixture();
        var first = ui.Box("First", new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<SelectionLog>();
        var second = ui.Box("Second", new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<SelectionLog>();
        // Both logs write to one list, so the order of events between the two elements can be
        // checked, such as First's deselect coming before Second's select.
        second.Sink = first.Sink;
        ui.Click(new Vector2(440, 400));
        ui.Tap(Key.Enter);
        ui.Click(new Vector2(840, 400));
        ui.Click(new Vector2(20, 20));          // a press on nothing clears the selection
        // With the selection cleared, this Enter has no receiver, which is why the expected list
        // holds a single submit.
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "First:select", "First:submit", "First:deselect", "Second:select", "Second:deselect" }, first.Sink);
        Assert.Null(ui.Events!.Selected);

        ui.Events.SetSelected(first.SceneObject);   // as a window does for its first entry
        Assert.Equal("First:select", first.Sink[^1]);
    }

    /// <summary>A green button at the centre with an icon child; a log on the button records its events.</summary>
    private static (List<string> Log, Func<int> Clicks) LoggedButton(UiFixture ui)
    {
        var button = Widgets.Button(ui.Root, "Button", "Play");
        var icon = Widgets.Icon(button.Transform, "Icon", "play", 40);
        // Without this flag the pointer would not hit the icon, and the tests on bubbling and on
        // moving onto a child depend on that hit.
        icon.RaycastTarget = true;
        var log = button.SceneObject.AddComponent<PointerLog>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The count is returned as a function because a plain int would be copied at 0. The
        // function reads the captured variable at the time of the call, and the returned list
        // likewise keeps filling.
        return (log.Sink, () => clicks);
    }
}

/// <summary>
/// Writes "name:event" for each selection event that reaches its object. The name prefix tells
/// objects apart once several of them share one Sink.
/// </summary>
internal sealed class SelectionLog : Behaviour, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public List<string> Sink { get; set; } = new();

    public void OnSelect(UiEventData e) => Sink.Add($"{Name}:select");
    public void OnDeselect(UiEventData e) => Sink.Add($"{Name}:deselect");
    public void OnSubmit(UiEventData e) => Sink.Add($"{Name}:submit");
}
