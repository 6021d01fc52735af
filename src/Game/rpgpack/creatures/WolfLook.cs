using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Creatures;

/// <summary>
/// The look of a grey wolf from low-poly primitives: a long body on four thin legs, a head with a
/// pointed snout, upright ears, amber eyes and a bushy tail. Nothing round or stubby about it, so it
/// never reads as one of the player's dragon friends. The body is one merged mesh; the legs and the
/// tail are parts of their own so they can move. Stands on its origin, facing +Z, about 1.2 long.
/// </summary>
public static class WolfLook
{
    public const string ModelPart = "Model";
    public const string TailPart = "Tail";
    public static readonly string[] LegParts = { "LegFrontLeft", "LegFrontRight", "LegBackLeft", "LegBackRight" };

    /// <summary>Height of the shoulders: where a health bar floats above.</summary>
    public const float Height = 1.15f;

    public static readonly Color Fur = Color.FromBytes(0x8C, 0x91, 0x9B);
    public static readonly Color DarkFur = Color.FromBytes(0x5C, 0x62, 0x6E);
    public static readonly Color PaleFur = Color.FromBytes(0xCF, 0xD2, 0xD8);
    private static readonly Color Nose = Color.FromBytes(0x26, 0x26, 0x2C);
    private static readonly Color Eye = Color.FromBytes(0xF2, 0xB3, 0x3D);

    private static readonly Material Skin = new("Wolf", Color.White) { VertexColors = true };
    private static readonly Lazy<Mesh> Body = new(BuildBody);
    private static readonly Lazy<Mesh> Leg = new(BuildLeg);
    private static readonly Lazy<Mesh> Tail = new(BuildTail);

    /// <summary>Builds the model under <paramref name="root"/>: a "Model" part holding everything that falls when the wolf dies.</summary>
    public static SceneObject Build(SceneObject root)
    {
        var model = new SceneObject(ModelPart, root.Transform);
        Draw(model, Body.Value);
        var hips = new[] { new Vector3(-0.14f, 0.5f, 0.36f), new Vector3(0.14f, 0.5f, 0.36f), new Vector3(-0.14f, 0.5f, -0.34f), new Vector3(0.14f, 0.5f, -0.34f) };
        for (int i = 0; i < hips.Length; i++)
        {
            var leg = new SceneObject(LegParts[i], model.Transform);
            leg.Transform.LocalPosition = hips[i];
            Draw(leg, Leg.Value);
        }
        var tail = new SceneObject(TailPart, model.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0.7f, -0.5f);
        Draw(tail, Tail.Value);
        return model;
    }

    /// <summary>The legs swinging in diagonal pairs while it runs, and the tail always a little.</summary>
    public static IEnumerable<MotionChannel> Motion(string runState)
    {
        float[] phases = { 0f, 0.5f, 0.5f, 0f };
        for (int i = 0; i < LegParts.Length; i++) yield return LegSwing(LegParts[i], 38f, 3.2f, phases[i], runState);
        yield return CreatureMotions.TailSway(TailPart, 12f);
    }

    private static MotionChannel LegSwing(string part, float degrees, float frequency, float phase, string state) => new()
    {
        Part = part,
        Property = MotionProperty.Rotation,
        Amplitude = new Vector3(degrees, 0, 0),
        Frequency = frequency,
        Phase = phase,
        States = new[] { state },
    };

    /// <summary>The fall: the model rolls onto its side and settles on the ground.</summary>
    public static AnimationClip DeathClip(float seconds) =>
        new AnimationClip("WolfDeath", seconds, loop: false)
            .AddTrack(ModelPart, ClipProperty.LocalEulerAngles, new Keyframe(0, Vector3.Zero), new Keyframe(seconds * 0.7f, new Vector3(0, 0, 95)), new Keyframe(seconds, new Vector3(0, 0, 88)))
            .AddTrack(ModelPart, ClipProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(seconds * 0.7f, new Vector3(0.25f, 0.22f, 0)), new Keyframe(seconds, new Vector3(0.25f, 0.2f, 0)));

