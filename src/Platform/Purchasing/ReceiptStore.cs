/*
 * Loads and saves purchase receipts as one versioned JSON document. Load reads the text, parses it
 * and checks each receipt; a failure on the way is logged and gives an empty list. Bad content
 * goes through Unreadable, which moves the file away so that saving can go on, while a file that
 * cannot be read or cannot be moved sets a flag that makes Save throw. Load has to run before
 * Save, or that flag protects nothing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Purchasing;

/// <summary>
/// The store's receipts in "receipts.json" in the data directory, rewritten atomically on every
/// change so a crash never costs the player a purchase. A file that cannot be read is moved aside
/// and reported, never overwritten.
/// </summary>
internal sealed class ReceiptStore
{
    public const string FileName = "receipts.json";
    private const int Version = 1;

    /// <summary>
    /// Receipt.ToJson uses these options too, so a change here alters both the saved file and the
    /// receipt text given to the game. Enums are written by member name: renaming
    /// ProductType.Consumable would make files that hold "Consumable" fail to parse.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly Log _log;
    /// <summary>
    /// Once set it stays set for this instance, and Save refuses from then on.
    /// </summary>
    private bool _keptAsIs;

    public ReceiptStore(string dataDirectory, Log log)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    public string Path { get; }

    public List<Receipt> Load()
    {
        string? text;
        try
        {
            text = StoredFile.ReadText(Path);
        }
        catch (StoredFileException e) when (e.InnerException is not System.Text.DecoderFallbackException)
        {
            // receipts this run cannot read are still the player's: they are neither moved nor overwritten
            _keptAsIs = true;
            _log.Error($"The store's receipts in {Path} could not be read ({e.Reason}); the file was left as it is, and no purchase can be made this run.");
            return new List<Receipt>();
        }
        catch (StoredFileException e)
        {
            // Only text that cannot be decoded gets here: the file was reached but its content is
            // damaged, so it is moved aside.
            return Unreadable(e.Reason);
        }
        if (text is null) return new List<Receipt>();
        try
        {
            var file = JsonSerializer.Deserialize<ReceiptFile>(text, JsonOptions) ?? throw new JsonException("the file holds null");
            // A file without a version field reads as 0 and is refused here too.
            if (file.Version != Version) throw new JsonException($"version {file.Version} is not one this store reads");
            var receipts = file.Receipts ?? throw new JsonException("there is no receipts list");
            // One bad receipt rejects the whole file, since the JsonException from Check lands in
            // the catch below.
            foreach (var r in receipts) Check(r);
            return receipts;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return Unreadable(e.Message);
        }
    }

    private List<Receipt> Unreadable(string reason)
    {
        try
        {
            var kept = AtomicFile.MoveAside(Path);
            _log.Error($"The store's receipts in {Path} could not be read ({reason}); the file was kept as {kept} and the store starts without receipts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptAsIs = true;
            _log.Error($"The store's receipts in {Path} could not be read ({reason}) nor moved aside ({StoredFile.Reason(e)}); the file was left as it is, and no purchase can be made this run.");
        }
        return new List<Receipt>();
    }

    /// <summary>Writes every receipt; an I/O error is left to the caller, who must not grant what was not saved.</summary>
    public void Save(IEnumerable<Receipt> receipts)
    {
        // Load logged the cause when the flag was raised, hence AlreadySaid.
        if (_keptAsIs) throw new StoredFileException(Path, "it could not be read, so it is kept as it is and not overwritten") { AlreadySaid = true };
        StoredFile.WriteText(Path, JsonSerializer.Serialize(new ReceiptFile { Version = Version, Receipts = receipts.ToList() }, JsonOptions));
    }

    private static void Check(Receipt? r)
    {
        if (r is null) throw new JsonException("a receipt is null");
        if (string.IsNullOrEmpty(r.TransactionId) || string.IsNullOrEmpty(r.ProductId) || string.IsNullOrEmpty(r.StoreSpecificId))
            throw new JsonException("a receipt lacks its transaction or product id");
        // Without an expiry Product.Subscription would be null, as if it had never been bought.
        if (r.Type == ProductType.Subscription && r.ExpiresUtc is null)
            throw new JsonException($"the subscription receipt {r.TransactionId} has no expiry");
    }

    private sealed class ReceiptFile
    {
        public int Version { get; set; }
        public List<Receipt>? Receipts { get; set; }
    }
}
