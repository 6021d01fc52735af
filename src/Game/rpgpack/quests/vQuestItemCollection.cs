using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A pick-up in the world that belongs to a gather quest. It sits beside the object's
/// <see cref="ItemCollection"/> (the items) and <see cref="vQuestTarget"/> (the quest): when the player
/// touches it, the items go into the player's item manager, the pick-up vanishes, and once the items
/// have arrived in the inventory its target acts, so the quest counts them.
/// </summary>
public sealed class vQuestItemCollection : Behaviour, ITriggerHandler
{
    public vQuestTarget? target;
    public ItemCollection? collection;
    public ItemManager? itemManager;
    public InventoryItem? questItem;
    public InventoryItem? itemInInventory;
    public int amountInCollection;
    public ThirdPersonController? cc;

    /// <summary>Only objects with this tag pick it up.</summary>
    public string playerTag = "Player";

    /// <summary>True once collected; a pick-up is collected once.</summary>
    public bool collected;

    protected override void OnCreate()
    {
        target ??= GetComponent<vQuestTarget>();
        collection ??= GetComponent<ItemCollection>();
        questItem = target?.quest?.gatherItem;
        amountInCollection = 0;
        if (questItem is null || collection is null) return;
        foreach (var entry in collection.items)
            if (entry.id == questItem.id) amountInCollection += entry.amount;
    }

    protected override void OnSceneStart()
    {
        cc ??= ThirdPersonController.Instance;
        itemManager ??= vQuestManager.Instance is { } log ? log.itemManager ?? log.GetComponent<ItemManager>() : cc?.GetComponent<ItemManager>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (collected || !other.Transform.Root.SceneObject.CompareTag(playerTag)) return;
        Collect();
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Picks the items up for the player: counts what is held, hands the items over and waits for them to arrive.</summary>
    public void Collect()
    {
        if (collected || collection is null || itemManager is null) return;
        collected = true;
        CollectItem();
        collection.CollectInto(itemManager);
        // the object stays (invisible) until the quest has counted: the wait runs on it
        foreach (var child in Transform.Children) child.SceneObject.SetActive(false);
    }

    /// <summary>Records how many of the quest item the player holds and starts waiting for the picked-up ones.</summary>
    public void CollectItem()
    {
        if (questItem is null || itemManager is null) return;
        itemInInventory = itemManager.GetItem(questItem.id);
        int start = itemInInventory is null ? 0 : itemManager.GetAmount(questItem.id);
        StartSequence(UpdateQuest(start));
    }

    private IEnumerable<Wait> UpdateQuest(int start)
    {
        yield return Wait.Seconds(collection?.onPressActionDelay ?? 0);
        // at least as many as expected: the player may pick up more of the item meanwhile
        yield return Wait.Until(() => itemManager!.GetAmount(questItem!.id) >= start + amountInCollection);
        itemInInventory ??= itemManager!.GetItem(questItem!.id);
        target?.OnTargetAction();
        if (collected) Destroy(SceneObject);
    }
}
