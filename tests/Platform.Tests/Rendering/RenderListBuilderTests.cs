/*
 * Checks what the render list builder takes from a scene: which meshes are drawn, in what order,
 * and with which camera, sky, light and material values. Most tests fill a fixture, build a list
 * and compare the names of the drawn objects. Draws carry no object name, so names are recovered
 * by matching world matrix and mesh. Shapes that share the cube must therefore stand at different
 * positions.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class RenderListBuilderTests
{
    /// <summary>
    /// Shared by the shapes below, so the position is what tells their draws apart.
    /// </summary>
    private static readonly Mesh Cube = Primitives.Cube();

    [Fact]
    public void Only_switched_on_renderers_on_active_objects_are_drawn()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var shown = f.AddShape("shown", Cube, Color.Red, new Vector3(0, 0, 0));
        var disabled = f.AddShape("disabled", Cube, Color.Red, new Vector3(1, 0, 0));
        disabled.Enabled = false;
        var inactive = f.AddShape("inactive", Cube, Color.Red, new Vector3(-1, 0, 0));
        inactive.SceneObject.SetActive(false);
        var parent = new SceneObject("parent");
        // The child stays active itself; only its parent is switched off, so the builder has to
        // respect the state of the whole chain.
        var child = f.AddShape("under inactive parent", Cube, Color.Red, new Vector3(0, 1, 0), parent.Transform);
        parent.SetActive(false);
        var destroyed = f.AddShape("destroyed", Cube, Color.Red, new Vector3(0, -1, 0));
        SceneObject.Destroy(destroyed.SceneObject);
        f.AddShape("no mesh", Cube, Color.Red, new Vector3(2, 0, 0)).Mesh = null;
        // Runs a frame after Destroy and before the list is built.
        f.Runtime.Step();

        Assert.Equal(new[] { "shown" }, Drawn(f));

        disabled.Enabled = true;
        parent.SetActive(true);
        shown.SceneObject.SetActive(false);
        // Sorted, because the drawing order of solid meshes is not what this test is about.
        Assert.Equal(new[] { "disabled", "under inactive parent" }, Drawn(f).Order());
        // Switching off a parent hides the child without destroying it.
        Assert.False(child.IsDestroyed);
    }

    [Fact]
    public void Objects_out_of_view_or_lost_in_fog_are_left_out()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        f.Settings.Fog = true;
        f.Settings.FogMode = FogMode.Linear;
        f.Settings.FogEndDistance = 50f;
        f.AddShape("ahead", Cube, Color.Red, new Vector3(0, 0, 10));
        f.AddShape("behind", Cube, Color.Red, new Vector3(0, 0, -10));
        f.AddShape("far left", Cube, Color.Red, new Vector3(-100, 0, 10));
        f.AddShape("beyond the fog", Cube, Color.Red, new Vector3(0, 0, 60));
        // The centre is past the fog end at 50, but the near side reaches closer, so the size of
        // the object has to count and not just its centre.
        f.AddShape("edge of the fog", Cube, Color.Red, new Vector3(0, 0, 50.5f));
        // The box spans x -45 to -5: its centre is well off to the left while its right end
        // reaches into view. A test on the centre alone would drop it.
        var big = f.AddShape("big and half in view", Primitives.Box(new Vector3(40, 1, 1)), Color.Red, new Vector3(-25, 0, 10));

        Assert.Equal(new[] { "ahead", "big and half in view", "edge of the fog" }, Drawn(f).Order());

        f.Settings.FogMode = FogMode.Exponential; // never fully opaque, so nothing is hidden by it
        Assert.Contains("beyond the fog", Drawn(f));
        // Now it spans x -80 to -40, wholly outside the view.
        big.Transform.Position = new Vector3(-60, 0, 10);
        Assert.DoesNotContain("big and half in view", Drawn(f)); // the cached bounds follow the move
    }

    [Fact]
    public void See_through_meshes_come_after_solid_ones_from_far_to_near()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // The three panes are added near, far, middle, so neither insertion order nor its reverse
        // gives the expected result. Blending needs the farther surface drawn first.
        f.AddShape("glass near", Cube, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 5));
        f.AddShape("solid", Cube, Color.Red, new Vector3(0, 0, 20));
        f.AddShape("glass far", Cube, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 15));
        f.AddShape("glass middle", Cube, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 10));

        Assert.Equal(new[] { "solid", "glass far", "glass middle", "glass near" }, Drawn(f));
    }

    [Fact]
    public void Frame_values_come_from_the_camera_settings_and_sun()
    {
        using var f = new RenderFixture(400, 200);
        // Looks straight along +Z from a position off the origin, so a position left at its
        // default would be noticed.
        var camera = f.AddCamera(new Vector3(1, 2, 3), new Vector3(1, 2, 10));
        camera.AllowMsaa = false;
        f.Settings.Skybox = new SkyMaterial("sky", Color.Blue, Color.White, Color.Green);
        f.Settings.AmbientLight = new Color(0.1f, 0.2f, 0.3f);
        var sun = new SceneObject("sun");
        sun.Transform.Forward = new Vector3(0, -1, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.25f);
        light.Intensity = 2f;

        var list = f.Build();

        var view = Assert.IsType<CameraView>(list.Camera);
        Assert.Equal(new Vector3(1, 2, 3), view.Position);
        // 400 / 200, taken from the reported screen size.
        Assert.Equal(2f, view.Aspect);
        Assert.False(view.AllowMsaa);
        Assert.Equal(Color.Blue, list.Sky!.Value.Top);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), list.Ambient);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), list.Light.Direction) < 1e-5f);
        // Colour times intensity: (1, 0.5, 0.25) * 2. The red value of 2 shows that the product is
        // not clamped to 1.
        Assert.Equal(new Color(2, 1, 0.5f), list.Light.Color);

        // A camera that clears to a solid colour yields no sky even though the skybox setting is
        // still there, and without an active sun the light turns black instead of keeping its last
        // value.
        camera.ClearMode = CameraClearMode.SolidColor;
        sun.SetActive(false);
        list = f.Build();
        Assert.Null(list.Sky);
        Assert.Equal(Color.Black, list.Light.Color);
    }

    [Fact]
    public void Without_a_main_camera_there_is_no_world_to_draw()
    {
        using var f = new RenderFixture();
        // The box is straight ahead of this camera, so only the missing main camera tag can keep
        // it out of the list.
        f.AddCamera(Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        f.AddShape("box", Cube, Color.Red, new Vector3(0, 0, 5));
        var list = f.Build();
        Assert.Null(list.Camera);
        Assert.Empty(list.Meshes);
    }

    [Fact]
    public void Each_sub_mesh_takes_its_material_and_the_last_one_covers_the_rest()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // The three sub-meshes repeat one triangle. The order 0, 2, 1 makes it face -Z, towards
        // the camera and in line with its normals.
        var mesh = new Mesh("three parts", v, new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, new[] { 0, 2, 1, 0, 2, 1, 0, 2, 1 }, null,
            new[] { new SubMesh(0, 3), new SubMesh(3, 3), new SubMesh(6, 3) });
        var r = f.AddShape("parts", mesh, Color.Red, Vector3.Zero);
        // AddShape supplied the first material and this is the second. Sub-mesh 2 has no entry of
        // its own and falls back to this one, including its shading flag.
        r.Materials.Add(new Material("blue", Color.Blue) { FlatShaded = false });

        var draws = f.Build().Meshes;

        Assert.Equal(new[] { (0, Color.Red), (1, Color.Blue), (2, Color.Blue) }, draws.Select(d => (d.SubMesh, d.Color)));
        Assert.False(draws[2].FlatShaded);
    }

    [Fact]
    public void A_steady_scene_builds_without_allocating()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 3, -10), Vector3.Zero);
        f.Settings.Skybox = new SkyMaterial("sky", Color.Blue, Color.White, Color.Green);
        new SceneObject("sun").AddComponent<Light>();
        // Ten columns by five rows, with every fifth box see-through, so the measured builds also
        // sort ten transparent draws.
        for (int i = 0; i < 50; i++) f.AddShape("box " + i, Cube, i % 5 == 0 ? new Color(1, 1, 1, 0.5f) : Color.Red, new Vector3(i % 10 - 5, 0, i / 10));
        var list = new RenderList();
        var builder = RenderListBuilder.Of(f.Runtime);
        // Warm-up: buffers grow to their final size and code gets compiled here, so neither counts
        // as an allocation below.
        builder.Build(list);
        builder.Build(list);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. Assertions wait until after the second reading because they may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) builder.Build(list);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still 50 after 22 builds into one list: each build replaces the contents, and no box was
        // culled.
        Assert.Equal(50, list.Meshes.Count);
        Assert.Equal(0, allocated);
    }

    private static List<string> Drawn(RenderFixture f) => f.Build().Meshes.Select(d => NameOf(f, d)).ToList();

    /// <summary>
    /// Inactive renderers are searched too, so a wrongly drawn one shows up by name. First throws
    /// when no renderer matches the draw.
    /// </summary>
    private static string NameOf(RenderFixture f, MeshDraw d) =>
        f.Runtime.Scenes.FindObjectsOfType<MeshRenderer>(includeInactive: true).First(r => r.Transform.LocalToWorld == d.World && r.Mesh == d.Mesh).Name;
}
