/*
 * Checks what the interface hands over for drawing: the order, colour, shape and bounds of the
 * commands in ui.Drawn, and in two tests the pixels that SoftwareUiPainter makes of them. Each
 * test builds a scene in a UiFixture, runs a frame and inspects the list, whose order is the
 * painting order, so later commands cover earlier ones. Colour and Pixel are small helpers, the
 * first for tagging elements by colour and the second for reading back a painted pixel.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class RenderTests
{
    /// <summary>
    /// Each box carries its expected place in the drawing order as its red value, and the boxes are
    /// created in a different order on purpose. The bottom canvas gives 0 to 2, the main one 3 and
    /// 4, the top one 5, and the lifted box with its child 6 and 7.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_and_elements_before_their_children_in_sibling_order()
    {
        using var ui = new UiFixture();
        var top = Widgets.Canvas("Top", 5);
        var bottom = Widgets.Canvas("Bottom", -1);
        ui.Box("Middle", Vector2.Zero, new Vector2(10, 10)).Color = Colour(3);
        ui.Box("Upper", Vector2.Zero, new Vector2(10, 10), top.Transform).Color = Colour(5);
        var parent = ui.Box("Lower", Vector2.Zero, new Vector2(10, 10), bottom.Transform);
        parent.Color = Colour(0);
        ui.Box("LowerChildA", Vector2.Zero, new Vector2(5, 5), parent.Transform).Color = Colour(1);
        ui.Box("LowerChildB", Vector2.Zero, new Vector2(5, 5), parent.Transform).Color = Colour(2);
        var lifted = ui.Box("Lifted", Vector2.Zero, new Vector2(10, 10));
        lifted.Color = Colour(6);
        var lift = lifted.SceneObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingOrder = 6;
        ui.Box("LiftedChild", Vector2.Zero, new Vector2(5, 5), lifted.Transform).Color = Colour(7);
        // A later sibling of Lifted that still draws before it, because Lifted sorts on its own
        // canvas at 6 and no longer by its place among its siblings.
        ui.Box("AfterLifted", Vector2.Zero, new Vector2(10, 10)).Color = Colour(4);

        ui.Frame();
        // Turns the red value back into the number given to Colour. Rounding matters because, for
        // instance, 0.7f * 10 need not be exactly 7, and a bare cast would cut off the fraction.
        var order = ui.Drawn.Where(c => c.Kind == UiDrawKind.Rect).Select(c => (int)MathF.Round(c.Color.R * 10)).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, order);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_hierarchy_and_zero_hides_everything()
    {
        using var ui = new UiFixture();
        var outer = Widgets.Element(ui.Root, "Outer", new Vector2(100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("Inner", Vector2.Zero, new Vector2(50, 50), outer.Transform);
        inner.Color = new Color(1, 0, 0, 0.8f);
        var group = inner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var label = Widgets.Label(inner.Transform, "Label", "hi", new Vector2(40, 30));
        ui.Frame();
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. The label is opaque
        // itself and gets just the groups' share, 0.5 * 0.5 = 0.25, and not the colour of the
        // image it sits on.
        Assert.Equal(0.2f, ui.Drawn.Single(c => c.Kind == UiDrawKind.Rect).Color.A, 4);
        Assert.Equal(0.25f, ui.TextsDrawn().Single().Color.A, 4);

        group.Alpha = 0;
        ui.Frame();
        Assert.Empty(ui.Drawn);
        Assert.Equal("hi", label.Content);
    }

    [Fact]
    public void Panels_cast_a_soft_shadow_behind_them()
    {
        using var ui = new UiFixture();
        var panel = Widgets.Panel(ui.Root, "Panel", new Vector2(400, 300));
        ui.Frame();
        var rects = ui.Drawn.Where(c => c.Kind == UiDrawKind.Rect).ToList();
        // Shadow rects have to be drawn before the body to appear behind it, so the last rect is
        // the panel itself and the ones before it are its shadow.
        var body = rects[^1];
        Assert.Equal(panel.Color, body.Color);
        Assert.Equal(18, body.CornerRadius);
        var shadows = rects.Take(rects.Count - 1).ToList();
        Assert.NotEmpty(shadows);
        Assert.All(shadows, s =>
        {
            Assert.True(s.Color.A < 0.2f && s.Color.R == 0);
            Assert.True(s.Bounds.Bottom > body.Bounds.Bottom, "a shadow falls below the panel");
        });
    }

    /// <summary>
    /// The full bar is 200 x 100 with its bottom edge at 400 + 50 = 450. That edge holds in both
    /// cases, so a vertical fill grows upwards from the bottom: half of it is 200 x 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0.5f, 200f, 50f)]
    public void Bar_fills_show_part_of_the_image(FillMethod method, float amount, float width, float height)
    {
        using var ui = new UiFixture();
        var bar = ui.Box("Bar", Vector2.Zero, new Vector2(200, 100));
        bar.FillMethod = method;
        bar.FillAmount = amount;
        ui.Frame();
        var drawn = ui.Drawn.Single();
        Assert.Equal(width, drawn.Bounds.Width, 3);
        Assert.Equal(height, drawn.Bounds.Height, 3);
        Assert.Equal(450, drawn.Bounds.Bottom, 3);
    }

    /// <summary>
    /// A partial fill is built from triangles, while a full one becomes a single circle. Code that
    /// handles the drawn commands has to expect a change of kind when the amount reaches 1.
    /// </summary>
    [Fact]
    public void A_radial_fill_grows_clockwise_from_the_top_and_covers_the_disc_when_full()
    {
        using var ui = new UiFixture();
        var ring = ui.Box("Countdown", Vector2.Zero, new Vector2(100, 100));
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.25f;
        ui.Frame();
        var quarter = ui.Drawn;
        Assert.All(quarter, c => Assert.Equal(UiDrawKind.Triangle, c.Kind));
        // a quarter turn from twelve o'clock lies in the upper-right quadrant
        Assert.All(quarter, c => Assert.True(c.Bounds.X >= 640 - 0.01f && c.Bounds.Bottom <= 400 + 0.01f));
        ring.FillAmount = 1;
        ui.Frame();
        Assert.Equal(UiDrawKind.Circle, ui.Drawn.Single().Kind);
    }

    [Fact]
    public void A_named_sprite_is_handed_to_the_host_by_name()
    {
        using var ui = new UiFixture();
        var thumb = ui.Box("Thumb", Vector2.Zero, new Vector2(400, 400));
        thumb.Sprite = new Sprite("thumb_0");
        ui.Frame();
        var drawn = ui.Drawn.Single();
        Assert.Equal(UiDrawKind.Sprite, drawn.Kind);
        // For a sprite command the Text field carries the sprite's name, which the host uses to
        // find the image. A blank name could not be looked up and is refused when the sprite is
        // made.
        Assert.Equal("thumb_0", drawn.Text);
        Assert.Throws<ArgumentException>(() => new Sprite(" "));
    }

    [Fact]
    public void A_picture_made_at_run_time_is_drawn_cut_from_its_lower_left_and_painted_by_the_software_painter()
    {
        // The scale is 64 / 1280 = 40 / 800 = 0.05, so the 1280 x 800 image below fills the small
        // window exactly.
        using var ui = new UiFixture(64, 40, withEventSystem: false);
        // 2 x 2: the top row red and green, the bottom row blue and white
        var picture = new Picture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var image = ui.Box("Thumb", Vector2.Zero, new Vector2(1280, 800));
        // The cut is measured from the picture's lower-left corner, whereas the pixel bytes above
        // start with the top row. The y axis therefore has to be flipped once between here and the
        // Source of the drawn command.
        image.Sprite = Sprite.Create(picture, new RectangleF(0, 0, 2, 1), new Vector2(0.5f, 0), 1);
        ui.Frame();
        var drawn = ui.Drawn.Single();
        Assert.Equal((UiDrawKind.Picture, picture), (drawn.Kind, drawn.Picture));
        // the cut is the bottom row, which is row 1 counted from the top
        Assert.Equal(new RectangleF(0, 1, 2, 1), drawn.Source);

        var target = new SoftwareRenderer(64, 40);
        SoftwareUiPainter.Paint(target, ui.Drawn);
        // The two source pixels are stretched over 64 columns, so x = 10 falls in the blue left
        // half and x = 50 in the white right half.
        Assert.Equal((0, 0, 255), Pixel(target, 10, 20));
        Assert.Equal((255, 255, 255), Pixel(target, 50, 20));

        // a cut larger than the picture keeps to the picture: a 400 x 400 cut of a small thumbnail shows all of it
        Assert.Equal(new RectangleF(0, 0, 2, 2), Sprite.Create(picture, new RectangleF(0, 0, 400, 400), Vector2.Zero).Rect);
        Assert.Throws<PngFormatException>(() => Picture.FromPng([1, 2, 3]));
    }

    private static (int, int, int) Pixel(SoftwareRenderer r, int x, int y)
    {
        // Pixels are stored row by row from the top with four bytes each. In the 64-wide target,
        // (10, 20) starts at byte (20 * 64 + 10) * 4 = 5160; the fourth byte, alpha, is left out.
        int i = (y * r.Width + x) * 4;
        return (r.Pixels[i], r.Pixels[i + 1], r.Pixels[i + 2]);
    }

    /// <summary>
    /// Names that must each have a drawing of their own. A name added here also has to differ in
    /// outline from the rest, since the test below compares the number of distinct shapes with the
    /// length of this list.
    /// </summary>
    private static readonly string[] RequiredIcons =
    {
        "coin", "gem", "heart", "star", "energy", "plus", "minus", "close", "check", "settings", "sound", "sound-muted",
        "music", "music-muted", "lock", "hand", "egg", "food", "chest", "shovel", "trophy", "play", "arrow-left",
        "arrow-right", "user", "shop", "book", "clock",
    };

    [Fact]
    public void Every_icon_is_drawn_from_shapes_and_no_two_share_a_shape()
    {
        using var ui = new UiFixture();
        var icon = Widgets.Icon(ui.Root, "Icon", "coin", 96);
        icon.Color = Color.White;
        var shapes = new Dictionary<string, string>();
        foreach (var name in RequiredIcons)
        {
            icon.Icon = name;
            ui.Frame();
            Assert.NotEmpty(ui.Drawn);
            Assert.All(ui.Drawn, c => Assert.True(icon.RectTransform.WindowRect.Intersect(c.Bounds).Width > 0, $"{name} draws outside its box"));
            // geometry only: colour-blind players tell icons apart by shape
            shapes[name] = string.Join(";", ui.Drawn.Select(c => $"{c.Kind}:{c.Bounds.X:F0},{c.Bounds.Y:F0},{c.Bounds.Width:F0},{c.Bounds.Height:F0}"));
        }
        Assert.Equal(RequiredIcons.Length, shapes.Values.Distinct().Count());
        // An unknown name would draw the fallback and log a warning, so an empty warning list
        // shows that each name was really registered.
        Assert.Empty(ui.Runtime.Log.Messages(LogLevel.Warning));
        Assert.True(ui.Ui.Icons.Contains("GEAR"));
    }

    /// <summary>
    /// Two frames are drawn on purpose: the fallback has to appear in each frame, but a warning
    /// repeated per frame would flood the log.
    /// </summary>
    [Fact]
    public void An_unknown_icon_draws_a_question_mark_box_and_is_reported_once()
    {
        using var ui = new UiFixture();
        Widgets.Icon(ui.Root, "Icon", "dragon-egg-gold", 64);
        ui.Frame();
        ui.Frame();
        Assert.Contains(ui.TextsDrawn(), t => t.Text == "?");
        Assert.Contains(ui.Drawn, c => c.Kind == UiDrawKind.Rect);
        Assert.Single(ui.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("dragon-egg-gold"));
    }

    [Fact]
    public void Icons_take_the_image_colour_and_a_game_can_add_its_own()
    {
        using var ui = new UiFixture();
        // Icon shapes use a unit square, so (0, 0, 1, 1) fills the whole box: 50 x 50 starting at
        // (640 - 25, 400 - 25). Drawing in white lets the image's colour come through unchanged.
        ui.Ui.Icons.Register("flag", p => p.Rect(0, 0, 1, 1, Color.White));
        var flag = Widgets.Icon(ui.Root, "Flag", "flag", 50);
        flag.Color = new Color(0, 1, 0, 0.5f);
        ui.Frame();
        var drawn = ui.Drawn.Single();
        Assert.Equal(new Color(0, 1, 0, 0.5f), drawn.Color);
        RectTransformTests.AssertRect(new RectangleF(615, 375, 50, 50), drawn.Bounds);
    }

    [Fact]
    public void Triangles_come_counter_clockwise_on_screen()
    {
        using var ui = new UiFixture();
        var icon = Widgets.Icon(ui.Root, "Icon", "star", 96);
        ui.Frame();
        foreach (var t in ui.Drawn.Where(c => c.Kind == UiDrawKind.Triangle))
        {
            // With y pointing down, a negative cross product means counter-clockwise as seen on
            // screen. For (0, 0), (0, 10), (10, 0), which runs down the left side and then up to
            // the right, it is 0 * 0 - 10 * 10 = -100.
            float cross = (t.P1.X - t.P0.X) * (t.P2.Y - t.P0.Y) - (t.P1.Y - t.P0.Y) * (t.P2.X - t.P0.X);
            Assert.True(cross < 0);
        }
        Assert.NotNull(icon);
    }

    [Fact]
    public void A_pressed_or_disabled_button_is_tinted_and_a_disabled_one_turns_grey()
    {
        using var ui = new UiFixture();
        var button = Widgets.Button(ui.Root, "Ok", "OK");
        // Shadow rects come before the button's face in the list, and Face takes the first rect,
        // so the shadow has to be off for it to read the right one.
        button.SceneObject.GetComponent<Image>()!.Shadow = false;
        Color Face() => ui.Drawn.First(c => c.Kind == UiDrawKind.Rect).Color;
        ui.Frame();
        var normal = Face();
        ui.Press(new Vector2(640, 400));
        Assert.True(Face().G < normal.G);
        ui.Release(new Vector2(640, 400));
        button.Interactable = false;
        ui.Frame();
        var disabled = Face();
        // Equal red, green and blue make a grey, whatever its brightness.
        Assert.Equal(disabled.R, disabled.G, 4);
        Assert.Equal(disabled.G, disabled.B, 4);
    }

    [Fact]
    public void The_render_list_holds_this_frame_only()
    {
        using var ui = new UiFixture();
        var box = ui.Box("Box", Vector2.Zero, new Vector2(10, 10));
        ui.Frame();
        ui.Frame();
        Assert.Single(ui.Drawn);
        box.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Empty(ui.Drawn);
    }

    [Fact]
    public void A_still_interface_draws_and_routes_the_pointer_without_allocating()
    {
        using var ui = new UiFixture();
        Widgets.Panel(ui.Root, "Panel", new Vector2(600, 500));
        Widgets.Button(ui.Root, "Ok", "OK");
        Widgets.Label(ui.Root, "Caption", "<color=#00FFFF>Downloading...</color>12MB/65MB", new Vector2(500, 40));
        Widgets.Icon(ui.Root, "Coin", "coin");
        Widgets.Slider(ui.Root, "Volume").RectTransform.AnchoredPosition = new Vector2(0, 100);
        var list = Widgets.ScrollView(ui.Root, "List", new Vector2(300, 200));
        for (int i = 0; i < 5; i++) Widgets.Label(list.Content!.Transform, $"Row{i}", $"Row {i}", new Vector2(100, 40));
        // Created once with ample capacity, so that growing the list does not count as an
        // allocation in the measured loop.
        var commands = new List<UiDrawCommand>(1024);
        ui.MoveTo(new Vector2(640, 400));
        // Warm-up rounds: work done once, such as filling caches, may allocate here, before the
        // counter is read.
        for (int i = 0; i < 3; i++)
        {
            ui.Ui.Renderer.Render(commands);
            ui.Events!.Process();
        }
        // The counter is a running total for this thread, so only the difference between two
        // readings counts. Anything that allocates and is added between them, even in the test
        // itself, makes the check fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ui.Ui.Renderer.Render(commands);
            ui.Events!.Process();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(commands);
    }

    /// <summary>
    /// Encodes a drawing position as red = order / 10, so 3 becomes 0.3. Orders from 0 to 10 stay
    /// within the 0 to 1 range of a colour channel.
    /// </summary>
    private static Color Colour(int order) => new(order / 10f, 0.5f, 0.5f);

    [Fact]
    public void A_gradient_image_is_one_draw_that_shades_from_its_colour_at_the_top_to_its_bottom_colour()
    {
        using var ui = new UiFixture(width: 40, height: 40);
        var sky = ui.Box("Sky", Vector2.Zero, new Vector2(40, 40));
        // At 40 x 40 pixels the canvas scale is 40 / 1280 = 0.03125, so the box's 40 units would
        // cover little more than one pixel. Stretching makes it fill the window, so that the rows
        // read below all lie inside the gradient.
        sky.RectTransform.StretchToParent();
        sky.Color = new Color(0, 0, 1, 1);
        sky.GradientBottom = new Color(1, 1, 1, 1);
        ui.Frame();

        var drawn = Assert.Single(ui.Drawn);
        Assert.Equal(UiDrawKind.Gradient, drawn.Kind);
        Assert.Equal(new Color(1, 1, 1, 1), drawn.BottomColor);

        var picture = new SoftwareRenderer(40, 40);
        SoftwareUiPainter.Paint(picture, ui.Drawn);
        var rgba = picture.ToRgba();
        // Reads column 20 of the given row, with four bytes per pixel and red first; blue is two
        // bytes further on. Red rises from 0 to 1 between the two colours while blue stays at 1,
        // so red is the channel that shows the shading.
        byte Red(int y) => rgba[(y * 40 + 20) * 4];
        byte Blue(int y) => rgba[(y * 40 + 20) * 4 + 2];
        // blue at the top, white at the bottom, whitening all the way down
        Assert.True(Red(0) < 10 && Blue(0) > 245);
        Assert.True(Red(39) > 245 && Blue(39) > 245);
        Assert.True(Red(10) < Red(20) && Red(20) < Red(30));
    }
}
