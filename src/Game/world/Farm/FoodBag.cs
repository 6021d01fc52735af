using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The food in the player's inventory, one slot per kind with how many are held. Using a slot takes
/// one of that food out of the inventory and raises <see cref="OnUseItem"/> with it; the slots
/// follow every change of the inventory.
/// </summary>
public sealed class FoodBag : UiBehaviour
{
    public ItemManager? itemManager;

    /// <summary>Where the slots go.</summary>
    public Transform? content;

    /// <summary>One slot: its root carries an <see cref="ItemSlot"/> and a <see cref="Button"/>.</summary>
    public Template? slotTemplate;

    /// <summary>Shown while there is no food to use.</summary>
    public SceneObject? emptyNote;

    /// <summary>Asked before an item is used (the creature may be busy eating); unset allows it.</summary>
    public Func<bool>? canUse;

    /// <summary>Raised with the item used; it leaves the inventory in the same step.</summary>
    public GameEvent<InventoryItem> OnUseItem = new();

    /// <summary>Takes the food out and saves, as every use of an item does; without one the bag takes it out itself.</summary>
    public Economy.UserInventoryHandler? handler;

    protected override void OnSceneStart()
    {
        itemManager?.OnChangeItems.AddListener(Refresh);
        Refresh();
    }

    /// <summary>The kinds of food held, in the order first held, each with its total.</summary>
    public IReadOnlyList<InventoryItem> Foods() => itemManager is null
        ? Array.Empty<InventoryItem>()
        : itemManager.Items.Where(FoodFeeder.IsFood).GroupBy(i => i.id)
            .Select(g => { var total = g.First().NewStack(g.Sum(i => i.amount)); return total; }).ToList();

    public void Refresh()
    {
        if (!IsAlive(content)) return;
        foreach (var child in content!.Children.ToArray()) Destroy(child.SceneObject);
        var foods = Foods();
        emptyNote?.SetActive(foods.Count == 0);
        if (slotTemplate is null) return;
        foreach (var food in foods)
        {
            var slotObject = slotTemplate.Create(content);
            slotObject.Name = "Food" + food.id;
            slotObject.GetComponentInChildren<ItemSlot>()?.AddItem(food);
            int id = food.id;
            slotObject.GetComponentInChildren<Button>()?.OnClick.AddListener(() => Use(id));
        }
    }

    /// <summary>Uses one of the food with that id; false when none is held or it cannot be used now.</summary>
    public bool Use(int id)
    {
        if (itemManager is null || canUse?.Invoke() == false) return false;
        if (IsAlive(handler))
            return handler!.UseItem(id, item =>
            {
                if (!FoodFeeder.IsFood(item)) return false;
                OnUseItem.Invoke(item);
                return true;
            });
        var stack = itemManager.GetItems(id).LastOrDefault(FoodFeeder.IsFood);
        if (stack is null) return false;
        var used = stack.NewStack(1);
        if (!itemManager.RemoveItem(id, 1)) return false;
        OnUseItem.Invoke(used);
        return true;
    }
}
