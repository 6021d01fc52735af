using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The live record of one quest: its state, accepted flag, elapsed time and counters. The quest
/// system manager makes one per quest of the master list; the save system writes and reads back
/// every public field except <see cref="trackers"/> and <see cref="spawner"/>, which come from the scene.
/// Setting <see cref="State"/> is the only way a quest changes state, and it runs the effects of
/// entering the new state (experience, rewards, dropped items, countdown, spawner).
/// </summary>
public sealed class vQuestProxy
{
    public int id;
    public string name = "";

    /// <summary>Always −1; the parent's id is <see cref="Parent"/>.</summary>
    public int parent = -1;

    public vQuestType type;
    public vQuestState state;
    public bool isAccepted;
    public string providerName = "";
    public string targetName = "";
    public string tagObjectTag = "";
    public bool spawnOnlyIfQuestIsInProgress;

    /// <summary>Never set: the spawner's own flag of that name is what counts.</summary>
    public bool destroySpawnedOnQuestFailure;

    public int gatherItemId = -1;
    public int killWithItemId = -1;
    public string description = "";
    public string objective = "";

    /// <summary>Never set by the quest system; saved without a value.</summary>
    public string? completeText, failureText;

    /// <summary>Seconds elapsed on the time limit.</summary>
    public float currentDuration;

    public bool isInitiallyActive;

    /// <summary>Actions counted so far (Generic quests).</summary>
    public int currentActionCount;

    /// <summary>The scene's trackers of this quest; not saved.</summary>
    public List<vQuestTracker> trackers = new();

    public List<vQuestAttribute> attributes = new();
    public List<ItemRef> rewards = new();

    /// <summary>Ids of the secondary quests, in order.</summary>
    public List<int> secondaryQuests = new();

    /// <summary>Current counters per attribute, keyed by the attribute's name so a saved game keeps them (the escort count lives under QuestAmount).</summary>
    public Dictionary<vQuestAttributes, int> currentAttributeStat = new();

    /// <summary>The spawner bound to the quest; not saved.</summary>
    public IQuestSpawner? spawner;

    public vQuestType _type;
    public int _parent = -1;

    private bool _reportedMissingAmount;

    /// <summary>For the save system's reader; the manager links a loaded record when the list is put back.</summary>
    public vQuestProxy() { }

    public vQuestProxy(int id, vQuestType type, string providerName, vQuestState state, bool isAccepted, bool isInitiallyActive, int parent)
    {
        this.id = id;
        this.type = _type = type;
        this.providerName = providerName ?? "";
        this.state = state;
        this.isAccepted = isAccepted;
        this.isInitiallyActive = isInitiallyActive;
        this.parent = parent;
        currentActionCount = 0;
        if (Runtime.HasCurrent)
            foreach (var tracker in Runtime.Current.Scenes.FindObjectsOfType<vQuestTracker>(includeInactive: true))
                if (tracker.questID == id) trackers.Add(tracker);
    }

    /// <summary>The manager the record belongs to (reaches the player and the other records); not saved.</summary>
    internal vQuestSystemManager? Manager { get; set; }

    public int Id { get => id; set => id = value; }
    public string Name { get => name; set => name = value; }
    public string Description { get => description; set => description = value; }
    public string Objective { get => objective; set => objective = value; }
    public bool IsAccepted { get => isAccepted; set => isAccepted = value; }
    public bool IsInitiallyActive { get => isInitiallyActive; set => isInitiallyActive = value; }
    public string Target { get => targetName; set => targetName = value ?? ""; }
    public List<vQuestAttribute> Attributes { get => attributes; set => attributes = value ?? new(); }
    public List<ItemRef> Rewards { get => rewards; set => rewards = value ?? new(); }
    public string Tag { get => tagObjectTag; set => tagObjectTag = value ?? ""; }
    public int GatherItemId { get => gatherItemId; set => gatherItemId = value; }
    public int KillWithItemId { get => killWithItemId; set => killWithItemId = value; }
    public vQuestType Type { get => _type; set => _type = value; }

    /// <summary>The parent quest's id, −1 for a top-level quest.</summary>
    public int Parent { get => _parent; set => _parent = value; }

    public string Provider => providerName;
    public float ElapsedDuration => currentDuration;
    public int CurrentActionCount => currentActionCount;

    // ---- attributes, each read by its rule ----

    /// <summary>The time limit in seconds; 0 for none.</summary>
    public float Duration => vQuestAttributeHelper.ValueOr(attributes, vQuestAttributes.Duration, 0);

