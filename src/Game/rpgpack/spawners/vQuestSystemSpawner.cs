using System.Numerics;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Spawners;

/// <summary>
/// A region that creates enemies (or anything else) in waves, on its own or when the player walks in,
/// optionally bound to a quest. What it creates is registered in the <see cref="vGlobalObjectPool"/>,
/// which is also how it tells whether a wave still stands. Leaving the region hides the objects while
/// the bound quest runs and clears them otherwise; coming back shows them again. Needs a trigger
/// collider on its object for the region.
/// </summary>
public sealed partial class vQuestSystemSpawner : Behaviour, ITriggerHandler, IQuestSpawner
{
    public const string PlayerTag = "Player";

    /// <summary>Number of waves.</summary>
    public int waveCount = 1;

    /// <summary>Seconds of game time between a wave's end and the next.</summary>
    public int waveInterval;

    /// <summary>A wave must be cleared (every object dead and removed) before the pause to the next begins.</summary>
    public bool waitTillCurrentWaveDestroyed = true;

    /// <summary>Spawn only when the player enters the region.</summary>
    public bool spawnOnEnterRegion;

    /// <summary>Passed to the quest system: spawn only while the bound quest is in progress.</summary>
    public bool spawnOnlyIfQuestIsInProgress;

    /// <summary>A failed quest clears this spawner.</summary>
    public bool destroySpawnedOnQuestFailure;

    /// <summary>Editor display flag; saved and restored, no effect in play.</summary>
    public bool drawGizmos = true;

    public List<vSpawnable> templates = new();

    /// <summary>Waves completed.</summary>
    public int currentWaveCount;

    /// <summary>Objects created (or skipped for want of room) in the current wave.</summary>
    public int currentWaveInstanceCount;

    /// <summary>The bound quest; −1 for none.</summary>
    public int questID = -1;

    /// <summary>The player is inside the region.</summary>
    public bool playerWithinArea;

    private Sequence? _waves;
    private readonly List<Sequence> _templateRuns = new();
    private int _playerCollidersInside;
    private bool _objectsHidden;
    private bool _warnedNoQuestSystem;
    private readonly Func<bool> _waveSpawned;
    private readonly Func<bool> _poolEmpty;

    public vQuestSystemSpawner()
    {
        // made once: the wave loop waits on these every frame
        _waveSpawned = AllTemplateRunsEnded;
        _poolEmpty = () => Pool.IsPoolEmpty(this);
    }

    private vGlobalObjectPool Pool => vGlobalObjectPool.For(Runtime);

    /// <summary>Whether a wave loop is running.</summary>
    public bool IsSpawning => _waves is { IsRunning: true };

    // ---- start-up, respawn, reset ----

    protected override void OnSceneStart() => StartUp(checkActiveQuest: true);

    /// <summary>
    /// Runs the start-up again; the quest system calls it when the bound quest goes back in progress.
    /// The quest has just been taken up, so the active-quest test of the scene start does not apply,
    /// and a player already standing in a spawn-on-entry region counts as having walked in.
    /// </summary>
    public void Respawn() => StartUp(checkActiveQuest: false);

    private void StartUp(bool checkActiveQuest)
    {
        vQuestSystemManager? quests = null;
        if (questID != -1)
        {
            if (!TryGetQuests(out quests)) return;
            if (checkActiveQuest && TopLevelQuest(quests, questID) != quests.ActiveQuest) return;
            quests.AssignQuestSpawner(questID, this, spawnOnlyIfQuestIsInProgress, destroySpawnedOnQuestFailure);
        }
        if (spawnOnEnterRegion)
        {
            if (!checkActiveQuest && playerWithinArea) PlayerInRegion();
            return;
        }
        if (quests is null || quests.QuestAllowsSpawning(questID)) StartSpawning();
    }

    /// <summary>
    /// Clears the spawner unless the player is inside: destroys its objects, stops its waves and
    /// starts the count again from the first wave.
    /// </summary>
    public void ResetSpawner()
    {
        if (playerWithinArea) return;
        StopWaves();
        Pool.DestroyPool(this);
        currentWaveCount = 0;
        currentWaveInstanceCount = 0;
        _objectsHidden = false;
    }

    bool IQuestSpawner.DestroySpawnedOnQuestFailure => destroySpawnedOnQuestFailure;

    bool IQuestSpawner.IsPoolEmpty => Pool.IsPoolEmpty(this);

    void IQuestSpawner.EnableSpawner() => Enabled = true;

