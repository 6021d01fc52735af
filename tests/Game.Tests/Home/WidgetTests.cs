/*
 * Exercises the shell's slider bars, switch, buttons, settings icons and link opener in a running
 * HomeFixture, one fixture per test. Private builders assemble a widget's scene objects by hand
 * and step a frame, so a test starts with a widget that has already run. The tests then move the
 * slider, tap, or press with the pointer, let frames or seconds pass, and read back visible state
 * such as position, colour, scale and caption. Timing matters: several assertions sample an
 * animation halfway, so the durations passed to Seconds are tied to the widgets' animation
 * lengths.
 */
using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Home;

public class WidgetTests
{
    /// <summary>
    /// Builds a slider with a caption inside it and a bar bound to its own FloatVar holding the
    /// stored value. The returned Level is the same object the bar writes to, so a test can compare
    /// what is shown with what is stored.
    /// </summary>
    private static (SliderBar Bar, Slider Slider, Text Caption, FloatVar Level) SliderBar(HomeFixture f, float stored)
    {
        var level = new FloatVar { Value = stored };
        var slider = Widgets.Slider(f.Root, "SliderBar", 0, 100);
        var value = Widgets.Element(slider.Transform, "Value", new Vector2(80, 40));
        value.Transform.SetSiblingIndex(1);
        var caption = Widgets.Label(value.Transform, "Text", "", new Vector2(80, 40));
        // The object is inactive while the component is added and valueRef assigned, so the bar
        // has its reference by the time the object becomes active. The frame stepped afterwards
        // lets it pick up the stored value.
        slider.SceneObject.SetActive(false);
        var bar = slider.SceneObject.AddComponent<SliderBar>();
        bar.valueRef = new FloatReference(level);
        slider.SceneObject.SetActive(true);
        f.Frame();
        return (bar, slider, caption, level);
    }

    /// <summary>
    /// The bar starts at 50 and rounds upwards: 0.3 becomes 1 and 99.2 becomes 100, so only an
    /// exact 0 shows "0". That 0 also takes the grey caption colour; the other two rows take the
    /// highlight colour.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "1", "FAB037", 1f)]
    [InlineData(0f, "0", "76617D", 0f)]
    [InlineData(99.2f, "100", "FAB037", 100f)]
    public void A_moved_slider_shows_and_stores_the_whole_number_above_it(float moved, string caption, string colour, float stored)
    {
        using var f = new HomeFixture();
        var s = SliderBar(f, 50);
        s.Slider.Value = moved;
        Assert.Equal(caption, s.Caption.Content);
        Assert.Equal(Utility.HexToColor(colour), s.Caption.Color);
        Assert.Equal(stored, s.Level.Value);
        Assert.Equal(stored, s.Bar.GetValue());
    }

    [Fact]
    public void A_slider_starts_at_its_stored_value_with_its_caption_even_when_the_slider_stood_there()
    {
        using var f = new HomeFixture();
        // A stored 0 is the awkward case: setting a slider to the value it already has is no move,
        // so the caption and its colour must not depend on one. The 70 below covers the case where
        // the slider does have to move.
        var zero = SliderBar(f, 0);
        Assert.Equal("0", zero.Caption.Content);
        Assert.Equal(Utility.HexToColor("76617D"), zero.Caption.Color);
        var seventy = SliderBar(f, 70);
        Assert.Equal(70, seventy.Slider.Value);
        Assert.Equal("70", seventy.Caption.Content);
    }

