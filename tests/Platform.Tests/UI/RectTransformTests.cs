/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into window rectangles, and how the
 * canvas scales to the window. Each test sets up a UiFixture, places elements and usually runs a
 * frame before reading WindowRect or the drawn commands. Layout values are in reference units for
 * a 1280 x 800 area with y pointing up, while WindowRect is in pixels with y pointing down.
 * AssertRect compares rectangles within a tolerance and is used by RenderTests too.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 800. For 1000 x 800 that is
    /// min(0.78125, 1) = 0.78125, and the canvas then measures 1280 x 1024 reference units: the
    /// tighter side fits exactly and the other gains room.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(2560, 1600, 2f)]
    [InlineData(1920, 800, 1f)]     // wide window: height decides, extra width is spare room
    [InlineData(1280, 400, 0.5f)]   // flat window: the whole reference layout still fits
    [InlineData(1000, 800, 0.78125f)]
    public void The_canvas_scales_by_the_smaller_ratio_so_the_reference_layout_always_fits(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        ui.Frame();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        var size = ui.Canvas.RectTransform.Size;
        // Dividing by the scale can land a hair below 1280 or 800 in float arithmetic, hence the
        // small allowance.
        Assert.True(size.X >= 1280 - 1e-3 && size.Y >= 800 - 1e-3, $"reference area {size} must hold 1280 x 800");
        Assert.Equal(new RectangleF(0, 0, width, height), ui.Canvas.RectTransform.WindowRect);
    }

    /// <summary>
    /// SizeDelta is added to the span between the anchors, so a stretched element with -20 is 20
    /// smaller than its parent and gets a margin of 10 per side. At 1920 x 1080 the scale is
    /// min(1.5, 1.35) = 1.35: the margin becomes 13.5 pixels and the width 1920 - 27 = 1893.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectangleF, RectangleF> Anchoring => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rect at 1280x800, rect at 1920x1080 (scale 1.35)
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(540, 350, 200, 100), new(825, 472.5f, 270, 135) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(1170, 20, 100, 50), new(1771.5f, 27, 135, 67.5f) },
        { "stretched with margin", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new(10, 10, 1260, 780), new(13.5f, 13.5f, 1893, 1053) },
        { "bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-40, 60), new(20, 740, 1240, 60), new(27, 999, 1866, 81) },
    };

    [Theory]
    [MemberData(nameof(Anchoring))]
    public void Anchors_and_pivot_keep_elements_in_place_when_the_window_changes_size(string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, RectangleF small, RectangleF large)
    {
        using var ui = new UiFixture();
        var rt = new SceneObject(name, ui.Root).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        ui.Frame();
        AssertRect(small, rt.WindowRect);

        ui.Runtime.Application.ReportScreenSize(1920, 1080);
        ui.Frame();
        AssertRect(large, rt.WindowRect);
        // The anchored position is in reference units from the anchor, so a resize must change the
        // pixels and leave this value alone.
        Assert.Equal(position, rt.AnchoredPosition);
    }

    /// <summary>
    /// OffsetMin moves the lower-left corner and OffsetMax the upper-right one, with y upwards. The
    /// panel's lower half runs from (440, 400) to (840, 550) in the window; the offsets bring the
    /// left edge to 450, the bottom to 530, the right to 810 and the top to 405, which gives 360 x
    /// 125.
    /// </summary>
    [Fact]
    public void Offsets_describe_the_corners_relative_to_the_anchors()
    {
        using var ui = new UiFixture();
        var panel = Widgets.Element(ui.Root, "Panel", new Vector2(400, 300));
        var child = Widgets.Element(panel.Transform, "Child", Vector2.Zero);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);
        ui.Frame();
        // the panel sits at (440, 250); the child covers its lower half less the offsets
        AssertRect(new RectangleF(450, 405, 360, 125), child.WindowRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // Reading both back shows that setting one corner left the other in place.
        Assert.Equal(new Vector2(-30, -5), child.OffsetMax);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 590, 375)]  // squashed around its middle, as a pressed button
    [InlineData(0f, 0f, 640, 350)]      // around its lower-left corner
    [InlineData(1f, 1f, 540, 400)]      // around its upper-right corner
    public void Scaling_the_transform_shrinks_the_drawn_rect_around_the_pivot(float pivotX, float pivotY, float x, float y)
    {
        using var ui = new UiFixture();
        var image = ui.Box("Popup", Vector2.Zero, new Vector2(200, 100));
        image.RectTransform.Pivot = new Vector2(pivotX, pivotY);
        // Set after the pivot, so that the chosen pivot point itself lies at (640, 400). With
        // pivot (0, 0) the box extends right and up from there, and at half scale its top is 400 -
        // 50 = 350.
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        image.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Frame();
        var drawn = ui.Drawn.Single(c => c.Kind == UiDrawKind.Rect);
        AssertRect(new RectangleF(x, y, 100, 50), drawn.Bounds);
    }

    /// <summary>
    /// The label's own size and font size are never touched, so the halved values can come only
    /// from the parent's scale: 300 units become 150 pixels.
    /// </summary>
    [Fact]
    public void A_scaled_parent_scales_its_children_and_their_text()
    {
        using var ui = new UiFixture();
        var popup = ui.Box("Popup", Vector2.Zero, new Vector2(400, 200));
        var label = Widgets.Label(popup.Transform, "Title", "Hello", new Vector2(300, 40), 20);
        ui.Frame();
        var before = ui.TextsDrawn().Single();
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Frame();
        var after = ui.TextsDrawn().Single();
        Assert.Equal(before.FontSize / 2, after.FontSize, 3);
        Assert.Equal(before.Bounds.Width / 2, after.Bounds.Width, 3);
        Assert.Equal(150, label.RectTransform.WindowRect.Width, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_the_move_survives_a_resize()
    {
        using var ui = new UiFixture();
        var rt = Widgets.Element(ui.Root, "Handle", new Vector2(40, 40));
        rt.Place(Vector2.One, new Vector2(-50, -50), new Vector2(40, 40));
        ui.Frame();
        // a tween moving the handle 50 to the left, in the parent's space
        rt.Transform.LocalPosition += new Vector3(-50, 0, 0);
        // Read without a frame in between: writing the transform has to show up in the anchored
        // position at once. Otherwise the resize below would put the handle back where it was.
        Assert.Equal(new Vector2(-100, -50), rt.AnchoredPosition);
        ui.Runtime.Application.ReportScreenSize(1600, 800);
        ui.Frame();
        // At 1600 x 800 the scale stays min(1.25, 1) = 1. The centre is 100 from the right edge
        // and 50 from the top, so the 40 x 40 rect starts at 1600 - 120 and 30.
        Assert.Equal(new RectangleF(1600 - 120, 30, 40, 40), rt.WindowRect);
    }

    /// <summary>
    /// World y is the window height minus window y. At scale 1.35 the centre lies at (1920 - 81,
    /// 40.5) = (1839, 40.5) in the window, so world y is 1080 - 40.5 = 1039.5, and WorldToWindow
    /// must undo the flip.
    /// </summary>
    [Fact]
    public void World_positions_of_interface_objects_are_window_pixels_from_the_bottom_left()
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = Widgets.Element(ui.Root, "Counter", new Vector2(100, 40));
        rt.Place(Vector2.One, new Vector2(-60, -30), new Vector2(100, 40));
        ui.Frame();
        var world = rt.Transform.Position;
        var centre = rt.WindowCenter;
        Assert.Equal(centre.X, world.X, 3);
        Assert.Equal(1080 - centre.Y, world.Y, 3);
        Assert.Equal(centre, ui.Canvas.WorldToWindow(world));
    }

    [Fact]
    public void A_template_copy_keeps_its_anchoring_under_a_new_parent()
    {
        using var ui = new UiFixture();
        var template = Widgets.Panel(ui.Root, "Badge", new Vector2(100, 40));
        template.RectTransform.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 40));
        // The position stays (-10, -10) but now refers to the upper-right corner of the badge,
        // which puts that corner 10 units in from its parent's corner.
        template.RectTransform.Pivot = Vector2.One;
        template.SceneObject.SetActive(false);
        var holder = Widgets.Element(ui.Root, "Holder", new Vector2(400, 300));

        var copy = Template.FromObject(template.SceneObject).Create(holder.Transform).GetComponent<RectTransform>()!;
        copy.SceneObject.SetActive(true);
        // scripts read positions straight after making a copy, before any frame
        AssertRect(new RectangleF(440 + 400 - 110, 250 + 10, 100, 40), copy.WindowRect);
        ui.Frame();
        AssertRect(new RectangleF(730, 260, 100, 40), copy.WindowRect);
    }

    /// <summary>
    /// A quarter turn makes the 200 x 20 bar stand upright, covering 630 to 650 across and 300 to
    /// 500 down. A test against the unrotated rect would give the opposite answer for both points.
    /// </summary>
    [Fact]
    public void Contains_follows_scale_and_rotation()
    {
        using var ui = new UiFixture();
        var rt = Widgets.Element(ui.Root, "Bar", new Vector2(200, 20));
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ui.Frame();
        Assert.True(rt.ContainsWindowPoint(new Vector2(640, 400 - 90)));
        Assert.False(rt.ContainsWindowPoint(new Vector2(640 + 90, 400)));
    }

    [Fact]
    public void Bad_values_are_refused()
    {
        using var ui = new UiFixture();
        var rt = Widgets.Element(ui.Root, "X", Vector2.One);
        Assert.Throws<ArgumentException>(() => rt.SizeDelta = new Vector2(float.NaN, 1));
        Assert.Throws<ArgumentException>(() => rt.AnchoredPosition = new Vector2(float.PositiveInfinity, 0));
        Assert.Throws<ArgumentException>(() => ui.Canvas.ReferenceResolution = new Vector2(0, 800));
    }

    /// <summary>
    /// Each coordinate may differ by less than 10^-precision, so by less than 0.01 at the default
    /// of 2. A NaN coordinate fails, because comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(RectangleF expected, RectangleF actual, int precision = 2)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < Math.Pow(10, -precision) && Math.Abs(expected.Y - actual.Y) < Math.Pow(10, -precision)
                    && Math.Abs(expected.Width - actual.Width) < Math.Pow(10, -precision) && Math.Abs(expected.Height - actual.Height) < Math.Pow(10, -precision),
            $"expected {expected}, got {actual}");
    }
}