    // ---- the region ----

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        _playerCollidersInside++;
        playerWithinArea = true;
        if (_playerCollidersInside > 1) return;
        vQuestSystemManager? quests = null;
        if (questID != -1)
        {
            if (!TryGetQuests(out quests)) return;
            quests.AssignQuestSpawner(questID, this, spawnOnlyIfQuestIsInProgress, destroySpawnedOnQuestFailure);
        }
        if (spawnOnEnterRegion) PlayerInRegion();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other) || _playerCollidersInside == 0) return;
        if (--_playerCollidersInside > 0) return;
        playerWithinArea = false;
        if (questID == -1)
        {
            ResetSpawner();
            return;
        }
        var state = TryGetQuests(out var quests) ? quests.GetQuestState(questID) : vQuestState.NotStarted;
        if (state is vQuestState.Failed or vQuestState.NotStarted) ResetSpawner();
        else ShowObjects(false);
    }

    /// <summary>Only the player counts, by its collider's own tag or that of the object it belongs to; wolves walking about do not.</summary>
    private static bool IsPlayer(Collider other) =>
        other.SceneObject.CompareTag(PlayerTag) || other.Transform.Root.SceneObject.CompareTag(PlayerTag);

    /// <summary>The player stands in a spawn-on-entry region: go on with the waves, or show what is left of them.</summary>
    private void PlayerInRegion()
    {
        if (questID != -1 && !(TryGetQuests(out var quests) && quests.QuestAllowsSpawning(questID))) return;
        bool empty = Pool.IsPoolEmpty(this);
        if (currentWaveCount < waveCount && empty) StartSpawning();
        else if (!empty) ShowObjects(true);
    }

    private void ShowObjects(bool shown)
    {
        _objectsHidden = !shown;
        Pool.SetObjectState(this, shown);
    }

    // ---- waves ----

    /// <summary>Starts the wave loop unless one is running already (two loops would spawn every wave twice).</summary>
    public void StartSpawning()
    {
        if (IsSpawning || !SceneObject.ActiveInHierarchy) return;
        _waves = StartSequence(Spawn());
    }

    /// <summary>
    /// The wave loop, from <see cref="currentWaveCount"/> on: each wave starts the spawning of every
    /// template that takes part in it, waits until all of them have spawned (or skipped) their share,
    /// counts the wave, waits for it to be cleared when so set, and pauses <see cref="waveInterval"/>.
    /// </summary>
    public IEnumerable<Wait> Spawn()
    {
        while (currentWaveCount < waveCount)
        {
            int wave = currentWaveCount;
            _templateRuns.Clear();
            foreach (var template in templates)
                if (template.TakesPartIn(wave)) _templateRuns.Add(StartSequence(SpawnTemplate(template)));
            // a wave nobody takes part in is over at once instead of waiting for objects that never come
            if (_templateRuns.Count > 0) yield return Wait.Until(_waveSpawned);
            _templateRuns.Clear();
            currentWaveCount++;
            if (waitTillCurrentWaveDestroyed) yield return Wait.Until(_poolEmpty);
            currentWaveInstanceCount = 0;
            if (currentWaveCount < waveCount && waveInterval > 0) yield return Wait.Seconds(waveInterval);
        }
    }

    /// <summary>
    /// One template's share of the current wave: from the wave's instance count up to the template's
    /// maximum, each object after its own random wait. All templates of a wave share the count.
    /// </summary>
    public IEnumerable<Wait> SpawnTemplate(vSpawnable template)
    {
        ArgumentNullException.ThrowIfNull(template);
        for (int j = currentWaveInstanceCount; j < template.maxInstancesPerWave; j++)
        {
            yield return Wait.Seconds(Runtime.Random.Range(template.minSpawnTime, template.maxSpawnTime));
            CreateTemplateInstance(template);
            currentWaveInstanceCount++;
        }
    }

    private bool AllTemplateRunsEnded()
    {
        for (int i = 0; i < _templateRuns.Count; i++)
            if (_templateRuns[i].IsRunning) return false;
        return true;
    }

    private void StopWaves()
    {
        StopSequence(_waves);
        _waves = null;
        foreach (var run in _templateRuns) StopSequence(run);
        _templateRuns.Clear();
    }

    // ---- quests ----

    private bool TryGetQuests(out vQuestSystemManager quests)
    {
        if (vQuestSystemManager.TryGetInstance(out quests)) return true;
        if (!_warnedNoQuestSystem)
        {
            _warnedNoQuestSystem = true;
            Runtime.Log.Warning($"Spawner '{Name}' is bound to quest {questID}, but there is no quest system (no player quest log): it does not spawn.");
        }
        return false;
    }

    /// <summary>The quest at the top of <paramref name="id"/>'s tree: the quest itself when it has no parent.</summary>
    private static int TopLevelQuest(vQuestSystemManager quests, int id)
    {
        // bounded, so a damaged list whose parents form a ring cannot hang the scene start
        for (int depth = 0; depth < 64; depth++)
        {
            int parent = quests.GetParent(id);
            if (parent == -1) return id;
            id = parent;
        }
        return id;
    }
}
