using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The little garden the player's creature lives in, as the home and the first run show it: a round
/// lawn with a path, a pond, trees and flowers under a clear sky, and the creature models that walk it.
/// </summary>
internal static class HomeSceneGarden
{
    public const float LawnRadius = 9f;

    /// <summary>How far the creature strays from its first spot; it stays on the lawn and in view.</summary>
    public const float WanderRadius = 2.6f;

    private static readonly Color Lawn = Utility.HexToColor("7CC46A");
    private static readonly Color LawnEdge = Utility.HexToColor("5FA855");
    private static readonly Color Path = Utility.HexToColor("E8D3A2");
    private static readonly Color Pond = Utility.HexToColor("6EC3E8");
    private static readonly Color Bark = Utility.HexToColor("8B5A2B");
    private static readonly Color Leaves = Utility.HexToColor("3E9B4F");
    private static readonly Color LeavesLight = Utility.HexToColor("62B85A");
    private static readonly Color[] Petals = { Utility.HexToColor("F2A7C8"), Utility.HexToColor("FFD35C"), Utility.HexToColor("FFFFFF") };

    /// <summary>The lawn is flat: creatures walk at height 0.</summary>
    public static float Ground(float x, float z) => 0f;

    /// <summary>Sky, light, camera and the garden; the camera looks at <paramref name="lookAt"/> from <paramref name="eye"/>.</summary>
    public static Camera Build(Runtime runtime, Vector3 eye, Vector3 lookAt)
    {
        var horizon = Utility.HexToColor("D8EEFA");
        var settings = runtime.Service<RenderSettings>();
        settings.Skybox = new SkyMaterial("Garden Day", Utility.HexToColor("6FB6F0"), horizon, Utility.HexToColor("9BCB84"));
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = horizon;
        settings.FogStartDistance = 22f;
        settings.FogEndDistance = 60f;
        settings.AmbientLight = new Color(0.46f, 0.48f, 0.52f);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = eye;
        camera.Transform.LookAt(lookAt);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50f;

        var sun = new SceneObject("Sun");
        // from above and to the left, so the creature's right side sits in soft shade
        sun.Transform.Rotation = Rotations.FromEuler(52f, 35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var garden = new SceneObject("Garden");
        Place(garden, "Meadow", Primitives.Cylinder(LawnRadius * 2.6f, 0.1f, 40), LawnEdge, new Vector3(0, -0.1f, 4));
        Place(garden, "Lawn", Primitives.Cylinder(LawnRadius, 0.1f, 40), Lawn, new Vector3(0, -0.05f, 0));
        Place(garden, "Path", Primitives.Box(new Vector3(1.4f, 0.04f, 6f)), Path, new Vector3(0.6f, 0.0f, -6.2f));
        Place(garden, "Pond", Primitives.Cylinder(1.6f, 0.06f, 24), Pond, new Vector3(-5.2f, 0.0f, 3.2f), scale: new Vector3(1.3f, 1, 0.8f));
        Tree(garden, new Vector3(-6.5f, 0, 6.5f), 1.3f, round: true);
        Tree(garden, new Vector3(6.8f, 0, 5.5f), 1.1f, round: false);
        Tree(garden, new Vector3(4.6f, 0, 9.5f), 1.4f, round: true);
        Tree(garden, new Vector3(-9.5f, 0, 1.5f), 1.0f, round: false);
        Tree(garden, new Vector3(9.8f, 0, -0.5f), 1.2f, round: true);
        var flowers = new (float X, float Z)[] { (-3.4f, -1.6f), (-3.0f, -2.1f), (3.6f, -1.2f), (4.1f, -1.8f), (2.2f, 3.8f), (-1.8f, 4.6f), (5.8f, 2.2f), (-6.4f, -0.8f) };
        for (int i = 0; i < flowers.Length; i++) Flower(garden, new Vector3(flowers[i].X, 0, flowers[i].Z), Petals[i % Petals.Length]);
        return view;
    }

    /// <summary>A copy of the kinds whose models stand in the garden: drawn, with an idle walking AI and a gait.</summary>
    public static DragonDatabase WanderingKinds(DragonDatabase kinds)
    {
        var copy = kinds.Copy<DragonDatabase>();
        // the same kinds under their own names: the names are shown and picture the kinds
        copy.Name = kinds.Name;
        foreach (var dragon in copy.Dragons)
        {
            dragon.Name = Template.StripCloneSuffix(dragon.Name);
            dragon.DragonTemplates = dragon.Models.Select(shape => Template.FromBuilder(DragonModelBuilder.TemplateName(shape), parent => WanderingModel(shape, parent))).ToArray();
        }
        return copy;
    }

    private static SceneObject WanderingModel(DragonShape shape, Transform? parent)
    {
        var root = parent is null ? new SceneObject(DragonModelBuilder.TemplateName(shape)) : new SceneObject(DragonModelBuilder.TemplateName(shape), parent);
        var body = new SceneObject("Body", root.Transform);
        Drawn(DragonModelBuilder.Build(shape, body.Transform));
        var ai = root.AddComponent<CreatureAi>();
        ai.GroundHeight = Ground;
        ai.WanderRadius = WanderRadius;
        // the home's controller lets it go a few seconds after it arrives
        ai.Enabled = false;
        var gait = root.AddComponent<CreatureAiGait>();
        gait.Ai = ai;
        gait.Body = body.Transform;
        return root;
    }

    /// <summary>Gives every part of a creature model a renderer in its colour.</summary>
    public static SceneObject Drawn(SceneObject model)
    {
        foreach (var part in model.GetComponentsInChildren<DragonModelPart>(includeInactive: true))
        {
            var renderer = part.SceneObject.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshOf(part.Part.Primitive);
            renderer.Material = new Material(part.Part.Name, part.Colour);
        }
        return model;
    }

    public static Mesh MeshOf(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => UnitMeshes.Box,
        PrimitiveKind.Sphere => UnitMeshes.Sphere,
        PrimitiveKind.Cylinder => UnitMeshes.Cylinder,
        PrimitiveKind.Cone => UnitMeshes.Cone,
        PrimitiveKind.Capsule => UnitMeshes.Capsule,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive."),
    };

    // unit-sized shapes shared by every model: a part's scale gives it its size
    private static class UnitMeshes
    {
        public static readonly Mesh Box = Primitives.Box(Vector3.One);
        public static readonly Mesh Sphere = Primitives.Sphere(0.5f, 14, 10);
        public static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 12);
        public static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 12);
        public static readonly Mesh Capsule = Primitives.Capsule(0.5f, 1f, 12, 3);
    }

    private static void Tree(SceneObject garden, Vector3 at, float size, bool round)
    {
        var trunk = Place(garden, "Tree", Primitives.Cylinder(0.2f * size, 1.4f * size, 8), Bark, at + new Vector3(0, 0.7f * size, 0));
        if (round)
        {
            Place(trunk, "Crown", Primitives.Sphere(1.1f * size, 10, 7), Leaves, new Vector3(0, 1.3f * size, 0), local: true);
            Place(trunk, "Crown Top", Primitives.Sphere(0.75f * size, 10, 7), LeavesLight, new Vector3(0.3f * size, 1.9f * size, -0.2f * size), local: true);
            return;
        }
        for (int k = 0; k < 3; k++)
            Place(trunk, "Crown", Primitives.Cone((1.1f - k * 0.28f) * size, 1.2f * size, 8), k == 2 ? LeavesLight : Leaves,
                new Vector3(0, (0.9f + k * 0.6f) * size, 0), local: true);
    }

    private static void Flower(SceneObject garden, Vector3 at, Color petals)
    {
        var stem = Place(garden, "Flower", Primitives.Cylinder(0.03f, 0.35f, 5), Leaves, at + new Vector3(0, 0.17f, 0));
        Place(stem, "Bloom", Primitives.Sphere(0.14f, 8, 5), petals, new Vector3(0, 0.22f, 0), local: true);
    }

    private static SceneObject Place(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, bool local = false, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent.Transform);
        if (local) o.Transform.LocalPosition = position;
        else o.Transform.Position = position;
        if (scale is { } s) o.Transform.LocalScale = s;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return o;
    }
}
