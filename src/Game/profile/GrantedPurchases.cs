using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// The transaction ids of the store purchases whose gems the player has been given. They are saved in
/// the same write as the balances (<see cref="VariablePersistence.Save"/>), so whatever moment the
/// game dies at, the stored gems and the stored ids agree: a purchase the store hands over again is
/// granted when its id is missing and only completed when it is there. Nothing is granted twice and
/// nothing paid for is lost.
/// </summary>
public sealed class GrantedPurchases
{
    private readonly HashSet<string> _saved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _loaded;
    private string? _granting;

    public static GrantedPurchases Of(Runtime runtime) => runtime.Service<GrantedPurchases>();

    /// <summary>Whether the purchase's gems are granted and that grant is saved.</summary>
    public bool IsGranted(Runtime runtime, string transactionId)
    {
        EnsureLoaded(runtime);
        return _saved.Contains(transactionId);
    }

    /// <summary>Whether the purchase's gems were granted this run but no save has held them yet.</summary>
    public bool IsUnsaved(string transactionId) => _unsaved.Contains(transactionId);

    /// <summary>While the returned scope lasts, the next grant of the inventory handler is the one for this purchase.</summary>
    public IDisposable Granting(string transactionId)
    {
        ArgumentException.ThrowIfNullOrEmpty(transactionId);
        var outer = _granting;
        _granting = transactionId;
        return new Scope(() => _granting = outer);
    }

    /// <summary>Called by a grant once the balances hold it: the purchase being granted, if any, goes with the next save.</summary>
    internal void GrantMade()
    {
        if (_granting is null) return;
        _unsaved.Add(_granting);
        _granting = null;
    }

    /// <summary>Every id a save must write.</summary>
    internal IReadOnlyCollection<string> ToSave(Runtime runtime)
    {
        EnsureLoaded(runtime);
        return _unsaved.Count == 0 ? _saved : _saved.Concat(_unsaved).ToList();
    }

    internal void SaveSucceeded()
    {
        _saved.UnionWith(_unsaved);
        _unsaved.Clear();
    }

    /// <summary>The ids a restore read from the store.</summary>
    internal void Read(IEnumerable<string> ids)
    {
        _saved.UnionWith(ids);
        _loaded = true;
    }

    private void EnsureLoaded(Runtime runtime)
    {
        if (_loaded) return;
        _loaded = true;
        if (VariablePersistence.ReadStored(runtime) is { } revision) _saved.UnionWith(revision.GrantedPurchases);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}
