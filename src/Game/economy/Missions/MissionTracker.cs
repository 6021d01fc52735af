using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The missions of this process: listens to every play report from the moment the game starts,
/// keeps the book's record in the device store (saved at every change, so nothing done is lost
/// with a closed game) and pays claimed rewards through the inventory handler.
/// </summary>
public sealed class MissionTracker
{
    private readonly Runtime _runtime;

    private MissionTracker(Runtime runtime, MissionBook book)
    {
        _runtime = runtime;
        Book = book;
        PlayEvents.Of(runtime).Raised.AddListener(Note);
    }

    public MissionBook Book { get; }

    /// <summary>Raised after any change of progress, claim or period.</summary>
    public GameEvent Changed { get; } = new();

    private PlayerClock Clock => PlayerClock.Of(_runtime);

    /// <summary>The process's tracker, made (and listening) on first use from the shipped missions and the stored record.</summary>
    public static MissionTracker Of(Runtime runtime) => runtime.Service(() => new MissionTracker(runtime, new MissionBook(Definitions(runtime), Load(runtime), PlayerClock.Of(runtime).Zone)));

    /// <summary>Starts the periods afresh where the clock says so.</summary>
    public void Refresh()
    {
        if (Book.Refresh(Clock.UtcNow)) SaveAndTell();
    }

    /// <summary>
    /// Claims a finished mission: marked claimed and saved first, so a reward is never paid twice,
    /// then granted through <paramref name="handler"/> with its burst from <paramref name="from"/>.
    /// A grant that fails takes the claim back. False when nothing was claimed.
    /// </summary>
    public bool Claim(string id, UserInventoryHandler handler, System.Numerics.Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Book.Claim(id, Clock.UtcNow) is not { } mission) return false;
        Save();
        handler.SetStartPos(from);
        bool granted;
        using (CoinLedger.Of(handler.Runtime).For("Mission: " + mission.Text))
            granted = handler.GrantWithBurst(mission.Reward);
        if (!granted)
        {
            Book.Unclaim(id);
            SaveAndTell();
            return false;
        }
        Changed.Invoke();
        return true;
    }

    private void Note(PlayEvent e)
    {
        if (Book.Note(e, Clock.UtcNow)) SaveAndTell();
    }

    private void SaveAndTell()
    {
        Save();
        Changed.Invoke();
    }

    private void Save()
    {
        try
        {
            DeviceSaveStore.Of(_runtime).Save(MissionsRecord.StoreKey, Book.Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"The missions could not be saved, so progress since the last save may be lost: {e.Message}");
        }
    }

    private static MissionsRecord Load(Runtime runtime)
    {
        try
        {
            return DeviceSaveStore.Of(runtime).TryLoad<MissionsRecord>(MissionsRecord.StoreKey, out var record) ? record : new MissionsRecord();
        }
        catch (StoreReadException e)
        {
            // the unreadable file is kept aside by the store; the missions start over rather than stop the game
            runtime.Log.Error($"The stored missions could not be read, so they start over: {e.Message}");
            return new MissionsRecord();
        }
    }

    // a broken missions file costs the player the missions, not the game; the error says what to fix
    private static IReadOnlyList<MissionDefinition> Definitions(Runtime runtime)
    {
        try
        {
            return MissionContent.LoadDefault(EconomyContent.Of(runtime).InAppItems);
        }
        catch (ContentException e)
        {
            runtime.Log.Error("The missions could not be loaded, so none are offered:" + Environment.NewLine + e.Message);
            return Array.Empty<MissionDefinition>();
        }
    }
}
