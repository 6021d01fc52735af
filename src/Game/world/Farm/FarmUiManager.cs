using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using Vector3 = System.Numerics.Vector3;

namespace Tovlabrin.Game.World;

/// <summary>
/// The farm's game manager. During the countdown a hand points at the highlighted button, lifted
/// above everything else. While the clock runs, every loot object the creature strikes gives its
/// items to the player's inventory, each one flying to the bag as its own icon, and is tallied by
/// item; at time up the result popup lists the tally.
/// </summary>
public sealed class FarmUiManager : Behaviour
{
    /// <summary>The size of a flying item icon, in reference units.</summary>
    public const float IconSize = 56;

    public Template? PlayResultTemplate;
    public CollectItemRenderer? collectItemRenderer;
    public SceneObject? GuideHand;
    public SceneObject? HightlightItem;
    public ItemManager? itemManager;
    /// <summary>Parent of the result popup; unset, the popup opens on a layer of its own above the game's interface, dimming the world.</summary>
    public Transform? canvas;
    public Canvas? collectedItemAnimCanvas;

    /// <summary>The coin counter each strike pays <see cref="coinsPerStrike"/> onto; unset pays no coins.</summary>
    public IntReference? CoinReference;

    public int coinsPerStrike;

    /// <summary>The coins the strikes paid this round.</summary>
    public int EarnedCoins { get; private set; }

    /// <summary>What was collected so far, by item id, in the order first collected.</summary>
    public Dictionary<int, AttackReward> catalogItemIdToReward = new();

    private Canvas? _liftLayer;
    private bool _liftLayerAdded;
    private (bool Override, int Order) _liftLayerBefore;

    public PlayResultHandler? Result { get; private set; }

    protected override void OnSceneStart()
    {
        LiftHighlight();
        GuideHand?.SetActive(true);
    }

    public void OnCountDownComplete()
    {
        if (SceneObject.IsAlive(GuideHand)) GuideHand!.SetActive(false);
        DropHighlight();
    }

    /// <summary>Wired to the timer's time-up event: the tally, in the order first collected.</summary>
    public void OnTimeUp()
    {
        RecordCoins();
        if (Result is { IsDestroyed: false }) return;
        Result = PlayResultHandler.Show(Runtime, PlayResultTemplate, canvas, popup => popup.Initialize(catalogItemIdToReward.Values.ToList(), EarnedCoins));
    }

    /// <summary>The creature's strike landed on <paramref name="target"/>: a loot object gives up its items and is gone.</summary>
    public void OnAttackHit(Transform? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.SceneObject.GetComponent<ItemCollection>() is not { IsDestroyed: false } collection) return;
        ClaimLoot(collection);
        PayCoins(target.Position);
        PlayEvents.Report(Runtime, PlayAction.LootStruck);
        // run here, not on the loot: the loot is gone long before its delayed action is due
        StartSequence(PressActionAfterDelay(collection, SceneObject));
        Destroy(target.SceneObject);
    }

    public void ClaimLoot(ItemCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (!IsAlive(itemManager)) itemManager = Runtime.Scenes.FindObjectOfType<ItemManager>();
        if (itemManager is null)
        {
            Runtime.Log.Error($"The loot '{collection.Name}' couldn't be claimed: the scene has no item manager.");
            return;
        }
        var position = collection.Transform.Position;
        var waiting = collection.items.Where(r => r.amount > 0).ToList();
        collection.CollectInto(itemManager);
        // one line per reference that went into the bag, whatever its amount; one the bag refused was not collected
        foreach (int id in waiting.Where(r => r.amount == 0).Select(r => r.id))
        {
            if (catalogItemIdToReward.TryGetValue(id, out var reward))
            {
                AnimateCollect(position, reward);
                reward.amount++;
                continue;
            }
            var definition = collection.ItemListData?.Find(id);
            if (definition is null)
            {
                Runtime.Log.Warning($"The loot '{collection.Name}' holds item {id}, which its catalogue does not have; it is not tallied.");
                continue;
            }
            reward = new AttackReward(definition.name, definition.iconName);
            AnimateCollect(position, reward);
            catalogItemIdToReward[id] = reward;
        }
    }

    private bool _coinsRecorded;

    // a round left before time up keeps its strikes' coins, so they are written down on the way out
    protected override void OnDestroy() => RecordCoins();

    private void RecordCoins()
    {
        if (_coinsRecorded || CoinReference is null) return;
        _coinsRecorded = true;
        CoinRound.Record(Runtime, "Farm round", EarnedCoins, CoinReference.Value);
    }

    /// <summary>The strike's coins go straight onto the counter, as the playground's do, and fly there from the loot.</summary>
    private void PayCoins(Vector3 at)
    {
        if (CoinReference is null || coinsPerStrike <= 0) return;
        CoinReference.Value = (int)Math.Min(int.MaxValue, (long)CoinReference.Value + coinsPerStrike);
        EarnedCoins += coinsPerStrike;
        CoinRound.SaveBalances(Runtime);
        if (IsAlive(collectItemRenderer))
            collectItemRenderer!.CollectItems(PlayerCreatures.InterfacePosition(Runtime, at), CollectableItemType.COIN, coinsPerStrike, 0);
        PlayEvents.Report(Runtime, PlayAction.CoinsCollected, coinsPerStrike);
    }

    /// <summary>Flies the reward's icon from where it lay in the world to the inventory button.</summary>
    public void AnimateCollect(Vector3 position, AttackReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (!IsAlive(collectItemRenderer)) return;
        if (IsAlive(collectedItemAnimCanvas))
        {
            var start = PlayerCreatures.InterfacePosition(Runtime, position);
            var image = Widgets.Icon(collectedItemAnimCanvas!.Transform, reward.name, reward.icon ?? "", IconSize);
            image.RaycastTarget = false;
            var icon = image.SceneObject;
            collectItemRenderer!.FlyIcon(icon, new Vector3(start.X, start.Y, 0), CollectableItemType.INVENTORY, 1, 0, () => Destroy(icon));
        }
        collectItemRenderer!.PlayCollectSound(CollectableItemType.INVENTORY);
    }

    private static IEnumerable<Wait> PressActionAfterDelay(ItemCollection collection, SceneObject actor)
    {
        if (collection.onPressActionDelay > 0) yield return Wait.Seconds(collection.onPressActionDelay);
        collection.OnPressActionDelay.Invoke(actor);
    }

    private void LiftHighlight()
    {
        if (!SceneObject.IsAlive(HightlightItem)) return;
        _liftLayer = HightlightItem!.GetComponent<Canvas>();
        _liftLayerAdded = _liftLayer is null;
        _liftLayer ??= HightlightItem.AddComponent<Canvas>();
        _liftLayerBefore = (_liftLayer.OverrideSorting, _liftLayer.SortingOrder);
        _liftLayer.OverrideSorting = true;
        _liftLayer.SortingOrder = Data.SortingOrder.Foreground;
    }

    private void DropHighlight()
    {
        if (!IsAlive(_liftLayer)) return;
        if (_liftLayerAdded) Destroy(_liftLayer);
        else (_liftLayer!.OverrideSorting, _liftLayer.SortingOrder) = _liftLayerBefore;
        _liftLayer = null;
    }
}
