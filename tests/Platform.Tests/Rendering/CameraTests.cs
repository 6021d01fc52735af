/*
 * Checks the camera's mapping between world and screen, its picking rays, its projection matrix,
 * and the choice of the main camera. Most tests build a RenderFixture of a chosen picture size,
 * add a camera and compare projected points with values worked out by hand. Screen positions are
 * in pixels from the top left with Y running down, and their Z is the depth in front of the
 * camera. The fixture is disposed at the end of each test, and the main camera test relies on
 * starting with no camera at all.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, -2f, 12f)]
    [InlineData(-7f, 4f, 30f)]
    [InlineData(0.5f, 9f, 0.8f)]
    public void World_to_screen_and_back_returns_the_point(float x, float y, float z)
    {
        using var f = new RenderFixture(640, 360);
        var camera = f.AddCamera(new Vector3(1, 2, -3), new Vector3(2, 1, 10));
        camera.Transform.Rotate(new Vector3(0, 0, 12)); // a roll makes screen axes differ from world axes

        // The inputs are in the camera's own space, so z is the exact depth to expect in screen.Z
        // whatever the camera's position and roll.
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(z, screen.Z, 3);
        // The allowed error grows with depth, as float error does: 0.03 at depth 30, but never
        // less than 0.001 for points nearer than 1.
        Assert.True(Vector3.Distance(world, back) < 1e-3f * MathF.Max(1, z), $"{world} came back as {back}");
    }

    [Fact]
    public void Screen_axes_follow_the_world_right_and_up()
    {
        using var f = new RenderFixture(800, 600);
        var camera = f.AddCamera(Vector3.Zero, Vector3.UnitZ);

        var right = camera.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = camera.WorldToScreenPoint(new Vector3(0, 2, 10));
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));

        // A point straight ahead lands in the middle of the 800 x 600 picture, at 400, 300.
        Assert.Equal(new Vector2(400, 300), new Vector2(centre.X, centre.Y));
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f, $"+X landed at {right}");
        // World up is a smaller screen Y, because pixel rows count downwards.
        Assert.True(up.Y < 300 && MathF.Abs(up.X - 400) < 1e-3f, $"+Y landed at {up}");
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Top_edge_of_the_picture_is_half_the_field_of_view_up()
    {
        using var f = new RenderFixture(800, 600);
        var camera = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        camera.FieldOfView = 90f;
        // at depth 10 a 90 degree view reaches 10 up and 10 * aspect across
        var corner = camera.WorldToScreenPoint(new Vector3(10f * 800 / 600, 10f, 10f));
        // Half of 90 degrees has a tangent of 1, so the point 10 up and 13.33 across at depth 10
        // is the top right corner: X is the full width and Y is 0.
        Assert.Equal(800f, corner.X, 2);
        Assert.Equal(0f, corner.Y, 2);
    }

    [Fact]
    public void Ray_through_the_screen_centre_runs_along_forward_from_the_near_plane()
    {
        using var f = new RenderFixture(1280, 800);
        var camera = f.AddCamera(new Vector3(3, 4, 5), new Vector3(-2, 0, 9));
        camera.NearClipPlane = 0.5f;

        var ray = camera.ScreenPointToRay(new Vector2(640, 400));

        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(ray.Direction, forward) < 1e-5f, $"direction {ray.Direction}, forward {forward}");
        // The ray starts on the near plane, not at the camera, so the origin lies 0.5 along
        // forward from the position.
        Assert.True(Vector3.Distance(ray.Origin, camera.Transform.Position + forward * 0.5f) < 1e-4f, $"origin {ray.Origin}");
    }

    [Fact]
    public void Ray_through_a_pixel_hits_the_point_that_projects_there()
    {
        using var f = new RenderFixture(1280, 800);
        var camera = f.AddCamera(new Vector3(0, 5, -10), new Vector3(0, 0, 0));
        var target = new Vector3(4, 1, 6);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(screen);

        // Measured from the ray's own origin, since that is where the ray starts. A dot product
        // above 0.99999 allows about a quarter of a degree between the two directions.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_ends_of_clip_depth()
    {
        var p = Camera.Perspective(60f, 1.5f, 0.3f, 100f);
        // The matrix is used with row vectors, and its result is in clip space until divided by W.
        // After the division depth runs from -1 at the near plane to 1 at the far plane, not from
        // 0 to 1.
        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Main_camera_is_the_first_switched_on_camera_tagged_main()
    {
        using var f = new RenderFixture();
        Assert.Null(Camera.Main);
        // A camera without the main tag comes first, so choosing by age alone would give the wrong
        // answer.
        f.AddCamera(Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        var off = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        off.Enabled = false;
        var first = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var second = f.AddCamera(Vector3.Zero, Vector3.UnitZ);

        Assert.Same(first, Camera.Main);
        // Switches off the whole object instead of the component; a camera on an inactive object
        // must be passed over just the same.
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        // This camera was created before second, yet it does not take over: the order is that of
        // switching on, not of creation.
        off.Enabled = true;
        Assert.Same(second, Camera.Main); // switched on later, so it comes after
    }

    [Fact]
    public void Clip_planes_and_field_of_view_refuse_impossible_values()
    {
        using var f = new RenderFixture();
        var camera = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // Both ends are shut out: a view of 0 degrees has no extent, and at 180 the tangent of the
        // half angle has no finite value.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = -1);
        // Equal planes leave no depth range and would make the projection divide by zero, so far
        // must lie beyond near.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = camera.NearClipPlane);
    }
}
