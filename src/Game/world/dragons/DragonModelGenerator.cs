/*
 * Assembles a DragonShape, a flat list of named primitives, from a kind's palette, shape detail
 * and stage. Generate works out the stage's factors and passes one Parts collector through the Add
 * methods, each of which appends its piece of the body. Those methods work in unscaled model
 * units, and Parts applies the overall size to whatever they add, so they must not apply it
 * themselves. The tail has to be added before the detail, because tail spikes are placed from the
 * Tail value AddTail returns. Nothing is kept between calls.
 */
using System.Numerics;

namespace Tovlabrin.Game.World;

/// <summary>
/// Builds a kind's model for an evolution stage from primitives: a round body, a big head with big
/// eyes, stubby legs, small wings and a tail, plus the kind's shape detail. Each stage is larger;
/// wings and the detail grow faster than the body, while head and eyes grow slower, so a hatchling
/// looks like a baby and a last-stage creature like a grown dragon.
/// </summary>
public static class DragonModelGenerator
{
    public static DragonShape Generate(string kind, DragonPalette palette, ShapeDetail detail, int stage)
    {
        if (stage < 0) throw new ArgumentOutOfRangeException(nameof(stage), stage, "An evolution stage is 0 or more.");
        var parts = new Parts(1f + 0.3f * stage);
        // These factors shrink head and eyes relative to the body, on top of the overall size. At
        // stage 2 the size is 1.6 and the head factor 0.84, so the head still ends up about 1.34
        // times its stage 0 size.
        float head = 1f - 0.08f * stage;
        float eye = 1f - 0.1f * stage;

        parts.Add("Body", PrimitiveKind.Sphere, new(0, 0.6f, 0), default, new(1f, 0.9f, 1.1f), ColourRole.Primary);
        // Reaches z 0.575 against the body's 0.55, so the second colour shows at the front instead
        // of vanishing inside the body.
        parts.Add("Belly", PrimitiveKind.Sphere, new(0, 0.52f, 0.2f), default, new(0.7f, 0.65f, 0.75f), ColourRole.Secondary);
        AddLegs(parts, stage);
        AddHead(parts, head, eye);
        AddWings(parts, stage);
        var tail = AddTail(parts, stage);
        // Exactly one detail is added; a new ShapeDetail value needs its own case or generation
        // throws.
        switch (detail)
        {
            case ShapeDetail.Horns: AddHorns(parts, head, stage); break;
            case ShapeDetail.Crest: AddCrest(parts, head, stage); break;
            case ShapeDetail.TailSpikes: AddTailSpikes(parts, tail, stage); break;
            case ShapeDetail.EarFins: AddEarFins(parts, head, stage); break;
            default: throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown shape detail.");
        }
        return new DragonShape(kind, stage, palette, parts.List);
    }

    /// <summary>
    /// Each leg's centre sits at half its length, so the feet stay at y 0 whatever the length. At
    /// stage 0 the length is 0.28 and the centre 0.14.
    /// </summary>
    private static void AddLegs(Parts parts, int stage)
    {
        float length = 0.28f + 0.04f * stage;
        var scale = new Vector3(0.26f, length, 0.26f);
        parts.Add("LegFrontLeft", PrimitiveKind.Cylinder, new(-0.32f, length / 2, 0.28f), default, scale, ColourRole.Primary);
        parts.Add("LegFrontRight", PrimitiveKind.Cylinder, new(0.32f, length / 2, 0.28f), default, scale, ColourRole.Primary);
        parts.Add("LegBackLeft", PrimitiveKind.Cylinder, new(-0.32f, length / 2, -0.28f), default, scale, ColourRole.Primary);
        parts.Add("LegBackRight", PrimitiveKind.Cylinder, new(0.32f, length / 2, -0.28f), default, scale, ColourRole.Primary);
    }

