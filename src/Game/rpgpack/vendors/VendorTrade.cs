using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// The rules of a trade between the player's items and a vendor's stock. Everything a trade needs is
/// checked before anything moves; a trade that cannot be made says why in the log and changes
/// nothing, and one that can is applied in one go, so no half of it is ever stored alone.
/// </summary>
public static class VendorTrade
{
    /// <summary>
    /// The player buys <paramref name="amount"/> of the item from the vendor and pays amount × the
    /// buying price in the item's currency. Money is only ever taken, never made up.
    /// </summary>
    public static bool Buy(vItemSeller vendor, ItemManager player, int itemId, int amount, Log log)
    {
        ArgumentNullException.ThrowIfNull(vendor);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(log);
        if (amount <= 0) return Refuse(log, $"Cannot buy {amount} of item {itemId} from '{vendor.Name}': an amount must be 1 or more.");
        if (vendor.GetOffer(itemId) is not { } offer)
            return Misconfigured(log, $"Cannot buy item {itemId} from '{vendor.Name}': the vendor does not stock it.");
        string what = $"{amount} {offer.Item.name}";
        if (offer.BuyProblem is { } problem) return Misconfigured(log, $"Cannot buy {what}: {problem}.");
        if (offer.Stock < amount) return Refuse(log, $"Cannot buy {what} from '{vendor.Name}': it has only {offer.Stock}.");
        if (player.ItemListData?.Find(itemId) is null)
            return Misconfigured(log, $"Cannot buy {what}: the player's item catalogue has no item {itemId}.");

        int currency = offer.CurrencyIndex!.Value;
        long cost = (long)amount * offer.BuyPrice!.Value;
        int held = CurrencyItems.MoneyHeld(player, currency);
        if (cost > held) return Refuse(log, $"Cannot buy {what} for {cost}: the player holds {held} of currency {currency}.");
        int moneyId = cost > 0 ? CurrencyItems.PlayerMoney(player, currency)!.id : -1;

        bool done = false;
        player.ChangeTogether(() =>
        {
            if (cost > 0 && !player.RemoveItem(moneyId, (int)cost)) return;
            if (!player.AddItem(new ItemRef(itemId, amount)))
            {
                if (cost > 0) player.AddItem(new ItemRef(moneyId, (int)cost));
                return;
            }
            done = true;
        });
        if (!done) return Refuse(log, $"Cannot buy {what}: the player's items refused the change; nothing was traded.");
        vendor.UpdateItemQuantity(offer.Item, offer.Stock - amount);
        return true;
    }

    /// <summary>
    /// The player sells <paramref name="amount"/> of the item to the vendor, who must stock it, and is
    /// paid amount × the selling price in the item's currency.
    /// </summary>
    public static bool Sell(vItemSeller vendor, ItemManager player, int itemId, int amount, Log log)
    {
        ArgumentNullException.ThrowIfNull(vendor);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(log);
        if (amount <= 0) return Refuse(log, $"Cannot sell {amount} of item {itemId} to '{vendor.Name}': an amount must be 1 or more.");
        if (vendor.GetOffer(itemId) is not { } offer)
            return Misconfigured(log, $"Cannot sell item {itemId} to '{vendor.Name}': the vendor does not deal in it.");
        string what = $"{amount} {offer.Item.name}";
        if (offer.SellProblem is { } problem) return Misconfigured(log, $"Cannot sell {what}: {problem}.");

        int currency = offer.CurrencyIndex!.Value;
        var money = CurrencyItems.PlayerMoney(player, currency) ?? CurrencyItems.CatalogueMoney(player.ItemListData, currency);
        if (money is null) return Misconfigured(log, $"Cannot sell {what}: the player's item catalogue has no money item of currency {currency}.");
        int held = player.GetAmount(itemId);
        if (held < amount) return Refuse(log, $"Cannot sell {what}: the player holds {held}.");
        long earnings = (long)amount * offer.SellPrice!.Value;
        if (earnings + CurrencyItems.MoneyHeld(player, currency) > int.MaxValue || (long)offer.Stock + amount > int.MaxValue)
            return Refuse(log, $"Cannot sell {what}: the amounts would not fit a whole number.");

        bool done = false;
        player.ChangeTogether(() =>
        {
            if (!player.RemoveItem(itemId, amount)) return;
            if (earnings > 0 && !player.AddItem(new ItemRef(money.id, (int)earnings)))
            {
                player.AddItem(new ItemRef(itemId, amount));
                return;
            }
            done = true;
        });
        if (!done) return Refuse(log, $"Cannot sell {what}: the player's items refused the change; nothing was traded.");
        vendor.UpdateItemQuantity(offer.Item, offer.Stock + amount);
        return true;
    }

    // the stock, the prices or the catalogues are set up wrongly: the game maker must hear of it
    private static bool Misconfigured(Log log, string message)
    {
        log.Error(message);
        return false;
    }

    // the player asked for a trade that cannot be made as it stands
    private static bool Refuse(Log log, string message)
    {
        log.Warning(message);
        return false;
    }
}