    [Fact]
    public void Settings_show_the_muted_icon_for_a_slider_at_zero()
    {
        using var f = new HomeFixture();
        var fx = SliderBar(f, 40);
        var music = SliderBar(f, 0);
        var panel = new SceneObject("PanelSettings").AddComponent<PanelSettings>();
        panel.sliderBarSoundFx = fx.Bar;
        panel.sliderBarMusic = music.Bar;
        // Index 0 is the muted icon and index 1 the sounding one, for effects and music alike. The
        // assertions join both lists, so the four flags read effects muted, effects on, music
        // muted, music on.
        panel.imageSoundFx = new List<SceneObject> { new("FxMuted"), new("FxOn") };
        panel.imageMusic = new List<SceneObject> { new("MusicMuted"), new("MusicOn") };
        f.Frames(2);
        Assert.Equal(new[] { false, true, true, false }, panel.imageSoundFx.Concat(panel.imageMusic).Select(o => o.ActiveSelf));
        // Swapping the two sliders between zero and non-zero flips the four flags, which proves
        // that the icons follow later moves and not just the values found at the start.
        fx.Slider.Value = 0;
        music.Slider.Value = 12;
        f.Frame();
        Assert.Equal(new[] { true, false, false, true }, panel.imageSoundFx.Concat(panel.imageMusic).Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// Lays out the named children (Background, Captions and Handle, each with an off and an on
    /// part) before the Switch is added. As with the slider, the object stays inactive until isOn
    /// is set, so the switch comes up in the requested state.
    /// </summary>
    private static Switch MakeSwitch(HomeFixture f, bool isOn)
    {
        var root = Widgets.Element(f.Root, "Switch", new Vector2(200, 60));
        var background = Widgets.Element(root.Transform, "Background", Vector2.Zero);
        new SceneObject("Off", background.Transform).AddComponent<Image>();
        new SceneObject("On", background.Transform).AddComponent<Image>();
        var captions = Widgets.Element(root.Transform, "Captions", Vector2.Zero);
        Widgets.Label(captions.Transform, "TextOff", "OFF", new Vector2(80, 40));
        Widgets.Label(captions.Transform, "TextOn", "ON", new Vector2(80, 40));
        var handle = Widgets.Element(root.Transform, "Handle", new Vector2(56, 56));
        new SceneObject("Knob", handle.Transform).AddComponent<Image>();
        new SceneObject("KnobOn", handle.Transform).AddComponent<Image>();
        root.SceneObject.SetActive(false);
        var s = root.SceneObject.AddComponent<Switch>();
        s.isOn = isOn;
        root.SceneObject.SetActive(true);
        f.Frame();
        return s;
    }

    [Fact]
    public void A_switch_starts_in_its_state_at_once_and_a_tap_slides_it_over_a_fraction_of_a_second()
    {
        using var f = new HomeFixture();
        var s = MakeSwitch(f, isOn: false);
        // The handle rests at -50 when off and at 50 when on. One frame after creation it already
        // stands at its end, so the first placement is not animated.
        Assert.Equal(-50, s.handle!.LocalPosition.X);
        Assert.Equal((0f, 1f, 0f), (s.imageBgOn!.Color.A, s.textSwitchOff!.Color.A, s.textSwitchOn!.Color.A));

        s.Tap();
        // At 0.08 s the slide is a little over half of its 0.15 s, so the handle must be strictly
        // between its ends. The next 0.1 s brings the total to 0.18 s, past the end.
        f.Seconds(0.08f);
        Assert.InRange(s.handle.LocalPosition.X, -49, 49);
        f.Seconds(0.1f);
        Assert.True(s.isOn);
        Assert.Equal(50, s.handle.LocalPosition.X, 3);
        Assert.Equal((1f, 1f, 0f, 1f), (s.imageBgOn.Color.A, s.imageHandleOn!.Color.A, s.textSwitchOff.Color.A, s.textSwitchOn.Color.A));
    }

    [Fact]
    public void A_switch_tapped_twice_quickly_ends_where_it_started_each_tap_restarting_the_slide()
    {
        using var f = new HomeFixture();
        var s = MakeSwitch(f, isOn: true);
        var heard = new List<bool>();
        s.OnValueChanged.AddListener(heard.Add);

        s.Tap();
        f.Seconds(0.05f);
        // Where the first slide was interrupted. It is the lower bound below, since the second
        // slide heads back to 50 from here and must not jump or fall behind it.
        float between = s.handle!.LocalPosition.X;
        s.Tap();
        f.Seconds(0.1f);
        // the second slide takes its full 0.15 s from where the first left the handle
        Assert.InRange(s.handle.LocalPosition.X, between, 49.9f);
        f.Seconds(0.1f);

        Assert.True(s.isOn);
        // The starting state is not reported; the listener hears one value per tap, in order, even
        // though the first slide never finished.
        Assert.Equal(new[] { false, true }, heard);
        Assert.Equal(50, s.handle.LocalPosition.X, 3);
        Assert.Equal(0, s.textSwitchOff!.Color.A, 3);
    }

    /// <summary>
    /// Makes a 200 by 80 button with the given animation type and steps one frame so it is live
    /// before the pointer arrives. The tests press at (640, 400) and count on that point lying on
    /// the button.
    /// </summary>
    private static ButtonBase SquashButton(HomeFixture f, ButtonAnimationtype type)
    {
        var image = new SceneObject("Button", f.Root).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(200, 80);
        var button = image.SceneObject.AddComponent<ButtonBase>();
        button.buttonAnimType = type;
        f.Frame();
        return button;
    }

    [Fact]
    public void A_pressed_button_squashes_on_real_time_and_springs_back_when_released()
    {
        using var f = new HomeFixture();
        var button = SquashButton(f, ButtonAnimationtype.Back);
        var centre = new Vector2(640, 400);
        f.MoveTo(centre);
        f.Runtime.Time.TimeScale = 0; // a paused game: the button still answers
        f.Press(centre);
        f.Seconds(0.15f);
        Assert.True(button.isDown);
        // The squash reaches 0.95 within 0.15 s although the time scale is 0, so it cannot be
        // driven by scaled time. The release is checked under the same paused clock.
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 3);
        f.Release(centre);
        f.Seconds(0.3f);
        Assert.False(button.isDown);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_released_after_the_pointer_left_it_springs_back_only_once()
    {
        // the spring back that began when the pointer left runs the same whether or not the button is released later
        List<float> Scales(bool release)
        {
            // Each call has its own fixture, disposed when the function returns, so the two runs
            // share no state and their scale lists can be compared frame by frame.
            using var f = new HomeFixture();
            var button = SquashButton(f, ButtonAnimationtype.Elastic);
            var centre = new Vector2(640, 400);
            var outside = new Vector2(100, 100);
            f.MoveTo(centre);
            f.Press(centre);
            f.Seconds(0.15f);
            f.Frame(i => i.SetPointer(outside));
            Assert.False(button.isDown);
            var scales = new List<float>();
            for (int frame = 0; frame < 30; frame++)
            {
                // In both runs the pointer stays outside; the sole difference is that one lets go
                // of the button in frame 6. A second spring back started there would make the
                // lists differ from index 6 on.
                if (release && frame == 6) f.Release(outside);
                else f.MoveTo(outside);
                scales.Add(button.Transform.LocalScale.X);
            }
            return scales;
        }

        var released = Scales(release: true);
        Assert.Equal(Scales(release: false), released);
        // Guards the comparison: index 5 is the last sample before the release, and it must show
        // an animation in progress, or equal lists would prove nothing.
        Assert.True(released[5] > 0.95f && released[5] != 1f, "the spring back is under way when the button is released");
        Assert.Equal(1f, released[^1], 3);
    }

    [Theory]
    [InlineData("https://tovlabrin.example.org/community", true)]
    [InlineData("javascript:alert(1)", false)]
    public void Links_open_only_web_addresses(string url, bool opened)
    {
        using var f = new HomeFixture();
        var seen = new List<Uri>();
        // Replacing the opener records the address instead of launching a browser. A refused link
        // leaves the list empty, so the comparison with a count of 1 covers both rows.
        f.Runtime.Application.UrlOpener = seen.Add;
        new SceneObject("Promoter").AddComponent<Promoter>().OpenURL(url);
        Assert.Equal(opened, seen.Count == 1);
    }
}
