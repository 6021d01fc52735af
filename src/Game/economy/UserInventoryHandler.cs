using System.Globalization;
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.Economy;

/// <summary>Declares the accessor <c>Singleton&lt;UserInventoryHandler&gt;.Instance</c>; no behaviour of its own.</summary>
public abstract class UserInventoryHandlerSingleton : Singleton<UserInventoryHandler> { }

/// <summary>
/// Every paid and free grant of the pet game: checks that the player can pay (or shows the
/// insufficient-balance popup), optionally plays the flying-icons burst, hands the item over, takes
/// the price, reports the acquisition and saves the balances. One per scene that pays out.
/// </summary>
/// <remarks>
/// A purchase with the burst pays two seconds after its check. Until then its price is held back
/// from what later checks see, so two quick purchases cannot both pass on one balance and drive it
/// below zero when they pay.
/// </remarks>
public sealed class UserInventoryHandler : UserInventoryHandlerSingleton, IPopupOpener
{
    /// <summary>How long the burst flies before the grant and the payment happen.</summary>
    public const float CollectAnimationSeconds = 2f;

    public static readonly IReadOnlyDictionary<InAppItemId, CollectableItemType> InAppItemIdToCollectableItemType =
        new Dictionary<InAppItemId, CollectableItemType>
        {
            [InAppItemId.COIN] = CollectableItemType.COIN,
            [InAppItemId.GEM] = CollectableItemType.GEM,
            [InAppItemId.FOOD] = CollectableItemType.INVENTORY,
            [InAppItemId.XP_BOOK] = CollectableItemType.INVENTORY,
            [InAppItemId.STEW] = CollectableItemType.INVENTORY,
        };

    public const string RefusedTitle = "Can't buy this";
    public const string SetUpRefusal = "This offer can't be bought right now. Nothing was taken.";

    public IntReference? GemReference;
    public IntReference? CoinReference;

    /// <summary>Plays the flying-icons burst; without one, grants happen at once.</summary>
    public ICollectItemRenderer? collectItemRenderer;

    /// <summary>Played when the insufficient-balance popup opens.</summary>
    public AudioSource? PopAudioSource;

    /// <summary>Receives granted items; found in the scene on first use when unset.</summary>
    public ItemManager? itemManager;

    /// <summary>Where the flying icons start (screen position); callers set it before a purchase.</summary>
    public Vector3 StartPos;

    private Dictionary<InAppItemId, long> _heldBack = new();

    /// <summary>The insufficient-balance popup; none shows nothing when the player cannot pay.</summary>
    public Template? PopupTemplate { get; set; }

    public int BackgroundSortingOrder { get; set; } = Data.SortingOrder.PopupBackground;
    public int SortingOrder { get; set; } = Data.SortingOrder.Foreground;

    public void SetStartPos(Vector3 position) => StartPos = position;

    /// <summary>The balance of GEM or COIN; null for any other id.</summary>
    public IntReference? GetItemValueReference(InAppItemId id) => id switch
    {
        InAppItemId.GEM => GemReference,
        InAppItemId.COIN => CoinReference,
        _ => null,
    };

    /// <summary>
    /// True when the balance of <paramref name="costItem"/> covers |<paramref name="cost"/>|. Otherwise plays
    /// the pop sound and opens the insufficient-balance popup showing <paramref name="sprite"/> (when a
    /// popup is configured) and returns false.
    /// </summary>
    public bool checkBalance(InAppItemId costItem, string? sprite, int cost)
    {
        if (Balance(costItem, $"A price in {costItem}") is not { } balance) return false;
        long available = balance.Value - HeldBack(costItem);
        if (available >= Price(cost)) return true;
        ShowInsufficientBalance(sprite, costItem, Price(cost) - available);
        return false;
    }

    /// <summary>
    /// How much of <paramref name="costItem"/> the player lacks to pay |<paramref name="cost"/>|,
    /// prices still in flight counted as spent; 0 when they can pay. Asks only: nothing opens.
    /// </summary>
    public long Shortfall(InAppItemId costItem, int cost)
    {
        if (!InAppItem.IsCurrency(costItem) || BalanceProblem(costItem) is not null) return 0;
        long available = GetItemValueReference(costItem)!.Value - HeldBack(costItem);
        return Math.Max(0, Price(cost) - available);
    }

