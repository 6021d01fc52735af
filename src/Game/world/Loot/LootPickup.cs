using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// Loot lying in the world: when the player's creature walks into it, its items go into the
/// player's inventory, an icon flies to the inventory button and the loot is gone.
/// </summary>
public sealed class LootPickup : Behaviour, ITriggerHandler
{
    /// <summary>The player's item manager; found in the scene when unset.</summary>
    public ItemManager? itemManager;

    /// <summary>Flies the icon; found in the scene when unset, and the pick-up still works without one.</summary>
    public CollectItemRenderer? collectItemRenderer;

    private bool _taken;

    public void OnTriggerEnter(Collider other)
    {
        if (_taken || !PlayerCreatures.IsPlayer(other)) return;
        if (GetComponent<ItemCollection>() is not { } collection) return;
        if (!IsAlive(itemManager)) itemManager = Runtime.Scenes.FindObjectOfType<ItemManager>();
        if (itemManager is null)
        {
            Runtime.Log.Error($"The loot '{Name}' couldn't be picked up: the scene has no item manager.");
            return;
        }
        if (collection.CollectInto(itemManager) == 0) return;
        _taken = true;
        if (!IsAlive(collectItemRenderer)) collectItemRenderer = Runtime.Scenes.FindObjectOfType<CollectItemRenderer>();
        collectItemRenderer?.CollectItems(PlayerCreatures.InterfacePosition(Runtime, Transform.Position), CollectableItemType.INVENTORY, 1, 0);
        Destroy(SceneObject);
    }

    public void OnTriggerExit(Collider other) { }
}