    /// <summary>
    /// Items to gather or escorts to bring in. A quest that needs it and lacks it is a data fault the
    /// quest file check reports; at run time it counts as 1 and the fault is logged once.
    /// </summary>
    public int QuestAmount
    {
        get
        {
            if (vQuestAttributeHelper.GetAttributeByType(attributes, vQuestAttributes.QuestAmount) is { } a) return a.value;
            if (!_reportedMissingAmount)
            {
                _reportedMissingAmount = true;
                if (Runtime.HasCurrent) Runtime.Current.Log.Error($"Quest {id} ('{name}') has no QuestAmount attribute; it counts as 1.");
            }
            return 1;
        }
    }

    public bool IsAutoCompleteEnabled => vQuestAttributeHelper.FlagOnUnlessZero(attributes, vQuestAttributes.AutoComplete);
    public bool Parallel => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.Parallel);
    public bool HasImpactOnParent => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.HasImpactOnParent);
    public bool HasImpactOnChildren => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.HasImpactOnChildren);
    public bool TargetCannotLeaveArea => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.TargetCannotLeaveArea);
    public bool DropQuestItems => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.DropQuestItems);
    public bool DropQuestItemsOnChildren => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.DropQuestItemsOnAllChildQuests);
    public bool CheckPointOnStateChange => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.CheckpointOnStateChange);
    public bool ReloadAtQuestProviderLocationOnDecline => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.ReloadAtSpecifiedLocationOnDecline);
    public bool QuestCanBeDeclined => vQuestAttributeHelper.FlagOnlyWhenOne(attributes, vQuestAttributes.QuestCanBeDeclined);
    public bool ScriptedCountDownEnabled => vQuestAttributeHelper.FlagOnUnlessZero(attributes, vQuestAttributes.ScriptedCountDownEnabled);
    public bool ForceStartOnAccept => vQuestAttributeHelper.FlagOnUnlessZero(attributes, vQuestAttributes.ForceStartOnAccept);
    public float ExperienceGained => vQuestAttributeHelper.ValueOr(attributes, vQuestAttributes.ExperienceGained, 0);
    public int ActionCount => vQuestAttributeHelper.ValueOr(attributes, vQuestAttributes.ActionCount, 1);
    public bool ResetDurationPerAction => vQuestAttributeHelper.FlagOnUnlessZero(attributes, vQuestAttributes.ResetDurationPerAction);

    // ---- the state machine ----

    /// <summary>
    /// The quest's state. Setting a different state runs, in order: entering Completed grants the
    /// experience and rewards and drops the quest items; entering Failed resets a spawner that destroys
    /// on failure and drops the quest items; entering InProgress starts the countdown of a timed quest
    /// whose countdown is not scripted and, coming from a state in which the quest was not running
    /// (NotStarted, Failed, NotAcceptedButComplete), respawns a bound spawner; entering any other state switches a bound spawner on. Setting the state the quest is
    /// already in changes nothing, so nothing is ever paid twice.
    /// </summary>
    public vQuestState State
    {
        get => state;
        set
        {
            if (state == value) return;
            var previous = state;
            state = value;
            if (state == vQuestState.Completed)
            {
                AwardExperience();
                Reward();
                DropAllQuestItems();
            }
            // read again: a reward's listener may have moved the quest on
            if (state == vQuestState.Failed)
            {
                if (spawner is { DestroySpawnedOnQuestFailure: true }) spawner.ResetSpawner();
                DropAllQuestItems();
            }
            if (state == vQuestState.InProgress)
            {
                if (!ScriptedCountDownEnabled && Duration > 0)
                {
                    currentDuration = 0;
                    Manager?.QuestManager?.StartCountDown(id);
                }
                // taken up (again): the bound spawner starts its waves for it. Accepting a Generic quest
                // passes through NotAcceptedButComplete on the way, so that counts as not running too
                if (previous is vQuestState.NotStarted or vQuestState.Failed or vQuestState.NotAcceptedButComplete) spawner?.Respawn();
                return;
            }
            spawner?.EnableSpawner();
        }
    }

    /// <summary>Sets the state; Failed clears the accepted flag; the secondary quests take this quest's accepted flag (and with <paramref name="updateChildren"/> its state).</summary>
    public void UpdateQuestStatus(vQuestState newState, bool updateChildren)
    {
        bool changed = state != newState;
        State = newState;
        if (newState == vQuestState.Failed) isAccepted = false;
        if (Manager is { } manager)
        {
            foreach (int child in secondaryQuests)
            {
                manager.UpdateQuestAccepted(child, isAccepted);
                // a secondary quest already done and paid stays done when its parent is only found complete
                if (updateChildren && !(newState == vQuestState.NotAcceptedButComplete && manager.GetQuestState(child) == vQuestState.Completed))
                    manager.UpdateQuestState(child, newState);
            }
        }
        if (changed && CheckPointOnStateChange) Manager?.CheckpointSaver?.SaveCheckpoint();
    }

    public void AwardExperience()
    {
        int points = (int)ExperienceGained;
        if (points > 0) Manager?.Experience?.AddExperience(points);
    }

    /// <summary>Grants every reward and shows "Rewarded : amount name" for each; an item the catalogue lacks is still granted by id and named by its id.</summary>
    public void Reward()
    {
        var inventory = Manager?.Inventory;
        var notices = Manager?.Notices;
        foreach (var entry in rewards)
        {
            if (entry is null) continue;
            var grant = new ItemRef(entry.id, entry.amount) { attributes = entry.attributes, changeAttributes = entry.changeAttributes, name = entry.name };
            inventory?.Grant(grant);
            var itemName = inventory?.GetItemName(entry.id) ?? (entry.name.Length > 0 ? entry.name : $"item {entry.id}");
            notices?.ShowRewardText("Rewarded : " + entry.amount + " " + itemName, 1, 1);
        }
    }

    public void DropAllQuestItems()
    {
        if (DropQuestItems || state == vQuestState.Failed) InitDropQuestItems();
    }

    public void InitDropQuestItems()
    {
        DropQuestItemsOnQuest();
        if (!DropQuestItemsOnChildren || Manager is null) return;
        foreach (var child in SecondaryQuests) child.InitDropQuestItems();
    }

    public void DropQuestItemsOnQuest()
    {
        if (gatherItemId == -1 || Manager?.Inventory is not { } inventory || !inventory.Holds(gatherItemId)) return;
        inventory.Drop(gatherItemId, QuestAmount);
    }

    /// <summary>Puts this quest's tracked objects (and those of its secondary quests) back as they started.</summary>
    public void UpdateQuestTrackers()
    {
        foreach (var tracker in trackers)
            if (Component.IsAlive(tracker)) tracker.RestoreState();
        foreach (var child in SecondaryQuests) child.UpdateQuestTrackers();
    }

    /// <summary>The records of the secondary quests, in order.</summary>
    public List<vQuestProxy> SecondaryQuests
    {
        get
        {
            var list = new List<vQuestProxy>(secondaryQuests.Count);
            if (Manager is null) return list;
            foreach (int child in secondaryQuests)
                if (Manager.GetProxyByID(child) is { } p) list.Add(p);
            return list;
        }
    }

    public void AddSecondaryQuestProxy(vQuestProxy proxy) => secondaryQuests.Add(proxy.id);

    /// <summary>Stores a counter for one of the quest's attributes; false (nothing stored) when the quest does not carry it.</summary>
    public bool UpdateQuestAttribute(vQuestAttributes attribute, int value)
    {
        if (!vQuestAttributeHelper.Contains(attributes, attribute)) return false;
        currentAttributeStat[attribute] = value;
        return true;
    }

    /// <summary>The escort counter: the stored counter of QuestAmount, 0 when none.</summary>
    public int GetTaggedCount() => currentAttributeStat.TryGetValue(vQuestAttributes.QuestAmount, out int c) ? c : 0;

    /// <summary>Binds a spawner; the spawner's own destroy-on-failure setting is what counts, so the last flag is not stored.</summary>
    public void SetSpawner(IQuestSpawner? questSpawner, bool onlyIfInProgress, bool destroySpawnedOnFailure)
    {
        spawner = questSpawner;
        spawnOnlyIfQuestIsInProgress = onlyIfInProgress;
    }

    public bool QuestAllowsSpawning()
    {
        if (spawner is null) return false;
        if (spawner.IsPoolEmpty && spawnOnlyIfQuestIsInProgress && state != vQuestState.InProgress) return false;
        return true;
    }

    /// <summary>Stores the elapsed seconds; whether they are still within the time limit.</summary>
    public bool UpdateElapsedDuration(float seconds)
    {
        currentDuration = seconds;
        return seconds <= Duration;
    }

    public void ResetDurationCountdown() => currentDuration = 0;

    public void IncrementActionCount()
    {
        currentActionCount++;
        if (ResetDurationPerAction) currentDuration = 0;
    }

    public void DecrementActionCount() => currentActionCount--;

    public override string ToString() => $"{name} ({id}, {state})";
}
