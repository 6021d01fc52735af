using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A pick-up in the world that belongs to a gather quest. It sits beside the object's
/// <see cref="ItemPickup"/> and <see cref="ItemCollection"/> (the items) and <see cref="vQuestTarget"/>
/// (the quest): when the player collects it, the pick-up vanishes, and once the items have arrived in
/// the player's inventory its target acts, so the quest counts them.
/// </summary>
public sealed class vQuestItemCollection : Behaviour
{
    public vQuestTarget? target;
    public ItemPickup? pickup;
    public ItemCollection? collection;
    public ItemManager? itemManager;
    public InventoryItem? questItem;
    public InventoryItem? itemInInventory;
    public int amountInCollection;
    public ThirdPersonController? cc;

    /// <summary>True once collected; a pick-up is collected once.</summary>
    public bool collected;

    protected override void OnCreate()
    {
        target ??= GetComponent<vQuestTarget>();
        collection ??= GetComponent<ItemCollection>();
        pickup ??= GetComponent<ItemPickup>();
        questItem = target?.quest?.gatherItem;
        amountInCollection = 0;
        if (questItem is not null && collection is not null)
            foreach (var entry in collection.items)
                if (entry.id == questItem.id) amountInCollection += entry.amount;
        if (pickup is null) return;
        // the object has to outlive the pick-up: the wait for the items runs on it
        pickup.KeepWhenEmpty = true;
        pickup.OnPressActionInput.AddListener(collector => CollectItem(collector.GetComponent<ItemManager>()));
        pickup.OnCollected.AddListener(_ => Vanish());
    }

    protected override void OnSceneStart()
    {
        cc ??= ThirdPersonController.Instance;
        itemManager ??= vQuestManager.Instance is { } log ? log.itemManager ?? log.GetComponent<ItemManager>() : cc?.GetComponent<ItemManager>();
    }

    /// <summary>
    /// The player is collecting the pick-up (just before the items move): records how many of the
    /// quest item the player holds and starts waiting for the picked-up ones to arrive.
    /// </summary>
    public void CollectItem(ItemManager? collector = null)
    {
        if (collected) return;
        itemManager = collector ?? itemManager;
        if (questItem is null || itemManager is null) return;
        collected = true;
        itemInInventory = itemManager.GetItem(questItem.id);
        int start = itemInInventory is null ? 0 : itemManager.GetAmount(questItem.id);
        StartSequence(UpdateQuest(start));
    }

    private void Vanish()
    {
        foreach (var child in Transform.Children) child.SceneObject.SetActive(false);
    }

    private IEnumerable<Wait> UpdateQuest(int start)
    {
        yield return Wait.Seconds(collection?.onPressActionDelay ?? 0);
        // at least as many as expected: the player may pick up more of the item meanwhile
        yield return Wait.Until(() => itemManager!.GetAmount(questItem!.id) >= start + amountInCollection);
        itemInInventory ??= itemManager!.GetItem(questItem!.id);
        target?.OnTargetAction();
        if (collection is null || collection.IsEmpty) Destroy(SceneObject);
    }
}
