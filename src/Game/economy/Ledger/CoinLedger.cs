using System.Text;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Economy;

/// <summary>One change of the balances: when, what for, by how much, and the balances it left.</summary>
/// <remarks>
/// A balance the change did not touch has no "after" (null): the entry says only what it moved. Items
/// granted with it (a wheel's apples) are named in <see cref="Items"/>, so a prize that moves no
/// balance still shows where it came from.
/// </remarks>
public sealed record LedgerEntry(DateTime TimeUtc, string For, int Coins, int Gems, int? CoinsAfter, int? GemsAfter, string? Items = null);

/// <summary>
/// The history of coins and gems: every grant and spend, one entry per operation (a purchase that
/// takes gems and gives coins is one entry with both), the newest <see cref="Capacity"/> kept in the
/// device save store so the player can see where their coins went after a restart.
/// </summary>
/// <remarks>
/// The history is a courtesy, never a condition of play: a stored history that cannot be read starts
/// a new one (the store keeps the damaged file aside) and a history that cannot be written is said
/// once in the log while the balances themselves go on.
/// </remarks>
public sealed class CoinLedger
{
    public const int Capacity = 200;
    public const string StoreKey = "ledger";

    private readonly DeviceSaveStore _store;
    private readonly IClock _clock;
    private readonly Log _log;
    private readonly List<LedgerEntry> _entries = new();
    private string? _purpose;
    private bool _saidUnsaved;

    public CoinLedger(DeviceSaveStore store, IClock clock, Log log)
    {
        _store = store;
        _clock = clock;
        _log = log;
        Load();
    }

    public static CoinLedger Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new CoinLedger(DeviceSaveStore.Of(runtime), Clock.Of(runtime), runtime.Log));
    }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<LedgerEntry> Entries => _entries;

    /// <summary>The sum of the coins of every entry this process has made, so a game can tell its own straight-to-the-counter coins from grants made meanwhile.</summary>
    public long CoinsRecorded { get; private set; }

    /// <summary>Raised after an entry has been added.</summary>
    public GameEvent Changed { get; } = new();

    /// <summary>What the grants made while the returned scope lasts are for ("Ad reward", "Store: …"), in place of the item's own name.</summary>
    public IDisposable For(string purpose)
    {
        ArgumentException.ThrowIfNullOrEmpty(purpose);
        var outer = _purpose;
        _purpose = purpose;
        return new Scope(() => _purpose = outer);
    }

    /// <summary>The purpose of the scope in force, if any.</summary>
    public string? Purpose => _purpose;

    /// <summary>
    /// Adds an entry; a change of nothing is not an entry. The balances are those after the change;
    /// pass null for a currency the change did not involve.
    /// </summary>
    public void Record(string forWhat, int coins, int gems, int? coinsAfter, int? gemsAfter, string? items = null)
    {
        if (coins == 0 && gems == 0 && string.IsNullOrEmpty(items)) return;
        CoinsRecorded += coins;
        _entries.Add(new LedgerEntry(_clock.UtcNow, forWhat, coins, gems, coins != 0 ? coinsAfter : null, gems != 0 ? gemsAfter : null,
            string.IsNullOrEmpty(items) ? null : items));
        if (_entries.Count > Capacity) _entries.RemoveRange(0, _entries.Count - Capacity);
        Save();
        Changed.Invoke();
    }

    /// <summary>A readable name for an item's own name: "Reward50Coins" → "Reward 50 coins".</summary>
    public static string Readable(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Grant";
        var text = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool boundary = i > 0 && (char.IsUpper(c) && !char.IsUpper(name[i - 1])
                || char.IsDigit(c) != char.IsDigit(name[i - 1]) && char.IsLetterOrDigit(name[i - 1]));
            if (boundary && text[^1] != ' ') text.Append(' ');
            // a word's capital goes small; an abbreviation (XP) stays as it is
            bool wordStart = boundary && char.IsUpper(c) && i + 1 < name.Length && char.IsLower(name[i + 1]);
            text.Append(wordStart ? char.ToLowerInvariant(c) : c);
        }
        return text.ToString();
    }

    private void Load()
    {
        try
        {
            if (!_store.TryLoad<List<LedgerEntry>>(StoreKey, out var stored)) return;
            foreach (var entry in stored)
                if (entry is { For: not null }) _entries.Add(entry);
            if (_entries.Count > Capacity) _entries.RemoveRange(0, _entries.Count - Capacity);
        }
        catch (Exception e) when (e is StoreReadException or IOException)
        {
            _log.Warning($"The coin and gem history could not be read ({e.Message}); a new one starts.");
        }
    }

    private void Save()
    {
        try
        {
            _store.Save(StoreKey, _entries);
            _saidUnsaved = false;
        }
        catch (IOException e)
        {
            if (_saidUnsaved) return;
            _saidUnsaved = true;
            _log.Warning($"The coin and gem history could not be saved ({e.Message}); the balances are not affected.");
        }
    }

    private sealed class Scope(Action end) : IDisposable
    {
        private Action? _end = end;

        public void Dispose()
        {
            _end?.Invoke();
            _end = null;
        }
    }
}
