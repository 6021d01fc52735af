namespace Tovlabrin.Platform.Analytics;

/// <summary>
/// One recorded event. Parameter values are texts, numbers (whole numbers read back as long, others
/// as double), bools, and maps of the same.
/// </summary>
public sealed record AnalyticsEvent(string Name, DateTime TimestampUtc, string SessionId, IReadOnlyDictionary<string, object> Parameters)
{
    public object? this[string parameter] => Parameters.TryGetValue(parameter, out var v) ? v : null;
}

/// <summary>How the player paid: in-game currency or real money.</summary>
public enum AcquisitionType { Soft, Premium }

/// <summary>The ad networks the service knows; the simulated network is the one this game uses.</summary>
public enum AdvertisingNetwork { Unknown, SimulatedAdNetwork }

/// <summary>The names and parameter keys of the standard events, as they appear in the file.</summary>
public static class StandardEvents
{
    public const string ItemAcquired = "item_acquired";
    public const string Transaction = "transaction";
    public const string AdOffer = "ad_offer";
    public const string AdStart = "ad_start";
    public const string AdComplete = "ad_complete";
    public const string AdSkip = "ad_skip";

    public const string CurrencyType = "currency_type";
    public const string TransactionContext = "transaction_context";
    public const string Amount = "amount";
    public const string Price = "price";
    public const string ItemId = "item_id";
    public const string ItemType = "item_type";
    public const string Level = "level";
    public const string TransactionId = "transaction_id";
    public const string Rewarded = "rewarded";
    public const string Network = "network";
    public const string PlacementId = "placement_id";

    internal static readonly HashSet<string> Names = new(StringComparer.Ordinal) { ItemAcquired, Transaction, AdOffer, AdStart, AdComplete, AdSkip };

    internal static string Text(AcquisitionType type) => type switch
    {
        AcquisitionType.Soft => "soft",
        AcquisitionType.Premium => "premium",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not an acquisition type."),
    };

    internal static string Text(AdvertisingNetwork network) => network switch
    {
        AdvertisingNetwork.Unknown => "unknown",
        AdvertisingNetwork.SimulatedAdNetwork => "simulated_ad_network",
        _ => throw new ArgumentOutOfRangeException(nameof(network), network, "Not an advertising network."),
    };
}
