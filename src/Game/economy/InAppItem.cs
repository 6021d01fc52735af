using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>What a grant or purchase hands over. The numbers are stored and shown, so they never change.</summary>
public enum InAppItemId
{
    GEM = 0,
    COIN = 1,
    FOOD = 2,
    XP_BOOK = 3,
    STEW = 4,
}

/// <summary>Which burst of icons shows a reward flying to its place on screen.</summary>
public enum CollectableItemType
{
    UNKNOWN = 0,
    GEM = 1,
    COIN = 2,
    XP = 3,
    INVENTORY = 4,
}

/// <summary>
/// Something the player can be granted or can buy: what is granted (a currency, or an item of the
/// item catalogue), how many, and what it costs in which currency. Read-only game data.
/// </summary>
public sealed class InAppItem : DataAsset
{
    /// <summary>The id in the item catalogue of the item granted; <see cref="CurrencyGrant"/> grants the currency <see cref="Id"/>.</summary>
    public const int CurrencyGrant = -1;

    public int CatalogItemId { get; init; } = CurrencyGrant;

    /// <summary>What is granted; for a currency grant, GEM or COIN.</summary>
    public InAppItemId Id { get; init; } = InAppItemId.GEM;

    /// <summary>Icon name of what is granted.</summary>
    public string? Sprite { get; init; }

    public int Count { get; init; }

    /// <summary>The currency of the price, GEM or COIN.</summary>
    public InAppItemId CostItem { get; init; } = InAppItemId.GEM;

    /// <summary>Icon name of the price's currency, shown when the player cannot pay.</summary>
    public string? CostItemSprite { get; init; }

    /// <summary>The price; its absolute value is paid, so a negative price costs the same as a positive one.</summary>
    public int Cost { get; init; }

    public bool GrantsCurrency => CatalogItemId == CurrencyGrant;

    public int GetCatalogItemId() => CatalogItemId;
    public InAppItemId GetId() => Id;
    public string? GetItemSprite() => Sprite;
    public int GetCount() => Count;
    public InAppItemId GetCostItem() => CostItem;
    public string? GetCostItemSprite() => CostItemSprite;
    public int GetCost() => Cost;

    public static bool IsCurrency(InAppItemId id) => id is InAppItemId.GEM or InAppItemId.COIN;
}
