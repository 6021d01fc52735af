using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// One item as a vendor trades it: the vendor's record, the amount on hand, the currency it is
/// priced in and the two unit prices, read from the stock entry. A missing attribute stays null.
/// </summary>
public sealed record VendorOffer(vItemSeller Vendor, InventoryItem Item, int Stock, int? CurrencyIndex, int? BuyPrice, int? SellPrice)
{
    internal static VendorOffer Of(vItemSeller vendor, ItemRef entry, InventoryItem record) => new(
        vendor,
        record,
        entry.amount,
        Read(entry, record, ItemAttributeKind.CurrencyIndexInManager),
        Read(entry, record, ItemAttributeKind.BuyPriceFromVendor),
        Read(entry, record, ItemAttributeKind.SellPriceToVendor));

    // the entry's own attribute counts; the catalogue's stands in for one the entry leaves out
    private static int? Read(ItemRef entry, InventoryItem record, ItemAttributeKind kind) =>
        (ItemAttributeHelper.GetAttributeByType(entry.attributes, kind) ?? record.GetAttribute(kind))?.value;

    /// <summary>Why the player cannot buy at all (a configuration error), or null when the offer is complete.</summary>
    public string? BuyProblem =>
        CurrencyIndex is null ? $"{Describe} has no {nameof(ItemAttributeKind.CurrencyIndexInManager)} attribute"
        : BuyPrice is null ? $"{Describe} has no {nameof(ItemAttributeKind.BuyPriceFromVendor)} attribute"
        : BuyPrice < 0 ? $"{Describe} has the negative buying price {BuyPrice}"
        : null;

    /// <summary>Why the vendor cannot buy the item back at all (a configuration error), or null when the offer is complete.</summary>
    public string? SellProblem =>
        CurrencyIndex is null ? $"{Describe} has no {nameof(ItemAttributeKind.CurrencyIndexInManager)} attribute"
        : SellPrice is null ? $"{Describe} has no {nameof(ItemAttributeKind.SellPriceToVendor)} attribute"
        : SellPrice < 0 ? $"{Describe} has the negative selling price {SellPrice}"
        : null;

    private string Describe => $"The stock entry of {Item.name} ({Item.id}) at vendor '{Vendor.Name}'";
}

/// <summary>Money is an inventory item: an item of type Currency whose attribute says which currency it is.</summary>
public static class CurrencyItems
{
    public static bool IsMoneyOf(InventoryItem item, int currencyIndex) =>
        item.type == ItemType.Currency && item.GetAttribute(ItemAttributeKind.CurrencyIndexInManager)?.value == currencyIndex;

    /// <summary>The player's first stack of money in that currency, or null when the player holds none.</summary>
    public static InventoryItem? PlayerMoney(ItemManager player, int currencyIndex)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (var stack in player.Items)
            if (IsMoneyOf(stack, currencyIndex)) return stack;
        return null;
    }

    /// <summary>How much money in that currency the player holds, over all stacks of that money item.</summary>
    public static int MoneyHeld(ItemManager player, int currencyIndex) =>
        PlayerMoney(player, currencyIndex) is { } stack ? player.GetAmount(stack.id) : 0;

    /// <summary>The catalogue's first money item in that currency, or null.</summary>
    public static InventoryItem? CatalogueMoney(ItemListData? catalogue, int currencyIndex) =>
        catalogue?.items.FirstOrDefault(i => i is not null && IsMoneyOf(i, currencyIndex));
}
