using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>One kind of loot object of the farm's field as authored: its look, how many lie about and what each holds.</summary>
public sealed record FarmLootDefinition(string Name, string Model, int Count, IReadOnlyList<ItemRef> Items);

/// <summary>
/// Something in the farm's field the creature strikes to knock its goods loose: it takes the hit
/// (so strikes find it) and bursts into bits of its own colour; the farm manager does the rest.
/// </summary>
public sealed class FarmLoot : Behaviour, IDamageReceiver
{
    public Color debrisColor = Color.White;

    /// <summary>Raised for every hit, with the hit.</summary>
    public GameEvent<Damage> OnHit = new();

    public void TakeDamage(Damage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        FarmLootObjects.Burst(Transform.Position + new Vector3(0, 0.5f, 0), debrisColor);
        OnHit.Invoke(damage);
    }
}

/// <summary>The looks of the farm's loot: a banded crate, a pumpkin on its leaves and a round haystack, each about a metre across.</summary>
public static class FarmLootObjects
{
    public static readonly IReadOnlyList<string> Models = new[] { "crate", "pumpkin", "haystack" };

    private static readonly Color Wood = Color.FromBytes(0xB0, 0x74, 0x3A);
    private static readonly Color WoodDark = Color.FromBytes(0x7A, 0x4A, 0x22);
    private static readonly Color Pumpkin = Color.FromBytes(0xF0, 0x8A, 0x24);
    private static readonly Color PumpkinRib = Color.FromBytes(0xD8, 0x6E, 0x14);
    private static readonly Color Stem = Color.FromBytes(0x6B, 0x8E, 0x23);
    private static readonly Color Leaf = Color.FromBytes(0x4E, 0x9A, 0x3C);
    private static readonly Color Hay = Color.FromBytes(0xE8, 0xC8, 0x5A);
    private static readonly Color HayShade = Color.FromBytes(0xC9, 0xA4, 0x3A);

    private static readonly Mesh Box = Primitives.Box(Vector3.One);
    private static readonly Mesh Sphere = Primitives.Sphere(0.5f, 14, 10);
    private static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 16);
    private static readonly Mesh Chip = Primitives.Box(new Vector3(0.12f));

    public static bool Exists(string model) => Models.Contains(model, StringComparer.Ordinal);

    /// <summary>A loot object on the ground at <paramref name="position"/>: solid, struck by the creature, holding the kind's items.</summary>
    public static SceneObject Build(FarmLootDefinition definition, ItemListData catalogue, Transform? parent, Vector3 position, float turn)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var root = parent is null ? new SceneObject(definition.Name) : new SceneObject(definition.Name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.FromEuler(0, turn, 0);
        var collection = root.AddComponent<ItemCollection>();
        collection.ItemListData = catalogue;
        collection.items = definition.Items.Select(r => new ItemRef(r.id, r.amount)).ToList();
        var loot = root.AddComponent<FarmLoot>();
        var model = new SceneObject("Model", root.Transform);
        var (size, debris) = Look(definition.Model, model);
        loot.debrisColor = debris;
        var body = root.AddComponent<BoxCollider>();
        body.Size = size;
        body.Center = new Vector3(0, size.Y / 2, 0);
        return root;
    }

    private static (Vector3 Size, Color Debris) Look(string name, SceneObject model)
    {
        switch (name)
        {
            case "crate":
                PickupModels.Part(model, "Box", Box, Wood, new Vector3(0, 0.45f, 0), new Vector3(0.9f));
                PickupModels.Part(model, "BandLow", Box, WoodDark, new Vector3(0, 0.2f, 0), new Vector3(0.94f, 0.12f, 0.94f));
                PickupModels.Part(model, "BandHigh", Box, WoodDark, new Vector3(0, 0.7f, 0), new Vector3(0.94f, 0.12f, 0.94f));
                PickupModels.Part(model, "Brace", Box, WoodDark, new Vector3(0, 0.45f, 0.46f), new Vector3(0.12f, 0.86f, 0.04f));
                return (new Vector3(0.9f), Wood);
            case "pumpkin":
                for (int i = 0; i < 3; i++)
                {
                    var leaf = PickupModels.Part(model, "Leaf", Sphere, Leaf, new Vector3(0, 0.04f, 0), new Vector3(0.55f, 0.06f, 0.32f));
                    leaf.Transform.LocalRotation = Rotations.FromEuler(0, 60f * i + 15f, 0);
                    leaf.Transform.LocalPosition += Vector3.Transform(new Vector3(0.38f, 0, 0), leaf.Transform.LocalRotation);
                }
                PickupModels.Part(model, "Body", Sphere, Pumpkin, new Vector3(0, 0.32f, 0), new Vector3(0.8f, 0.6f, 0.8f));
                PickupModels.Part(model, "RibA", Sphere, PumpkinRib, new Vector3(0, 0.32f, 0), new Vector3(0.84f, 0.56f, 0.36f));
                PickupModels.Part(model, "RibB", Sphere, PumpkinRib, new Vector3(0, 0.32f, 0), new Vector3(0.36f, 0.56f, 0.84f));
                PickupModels.Part(model, "Stem", Cylinder, Stem, new Vector3(0, 0.68f, 0), new Vector3(0.08f, 0.18f, 0.08f));
                return (new Vector3(0.8f, 0.7f, 0.8f), Pumpkin);
            case "haystack":
                PickupModels.Part(model, "Stack", Cylinder, Hay, new Vector3(0, 0.35f, 0), new Vector3(1.0f, 0.7f, 1.0f));
                PickupModels.Part(model, "Band", Cylinder, HayShade, new Vector3(0, 0.3f, 0), new Vector3(1.03f, 0.1f, 1.03f));
                PickupModels.Part(model, "Top", Cone, HayShade, new Vector3(0, 0.92f, 0), new Vector3(1.05f, 0.45f, 1.05f));
                return (new Vector3(1.0f, 1.1f, 1.0f), Hay);
            default: throw new ArgumentException($"There is no farm loot look named \"{name}\" (known: {string.Join(", ", Models)}).", nameof(name));
        }
    }

    /// <summary>A handful of chips flying apart and shrinking away: the look of a loot object knocked open.</summary>
    public static SceneObject Burst(Vector3 position, Color color, int chips = 7)
    {
        var burst = new SceneObject("Burst");
        burst.Transform.Position = position;
        for (int i = 0; i < chips; i++)
        {
            var chip = PickupModels.Part(burst, "Chip", Chip, color, Vector3.Zero, Vector3.One);
            float angle = MathF.Tau * i / chips;
            var to = new Vector3(MathF.Cos(angle) * 0.9f, 0.5f + 0.3f * (i % 3), MathF.Sin(angle) * 0.9f);
            chip.Transform.MoveLocalTo(to, 0.45f, Ease.OutQuad);
            chip.Transform.ScaleTo(0.01f, 0.5f, Ease.InQuad);
        }
        Component.Destroy(burst, 0.55f);
        return burst;
    }
}
