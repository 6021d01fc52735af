/*
 * Builds a popup with a button and a slider, turns it into a template and makes two copies, to
 * check that changing one copy reaches neither the other nor the source. The source is deactivated
 * before copying, so the texts drawn come from the copies alone. Placing the copies 320 units
 * either side of the centre lets a click land on one slider only.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class TemplateCopyTests
{
    [Fact]
    public void Copies_of_a_popup_template_are_independent_widgets()
    {
        using var ui = new UiFixture();
        var template = Widgets.Panel(ui.Root, "Popup", new Vector2(300, 200));
        var ok = Widgets.Button(template.Transform, "OkButton", "OK");
        var slider = Widgets.Slider(template.Transform, "Amount", 0, 10);
        slider.RectTransform.AnchoredPosition = new Vector2(0, 80);
        template.SceneObject.SetActive(false);
        ui.Frame();

        var factory = Template.FromObject(template.SceneObject);
        var left = factory.Create(ui.Root);
        var right = factory.Create(ui.Root);
        left.SetActive(true);
        right.SetActive(true);
        left.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-320, 0);
        right.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(320, 0);
        left.Transform.Find("OkButton/Text")!.SceneObject.GetComponent<Text>()!.Content = "Left";

        ui.Frame();
        Assert.Equal(new[] { "Left", "OK" }, ui.TextsDrawn().Select(t => t.Text));

        // pressing the right copy's slider moves that copy's handle only
        var rightSlider = right.Transform.Find("Amount")!.SceneObject.GetComponent<Slider>()!;
        var leftSlider = left.Transform.Find("Amount")!.SceneObject.GetComponent<Slider>()!;
        // The slider runs from 0 to 10, so a click 100 pixels right of its centre must give more
        // than 5.
        ui.Click(rightSlider.RectTransform.WindowRect.Center + new Vector2(100, 0));
        Assert.True(rightSlider.Value > 5);
        Assert.Equal(0, leftSlider.Value);
        // References held by the copied slider must point into its own hierarchy, not back at the
        // template's handle.
        Assert.Same(rightSlider.HandleRect, right.Transform.Find("Amount/Handle Slide Area/Handle")!.SceneObject.GetComponent<RectTransform>());
        Assert.Same(rightSlider.TargetGraphic, rightSlider.HandleRect!.SceneObject.GetComponent<Image>());
        Assert.Equal(0, slider.Value);
    }
}
