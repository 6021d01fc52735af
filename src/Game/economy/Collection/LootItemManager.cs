using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The claim side of a loot offer: the item is the player's only once the rewarded ad behind the
/// claim button has paid out, and then its icon flies from the offer's slot to the inventory.
/// </summary>
public sealed class LootItemManager : Behaviour
{
    public RewardedAdsButton? claimButton;

    public void AddClaimButtonOnClick(Action action, CollectItemRenderer? collectItemRenderer)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsAlive(claimButton))
        {
            Runtime.Log.Error($"{this} has no claim button; the loot cannot be claimed.");
            return;
        }
        if (collectItemRenderer is not null)
            claimButton!.RewardEvent.AddListener(() =>
                collectItemRenderer.CollectItems(SlotIconPosition(), CollectableItemType.INVENTORY, 1, 0));
        claimButton!.RewardEvent.AddListener(action);
    }

    private System.Numerics.Vector3 SlotIconPosition()
    {
        var slot = GetComponentInChildren<ItemSlot>(includeInactive: true);
        if (slot?.icon is { IsDestroyed: false } icon) return icon.Transform.Position;
        // without a slot the burst still starts from the offer itself rather than from the corner of the screen
        return Transform.Position;
    }
}
