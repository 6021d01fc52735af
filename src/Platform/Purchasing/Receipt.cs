using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovlabrin.Platform.Purchasing;

public enum ReceiptState
{
    /// <summary>Paid for, not yet granted by the game: handed over again at every start.</summary>
    Pending,
    /// <summary>Granted.</summary>
    Completed,
}

/// <summary>Proof of one purchase, kept on the device by the store.</summary>
public sealed record Receipt
{
    public const string StoreName = "SimulatedStore";

    public required string TransactionId { get; init; }
    public required string ProductId { get; init; }
    public required string StoreSpecificId { get; init; }
    public required ProductType Type { get; init; }
    public required DateTime PurchasedUtc { get; init; }

    /// <summary>When a subscription bought with this receipt ends; null for other products.</summary>
    public DateTime? ExpiresUtc { get; init; }

    [JsonInclude]
    public ReceiptState State { get; internal set; }

    internal string ToJson() => JsonSerializer.Serialize(new { Store = StoreName, TransactionId, ProductId, StoreSpecificId, PurchasedUtc, ExpiresUtc }, ReceiptStore.JsonOptions);
}