    private static void Draw(SceneObject part, Mesh mesh)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Skin;
    }

    private static Mesh BuildBody()
    {
        var sphere = Primitives.Sphere(0.5f, 10, 7);
        var cone = Primitives.Cone(0.5f, 1f, 8);
        var box = Primitives.Box(Vector3.One);
        var b = new MeshBuilder();
        // a long, lean body: a darker back over a paler belly, the chest deeper than the hind quarters
        b.Append(sphere, Place(new Vector3(0, 0.64f, -0.05f), new Vector3(0.4f, 0.4f, 1.0f)), Fur);
        b.Append(sphere, Place(new Vector3(0, 0.74f, -0.05f), new Vector3(0.3f, 0.2f, 0.85f)), DarkFur);
        b.Append(sphere, Place(new Vector3(0, 0.6f, 0.3f), new Vector3(0.42f, 0.48f, 0.48f)), PaleFur);
        // the neck reaching forward and up to a narrow head
        b.Append(sphere, Place(new Vector3(0, 0.82f, 0.5f), new Vector3(0.26f, 0.34f, 0.34f), 35f), Fur);
        b.Append(sphere, Place(new Vector3(0, 0.98f, 0.68f), new Vector3(0.3f, 0.28f, 0.36f)), Fur);
        // the long snout, pointing forward, with its dark nose
        b.Append(cone, Place(new Vector3(0, 0.95f, 0.92f), new Vector3(0.2f, 0.34f, 0.17f), 90f), Fur);
        b.Append(box, Place(new Vector3(0, 0.89f, 0.86f), new Vector3(0.12f, 0.06f, 0.24f)), PaleFur);
        b.Append(sphere, Place(new Vector3(0, 0.95f, 1.08f), new Vector3(0.06f, 0.05f, 0.05f)), Nose);
        // upright pointed ears and amber eyes
        b.Append(cone, Place(new Vector3(-0.09f, 1.17f, 0.62f), new Vector3(0.1f, 0.2f, 0.07f), 0, 0, 12f), DarkFur);
        b.Append(cone, Place(new Vector3(0.09f, 1.17f, 0.62f), new Vector3(0.1f, 0.2f, 0.07f), 0, 0, -12f), DarkFur);
        b.Append(sphere, Place(new Vector3(-0.085f, 1.02f, 0.82f), new Vector3(0.05f)), Eye);
        b.Append(sphere, Place(new Vector3(0.085f, 1.02f, 0.82f), new Vector3(0.05f)), Eye);
        return b.Build("WolfBody");
    }

    private static Mesh BuildLeg()
    {
        var b = new MeshBuilder();
        // from the hip down to the ground, so the leg swings about its top
        b.Append(Primitives.Cylinder(0.5f, 1f, 6), Place(new Vector3(0, -0.24f, 0), new Vector3(0.1f, 0.48f, 0.11f)), Fur);
        b.Append(Primitives.Box(Vector3.One), Place(new Vector3(0, -0.47f, 0.03f), new Vector3(0.11f, 0.06f, 0.15f)), DarkFur);
        return b.Build("WolfLeg");
    }

    private static Mesh BuildTail()
    {
        var cone = Primitives.Cone(0.5f, 1f, 8);
        var b = new MeshBuilder();
        // bushy, hanging back and down, with a pale tip
        b.Append(cone, Place(new Vector3(0, -0.12f, -0.2f), new Vector3(0.2f, 0.5f, 0.2f), -125f), Fur);
        b.Append(cone, Place(new Vector3(0, -0.27f, -0.4f), new Vector3(0.12f, 0.16f, 0.12f), -125f), PaleFur);
        return b.Build("WolfTail");
    }

    private static Matrix4x4 Place(Vector3 position, Vector3 scale, float pitch = 0, float yaw = 0, float roll = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(position);
}