    /// <summary>Whether the player can pay for <paramref name="item"/> now.</summary>
    public bool CanAfford(InAppItem item) => item is not null && Shortfall(item.CostItem, item.Cost) == 0;

    /// <summary>
    /// A free reward (a mission, the daily gift) handed over at once and saved, its burst flying from
    /// <see cref="StartPos"/> meanwhile: the reward is kept even if the game closes before the icons
    /// land. False when it was not granted (a price the player cannot pay, or an item set up wrongly);
    /// a grant whose save failed still holds for this run, as every grant does, and counts as granted.
    /// </summary>
    public bool GrantWithBurst(InAppItem item)
    {
        if (!CanGrant(item)) return false;
        if (!checkBalance(item.CostItem, item.CostItemSprite, item.Cost)) return false;
        if (collectItemRenderer is not null && !(collectItemRenderer is Component { IsDestroyed: true })
            && InAppItemIdToCollectableItemType.TryGetValue(item.Id, out var kind))
            collectItemRenderer.CollectItems(StartPos, kind, item.Count, 0);
        GrantItem(item);
        return true;
    }

    /// <summary>
    /// Uses one of the catalogue item <paramref name="catalogItemId"/>: when <paramref name="apply"/>
    /// accepts it (the creature can eat now, there is a creature to read to), one is taken out of the
    /// inventory, which is saved at once, and <paramref name="apply"/> has already done its work. False
    /// when none is held or it cannot be used now; nothing is taken then.
    /// </summary>
    public bool UseItem(int catalogItemId, Func<InventoryItem, bool> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        var manager = FindItemManager();
        if (manager is null)
        {
            Runtime.Log.Error($"Item {catalogItemId} cannot be used: the scene has no item manager.");
            return false;
        }
        var stack = manager.GetItems(catalogItemId).LastOrDefault();
        if (stack is null) return false;
        var one = stack.NewStack(1);
        if (!apply(one)) return false;
        if (!manager.RemoveItem(catalogItemId, 1))
        {
            Runtime.Log.Error($"Item {catalogItemId} ({one.name}) was used, but could not be taken out of the inventory.");
            return false;
        }
        return true;
    }

    /// <summary>For user-interface and purchase events: with the burst, no callback.</summary>
    public void PurchaseInAppItem(InAppItem item) => PurchaseInAppItem(item, null, true);

    /// <summary>
    /// Checks the price, then calls <paramref name="OnGrantItem"/> and grants the item: at once, or,
    /// with <paramref name="collectAnim"/> and a burst to play, two seconds later. A price the player
    /// cannot pay shows the insufficient-balance popup; a wrongly set up item is an error. Either way
    /// nothing is granted or taken and the callback is not called.
    /// </summary>
    public void PurchaseInAppItem(InAppItem item, Action? OnGrantItem, bool collectAnim)
    {
        bool animate = collectAnim && collectItemRenderer is not null && !(collectItemRenderer is Component { IsDestroyed: true })
            // a hidden handler runs no timed sequences, so it could never pay out later
            && SceneObject.ActiveInHierarchy
            // a grant without icons of its own is handed over at once
            && item is not null && InAppItemIdToCollectableItemType.ContainsKey(item.Id);
        if (!CanGrant(item) || item is null)
        {
            ShowRefusal(SetUpRefusal);
            return;
        }
        if (!checkBalance(item.CostItem, item.CostItemSprite, item.Cost)) return;
        // the burst pays later, outside the caller's purpose scope, so the purpose is taken now
        string purpose = PurposeOf(item);
        if (animate)
        {
            collectItemRenderer!.CollectItems(StartPos, InAppItemIdToCollectableItemType[item.Id], item.Count, 0);
            OnGrantItem?.Invoke();
            StartSequence(GrantAfterBurst(item, purpose));
            return;
        }
        OnGrantItem?.Invoke();
        GrantItem(item, purpose);
    }

