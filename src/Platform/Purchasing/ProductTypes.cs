namespace Tovlabrin.Platform.Purchasing;

public enum ProductType
{
    /// <summary>Bought again and again; used up when the purchase is completed (gem packs).</summary>
    Consumable,
    /// <summary>Bought once and kept for good.</summary>
    NonConsumable,
    /// <summary>Owned for a period from the purchase date (the weekly VIP).</summary>
    Subscription,
}

/// <summary>What the product gives, as the store describes it.</summary>
public sealed record PayoutDefinition(string Subtype, double Quantity);

/// <summary>A product as the game registered it, joined with what the store knows of it.</summary>
public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type, PayoutDefinition? Payout)
{
    public override string ToString() => Id;
}

/// <summary>The store's texts for a product, in the player's currency.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, string LocalizedTitle, string LocalizedDescription, string IsoCurrencyCode, decimal LocalizedPrice, TimeSpan? SubscriptionPeriod)
{
    /// <summary>What a product the store does not sell shows: nothing.</summary>
    public static readonly ProductMetadata None = new("", "", "", "", 0, null);
}
