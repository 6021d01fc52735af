/*
 * Assembles pick-up looks out of a few shared primitive meshes. Build creates a model object under
 * the caller's transform and fills it according to the name; the plate and the coin have methods
 * of their own, which fill a model the caller supplies. All of them go through Part, which places,
 * scales and colours one mesh under its parent, and the caller then turns the parts that need it.
 * Nothing is kept between calls beyond the fixed names, colours and meshes.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.World;

/// <summary>
/// The low-poly looks of the things that lie about in the games: coins are gold discs, gems
/// violet-cyan diamonds, food a plate, and a few keepsakes. Each is about half a unit across and
/// stands on its origin.
/// </summary>
public static class PickupModels
{
    /// <summary>
    /// Must list the same names as the cases in Build: Exists answers from this list, while Build
    /// goes by its switch, so a new look has to be added to both.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { "plate", "book", "star", "heart", "bottle", "crate", "trophy", "coin", "gem" };

    public static readonly Color Gold = Color.FromBytes(0xF6, 0xC3, 0x3B);
    public static readonly Color GoldEdge = Color.FromBytes(0xC8, 0x8A, 0x12);
    public static readonly Color DefaultFood = Color.FromBytes(0xE5, 0x9A, 0x55);
    private static readonly Color Dish = Color.FromBytes(0xF7, 0xF3, 0xEA);
    private static readonly Color DishRim = Color.FromBytes(0x9F, 0xC6, 0xE8);
    private static readonly Color GemViolet = Color.FromBytes(0x9B, 0x5C, 0xF6);
    private static readonly Color GemCyan = Color.FromBytes(0x4F, 0xD8, 0xEB);
    private static readonly Color Cover = Color.FromBytes(0x5B, 0x7F, 0xD6);
    private static readonly Color Pages = Color.FromBytes(0xFB, 0xF6, 0xE4);
    private static readonly Color HeartRed = Color.FromBytes(0xE8, 0x4A, 0x5F);
    private static readonly Color Glass = Color.FromBytes(0x58, 0xC9, 0x8F);
    private static readonly Color Cork = Color.FromBytes(0xB5, 0x83, 0x4C);
    private static readonly Color Wood = Color.FromBytes(0xB0, 0x74, 0x3A);
    private static readonly Color WoodDark = Color.FromBytes(0x7A, 0x4A, 0x22);

    /// <summary>
    /// These meshes are one unit across and are shared by the parts built from them, so a part's
    /// scale reads directly as its size: a scale of 0.46 gives a disc 0.46 wide.
    /// </summary>
    private static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 14);
    private static readonly Mesh Box = Primitives.Box(Vector3.One);
    private static readonly Mesh Sphere = Primitives.Sphere(0.5f, 12, 8);
    private static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 8);

    /// <summary>
    /// Ordinal, as the switch in Build is: "Coin" does not match "coin".
    /// </summary>
    public static bool Exists(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>Builds the named look under <paramref name="parent"/>; <paramref name="food"/> colours what lies on a plate.</summary>
    public static SceneObject Build(string name, Transform parent, Color? food = null)
    {
        // The look gets an object of its own below the parent, so callers can spin, bob or enlarge
        // it without moving the parent, which may carry a collider.
        var model = new SceneObject("Model", parent);
        switch (name)
        {
            case "plate": Plate(model, food ?? DefaultFood, stages: 1); break;
            case "book":
                Part(model, "Cover", Box, Cover, new Vector3(0, 0.06f, 0), new Vector3(0.34f, 0.1f, 0.42f));
                // The pages are thinner than the cover (0.08 against 0.1) but shifted along x, so
                // they reach 0.18 where the cover ends at 0.17 and show along that one side.
                Part(model, "Pages", Box, Pages, new Vector3(0.02f, 0.06f, 0), new Vector3(0.32f, 0.08f, 0.38f));
                break;
            case "star":
                Part(model, "Core", Sphere, Gold, new Vector3(0, 0.3f, 0), new Vector3(0.22f));
                for (int i = 0; i < 5; i++)
                {
                    var arm = Part(model, "Arm", Cone, Gold, new Vector3(0, 0.3f, 0), new Vector3(0.14f, 0.22f, 0.14f));
                    arm.Transform.LocalRotation = Rotations.FromEuler(0, 0, 72f * i);
                    // The arm is moved out along its own turned axis, so the rotation must be set
                    // first. Arm 0 ends up at height 0.45; arm 1, turned 72 degrees, at 0.3 + 0.15
                    // × cos 72° ≈ 0.346.
                    arm.Transform.LocalPosition += Vector3.Transform(new Vector3(0, 0.15f, 0), arm.Transform.LocalRotation);
                }
                break;
            case "heart":
                Part(model, "Left", Sphere, HeartRed, new Vector3(-0.09f, 0.36f, 0), new Vector3(0.22f));
                Part(model, "Right", Sphere, HeartRed, new Vector3(0.09f, 0.36f, 0), new Vector3(0.22f));
                Flipped(Part(model, "Point", Cone, HeartRed, new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.24f, 0.2f)));
                break;
            case "bottle":
                Part(model, "Body", Cylinder, Glass, new Vector3(0, 0.14f, 0), new Vector3(0.2f, 0.28f, 0.2f));
                // Starts at 0.27, just inside the body, whose top is at 0.28, so no gap shows
                // between them; the cork sinks into the neck in the same way.
                Part(model, "Neck", Cylinder, Glass, new Vector3(0, 0.33f, 0), new Vector3(0.08f, 0.12f, 0.08f));
                Part(model, "Cork", Cylinder, Cork, new Vector3(0, 0.41f, 0), new Vector3(0.09f, 0.05f, 0.09f));
                break;
            case "crate":
                Part(model, "Box", Box, Wood, new Vector3(0, 0.2f, 0), new Vector3(0.4f));
                // Slightly wider than the box, so it stands out 0.01 on each side; faces in the
                // same plane would flicker.
                Part(model, "Band", Box, WoodDark, new Vector3(0, 0.2f, 0), new Vector3(0.42f, 0.08f, 0.42f));
                break;
            case "trophy":
                Part(model, "Base", Box, WoodDark, new Vector3(0, 0.04f, 0), new Vector3(0.24f, 0.08f, 0.24f));
                Part(model, "Stem", Cylinder, Gold, new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.16f, 0.06f));
                Flipped(Part(model, "Cup", Cone, Gold, new Vector3(0, 0.34f, 0), new Vector3(0.3f, 0.24f, 0.3f)));
                break;
            case "coin": Coin(model); break;
            case "gem":
                Part(model, "Crown", Cone, GemCyan, new Vector3(0, 0.34f, 0), new Vector3(0.3f, 0.14f, 0.3f));
                Flipped(Part(model, "Pavilion", Cone, GemViolet, new Vector3(0, 0.27f, 0), new Vector3(0.3f, 0.26f, 0.3f)));
                break;
            default: throw new ArgumentException($"There is no pick-up look named \"{name}\" (known: {string.Join(", ", Names)}).", nameof(name));
        }
        return model;
    }

    /// <summary>A gold disc standing on its edge, so it flashes as it turns.</summary>
    public static void Coin(SceneObject model)
    {
        // CoinField.CoinReach is based on half this width (0.23), so the two must change together.
        var disc = Part(model, "Disc", Cylinder, Gold, new Vector3(0, 0.32f, 0), new Vector3(0.46f, 0.07f, 0.46f));
        disc.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        // Narrower than the disc but 0.01 thicker, so it shows on both sides as a darker centre.
        var face = Part(model, "Face", Cylinder, GoldEdge, new Vector3(0, 0.32f, 0), new Vector3(0.3f, 0.08f, 0.3f));
        face.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
    }

    /// <summary>
    /// A plate with its meal: the dish first, then one heap per stage of eating, biggest first, of
    /// which only the first shows. With more than four children an eater takes the first for the dish.
    /// </summary>
    public static void Plate(SceneObject model, Color food, int stages)
    {
        // The rim added below inherits this scale: its 1.06 width becomes about 0.66 and its 0.6
        // height 0.03.
        var dish = Part(model, "Dish", Cylinder, Dish, new Vector3(0, 0.025f, 0), new Vector3(0.62f, 0.05f, 0.62f));
        // the rim hangs under the dish, so the dish stays the one child that is not a portion
        Part(dish, "Rim", Cylinder, DishRim, new Vector3(0, -0.1f, 0), new Vector3(1.06f, 0.6f, 1.06f));
        for (int i = 0; i < stages; i++)
        {
            // Stages shrink by a fifth: 1, 0.8, 0.6, 0.4, 0.2. A sixth would have size zero, so
            // five is the useful limit.
            float size = 1f - 0.2f * i;
            var heap = new SceneObject($"Portion {i}", model.Transform);
            // Height and position shrink together, so a smaller heap still sits slightly sunk into
            // the dish.
            Part(heap, "Heap", Sphere, food, new Vector3(0, 0.08f * size, 0), new Vector3(0.42f * size, 0.2f * size, 0.42f * size));
            Part(heap, "Top", Sphere, Color.Lerp(food, Color.White, 0.25f), new Vector3(0.06f, 0.15f * size, 0.04f), new Vector3(0.18f * size));
            heap.SetActive(i == 0);
        }
    }

    // a cone upside down: a point at the bottom
    private static void Flipped(SceneObject part) => part.Transform.LocalRotation = Rotations.FromEuler(180, 0, 0);

    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        // Position and scale are relative to the parent, so a part hung under a scaled part is
        // scaled with it.
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material per part, so recolouring one leaves the others alone, unlike the mesh,
        // which is shared.
        renderer.Material = new Material(name, color);
        return part;
    }
}