    /// <summary>
    /// Hands the item over and takes its price without checking the balance: reports the acquisition,
    /// adds the currency or the catalogue item, subtracts |Cost| and saves the variables. False for an
    /// item that is set up wrongly (an error; nothing granted or taken), and false when the balances
    /// could not be saved (the grant holds for this run, the reason is logged once, and a store purchase
    /// being granted stays pending so it is not lost).
    /// </summary>
    public bool GrantItem(InAppItem item) => GrantItem(item, item is null ? "" : PurposeOf(item));

    private bool GrantItem(InAppItem item, string purpose)
    {
        if (!CanGrant(item)) return false;
        int? coinsBefore = CurrentBalance(InAppItemId.COIN), gemsBefore = CurrentBalance(InAppItemId.GEM);
        AnalyticsService.Of(Runtime).ItemAcquired(
            AcquisitionType.Soft,
            "cost " + item.CostItem + " by " + item.Cost.ToString(CultureInfo.InvariantCulture),
            item.Count,
            item.Id.ToString());
        if (item.GrantsCurrency)
        {
            Add(item, GetItemValueReference(item.Id)!, item.Count);
        }
        else
        {
            itemManager!.AddItem(new ItemRef(item.CatalogItemId, item.Count));
        }
        Add(item, GetItemValueReference(item.CostItem)!, -Price(item.Cost));
        int? coinsAfter = CurrentBalance(InAppItemId.COIN), gemsAfter = CurrentBalance(InAppItemId.GEM);
        string? items = item.GrantsCurrency ? null
            : $"{item.Count.ToString(CultureInfo.InvariantCulture)} \u00d7 {itemManager!.ItemListData?.Find(item.CatalogItemId)?.name ?? CoinLedger.Readable(item.Name)}";
        CoinLedger.Of(Runtime).Record(purpose,
            (int)((long)(coinsAfter ?? 0) - (coinsBefore ?? 0)), (int)((long)(gemsAfter ?? 0) - (gemsBefore ?? 0)), coinsAfter, gemsAfter, items);
        GrantedPurchases.Of(Runtime).GrantMade();
        return VariablePersistence.Instance.Save();
    }

    public Popup? OpenPopup(Action<Popup>? onExists = null, Action? onClosed = null) =>
        PopupTemplate is null ? null : PopupLayer.Open(PopupTemplate, BackgroundSortingOrder, SortingOrder, onExists, onClosed);

    protected override void OnCreate() => _heldBack = new Dictionary<InAppItemId, long>();

    /// <summary>What the history says a grant of <paramref name="item"/> is for: the caller's purpose, else the item's name.</summary>
    private string PurposeOf(InAppItem item) => CoinLedger.Of(Runtime).Purpose ?? CoinLedger.Readable(item.Name);

    private int? CurrentBalance(InAppItemId currency) =>
        BalanceProblem(currency) is null && GetItemValueReference(currency) is { } balance ? balance.Value : null;

    private IEnumerable<Wait> GrantAfterBurst(InAppItem item, string purpose)
    {
        long price = Price(item.Cost);
        _heldBack[item.CostItem] = HeldBack(item.CostItem) + price;
        bool released = false;
        try
        {
            yield return Wait.Seconds(CollectAnimationSeconds);
            Release(item.CostItem, price);
            released = true;
            GrantItem(item, purpose);
        }
        finally
        {
            // the scene went away during the burst: nothing is granted or taken
            if (!released) Release(item.CostItem, price);
        }
    }

    private void Release(InAppItemId currency, long price) => _heldBack[currency] = HeldBack(currency) - price;

    private long HeldBack(InAppItemId currency) => _heldBack.TryGetValue(currency, out var held) ? held : 0;

    private static long Price(int cost) => Math.Abs((long)cost);

