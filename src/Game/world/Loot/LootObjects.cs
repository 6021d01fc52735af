using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>One kind of loot object as authored: its name, its look and the items it holds.</summary>
public sealed record LootObjectDefinition(string Name, string Model, IReadOnlyList<ItemRef> Items, Color? Food = null);

/// <summary>
/// Makes loot objects: a pick-up that spins and bobs, holding an item collection. A collectable one
/// is taken by walking into it; one that is only shown (a dig offer) waits for its claim.
/// </summary>
public static class LootObjects
{
    public const float PickupRadius = 0.45f;

    public static SceneObject Build(LootObjectDefinition definition, ItemListData catalogue, Transform? parent, bool collectable)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var root = parent is null ? new SceneObject(definition.Name) : new SceneObject(definition.Name, parent);
        root.Layer = Layers.Pickup;
        var collection = root.AddComponent<ItemCollection>();
        collection.ItemListData = catalogue;
        collection.items = definition.Items.Select(r => new ItemRef(r.id, r.amount)).ToList();
        PickupModels.Build(definition.Model, root.Transform, definition.Food).AddComponent<PickupMotion>();
        if (collectable)
        {
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = PickupRadius;
            trigger.Center = new Vector3(0, 0.3f, 0);
            root.AddComponent<LootPickup>();
        }
        return root;
    }

    /// <summary>
    /// One template per loot object description, copying a pattern kept under an inactive holder in the scene being
    /// built, so the table can read what a template holds (the odds show it) without making a copy.
    /// </summary>
    public static IReadOnlyList<Template> Patterns(string holderName, IEnumerable<LootObjectDefinition> definitions, ItemListData catalogue, bool collectable)
    {
        var holder = new SceneObject(holderName);
        holder.SetActive(false);
        return definitions.Select(definition => Template.FromObject(Build(definition, catalogue, holder.Transform, collectable))).ToList();
    }

    /// <summary>The item collection a template's copies will hold, when the template copies a pattern.</summary>
    public static ItemCollection? CollectionOf(Template? template) =>
        template?.Source?.GetComponentInChildren<ItemCollection>(includeInactive: true);
}
