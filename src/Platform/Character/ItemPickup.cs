using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// Items lying in the world (a dropped sword, a chest's contents): an action trigger over an
/// <see cref="ItemCollection"/>. The action moves everything into the item manager of whoever acted,
/// lists each item on the <see cref="ItemCollectionDisplay"/>, and removes the pick-up once it is empty
/// (unless <see cref="KeepWhenEmpty"/>: a chest stays where it stands).
/// </summary>
public sealed class ItemPickup : ActionTrigger
{
    public const float MessageStaySeconds = 1.5f;
    public const float MessageFadeSeconds = 1f;

    /// <summary>Keep the object once everything was taken (a chest), instead of removing it (a dropped item).</summary>
    public bool KeepWhenEmpty { get; set; }

    public ItemCollection? Collection => GetComponent<ItemCollection>();

    /// <summary>Raised with who collected, after the items went into their inventory.</summary>
    public GameEvent<SceneObject> OnCollected { get; } = new();

    /// <summary>
    /// Lays <paramref name="item"/> at <paramref name="position"/>: a copy of <paramref name="look"/> when
    /// given (it gets a pick-up if it has none), else a small object with a trigger sphere.
    /// </summary>
    public static SceneObject Create(Template? look, ItemRef item, ItemListData? catalogue, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(item);
        var pickup = look?.Create() ?? new SceneObject("Dropped " + (item.name.Length > 0 ? item.name : "item " + item.id.ToString(CultureInfo.InvariantCulture)));
        pickup.Transform.Position = position;
        if (pickup.GetComponentInChildren<Collider>() is not { IsTrigger: true })
        {
            var volume = pickup.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 1f;
        }
        var collection = pickup.GetComponent<ItemCollection>() ?? pickup.AddComponent<ItemCollection>();
        collection.ItemListData ??= catalogue;
        collection.items.Add(item);
        if (pickup.GetComponent<ItemPickup>() is null) pickup.AddComponent<ItemPickup>();
        return pickup;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        OnDoAction.AddListener(Collect);
    }

    /// <summary>Moves the items into <paramref name="collector"/>'s item manager; nothing happens for one without.</summary>
    public void Collect(SceneObject collector)
    {
        var collection = Collection;
        var manager = collector.GetComponent<ItemManager>();
        if (collection is null || manager is null) return;
        var waiting = collection.items.Where(r => r.amount > 0).Select(r => (Item: r, Line: Describe(collection, manager, r))).ToList();
        if (collection.CollectInto(manager) == 0) return;
        var display = ItemCollectionDisplay.Instance;
        // a reference the inventory refused keeps its amount and is not listed as taken
        foreach (var (item, line) in waiting)
            if (item.amount <= 0) display?.FadeText(line, MessageStaySeconds, MessageFadeSeconds);
        OnCollected.Invoke(collector);
        if (collection.IsEmpty && !KeepWhenEmpty) Destroy(SceneObject);
    }

    private static string Describe(ItemCollection collection, ItemManager manager, ItemRef itemRef)
    {
        string name = collection.Definition(itemRef)?.name ?? manager.ItemListData?.Find(itemRef.id)?.name ?? itemRef.name;
        return itemRef.amount > 1 ? $"{name} x{itemRef.amount}" : name;
    }
}
