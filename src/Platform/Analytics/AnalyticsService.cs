using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Analytics;

/// <summary>
/// The analytics service: standard events for acquisitions, transactions and ads, plus custom events,
/// appended to "analytics.jsonl" in the data directory with the clock's UTC time and this run's
/// session id. Bad parameters are refused with an error before anything is written; a file that
/// cannot be written costs a warning, never the game.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly IClock _clock;
    private readonly AnalyticsFile _file;

    public AnalyticsService(string filePath, IClock clock, string sessionId, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(sessionId);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock;
        SessionId = sessionId;
        _file = new AnalyticsFile(FilePath, log);
    }

    /// <summary>The runtime's service, writing into its data directory with its clock; one session per runtime.</summary>
    public static AnalyticsService Of(Runtime runtime) => runtime.Service(() => new AnalyticsService(
        Path.Combine(runtime.Application.DataDirectory, FileName),
        Clock.Of(runtime),
        runtime.Random.NewGuid().ToString("N"),
        runtime.Log));

    public static AnalyticsService Current => Of(Runtime.Current);

    public string FilePath { get; }
    public string SessionId { get; }

    /// <summary>Something was granted or bought: what, how many, in which currency and why.</summary>
    public bool ItemAcquired(AcquisitionType currencyType, string transactionContext, float amount, string itemId,
        string? itemType = null, string? level = null, string? transactionId = null, IReadOnlyDictionary<string, object>? eventData = null)
    {
        var p = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [StandardEvents.CurrencyType] = StandardEvents.Text(currencyType),
            [StandardEvents.TransactionContext] = Required(transactionContext, nameof(transactionContext)),
            [StandardEvents.Amount] = Finite(amount, nameof(amount)),
            [StandardEvents.ItemId] = Required(itemId, nameof(itemId)),
        };
        AddOptional(p, itemType, level, transactionId);
        return Record(StandardEvents.ItemAcquired, p, eventData);
    }

    /// <summary>A step of a real-money purchase.</summary>
    public bool Transaction(string transactionContext, float price, string itemId,
        string? itemType = null, string? level = null, string? transactionId = null, IReadOnlyDictionary<string, object>? eventData = null)
    {
        var p = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [StandardEvents.TransactionContext] = Required(transactionContext, nameof(transactionContext)),
            [StandardEvents.Price] = Finite(price, nameof(price)),
            [StandardEvents.ItemId] = Required(itemId, nameof(itemId)),
        };
        AddOptional(p, itemType, level, transactionId);
        return Record(StandardEvents.Transaction, p, eventData);
    }

    /// <summary>An ad was offered (loaded, failed to load, failed to show).</summary>
    public bool AdOffer(bool rewarded, AdvertisingNetwork network, string placementId, IReadOnlyDictionary<string, object>? eventData = null) =>
        Ad(StandardEvents.AdOffer, rewarded, network, placementId, eventData);

    public bool AdStart(bool rewarded, AdvertisingNetwork network, string placementId, IReadOnlyDictionary<string, object>? eventData = null) =>
        Ad(StandardEvents.AdStart, rewarded, network, placementId, eventData);

    public bool AdComplete(bool rewarded, AdvertisingNetwork network, string placementId, IReadOnlyDictionary<string, object>? eventData = null) =>
        Ad(StandardEvents.AdComplete, rewarded, network, placementId, eventData);

    public bool AdSkip(bool rewarded, AdvertisingNetwork network, string placementId, IReadOnlyDictionary<string, object>? eventData = null) =>
        Ad(StandardEvents.AdSkip, rewarded, network, placementId, eventData);

    /// <summary>An event of the game's own; the standard names are kept for the standard events.</summary>
    public bool CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        AnalyticsParameters.CheckName(name);
        if (StandardEvents.Names.Contains(name))
            throw new ArgumentException($"'{name}' is a standard event; record it with its own method so its parameters are complete.", nameof(name));
        return Record(name, new Dictionary<string, object>(StringComparer.Ordinal), parameters);
    }

    /// <summary>Everything recorded in this service's file so far, from every session.</summary>
    public AnalyticsReadResult ReadBack() => AnalyticsReader.Read(FilePath);

    private bool Ad(string name, bool rewarded, AdvertisingNetwork network, string placementId, IReadOnlyDictionary<string, object>? eventData)
    {
        var p = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [StandardEvents.Rewarded] = rewarded,
            [StandardEvents.Network] = StandardEvents.Text(network),
            [StandardEvents.PlacementId] = Required(placementId, nameof(placementId)),
        };
        return Record(name, p, eventData);
    }

    /// <summary>Writes the event; true when it reached the file.</summary>
    private bool Record(string name, Dictionary<string, object> parameters, IReadOnlyDictionary<string, object>? extra)
    {
        AnalyticsParameters.Merge(parameters, extra, name);
        return _file.Append(new AnalyticsEvent(name, Utc(_clock.UtcNow), SessionId, parameters));
    }

    private static DateTime Utc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    private static void AddOptional(Dictionary<string, object> p, string? itemType, string? level, string? transactionId)
    {
        if (!string.IsNullOrEmpty(itemType)) p[StandardEvents.ItemType] = itemType;
        if (!string.IsNullOrEmpty(level)) p[StandardEvents.Level] = level;
        if (!string.IsNullOrEmpty(transactionId)) p[StandardEvents.TransactionId] = transactionId;
    }

    private static string Required(string value, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(value, name);
        return value;
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Only finite numbers can be recorded.");
}
