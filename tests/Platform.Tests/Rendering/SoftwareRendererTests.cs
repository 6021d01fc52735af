/*
 * Renders small scenes in software and checks single pixels of the result. Each test starts from a
 * common stage, adds shapes, and passes through the list builder, the renderer and a PNG encode
 * and decode, so a fault in any of these can fail it. Expected pixel positions follow from the 60
 * degree vertical view: at depth d the half height is d * tan 30. Image rows count downwards from
 * the top.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class SoftwareRendererTests
{
    /// <summary>
    /// Blue dominates in Sky and red in Red, so comparing two channels is enough to tell them apart
    /// even in dim light.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.4f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    /// <summary>A camera at the origin looking along +Z under a flat sky, lit from straight behind it.</summary>
    private static RenderFixture Stage(int width = 200, int height = 100)
    {
        var f = new RenderFixture(width, height);
        var camera = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        camera.FieldOfView = 60f;
        // The same colour for all three parts makes the sky independent of direction, so any
        // background pixel can be compared with it.
        f.Settings.Skybox = new SkyMaterial("flat", Sky, Sky, Sky);
        f.Settings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new SceneObject("sun");
        sun.Transform.Forward = Vector3.UnitZ;
        // Ambient 0.2 and sun 0.8 add up to 1, so a surface facing the camera shows its material
        // colour unchanged.
        sun.AddComponent<Light>().Color = new Color(0.8f, 0.8f, 0.8f);
        return f;
    }

    private static PngImage Render(RenderFixture f)
    {
        var app = f.Runtime.Application;
        var renderer = new SoftwareRenderer(app.ScreenWidth, app.ScreenHeight);
        renderer.Render(f.Build());
        return Png.Decode(renderer.EncodePng());
    }

    private static void AssertColor(PngImage image, int x, int y, Color expected, int tolerance = 3)
    {
        // Channels are compared on the 0..255 scale, each within the tolerance to allow for
        // rounding. Alpha is ignored.
        var (r, g, b, _) = image.GetPixel(x, y);
        var want = (R: (int)MathF.Round(expected.R * 255), G: (int)MathF.Round(expected.G * 255), B: (int)MathF.Round(expected.B * 255));
        Assert.True(Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected {want}");
    }

    [Fact]
    public void Box_ahead_fills_the_middle_lit_face_on_and_sky_surrounds_it()
    {
        using var f = Stage();
        f.AddShape("box", Primitives.Cube(2f), Red, new Vector3(0, 0, 10));

        var image = Render(f);

        // the face towards the camera is lit head-on: ambient 0.2 plus sun 0.8
        AssertColor(image, 100, 50, Red);
        AssertColor(image, 5, 5, Sky);
        AssertColor(image, 195, 95, Sky);
        // 2 units at depth 9 in a 60 degree view of 100 pixels: about 19 pixels tall
        AssertColor(image, 100, 42, Red);
        // Half the face covers 1 / (9 * tan 30) * 50 = 9.6 rows, so its top edge is near row 40.4:
        // row 42 is inside and row 38 outside.
        AssertColor(image, 100, 38, Sky);
    }

    [Fact]
    public void Box_to_the_right_in_the_world_is_drawn_on_the_right()
    {
        using var f = Stage();
        f.AddShape("right", Primitives.Cube(1f), Red, new Vector3(4, 0, 10));
        f.AddShape("up", Primitives.Cube(1f), Color.Green, new Vector3(0, 2, 10));

        var image = Render(f);

        // At depth 10 half the height is 5.77 and, at aspect 2, half the width is 11.55. So x = 4
        // lands 34 pixels right of the middle, at column 134, and a mirrored picture would put the
        // box at 66.
        int rightX = 100 + (int)(4f / (10f * MathF.Tan(MathF.PI / 6) * 2f) * 100f);
        AssertColor(image, rightX, 50, Red, tolerance: 40);
        AssertColor(image, 200 - rightX, 50, Sky);
        // Two units up is 17 rows above the middle, so row 33; up in the world means a smaller row
        // number.
        var (r, g, _, _) = image.GetPixel(100, 50 - (int)(2f / (10f * MathF.Tan(MathF.PI / 6)) * 50f));
        Assert.True(g > 150 && r < 80, $"the box above is not above the middle ({r}, {g})");
    }

    [Fact]
    public void Nearer_surfaces_hide_farther_ones_whatever_the_drawing_order()
    {
        using var f = Stage();
        f.AddShape("near", Primitives.Cube(1f), Color.Green, new Vector3(0, 0, 6));
        f.AddShape("far", Primitives.Cube(4f), Red, new Vector3(0, 0, 12));
        // Rendered before the second stage is created, so each picture comes from its own runtime.
        var first = Render(f);

        using var g = Stage();
        g.AddShape("far", Primitives.Cube(4f), Red, new Vector3(0, 0, 12));
        g.AddShape("near", Primitives.Cube(1f), Color.Green, new Vector3(0, 0, 6));
        var second = Render(g);

        // Identical bytes over the whole picture, edges included, show that depth and not
        // submission order decides.
        Assert.Equal(first.Rgba, second.Rgba);
        var (r, gr, _, _) = first.GetPixel(100, 50);
        Assert.True(gr > 200 && r < 60, $"middle is ({r}, {gr}): the far box shows through the near one");
    }

    [Fact]
    public void Fog_fades_a_far_box_into_the_fog_colour()
    {
        using var f = Stage();
        f.Settings.Fog = true;
        f.Settings.FogMode = FogMode.Linear;
        f.Settings.FogColor = Color.White;
        f.Settings.FogStartDistance = 0f;
        f.Settings.FogEndDistance = 40f;
        f.AddShape("box", Primitives.Cube(4f), Red, new Vector3(0, 0, 32));

        var image = Render(f);

        // the face is 30 away: three quarters of the way into the fog
        AssertColor(image, 100, 50, Color.Lerp(Red, Color.White, 0.75f), tolerance: 4);
    }

    [Fact]
    public void Sky_gradient_runs_from_bottom_through_horizon_to_top()
    {
        // An odd height puts the centre of row 50 exactly on the horizon.
        using var f = Stage(50, 101);
        f.Settings.Skybox = new SkyMaterial("day", Color.Blue, Color.White, Color.Green) { Exponent = 1f };
        var image = Render(f);

        AssertColor(image, 25, 50, Color.White, tolerance: 4);
        var (r, g, b, _) = image.GetPixel(25, 0);
        // The top row looks only about 30 degrees up, so the limits leave room for some horizon
        // white in the blue.
        Assert.True(b > 200 && r < 200 && g < 200, $"top is ({r}, {g}, {b})");
        (r, g, b, _) = image.GetPixel(25, 100);
        Assert.True(g > 200 && r < 200 && b < 200, $"bottom is ({r}, {g}, {b})");
    }

    [Fact]
    public void Triangles_crossing_the_near_plane_are_cut_not_lost()
    {
        using var f = Stage();
        // a large floor from behind the camera to far ahead, seen from just above
        f.AddShape("floor", Primitives.Plane(40f, 40f), Red, new Vector3(0, -1, 5));

        var image = Render(f);

        // The bottom row meets the floor about 1.75 ahead, on triangles that also reach behind the
        // camera. The sun runs parallel to the floor and leaves only ambient light, so the red is
        // dark and is compared with blue instead of with Red.
        var (r, _, b, _) = image.GetPixel(100, 99);
        Assert.True(r > b, "the floor just in front of the camera is missing");
        AssertColor(image, 100, 10, Sky);
    }

    [Fact]
    public void Capture_gives_a_png_of_the_asked_size_seen_through_the_given_camera()
    {
        using var f = Stage(1280, 800);
        f.AddShape("box", Primitives.Cube(2f), Red, new Vector3(0, 0, 10));
        // Stands beyond the box and looks away from it, so it sees only sky. Its other tag leaves
        // the stage's camera as Camera.Main.
        var other = f.AddCamera(new Vector3(0, 0, 30), new Vector3(0, 0, 40), tag: "Untagged");

        var capture = FrameCapture.Of(f.Runtime);
        // Both sizes differ from the 1280 x 800 screen, so the capture must use the requested
        // size.
        var ahead = Png.Decode(capture.CapturePng(Camera.Main!, 400, 400));
        var away = Png.Decode(capture.CapturePng(other, 64, 32));

        Assert.Equal((400, 400), (ahead.Width, ahead.Height));
        AssertColor(ahead, 200, 200, Red);
        Assert.Equal((64, 32), (away.Width, away.Height));
        AssertColor(away, 32, 16, Sky);
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.CapturePng(other, 0, 10));
    }
}