    /// <summary>
    /// The head's centre stays fixed while most offsets shrink with the head factor, which keeps
    /// the features on its surface. Eye sizes follow their own factor.
    /// </summary>
    private static void AddHead(Parts parts, float head, float eye)
    {
        var centre = new Vector3(0, 1.2f, 0.38f);
        parts.Add("Head", PrimitiveKind.Sphere, centre, default, new(0.85f * head, 0.8f * head, 0.85f * head), ColourRole.Primary);
        parts.Add("Snout", PrimitiveKind.Sphere, centre + new Vector3(0, -0.12f * head, 0.38f * head), default, new(0.45f * head, 0.32f * head, 0.35f * head), ColourRole.Secondary);
        // The x sign mirrors one set of formulas to both sides: -1 is left, 1 is right.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            parts.Add("Nostril" + side, PrimitiveKind.Sphere, centre + new Vector3(x * 0.08f * head, -0.06f * head, 0.55f * head), default, new(0.05f), ColourRole.Dark);
            var white = centre + new Vector3(x * 0.2f * head, 0.08f, 0.3f * head);
            parts.Add("EyeWhite" + side, PrimitiveKind.Sphere, white, default, new(0.26f * eye), ColourRole.White);
            // Pushed forward so that its front, at 0.155 times the eye factor, stands clear of the
            // white's 0.13.
            parts.Add("EyeIris" + side, PrimitiveKind.Sphere, white + new Vector3(0, 0, 0.07f * eye), default, new(0.17f * eye), ColourRole.Eye);
            parts.Add("EyePupil" + side, PrimitiveKind.Sphere, white + new Vector3(0, 0, 0.11f * eye), default, new(0.09f * eye), ColourRole.Dark);
        }
    }

    private static void AddWings(Parts parts, int stage)
    {
        // Half the span goes into the wing's centre below, so before tilting the inner edge stays
        // at 0.45 while the wing grows outwards: it reaches 0.75 at stage 0 and 1.45 at stage 2.
        float span = 0.3f + 0.35f * stage;
        var scale = new Vector3(span, 0.05f, 0.35f + 0.15f * stage);
        // tilted up at the tips, and a little more so as the wings grow
        float lift = 25f + 5f * stage;
        // The left wing mirrors the right, so its x position, yaw and roll all take the opposite
        // sign.
        parts.Add("WingLeft", PrimitiveKind.Box, new(-(0.45f + span / 2), 0.95f, -0.12f), new(0, -10f, -lift), scale, ColourRole.Secondary);
        parts.Add("WingRight", PrimitiveKind.Box, new(0.45f + span / 2, 0.95f, -0.12f), new(0, 10f, lift), scale, ColourRole.Secondary);
    }

    /// <summary>The tail's base point, direction and length, for details that sit on it.</summary>
    private readonly record struct Tail(Vector3 Base, Vector3 Direction, float Length);

    private static Tail AddTail(Parts parts, int stage)
    {
        float length = 0.55f + 0.2f * stage;
        // pointing back and a little up: the cone's +Y tipped 75 degrees towards -Z
        const float tilt = -75f;
        // The unit vector along the tilted cone, about (0, 0.26, -0.97). It repeats the angle in
        // tilt, so the two must change together or the spikes leave the tail.
        var direction = new Vector3(0, MathF.Cos(75f * MathF.PI / 180f), -MathF.Sin(75f * MathF.PI / 180f));
        var tailBase = new Vector3(0, 0.42f, -0.5f);
        // A part is placed by its centre, so half the length along the direction puts the cone's
        // wide end on the base point.
        parts.Add("Tail", PrimitiveKind.Cone, tailBase + direction * (length / 2), new(tilt, 0, 0), new(0.32f, length, 0.32f), ColourRole.Primary);
        // Left unscaled, because the spikes placed from it are scaled when they are added.
        return new Tail(tailBase, direction, length);
    }

    private static void AddHorns(Parts parts, float head, int stage)
    {
        float length = 0.16f + 0.14f * stage;
        float thickness = 0.1f + 0.03f * stage;
        // Slightly below the crown at 1.2 + 0.4 * head, since the horns stand to the side, where
        // the head curves down.
        float top = 1.2f + 0.36f * head;
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            // The negative X angle tips the horn back and the Z angle leans it outwards on its own
            // side. Raising the centre by 0.45 of the length, not half, sinks the root a little
            // into the head.
            parts.Add("Horn" + side, PrimitiveKind.Cone, new(x * 0.17f * head, top + length * 0.45f, 0.3f), new(-25f, 0, -x * 12f), new(thickness, length, thickness), ColourRole.Horn);
            // a grown dragon carries a second, smaller pair behind the first
            if (stage >= 2)
                parts.Add("HornBack" + side, PrimitiveKind.Cone, new(x * 0.24f * head, top + length * 0.25f, 0.14f), new(-40f, 0, -x * 20f), new(thickness * 0.7f, length * 0.6f, thickness * 0.7f), ColourRole.Horn);
        }
    }

    private static void AddCrest(Parts parts, float head, int stage)
    {
        int count = 3 + 2 * stage;
        float height = 0.16f + 0.08f * stage;
        var from = new Vector3(0, 1.2f + 0.4f * head, 0.35f);
        var to = new Vector3(0, 1.05f, -0.35f);
        for (int i = 0; i < count; i++)
        {
            // Spreads the cones evenly from the crown to the body's top, both ends included: three
            // cones sit at 0, 0.5 and 1. The cast avoids integer division, and the test for one
            // cone avoids dividing by zero.
            var at = Vector3.Lerp(from, to, count == 1 ? 0 : i / (float)(count - 1));
            parts.Add("Crest" + i, PrimitiveKind.Cone, at + new Vector3(0, height * 0.4f, 0), new(-20f, 0, 0), new(0.06f, height, 0.22f), ColourRole.Secondary);
        }
    }

    private static void AddTailSpikes(Parts parts, Tail tail, int stage)
    {
        int count = 2 + stage;
        float length = 0.12f + 0.06f * stage;
        for (int i = 0; i < count; i++)
        {
            // Dividing by count + 1 keeps spikes off both the base and the tip: two spikes sit at
            // one third and two thirds of the length.
            float along = (i + 1) / (float)(count + 1) * tail.Length;
            // sit on the tail's upper surface, which narrows towards the tip
            float radius = 0.16f * (1 - along / tail.Length);
            // With the base radius of 0.16, half the tail's width, the lift is about 0.107 at one
            // third of the way and 0.053 at two thirds.
            var at = tail.Base + tail.Direction * along + new Vector3(0, radius + length * 0.4f, 0);
            parts.Add("TailSpike" + i, PrimitiveKind.Cone, at, new(-20f, 0, 0), new(0.09f, length, 0.09f), ColourRole.Horn);
        }
    }

    private static void AddEarFins(Parts parts, float head, int stage)
    {
        // Also moves the fin's centre outwards below, so a longer fin extends away from the head's
        // side and not deeper into it.
        float length = 0.28f + 0.14f * stage;
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
            parts.Add("EarFin" + side, PrimitiveKind.Cone, new(x * (0.42f * head + length * 0.35f), 1.3f, 0.3f), new(-15f, 0, -x * 65f), new(0.2f + 0.05f * stage, length, 0.06f), ColourRole.Secondary);
    }

    /// <summary>Collects parts, scaling every position and size by the stage's overall size.</summary>
    private sealed class Parts
    {
        private readonly float _size;

        public Parts(float size) => _size = size;

        public List<ModelPart> List { get; } = new();

        /// <summary>
        /// Rotation is left alone, as size does not affect angles. Scaling positions about the
        /// origin keeps the feet on the ground. Names should stay unique within a model, because
        /// DragonShape.Part returns the first match.
        /// </summary>
        public void Add(string name, PrimitiveKind primitive, Vector3 position, Vector3 rotation, Vector3 scale, ColourRole role) =>
            List.Add(new ModelPart(name, primitive, position * _size, rotation, scale * _size, role));
    }
}
