using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Puts food down for the creature: using a food item from the inventory drops a plate of it where
/// the feeder stands (in front of the creature), held whole until eating starts. What the creature
/// does meanwhile hangs on <see cref="OnFeed"/>; its eating calls <see cref="StartToConsume"/> and
/// <see cref="DestroyFood"/>.
/// </summary>
public sealed class FoodFeeder : Behaviour
{
    /// <summary>The food plate is food whatever its attributes say.</summary>
    public const int FoodItemId = 7;

    /// <summary>Seconds between the start of eating and the first bite showing.</summary>
    public const float ConsumeDelaySeconds = 1.5f;

    public ItemManager? itemManager;

    /// <summary>Raised when food is put down, before the plate appears.</summary>
    public GameEvent OnFeed = new();

    /// <summary>The food now on the plate; a new feeding replaces the reference.</summary>
    public SceneObject? food;

    /// <summary>What each food looks like lying on the ground, by item id.</summary>
    public Dictionary<int, Template> dropObjects = new();

    /// <summary>The look of a food without one of its own.</summary>
    public Template? defaultDropObject;

    /// <summary>Food is the food plate or anything that stills hunger.</summary>
    public static bool IsFood(InventoryItem? item) =>
        item is not null && (item.id == FoodItemId || item.GetAttribute(ItemAttributeKind.Hunger) is not null);

    /// <summary>The drop object of an item: its own look, else the default one.</summary>
    public Template? DropObjectOf(InventoryItem item) => dropObjects.GetValueOrDefault(item.id) ?? defaultDropObject;

    /// <summary>Puts the item down as food; anything that is not food is ignored.</summary>
    public void Feed(InventoryItem item)
    {
        if (!IsFood(item)) return;
        var drop = DropObjectOf(item);
        if (drop is null)
        {
            // without a plate the creature would wait for food that never comes
            Runtime.Log.Error($"The feeder '{Name}' has nothing to show {item.name} ({item.id}) with; it was not put down.");
            return;
        }
        OnFeed.Invoke();
        food = drop.Create(Transform.Position, System.Numerics.Quaternion.Identity);
        if (food.GetComponent<Consumer>() is { } consumer) consumer.Enabled = false;
    }

    /// <summary>Eating starts: the plate empties bite by bite from a moment later on.</summary>
    public void StartToConsume() => StartSequence(ConsumeSoon());

    public void DestroyFood()
    {
        if (SceneObject.IsAlive(food)) Destroy(food);
        food = null;
    }

    private IEnumerable<Wait> ConsumeSoon()
    {
        yield return Wait.Seconds(ConsumeDelaySeconds);
        if (SceneObject.IsAlive(food) && food!.GetComponent<Consumer>() is { } consumer) consumer.Enabled = true;
    }
}
