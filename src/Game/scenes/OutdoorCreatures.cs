using System.Numerics;
using System.Runtime.CompilerServices;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The creatures of the outdoor world, drawn from their kind's model: the body is one merged mesh
/// and each wing its own, so the wings can flap while the body is one thing to draw.
/// </summary>
public static class OutdoorCreatures
{
    private static readonly ConditionalWeakTable<DragonModelSpec, Mesh> BodyMeshes = new();
    private static readonly Material Skin = new("Creature", Color.White) { VertexColors = true };

    /// <summary>A wandering creature of a random kind and stage, walking on the terrain's surface.</summary>
    public static Template Wanderer(DragonDatabase kinds, AIBasicInfo info) => Template.FromBuilder("Creature", parent =>
    {
        var random = Runtime.Current.Random;
        var kind = kinds.Dragons[random.Range(0, kinds.Dragons.Count)];
        var spec = kind.Models[random.Range(0, kind.Models.Length)];
        var creature = Dressed(DragonModelBuilder.Build(spec, parent));
        creature.Layer = Layers.Creature;

        var body = creature.AddComponent<SphereCollider>();
        body.Radius = 0.5f * spec.Height;
        body.Center = new Vector3(0, 0.5f * spec.Height, 0);
        var agent = creature.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.3f;
        agent.Acceleration = 4f;
        creature.AddComponent<AIController>().info = info;
        creature.AddComponent<IdleOnArrival>();
        return creature;
    });

    /// <summary>The player's kinds with models that can be seen: the same kinds, each stage's template dressed.</summary>
    public static DragonDatabase Visible(DragonDatabase kinds)
    {
        var copy = kinds.Copy<DragonDatabase>();
        foreach (var kind in copy.Dragons)
            kind.DragonTemplates = kind.Models.Select(spec => Template.FromBuilder(DragonModelBuilder.TemplateName(spec), parent => Dressed(DragonModelBuilder.Build(spec, parent)))).ToArray();
        return copy;
    }

    /// <summary>Gives a built creature model its renderers.</summary>
    public static SceneObject Dressed(SceneObject model)
    {
        var spec = model.GetComponent<DragonModel>()!.Spec;
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = BodyMeshes.GetValue(spec, BuildBody);
        body.Material = Skin;
        foreach (Transform child in model.Transform.Children)
        {
            var part = child.SceneObject.GetComponent<DragonModelPart>();
            if (part is null || !IsWing(part.Part)) continue;
            var wing = child.SceneObject.AddComponent<MeshRenderer>();
            wing.Mesh = Unit(part.Part.Primitive);
            wing.Material = new Material(part.Part.Name, part.Colour);
        }
        return model;
    }

    private static bool IsWing(ModelPart part) => part.Name.StartsWith("Wing", StringComparison.Ordinal);

    private static Mesh BuildBody(DragonModelSpec spec)
    {
        var b = new MeshBuilder();
        foreach (var part in spec.Parts)
        {
            if (IsWing(part)) continue;
            var place = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(part.RotationEuler)) * Matrix4x4.CreateTranslation(part.Position);
            b.Append(Unit(part.Primitive), place, spec.ColourOf(part));
        }
        return b.Build(DragonModelBuilder.TemplateName(spec));
    }

    private static readonly Mesh UnitBox = Primitives.Cube(1f);
    private static readonly Mesh UnitSphere = Primitives.Sphere(0.5f, 10, 7);
    private static readonly Mesh UnitCylinder = Primitives.Cylinder(0.5f, 1f, 8);
    private static readonly Mesh UnitCone = Primitives.Cone(0.5f, 1f, 8);
    private static readonly Mesh UnitCapsule = Primitives.Capsule(0.5f, 1f, 8, 3);

    private static Mesh Unit(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => UnitBox,
        PrimitiveKind.Sphere => UnitSphere,
        PrimitiveKind.Cylinder => UnitCylinder,
        PrimitiveKind.Cone => UnitCone,
        _ => UnitCapsule,
    };
}
