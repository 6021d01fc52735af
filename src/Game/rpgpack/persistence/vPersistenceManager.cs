using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// On the player: reacts to every scene load by gathering the scene's savable objects and checkpoints and
/// restoring the current slot into them, and saves checkpoints when asked (checkpoint stones, quests).
/// It remembers the last checkpoint reached per scene and the savable objects destroyed in play.
/// </summary>
public sealed class vPersistenceManager : Behaviour, IQuestCheckpointSaver
{
    /// <summary>The current manager, or null when there is none (or it has been destroyed).</summary>
    public static vPersistenceManager? Instance => ClassInstance<vPersistenceManager>.Current;

    /// <summary>Raised at the end of every restore.</summary>
    public readonly GameEvent onPlayerLoaded = new();

    /// <summary>Seconds a checkpoint stays disarmed after the player was loaded onto it.</summary>
    public float checkPointActivationDelay = 3f;

    /// <summary>The savable components passed to every save and restore.</summary>
    public List<Component> saveMono = new();

    /// <summary>The last checkpoint reached in each scene; saved with the player.</summary>
    public List<LastCheckPoint> lastCheckPointInScene = new();

    public List<vCheckPoint> sceneCheckPoints = new();

    /// <summary>
    /// Keep the player across scene loads (its state goes from scene to scene; the main menu removes it).
    /// A scene that builds its own player each time it loads switches this off.
    /// </summary>
    public bool keepAcrossSceneLoads = true;

    /// <summary>The player has no item manager / no quest log, so a restore does not wait for them.</summary>
    public bool noItemManager, noQuestManager;

    /// <summary>The scene that was active after the last scene load.</summary>
    public Scene? activeScene;

    /// <summary>Entries of savable objects destroyed in play ("scene_guid"); saved with the player.</summary>
    public List<string> deletedObjects = new();

    private vSaveSystem? _saver;
    private bool _justLoaded = true;
    private bool _attached;

    public vSaveSystem saver => _saver ??= vSaveSystem.Of(Runtime);

    /// <summary>The next checkpoint visit may be the one the player was loaded at.</summary>
    public bool JustLoaded
    {
        get => _justLoaded;
        set => _justLoaded = value;
    }

    public List<string> DeletedObjects => deletedObjects;

    protected override void OnCreate()
    {
        if (!ClassInstance<vPersistenceManager>.TryClaim(this)) return;
        activeScene = SceneObject.Scene;
        AttachToScene();
        saver.Prewarm();
    }

    // at the first frame, once the scene's settings are in place
    protected override void OnSceneStart()
    {
        if (Instance != this) return;
        if (keepAcrossSceneLoads) SceneObject.KeepAcrossLoads(Transform.Root.SceneObject);
        saver.PrewarmCapture();
    }

    protected override void OnDestroy()
    {
        DetachFromScene();
        ClassInstance<vPersistenceManager>.Release(this);
    }

    public void AttachToScene()
    {
        if (_attached) return;
        _attached = true;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public void DetachFromScene()
    {
        if (!_attached) return;
        _attached = false;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Saves a checkpoint at the end of this frame.</summary>
    public void Save()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Runtime.Log.Error($"The checkpoint was not saved: the player '{Name}' is inactive.");
            return;
        }
        StartSequence(saver.Save(saveMono));
    }

    /// <summary>True while a saved game is being restored (the quest system waits for it).</summary>
    public bool IsLoading => vSaveSystem.IsLoading;

    /// <summary>A quest that saves on its state changes asks here.</summary>
    public void SaveCheckpoint() => Save();

    public void AddToDeletedList(vCanSaveYou savable) => deletedObjects.Add((activeScene?.Name ?? Runtime.Scenes.ActiveScene.Name) + "_" + savable.guid);

    /// <summary>Adds loaded entries, each once, so the next save still knows what was destroyed before the load.</summary>
    public void AddToDeletedList(IEnumerable<string> entries)
    {
        foreach (var entry in entries)
            if (entry is not null && !deletedObjects.Contains(entry)) deletedObjects.Add(entry);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) return;
        sceneCheckPoints = Runtime.Scenes.FindObjectsOfType<vCheckPoint>(includeInactive: true);
        activeScene = scene;
        var system = saver;
        saveMono.RemoveAll(c => !IsAlive(c));
        // the list grows from scene to scene; what is kept across loads is found again, and counted once
        foreach (var savable in Runtime.Scenes.FindObjectsOfType<vCanSaveYou>(includeInactive: true))
            if (!saveMono.Contains(savable)) saveMono.Add(savable);
        system.loadingObjects = true;
        system.loadingPlayer = true;
        StartSequence(system.StartLoading(saveMono, noItemManager, noQuestManager));
    }
}
