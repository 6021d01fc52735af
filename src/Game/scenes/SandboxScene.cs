/*
 * Sets the sky, fog and ambient light, then adds a camera, a sun, a terrain, five coloured
 * primitives and seven trees. Hills is the one source of height: the terrain mesh samples it and
 * Tree calls it again to stand on the same surface, so a change there moves both. Place creates
 * the simple objects and, like the terrain, hands the mesh and material to AddRenderer.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>"Sandbox": a lit patch of hills with a few primitives, for checking the renderer by eye.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>
    /// The three waves add up to at most 1.65 above or below zero; at the origin only the last one
    /// counts, giving 0.25.
    /// </summary>
    private static float Hills(float x, float z) =>
        0.9f * MathF.Sin(x * 0.18f) * MathF.Cos(z * 0.15f) + 0.5f * MathF.Sin(x * 0.07f + z * 0.11f) + 0.25f * MathF.Cos(z * 0.4f + x * 0.05f);

    public static void Build(Runtime runtime)
    {
        var horizon = new Color(0.80f, 0.89f, 0.96f);
        var settings = runtime.Service<RenderSettings>();
        settings.Skybox = new SkyMaterial("Day", new Color(0.33f, 0.58f, 0.92f), horizon, new Color(0.62f, 0.70f, 0.62f));
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // Shares the horizon colour with the sky, so distant ground fades into it; linear fog
        // starts at 18 and is half strength at 44.
        settings.FogColor = horizon;
        settings.FogStartDistance = 18f;
        settings.FogEndDistance = 70f;
        settings.AmbientLight = new Color(0.42f, 0.45f, 0.52f);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, -14f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 2f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new SceneObject("Sun");
        // from above and to the left of the view, so the right-hand faces sit in soft shade
        sun.Transform.Rotation = Rotations.FromEuler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;

        var terrain = new SceneObject("Terrain");
        var grass = new Color(0.45f, 0.68f, 0.32f);
        var meadow = new Color(0.62f, 0.76f, 0.36f);
        // Height picks the vertex colour: -1.6 gives grass, 0 an even mix and 1.6 meadow. The
        // material is white with vertex colours on, leaving the colour to the mesh.
        AddRenderer(terrain, Primitives.Terrain(120f, 120f, 60, 60, Hills, (_, _, h) => Color.Lerp(grass, meadow, (h + 1.6f) / 3.2f)),
            new Material("Grass", Color.White) { VertexColors = true });

        // These primitives have fixed heights and don't follow Hills; the box, 1.5 high and
        // centred at 0.75, has its underside at zero.
        Place("Red Box (+X)", Primitives.Box(new Vector3(1.5f)), new Color(0.86f, 0.24f, 0.22f), new Vector3(4f, 0.75f, 0f));
        Place("Blue Sphere (-X)", Primitives.Sphere(0.9f, 14, 9), new Color(0.28f, 0.45f, 0.86f), new Vector3(-4f, 0.9f, 0f));
        Place("Yellow Cylinder", Primitives.Cylinder(0.6f, 1.6f, 12), new Color(0.95f, 0.80f, 0.25f), new Vector3(0f, 0.8f, 3f));
        Place("Violet Capsule", Primitives.Capsule(0.5f, 2f, 12, 3), new Color(0.62f, 0.40f, 0.82f), new Vector3(1.8f, 1f, 6f));
        Place("Glowing Gem", Primitives.Cone(0.4f, 0.8f, 4), new Color(0.45f, 0.85f, 0.95f), new Vector3(-1.6f, 0.6f, -2.5f), emission: new Color(0.1f, 0.2f, 0.3f));
        for (int i = 0; i < 7; i++)
        {
            // The angle turns by 0.9 radians while the reach and depth grow, so the trees wind
            // away from the camera: the first stands at x 9, z 8. Sizes cycle through 1, 1.15 and
            // 1.3.
            float a = i * 0.9f;
            Tree(new Vector3(MathF.Cos(a) * (9f + i * 2.5f), 0f, 8f + MathF.Sin(a) * 6f + i * 3f), 1f + 0.15f * (i % 3));
        }
    }

    private static void Tree(Vector3 at, float size)
    {
        // Replaces whatever height the caller passed.
        at.Y = Hills(at.X, at.Z);
        var trunk = Place("Tree Trunk", Primitives.Cylinder(0.18f * size, 1f * size, 7), new Color(0.45f, 0.30f, 0.18f), at + new Vector3(0, 0.5f * size, 0));
        for (int k = 0; k < 3; k++)
            Place("Tree Crown", Primitives.Cone((1.1f - k * 0.28f) * size, 1.2f * size, 8), new Color(0.20f, 0.48f, 0.28f),
                at + new Vector3(0, (1.3f + k * 0.6f) * size, 0), parent: trunk.Transform);
    }

    private static SceneObject Place(string name, Mesh mesh, Color color, Vector3 position, Color? emission = null, Transform? parent = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // Sets the world position after parenting, so tree crowns are measured from the ground
        // point and not from the trunk's centre.
        o.Transform.Position = position;
        AddRenderer(o, mesh, new Material(name, color) { Emission = emission });
        return o;
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
