/*
 * Drives popups through their life in a stepped runtime: opening, animation, dimming, closing,
 * stacking and the Esc key. The constructor builds a canvas with a button that counts its clicks,
 * and an opener whose template makes a panel with a Popup and a close button. Tests open popups
 * through an opener and step the runtime to let time pass; Click and PressEscape set simulated
 * input and step it through. xUnit makes a new instance for each test, so the runtime and the
 * click count are not shared between tests.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.Popups;

public class PopupTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly PopupOpener _opener;
    private readonly Button _below;
    private int _belowClicks;

    public PopupTests()
    {
        Widgets.EventSystem();
        var canvas = Widgets.Canvas("Game");
        _below = Widgets.Button(canvas.Transform, "Below", "Below", new Vector2(600, 400));
        _below.OnClick.AddListener(() => _belowClicks++);
        _opener = new SceneObject("Opener").AddComponent<PopupOpener>();
        _opener.PopupTemplate = Template.FromBuilder("Window", parent =>
        {
            var panel = Widgets.Panel(parent!, "Window", new Vector2(300, 200));
            var popup = panel.SceneObject.AddComponent<Popup>();
            // This also decides what Esc does: a popup without a close button stays open when Esc
            // is pressed.
            popup.CloseButton = Widgets.IconButton(panel.Transform, "Close", "close");
            return panel.SceneObject;
        });
        _test.Runtime.StepFrames(1);
    }

    private Runtime Runtime => _test.Runtime;

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Holds the left button down for one step and releases it for the next, so the runtime sees
    /// the press and the release in separate frames. A name with no click point makes the helper
    /// throw, so a test cannot pass by clicking at nothing.
    /// </summary>
    private void Click(string name)
    {
        var point = UiSystem.Of(Runtime).FindClickPoint(name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        Runtime.Input.BeginFrame();
        Runtime.Input.SetPointer(point);
        Runtime.Input.SetButton(MouseButton.Left, true);
        Runtime.Step();
        Runtime.Input.BeginFrame();
        Runtime.Input.SetButton(MouseButton.Left, false);
        Runtime.Step();
    }

    [Fact]
    public void Opening_calls_back_before_the_first_frame_and_puts_the_dim_and_the_popup_at_their_sorting_orders()
    {
        Popup? seen = null;
        // Starting at -1 makes the frame comparison fail if the callback is never run.
        int frame = Runtime.Time.FrameCount, seenAtFrame = -1;
        var popup = _opener.OpenPopup(p =>
        {
            seen = p;
            seenAtFrame = Runtime.Time.FrameCount;
        });

        Assert.NotNull(popup);
        Assert.Same(popup, seen);
        Assert.Equal(frame, seenAtFrame);
        // The dim's canvas sorts two below the popup's, so it covers the game but not the popup it
        // belongs to.
        Assert.Equal(200, popup!.SceneObject.GetComponentInParent<Canvas>()!.SortingOrder);
        Assert.Equal(198, popup.Layer!.GetComponent<Canvas>()!.SortingOrder);
        Assert.True(popup.Dim!.RaycastTarget);
    }

    [Fact]
    public void It_opens_with_a_scale_and_fade_within_0_3_s_and_closes_with_the_reverse_before_it_is_destroyed()
    {
        int closed = 0;
        var popup = _opener.OpenPopup(onClosed: () => closed++)!;
        var group = popup.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Popup.ClosedScale, popup.Transform.LocalScale.X);

        // Opening is stepped in two parts that add up to OpenSeconds, so the first check falls
        // mid-animation and the second at its end. With OpenSeconds at most 0.3, the first part is
        // at most 0.2 s.
        Runtime.StepSeconds(Popup.OpenSeconds - 0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Runtime.StepSeconds(0.1f);
        Assert.True(Popup.OpenSeconds <= 0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(popup.DimAlpha, popup.Dim!.Color.A, 3);
        Assert.True(popup.IsOpen);

        popup.Close();
        Runtime.StepSeconds(Popup.CloseSeconds - 0.1f);
        Assert.False(popup.IsDestroyed);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(popup.Transform.LocalScale.X < 1);
        Assert.Equal(0, closed);
        Runtime.StepSeconds(0.1f);
        Assert.True(popup.IsDestroyed);
        Assert.True(popup.Layer!.IsDestroyed);
        Assert.Equal(1, closed);
        Runtime.StepFrames(5);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_dim_takes_presses_meant_for_what_lies_below_and_the_close_button_closes()
    {
        Click("Below");
        Assert.Equal(1, _belowClicks);

        bool closed = false;
        var popup = _opener.OpenPopup(onClosed: () => closed = true)!;
        Runtime.StepSeconds(Popup.OpenSeconds);
        Runtime.Input.BeginFrame();
        Runtime.Input.SetPointer(new Vector2(360, 220)); // on the button below, beside the popup
        Runtime.Input.SetButton(MouseButton.Left, true);
        Runtime.Step();
        Runtime.Input.BeginFrame();
        Runtime.Input.SetButton(MouseButton.Left, false);
        Runtime.Step();
        // The count still stands at the one click made before the popup opened, so this press did
        // not get through the dim.
        Assert.Equal(1, _belowClicks);

        Click("Close");
        Runtime.StepSeconds(Popup.CloseSeconds);
        Assert.True(closed);
        Assert.True(popup.IsDestroyed);
        Click("Below");
        Assert.Equal(2, _belowClicks);
    }

    [Fact]
    public void It_animates_while_the_game_is_paused()
    {
        // With the time scale at zero game time stands still, so the animation has to run on
        // unscaled time to reach its end here.
        Runtime.Time.TimeScale = 0;
        var popup = _opener.OpenPopup()!;
        Runtime.StepSeconds(Popup.OpenSeconds);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
        popup.Close();
        Runtime.StepSeconds(Popup.CloseSeconds);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_popup_destroyed_with_its_scene_reports_closing_once_and_takes_its_dim_along()
    {
        Runtime.Scenes.Register("Next", _ => { });
        int closed = 0;
        var popup = _opener.OpenPopup(onClosed: () => closed++)!;
        // Close is not called here: the scene change destroys the popup, and its closed callback
        // must still run exactly once.
        Runtime.Scenes.LoadScene("Next");
        Runtime.StepFrames(2);
        Assert.True(popup.Layer!.IsDestroyed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_template_without_a_popup_opens_nothing_and_leaves_no_dim_behind()
    {
        // The built object has no Popup, so OpenPopup returns null and logs an error with the
        // template's name. The dim layer is looked for a frame later, when it must be gone. A null
        // template logs a warning instead.
        _opener.PopupTemplate = Template.FromBuilder("NotAPopup", parent => Widgets.Panel(parent!, "Plain", new Vector2(100, 100)).SceneObject);
        Assert.Null(_opener.OpenPopup());
        Assert.Contains(Runtime.Log.Messages(LogLevel.Error), m => m.Contains("'NotAPopup'"));
        Runtime.StepFrames(1);
        Assert.Null(Runtime.Scenes.FindObject(PopupLayer.LayerName));

        _opener.PopupTemplate = null;
        Assert.Null(_opener.OpenPopup());
        Assert.Contains(Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("no popup template"));
    }

    /// <summary>
    /// Begins a new input frame after the step. Tests ask TookEscape once this has returned, so its
    /// answer has to outlast that BeginFrame.
    /// </summary>
    private void PressEscape()
    {
        Runtime.Input.BeginFrame();
        Runtime.Input.Tap(Key.Escape);
        Runtime.Step();
        Runtime.Input.BeginFrame();
    }

    [Fact]
    public void A_popup_opened_over_another_is_sorted_above_it_and_takes_the_presses_and_Esc_first()
    {
        var stack = PopupStack.Of(Runtime);
        var first = _opener.OpenPopup()!;
        Runtime.StepSeconds(Popup.OpenSeconds);
        var second = _opener.OpenPopup()!;
        Runtime.StepSeconds(Popup.OpenSeconds);

        Assert.Equal(new[] { first, second }, stack.Open);
        Assert.Same(second, stack.Top);
        // the second dim lies over the first popup, so only one close button can be reached
        Assert.True(second.Layer!.GetComponent<Canvas>()!.SortingOrder > first.SortingOrder);
        Assert.True(second.SortingOrder > second.Layer!.GetComponent<Canvas>()!.SortingOrder);

        PressEscape();
        Assert.True(stack.TookEscape(Runtime));
        Assert.True(second.IsClosing);
        Assert.True(first.IsOpen);
        // The second popup is still playing its closing animation, yet Top already gives the
        // first: a closing popup no longer counts as open. IsAnyOpen follows the same rule below.
        Assert.Same(first, stack.Top);

        Runtime.StepSeconds(Popup.CloseSeconds);
        PressEscape();
        Assert.True(first.IsClosing);
        Assert.False(stack.IsAnyOpen);

        Runtime.StepSeconds(Popup.CloseSeconds);
        PressEscape();
        // With nothing left open the press is not taken, so TookEscape speaks of the latest press
        // and not of the earlier two.
        Assert.False(stack.TookEscape(Runtime));
    }

    [Fact]
    public void Esc_does_not_close_a_popup_without_a_close_button_but_goes_no_further()
    {
        var opener = new SceneObject("AnswerOpener").AddComponent<PopupOpener>();
        opener.PopupTemplate = Template.FromBuilder("Question", parent =>
        {
            var panel = Widgets.Panel(parent!, "Question", new Vector2(300, 200));
            panel.SceneObject.AddComponent<Popup>();
            return panel.SceneObject;
        });
        var popup = opener.OpenPopup()!;
        Runtime.StepSeconds(Popup.OpenSeconds);

        PressEscape();
        // The press counts as taken although nothing closes, so code that asks TookEscape can
        // leave this Esc alone.
        Assert.True(PopupStack.Of(Runtime).TookEscape(Runtime));
        Assert.True(popup.IsOpen);
    }
}
