/*
 * Builds creature models and makes them visible, either as wandering creatures or as the dressed
 * templates of a kinds database. Wanderer and Visible both pass a model from DragonModelBuilder to
 * Dressed, which puts one merged mesh on the root and a renderer on each wing child. IsWing
 * decides both what BuildBody leaves out and what Dressed draws separately, so the two stay in
 * step. Body meshes are cached per shape and shared between creatures.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animation;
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
    /// <summary>
    /// Keyed by the shape object's identity: the first creature of a shape has BuildBody run and
    /// later ones reuse the mesh. The weak key lets an entry go once its shape is no longer
    /// referenced.
    /// </summary>
    private static readonly ConditionalWeakTable<DragonShape, Mesh> BodyMeshes = new();
    private static readonly Material Skin = new("Creature", Color.White) { VertexColors = true };

    /// <summary>A wandering creature of a random kind and stage, walking on the terrain's surface.</summary>
    public static Template Wanderer(DragonDatabase kinds, AIBasicInfo info) => Template.FromBuilder("Creature", parent =>
    {
        // The picks are made inside the builder, so each run of it draws a kind and stage anew.
        // Both lists need at least one entry, or the indexing fails.
        var random = Runtime.Current.Random;
        var kind = kinds.Dragons[random.Range(0, kinds.Dragons.Count)];
        var shape = kind.Models[random.Range(0, kind.Models.Length)];
        var creature = Dressed(DragonModelBuilder.Build(shape, parent));
        creature.Layer = Layers.Creature;

        // Radius and centre height are both half the shape's height, so the sphere rests on the
        // model's origin: height 2 gives radius 1 centred at 1, reaching from 0 to 2.
        var body = creature.AddComponent<SphereCollider>();
        body.Radius = 0.5f * shape.Height;
        body.Center = new Vector3(0, 0.5f * shape.Height, 0);
        var agent = creature.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.3f;
        agent.Acceleration = 4f;
        creature.AddComponent<Animator>().Controller = WandererAnimation;
        var motion = creature.AddComponent<CreatureMotion>();
        // Beats for a wing the model lacks are dropped, so a wingless shape gets no channels. The
        // model must be built before this lookup.
        motion.Channels.AddRange(WingBeats.Where(beat => creature.Transform.Find(beat.Part) is not null));
        creature.AddComponent<AIController>().info = info;
        creature.AddComponent<IdleOnArrival>();
        return creature;
    });

    /// <summary>Standing or walking, switched by the wandering controller's "isWalking" (and "isRunning", which nothing sets yet).</summary>
    private static readonly AnimatorController WandererAnimation = BuildWandererAnimation();

    private static AnimatorController BuildWandererAnimation()
    {
        var controller = new AnimatorController("Wanderer").AddBool(AIController.IsWalkingParameter).AddBool(AIController.IsRunningParameter);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var walk = layer.AddState("Walk");
        var run = layer.AddState("Run");
        layer.DefaultState = idle;
        idle.AddTransition(walk).WhenTrue(AIController.IsWalkingParameter).Over(0.2f);
        idle.AddTransition(run).WhenTrue(AIController.IsRunningParameter).Over(0.2f);
        walk.AddTransition(idle).WhenFalse(AIController.IsWalkingParameter).Over(0.2f);
        walk.AddTransition(run).WhenTrue(AIController.IsRunningParameter).Over(0.2f);
        // Both ways out of Run need isRunning false and then split on isWalking, so they can never
        // match together.
        run.AddTransition(idle).WhenFalse(AIController.IsRunningParameter).WhenFalse(AIController.IsWalkingParameter).Over(0.2f);
        run.AddTransition(walk).WhenFalse(AIController.IsRunningParameter).WhenTrue(AIController.IsWalkingParameter).Over(0.2f);
        return controller;
    }

    /// <summary>The wings rest with a slow beat while the creature stands and beat briskly while it walks.</summary>
    private static readonly MotionChannel[] WingBeats =
    {
        Beat("WingLeft", 1, 8f, 0.5f, "Idle"), Beat("WingRight", -1, 8f, 0.5f, "Idle"),
        Beat("WingLeft", 1, 28f, 2.2f, "Walk", "Run"), Beat("WingRight", -1, 28f, 2.2f, "Walk", "Run"),
    };

    private static MotionChannel Beat(string wing, float side, float degrees, float frequency, params string[] states)
    {
        var beat = CreatureMotions.WingFlap(wing, side, degrees, frequency);
        beat.States = states;
        return beat;
    }

    /// <summary>The player's kinds with models that can be seen: the same kinds, each stage's template dressed.</summary>
    public static DragonDatabase Visible(DragonDatabase kinds)
    {
        var copy = kinds.Copy<DragonDatabase>();
        // The templates are written into the copy's kinds, so the copy must own its kind objects,
        // or the given database would change too. Their order follows Models.
        foreach (var kind in copy.Dragons)
            kind.DragonTemplates = kind.Models.Select(shape => Template.FromBuilder(DragonModelBuilder.TemplateName(shape), parent => Dressed(DragonModelBuilder.Build(shape, parent)))).ToArray();
        return copy;
    }

    /// <summary>Gives a built creature model its renderers.</summary>
    public static SceneObject Dressed(SceneObject model)
    {
        var shape = model.GetComponent<DragonModel>()!.Shape;
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = BodyMeshes.GetValue(shape, BuildBody);
        body.Material = Skin;
        // Other parts are already in the merged body; a renderer here would draw them twice.
        foreach (Transform child in model.Transform.Children)
        {
            var part = child.SceneObject.GetComponent<DragonModelPart>();
            if (part is null || !IsWing(part.Part)) continue;
            var wing = child.SceneObject.AddComponent<MeshRenderer>();
            wing.Mesh = Unit(part.Part.Primitive);
            // The unit mesh holds no part colour, so the wing needs a material of its own instead
            // of Skin.
            wing.Material = new Material(part.Part.Name, part.Colour);
        }
        return model;
    }

    private static bool IsWing(ModelPart part) => part.Name.StartsWith("Wing", StringComparison.Ordinal);

    private static Mesh BuildBody(DragonShape shape)
    {
        var b = new MeshBuilder();
        foreach (var part in shape.Parts)
        {
            if (IsWing(part)) continue;
            // Vectors are rows here, so this scales, then turns, then moves; moving first would
            // scale and turn the offset too.
            var place = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(part.RotationEuler)) * Matrix4x4.CreateTranslation(part.Position);
            b.Append(Unit(part.Primitive), place, shape.ColourOf(part));
        }
        return b.Build(DragonModelBuilder.TemplateName(shape));
    }

    private static readonly Mesh UnitBox = Primitives.Cube(1f);
    private static readonly Mesh UnitSphere = Primitives.Sphere(0.5f, 10, 7);
    private static readonly Mesh UnitCylinder = Primitives.Cylinder(0.5f, 1f, 8);
    private static readonly Mesh UnitCone = Primitives.Cone(0.5f, 1f, 8);
    private static readonly Mesh UnitCapsule = Primitives.Capsule(0.5f, 1f, 8, 3);

    /// <summary>
    /// Any kind not listed becomes a capsule, so a newly added one is drawn as that instead of
    /// failing.
    /// </summary>
    private static Mesh Unit(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => UnitBox,
        PrimitiveKind.Sphere => UnitSphere,
        PrimitiveKind.Cylinder => UnitCylinder,
        PrimitiveKind.Cone => UnitCone,
        _ => UnitCapsule,
    };
}
