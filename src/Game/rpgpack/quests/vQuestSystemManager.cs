using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The quest system's registry and rule keeper, one per running game: a record per quest of the
/// master list (kept sorted by id), every question and change by quest id, and the rules that move
/// quests between states (<see cref="UpdateQuest"/>). Everything else in the quest system addresses
/// quests by id through it.
/// </summary>
/// <remarks>
/// An id the registry does not have is answered with a default (state NotStarted, not accepted, no
/// parent, −1 item ids, 0 amounts, flags off, empty texts), and a change for it is logged as an error
/// naming the id and otherwise ignored, so a stale id in a scene or a save never stops the game.
/// </remarks>
public sealed partial class vQuestSystemManager
{
    private sealed class CurrentSlot
    {
        public vQuestSystemManager? Instance;
    }

    private static readonly Comparison<vQuestProxy> ById = static (a, b) => a.id.CompareTo(b.id);

    private readonly Runtime _runtime;
    private vQuestManager? _questManager;
    private ItemManager? _itemManagerForInventory;
    private IQuestInventory? _defaultInventory;
    private vLevelManager? _levelsForExperience;
    private IQuestExperience? _defaultExperience;

    /// <summary>The active (tracked) top-level quest, −1 for none.</summary>
    public int activeQuestID = -1;

    /// <summary>The master list the records were built from.</summary>
    public vQuestListData? questList;

    private List<vQuestProxy> _questProxies = new();

    /// <summary>Raised to make a quest the active one and to refresh the status lines.</summary>
    public readonly OnActiveQuestChanged onActiveQuestChanged = new();

    private vQuestSystemManager(Runtime runtime, vQuestManager questManager)
    {
        _runtime = runtime;
        _questManager = questManager;
        UpdateProxies();
        var status = new ActiveQuestStatus(this);
        onActiveQuestChanged.AddListener(status.OnStatusChanged);
        onActiveQuestChanged.AddListener(status.OnQuestReset);
    }

    /// <summary>
    /// The running game's manager, made on first use from the player's quest log. Before the player
    /// and its quest log exist there is none: this raises an error (nothing is kept, so the next use
    /// tries again); callers that can wait use <see cref="TryGetInstance"/>.
    /// </summary>
    public static vQuestSystemManager Instance =>
        TryGetInstance(out var manager) ? manager : throw new InvalidOperationException("The quest system needs the player's quest log (vQuestManager) before it can be used.");

    public static bool TryGetInstance(out vQuestSystemManager manager)
    {
        manager = null!;
        if (!Runtime.HasCurrent) return false;
        var runtime = Runtime.Current;
        var slot = runtime.Service<CurrentSlot>();
        if (slot.Instance is null)
        {
            if (vQuestManager.Instance is not { } log) return false;
            slot.Instance = new vQuestSystemManager(runtime, log);
        }
        manager = slot.Instance;
        return true;
    }

    /// <summary>Drops the running game's manager (its quest log is gone); the next use builds a new one.</summary>
    internal static void Forget(Runtime runtime)
    {
        if (runtime.TryGetService<CurrentSlot>(out var slot)) slot.Instance = null;
    }

    /// <summary>Whether the running game has made its manager yet (asks without making one).</summary>
    public static bool Exists => Runtime.HasCurrent && Runtime.Current.TryGetService<CurrentSlot>(out var slot) && slot.Instance is not null;

    /// <summary>Readable and writable for game code; the quest system itself does not use it.</summary>
    public Vector3? CurrentReloadCheckPoint { get; set; }

    // ---- the player ----

    /// <summary>The player's quest log; none while the player does not exist.</summary>
    public vQuestManager? QuestManager
    {
        get
        {
            if (!Component.IsAlive(_questManager)) _questManager = vQuestManager.Instance;
            return _questManager;
        }
    }

    private SceneObject? Player => QuestManager?.SceneObject;

    /// <summary>The player's item manager.</summary>
    public ItemManager? ItemManager => QuestManager is { } log ? (Component.IsAlive(log.itemManager) ? log.itemManager : log.GetComponent<ItemManager>()) : null;