    private void ShowInsufficientBalance(string? sprite, InAppItemId currency, long missing)
    {
        if (PopupTemplate is null) return;
        if (IsAlive(PopAudioSource)) PopAudioSource!.Play();
        OpenPopup(popup =>
        {
            if (popup is not InsufficientBalancePopup insufficient) return;
            insufficient.SetCostSprite(sprite);
            insufficient.ShowShortfall(currency, missing);
        });
    }

    /// <summary>
    /// Tells the player why a purchase did not happen, in the popup that says when they cannot pay
    /// (with its title and line changed). Without a popup the log line is all there is.
    /// </summary>
    public void ShowRefusal(string message)
    {
        if (PopupTemplate is null) return;
        if (IsAlive(PopAudioSource)) PopAudioSource!.Play();
        OpenPopup(popup =>
        {
            if (popup is InsufficientBalancePopup refusal) refusal.Tell(RefusedTitle, message);
        });
    }

    /// <summary>Whether the item can be granted as set up; logs the error naming the item otherwise.</summary>
    private bool CanGrant(InAppItem? item)
    {
        if (item is null)
        {
            Runtime.Log.Error($"The inventory handler '{Name}' was asked to grant no item; nothing was granted or taken.");
            return false;
        }
        string problem = Problem(item);
        if (problem.Length == 0) return true;
        Runtime.Log.Error($"In-app item '{item.Name}': {problem}; nothing was granted or taken.");
        return false;
    }

    private string Problem(InAppItem item)
    {
        if (!InAppItem.IsCurrency(item.CostItem)) return $"its price is in {item.CostItem}, but prices are paid in GEM or COIN";
        if (BalanceProblem(item.CostItem) is { } costProblem) return costProblem;
        if (item.Count < 0) return $"its count is {item.Count}; a grant cannot take anything away";
        if (item.GrantsCurrency)
        {
            if (!InAppItem.IsCurrency(item.Id)) return $"it grants currency (catalog item {InAppItem.CurrencyGrant}) of {item.Id}, but only GEM and COIN are currencies";
            if (BalanceProblem(item.Id) is { } grantProblem) return grantProblem;
        }
        else
        {
            if (item.Count == 0) return $"it grants catalog item {item.CatalogItemId} zero times";
            var manager = FindItemManager();
            if (manager is null) return $"it grants catalog item {item.CatalogItemId}, but the scene has no item manager";
            if (manager.ItemListData is null) return $"it grants catalog item {item.CatalogItemId}, but the item manager '{manager.Name}' has no item catalogue";
            if (!manager.ItemListData.Contains(item.CatalogItemId)) return $"it grants catalog item {item.CatalogItemId}, which the item catalogue '{manager.ItemListData.Name}' does not have";
        }
        return "";
    }

    private string? BalanceProblem(InAppItemId currency) => GetItemValueReference(currency) switch
    {
        null => $"the inventory handler '{Name}' has no {currency} balance",
        { UseConstant: false, Variable: null } => $"the {currency} balance of the inventory handler '{Name}' has no variable assigned",
        _ => null,
    };

    private IntReference? Balance(InAppItemId currency, string what)
    {
        if (!InAppItem.IsCurrency(currency))
        {
            Runtime.Log.Error($"{what} cannot be checked: prices are paid in GEM or COIN.");
            return null;
        }
        if (BalanceProblem(currency) is { } problem)
        {
            Runtime.Log.Error($"{what} cannot be checked: {problem}.");
            return null;
        }
        return GetItemValueReference(currency);
    }

    private void Add(InAppItem item, IntReference balance, long change)
    {
        if (change == 0) return;
        long value = balance.Value + change;
        if (value > int.MaxValue || value < int.MinValue)
        {
            Runtime.Log.Warning($"In-app item '{item.Name}': the balance would pass {(value > 0 ? int.MaxValue : int.MinValue)}; it stops there.");
            value = Math.Clamp(value, int.MinValue, int.MaxValue);
        }
        balance.Value = (int)value;
    }

    private ItemManager? FindItemManager()
    {
        if (!IsAlive(itemManager)) itemManager = Runtime.Scenes.FindObjectOfType<ItemManager>();
        return itemManager;
    }
}
