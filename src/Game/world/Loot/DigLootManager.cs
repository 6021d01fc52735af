using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.World;

/// <summary>
/// Digging: draws one loot object from the dig table, shows it where the dig happened and offers its
/// item in the loot popup. Claiming it takes a rewarded ad; closing the popup without one leaves
/// the inventory as it was and the loot object goes.
/// </summary>
public sealed class DigLootManager : Behaviour
{
    public const string NothingCaption = LootOdds.NothingCaption;

    public DigLootTable? lootDropTable;

    /// <summary>Opens the loot popup; its root is a <see cref="LootOfferPopup"/> with a <see cref="Economy.LootItemManager"/>.</summary>
    public IPopupOpener? popupOpener;

    public IPopupOpener? NoItemPopupOpener;

    /// <summary>The player's item manager; found in the scene when unset.</summary>
    public ItemManager? itemManager;

    /// <summary>Flies the claimed item's icon to the inventory; found in the scene when unset.</summary>
    public CollectItemRenderer? collectItemRenderer;

    /// <summary>True from the moment an offer (or the word that nothing was found) opens until its popup is gone; a dig meanwhile does nothing.</summary>
    public bool IsOffering { get; private set; }

    protected override void OnSceneStart() => lootDropTable?.LootDropTableTemplate.ValidateTable(Runtime.Log);

    /// <summary>Digs once, where this manager stands.</summary>
    public void DigLoot()
    {
        // one offer at a time: the key would otherwise dig through an open offer
        if (IsOffering) return;
        PlayEvents.Report(Runtime, PlayAction.Dug);
        var table = lootDropTable?.LootDropTableTemplate;
        var entry = table?.PickLootDropItem(Runtime.Random, Runtime.Log);
        if (entry?.item is not { } template)
        {
            NoLoot();
            return;
        }

        var loot = template.Create(Transform.Position, Quaternion.Identity);
        var collection = loot.GetComponentInChildren<ItemCollection>(includeInactive: true);
        var offered = Offered(collection, template.Name);
        if (offered is null)
        {
            Destroy(loot);
            NoLoot();
            return;
        }

        IsOffering = true;
        if (!IsAlive(collectItemRenderer)) collectItemRenderer = Runtime.Scenes.FindObjectOfType<CollectItemRenderer>();
        var popup = popupOpener?.OpenPopup(
            opened =>
            {
                if (opened is LootOfferPopup offer)
                {
                    offer.ShowItem(offered);
                    offer.ShowOdds(Odds(table!, entry));
                }
                var claim = opened.GetComponent<LootItemManager>();
                if (claim is null) Runtime.Log.Error($"The loot popup '{opened.Name}' has no loot item manager; the loot cannot be claimed.");
                else claim.AddClaimButtonOnClick(() => ClaimLoot(collection!), collectItemRenderer);
            },
            () =>
            {
                Destroy(loot);
                IsOffering = false;
            });
        if (popup is null)
        {
            Destroy(loot);
            IsOffering = false;
        }
    }

    /// <summary>Moves the collection's items into the player's inventory.</summary>
    public void ClaimLoot(ItemCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (!IsAlive(itemManager)) itemManager = Runtime.Scenes.FindObjectOfType<ItemManager>();
        if (itemManager is null)
        {
            Runtime.Log.Error($"The loot '{collection.Name}' couldn't be claimed: the scene has no item manager.");
            return;
        }
        collection.CollectInto(itemManager);
    }

    /// <summary>
    /// What the offer shows: a copy of the definition of the collection's first item, holding that
    /// reference's amount. Null, with the reason logged, when there is nothing to offer.
    /// </summary>
    private InventoryItem? Offered(ItemCollection? collection, string lootName)
    {
        if (collection is null || collection.items.Count == 0)
        {
            Runtime.Log.Error($"The loot '{lootName}' holds no items; the dig found nothing.");
            return null;
        }
        var first = collection.items[0];
        var definition = collection.ItemListData?.items.FirstOrDefault(i => i.id == first.id);
        if (definition is null)
        {
            Runtime.Log.Error($"The loot '{lootName}' holds item {first.id}, which its item list does not have; the dig found nothing.");
            return null;
        }
        var offered = definition.NewStack(first.amount);
        offered.name = Template.StripCloneSuffix(offered.name);
        return offered;
    }

    private static IEnumerable<LootOdds> Odds(GenericLootDropTableTemplate table, GenericLootDropItemTemplate drawn) => LootOdds.Table(table, drawn);


    private void NoLoot()
    {
        if (NoItemPopupOpener is null)
        {
            Runtime.Log.Warning("The dig found nothing, and there is no popup to say so.");
            return;
        }
        // a held key would otherwise stack one "nothing here" on the other
        IsOffering = true;
        if (NoItemPopupOpener.OpenPopup(null, () => IsOffering = false) is null) IsOffering = false;
    }
}