    /// <summary>The player's items as the rules read them: a component of the player implementing it, else its item manager.</summary>
    public IQuestInventory? Inventory
    {
        get
        {
            if (Player?.GetComponent<IQuestInventory>() is { } own) return own;
            var items = ItemManager;
            if (items is null) return null;
            if (!ReferenceEquals(items, _itemManagerForInventory))
            {
                _itemManagerForInventory = items;
                _defaultInventory = new ItemManagerQuestInventory(items);
            }
            return _defaultInventory;
        }
    }

    /// <summary>Where quest experience goes: a component of the player implementing it, else the player's level manager.</summary>
    public IQuestExperience? Experience
    {
        get
        {
            if (Player is not { } player) return null;
            if (player.GetComponent<IQuestExperience>() is { } own) return own;
            var levels = LevelManager;
            if (levels is null) return null;
            if (!ReferenceEquals(levels, _levelsForExperience))
            {
                _levelsForExperience = levels;
                _defaultExperience = new LevelManagerQuestExperience(levels);
            }
            return _defaultExperience;
        }
    }

    /// <summary>The player's level manager (the running game's, when the player does not carry one).</summary>
    public vLevelManager? LevelManager => Player?.GetComponent<vLevelManager>() ?? vLevelManager.Instance;

    /// <summary>The HUD and reward texts: a component of the player implementing them, else the character package's HUD.</summary>
    public IQuestNotices Notices => Player?.GetComponent<IQuestNotices>() ?? HudQuestNotices.Shared;

    /// <summary>The save system on the player, once there is one.</summary>
    public IQuestCheckpointSaver? CheckpointSaver => Player?.GetComponent<IQuestCheckpointSaver>();

    // ---- the registry ----

    /// <summary>Builds a record for every quest of the master list not yet in the registry, then sorts by id.</summary>
    public void UpdateProxies()
    {
        if (_questProxies.Count == 0) questList = QuestManager?.questListData;
        if (questList is null) return;
        foreach (var quest in questList.quests.ToArray())
            if (quest is not null) CreateProxy(quest);
        SortProxies();
    }

    /// <summary>The record of the quest, made (with the records of its secondary quests, before it) when it has none.</summary>
    public vQuestProxy CreateProxy(vQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (FindLinear(quest.id) is { } existing) return existing;
        var proxy = new vQuestProxy(quest.id, quest.type, quest.ProviderName, quest.state, quest.isAccepted, quest.isInitiallyActive, -1)
        {
            Manager = this,
            name = Template.StripCloneSuffix(quest.Name),
            description = quest.description,
            objective = quest.objective,
            targetName = quest.QuestTarget?.getTargetName() ?? quest.TargetName,
            attributes = vQuestAttributeHelper.CopyAsNew(quest.attributes),
            tagObjectTag = quest.tagObjectTag,
            Type = quest.type,
            Parent = quest.parent?.id ?? -1,
            gatherItemId = quest.gatherItem?.id ?? -1,
            killWithItemId = quest.killWithThis?.id ?? -1,
            rewards = new List<ItemRef>(quest.Rewards),
        };
        foreach (var child in quest.SecondaryQuests)
        {
            if (questList?.Find(child.id) is not { } listed) continue;
            var childProxy = CreateProxy(listed);
            // a secondary quest listed before its parent got its record without knowing the parent
            if (childProxy.Parent == -1) childProxy.Parent = proxy.id;
            proxy.AddSecondaryQuestProxy(childProxy);
        }
        _questProxies.Add(proxy);
        return proxy;
    }

    /// <summary>The records (the records themselves, in a new list), for the save system.</summary>
    public List<vQuestProxy> Proxies => new(_questProxies);

    /// <summary>Makes a loaded list the registry (the list itself), sorted by id.</summary>
    public void ResetProxies(List<vQuestProxy> proxies)
    {
        ArgumentNullException.ThrowIfNull(proxies);
        proxies.RemoveAll(p => p is null);
        foreach (var p in proxies) p.Manager = this;
        _questProxies = proxies;
        SortProxies();
    }

