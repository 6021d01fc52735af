using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// Keeps the listed shared variables (the gem and coin balances among them) between runs: restores
/// them when its scene starts and saves them when asked, after every grant.
/// </summary>
/// <remarks>
/// The variables are shared assets that outlive scenes, so after the first restore of a process
/// their values in memory are newer than the store: coins won in a timed game are added straight to
/// the balance and only reach the store with the next grant. A later scene start therefore restores
/// only variables this process has not restored yet, plus transform and scene-object variables
/// whose object has gone with its scene, which are found again in the new one.
/// </remarks>
public sealed class VariablePersistence : Singleton<VariablePersistence>
{
    public const string PrefKey = "ScriptableObjectVariable";
    public const string NoManagerError = "No variable manager assigned!";

    /// <summary>The list of variables to keep; set by the scene builder.</summary>
    public VariableManager? VariableManager;

    protected override void OnSceneStart()
    {
        if (VariableManager is null)
        {
            Runtime.Log.Error(NoManagerError);
            return;
        }
        var restored = Runtime.Service<RestoredVariables>();
        Restore(VariableManager.Variables.OfType<ScriptableVar>().Where(restored.NeedsRestore).ToList());
    }

    /// <summary>Puts the stored value back into every listed variable; variables without one keep theirs.</summary>
    public void Load()
    {
        if (VariableManager is null)
        {
            Runtime.Log.Error(NoManagerError);
            return;
        }
        Restore(VariableManager.Variables.OfType<ScriptableVar>().ToList());
    }

    /// <summary>
    /// Stores the current values of the listed variables under <see cref="PrefKey"/>, replacing what
    /// was there. Returns false, with the reason logged and the stored values untouched, when the
    /// list cannot be saved (no manager, a variable of an unknown kind, two variables with one
    /// identifier) or the store cannot be written.
    /// </summary>
    public bool Save()
    {
        if (VariableManager is null)
        {
            // writing an empty revision here would wipe every stored balance
            Runtime.Log.Error(NoManagerError);
            return false;
        }
        var hold = Runtime.Service<SaveHold>();
        if (hold.Depth > 0)
        {
            // the holder saves once when it is done; see HoldSaves
            hold.Wanted = true;
            return true;
        }
        var revision = new VariableRevision();
        var granted = GrantedPurchases.Of(Runtime);
        try
        {
            revision.LoadFromList(VariableManager.Variables);
            revision.GrantedPurchases = granted.ToSave(Runtime).ToList();
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException)
        {
            Runtime.Log.Error(e.Message);
            return false;
        }
        var store = DeviceSaveStore.Of(Runtime);
        try
        {
            store.Save(PrefKey, revision);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file the run could not read is not saved over; that was said when it was read
            if (e is not StoredFileException { AlreadySaid: true })
                store.Problems.Error("save " + PrefKey, $"The balances could not be saved ({StoredFile.Reason(e)} in {store.PathFor(PrefKey)}); they hold until the game closes, and the previous save is kept.");
            return false;
        }
        granted.SaveSucceeded();
        return true;
    }

    /// <summary>
    /// Until the returned scope ends, <see cref="Save"/> only notes that a save is wanted: for granting many
    /// things at once (purchases handed over at start-up) with one write. The holder saves when done.
    /// </summary>
    public IDisposable HoldSaves()
    {
        var hold = Runtime.Service<SaveHold>();
        hold.Depth++;
        return new HoldScope(hold);
    }

    /// <summary>The revision in the store, or null when there is none or it cannot be read (which the store reports).</summary>
    internal static VariableRevision? ReadStored(Runtime runtime)
    {
        try
        {
            return DeviceSaveStore.Of(runtime).TryLoad(PrefKey, out VariableRevision revision) ? revision : null;
        }
        catch (StoreReadException)
        {
            return null;
        }
    }

    private void Restore(IReadOnlyList<ScriptableVar> variables)
    {
        if (variables.Count == 0) return;
        // whatever happens below, these values are now the process's own; the store cannot hold newer ones
        Runtime.Service<RestoredVariables>().Add(variables);
        // when it cannot be read the store has logged the key and the file and kept the file; the variables keep their values
        if (ReadStored(Runtime) is not { } revision) return;
        GrantedPurchases.Of(Runtime).Read(revision.GrantedPurchases);
        int refused = revision.RestoreVariable(variables, VariableManager?.Ranges, DeviceSaveStore.Of(Runtime).PathFor(PrefKey));
        if (refused > 0) KeepOriginal();
    }

    /// <summary>
    /// Values that could not be restored as stored (another kind, out of range) would be overwritten by
    /// the next save; the file as it was is copied aside first, once per run.
    /// </summary>
    private void KeepOriginal()
    {
        var held = Runtime.Service<SaveHold>();
        if (held.OriginalKept) return;
        var store = DeviceSaveStore.Of(Runtime);
        if (store.KeepCopy(PrefKey, "original") is { } copy)
        {
            held.OriginalKept = true;
            Runtime.Log.Warning($"The saved variables as they were are kept as {copy}.");
        }
    }

    private sealed class SaveHold
    {
        public int Depth;
        public bool Wanted;
        public bool OriginalKept;
    }

    private sealed class HoldScope(SaveHold hold) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            hold.Depth--;
        }
    }

    /// <summary>The variables this process has restored, so later scene starts leave their newer values alone.</summary>
    private sealed class RestoredVariables
    {
        private readonly HashSet<ScriptableVar> _restored = new(ReferenceEqualityComparer.Instance);

        public void Add(IEnumerable<ScriptableVar> variables) => _restored.UnionWith(variables);

        public bool NeedsRestore(ScriptableVar variable) => !_restored.Contains(variable) || variable switch
        {
            TransformVar t => !Component.IsAlive(t.Value),
            GameObjectVar o => !SceneObject.IsAlive(o.Value),
            _ => false,
        };
    }
}