    public void SortProxies() => _questProxies.Sort(ById);

    public static void SortProxies(List<vQuestProxy> proxies) => proxies.Sort(ById);

    /// <summary>The record with that id, or null.</summary>
    public vQuestProxy? GetProxyByID(int id)
    {
        // binary search over the sorted registry: the rules look records up all the time
        var list = _questProxies;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int midId = list[mid].id;
            if (midId == id) return list[mid];
            if (midId < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return null;
    }

    // while the registry is being built it is not sorted yet
    private vQuestProxy? FindLinear(int id)
    {
        foreach (var p in _questProxies)
            if (p.id == id) return p;
        return null;
    }

    private vQuestProxy? Changing(int id, string operation)
    {
        var proxy = GetProxyByID(id);
        if (proxy is null) ReportUnknown(id, operation);
        return proxy;
    }

    internal void ReportUnknown(int id, string operation) => Log.Error($"Quest {id} is not in the quest list; {operation} was ignored.");

    internal Log Log => _runtime.Log;

    // ---- queries by id ----

    public vQuestState GetQuestState(int id) => GetProxyByID(id)?.state ?? vQuestState.NotStarted;
    public bool IsQuestAccepted(int id) => GetProxyByID(id)?.isAccepted ?? false;
    public int GetParent(int id) => GetProxyByID(id)?.Parent ?? -1;
    public vQuestType GetQuestType(int id) => GetProxyByID(id)?.Type ?? vQuestType.Gather;
    public string GetQuestName(int id) => GetProxyByID(id)?.name ?? "";
    public string GetProviderName(int id) => GetProxyByID(id)?.providerName ?? "";
    public string GetTargetName(int id) => GetProxyByID(id)?.targetName ?? "";
    public string GetTag(int id) => GetProxyByID(id)?.tagObjectTag ?? "";
    public int GetGatherItemId(int id) => GetProxyByID(id)?.gatherItemId ?? -1;
    public int GetKillItemId(int id) => GetProxyByID(id)?.killWithItemId ?? -1;
    public int GetQuestAmount(int id) => GetProxyByID(id)?.QuestAmount ?? 0;
    public int GetTaggedCount(int id) => GetProxyByID(id)?.GetTaggedCount() ?? 0;
    public int GetActionCount(int id) => GetProxyByID(id)?.ActionCount ?? 0;
    public int GetCompletedActionCount(int id) => GetProxyByID(id)?.currentActionCount ?? 0;
    public float GetDuration(int id) => GetProxyByID(id)?.Duration ?? 0;
    public float GetElapsedDuration(int id) => GetProxyByID(id)?.currentDuration ?? 0;
    public bool IsAutoCompleteEnabled(int id) => GetProxyByID(id)?.IsAutoCompleteEnabled ?? false;
    public bool IsParallelQuest(int id) => GetProxyByID(id)?.Parallel ?? false;
    public bool HasImpactOnParent(int id) => GetProxyByID(id)?.HasImpactOnParent ?? false;
    public bool HasImpactOnChildren(int id) => GetProxyByID(id)?.HasImpactOnChildren ?? false;
    public bool TargetsCannotLeaveArea(int id) => GetProxyByID(id)?.TargetCannotLeaveArea ?? false;
    public bool QuestCanBeDeclined(int id) => GetProxyByID(id)?.QuestCanBeDeclined ?? false;
    public bool ResetDurationPerAction(int id) => GetProxyByID(id)?.ResetDurationPerAction ?? false;
    public bool IsScriptedCountDownEnabled(int id) => GetProxyByID(id)?.ScriptedCountDownEnabled ?? false;
    public bool IsForceStartOnAccept(int id) => GetProxyByID(id)?.ForceStartOnAccept ?? false;
    public bool QuestAllowsSpawning(int id) => GetProxyByID(id)?.QuestAllowsSpawning() ?? false;

    /// <summary>The ids of the quest's secondary quests, in their order (ascending with <paramref name="sort"/>); empty for −1 or an unknown id.</summary>
    public List<int> GetSecondaryQuests(int id, bool sort = false)
    {
        var list = GetProxyByID(id) is { } p ? new List<int>(p.secondaryQuests) : new List<int>();
        if (sort) list.Sort();
        return list;
    }

    public int ActiveQuest => activeQuestID;

    /// <summary>Whether a timed quest is running: InProgress with a time limit and time already counted.</summary>
    public bool IsTimedQuestInProgress()
    {
        foreach (var p in _questProxies)
            if (p.state == vQuestState.InProgress && p.Duration != 0 && p.currentDuration > 0) return true;
        return false;
    }

    /// <summary>Whether any timed quest is InProgress.</summary>
    public bool AreTimedQuestsInQuestLog()
    {
        foreach (var p in _questProxies)
            if (p.state == vQuestState.InProgress && p.Duration != 0) return true;
        return false;
    }

    /// <summary>Whether the quest is the active quest or one of its secondary quests (one level).</summary>
    public bool IsActiveOrInActiveTree(int id) => activeQuestID != -1 && (id == activeQuestID || GetParent(id) == activeQuestID);

    // ---- changes by id ----

    public void UpdateQuestState(int id, vQuestState state) => Changing(id, $"setting it {state}")?.UpdateQuestStatus(state, false);

    public void UpdateQuestStateRecursively(int id, vQuestState state) => Changing(id, $"setting it and its secondary quests {state}")?.UpdateQuestStatus(state, true);

    public void UpdateQuestAccepted(int id, bool accepted)
    {
        if (Changing(id, accepted ? "accepting it" : "clearing its accepted flag") is { } p) p.isAccepted = accepted;
    }

    public bool UpdateAttributeValue(int id, vQuestAttributes attribute, int value) =>
        Changing(id, $"storing its {attribute} counter")?.UpdateQuestAttribute(attribute, value) ?? false;

    public bool UpdateElapsedDuration(int id, float seconds) => Changing(id, "storing its elapsed time")?.UpdateElapsedDuration(seconds) ?? false;

    public int IncrementActionCount(int id)
    {
        if (Changing(id, "counting an action") is not { } p) return 0;
        p.IncrementActionCount();
        return p.currentActionCount;
    }

    public void DecrementActionCount(int id) => Changing(id, "taking back an action")?.DecrementActionCount();

    public void UpdateQuestTrackers(int id) => Changing(id, "restoring its trackers")?.UpdateQuestTrackers();

    public void AssignQuestSpawner(int id, IQuestSpawner spawner, bool spawnOnlyIfQuestIsInProgress, bool destroySpawnedOnQuestFailure) =>
        Changing(id, "binding a spawner")?.SetSpawner(spawner, spawnOnlyIfQuestIsInProgress, destroySpawnedOnQuestFailure);

    /// <summary>A generic quest action of the Complete kind evaluates the quest; the other kinds do nothing here.</summary>
    public void UpdateQuestFromActionTrigger(vQuestTriggerType triggerType, int id)
    {
        if (triggerType == vQuestTriggerType.Complete) UpdateQuest(id, null, null);
    }

    /// <summary>After a saved game is loaded: shows the active quest again and restarts the countdowns that were running.</summary>
    public void ForceStartQuests()
    {
        if (activeQuestID == -1) return;
        onActiveQuestChanged.Invoke(activeQuestID, true, false, true);
        foreach (var p in _questProxies.ToArray())
            if (p.Duration > 0 && p.state == vQuestState.InProgress && p.currentDuration > 0) QuestManager?.StartCountDown(p.id);
    }

    /// <summary>At the start of a game: accepts the quest marked initially active and makes it the active quest (once: only while it is NotStarted).</summary>
    public void SetInitiallyActiveQuest()
    {
        vQuestProxy? first = null;
        foreach (var p in _questProxies)
            if (p.isInitiallyActive)
            {
                first = p;
                break;
            }
        if (first is null || first.state != vQuestState.NotStarted) return;
        first.isInitiallyActive = true;
        if (QuestManager is not { } log || log.questListData?.Find(first.id) is not { } quest) return;
        log.AcceptQuest(quest);
        onActiveQuestChanged.Invoke(first.id, true, true, true);
    }
}
