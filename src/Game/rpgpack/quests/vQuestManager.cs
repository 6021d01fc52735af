using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The player's quest log, on the player character: the master quest list, the quests the player
/// starts with, the player's copies of the quests taken, and the accept, decline, update and countdown
/// operations the windows, triggers and targets call. The rules are the quest system manager's; this
/// turns requests into calls on it and raises the active-quest event so the status lines follow.
/// </summary>
public sealed class vQuestManager : Behaviour
{
    private sealed class CurrentSlot
    {
        public vQuestManager? Instance;
    }

    private bool _warnedNoWindow;
    private PlayerInput? _inputSubscribed;

    /// <summary>The window made when the scene has none.</summary>
    public Template? inventoryTemplate;

    /// <summary>The master quest list the quest records are built from.</summary>
    public vQuestListData? questListData;

    public ItemManager? itemManager;

    /// <summary>After the active quest fails, the next quest in progress becomes active.</summary>
    public bool goToNextQuestInListOnFailure;

    /// <summary>Accepting a quest always makes it the active one.</summary>
    public bool StartQuestOnAccept;

    /// <summary>Quests the player has from the start.</summary>
    public List<QuestReference> startQuests = new();

    /// <summary>The player's quest log: one copy per quest taken.</summary>
    public List<vQuest> quests = new();

    public readonly OnHandleQuestEvent onAddQuest = new();
    public readonly OnAcceptQuestEvent onAcceptQuest = new();
    public readonly OnDeclineQuestEvent onDeclineQuest = new();

    /// <summary>For scene wiring; the quest system does not raise it.</summary>
    public readonly OnCompleteQuestEvent onCompleteQuestObjective = new();

    /// <summary>For scene wiring; the quest system does not raise it.</summary>
    public readonly OnProviderVendorTargetActionEvent onProviderVendorTargetActionEvent = new();

    public readonly OnOpenCloseQuestsWindow onOpenCloseInventory = new();
    public readonly OnOpenCloseQuestProviderUI onOpenCloseQuestProviderUI = new();

    /// <summary>The quest and vendor window; found (or made from the template) when the log is enabled.</summary>
    public IQuestWindow? inventory;

    public Animator? animator;
    public PlayerInput? tpInput;

    /// <summary>Keep the player across scene loads (a game that moves between scenes); the demo's single world does not need it.</summary>
    public bool keepAcrossSceneLoads = true;

    /// <summary>The first enabled quest log of the running game.</summary>
    public static vQuestManager? Instance =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<CurrentSlot>(out var slot) && IsAlive(slot.Instance) ? slot.Instance : null;

    private static vQuestSystemManager Quests => vQuestSystemManager.Instance;

    protected override void OnEnable()
    {
        new SceneObject("InitialQuestTrigger", null).AddComponent<vTriggerInitialQuest>();
        var slot = Runtime.Service<CurrentSlot>();
        if (IsAlive(slot.Instance)) return;
        slot.Instance = this;
        inventory ??= Runtime.Scenes.FindObjectOfType<IQuestWindow>();
        if (inventory is null && inventoryTemplate is not null)
            inventory = SceneObject.Instantiate(inventoryTemplate).GetComponentInChildren<IQuestWindow>(includeInactive: true);
        tpInput ??= GetComponent<PlayerInput>();
        if (tpInput is not null && _inputSubscribed is null)
        {
            tpInput.OnUpdate.AddListener(UpdateInput);
            _inputSubscribed = tpInput;
        }
    }

    protected override void OnSceneStart()
    {
        // at the start rather than on enabling: a scene builder sets the log up after adding it
        if (keepAcrossSceneLoads && Instance == this) SceneObject.KeepAcrossLoads(Transform.Root.SceneObject);
        if (inventory is { } window)
        {
            window.QuestSource = GetQuests;
            window.OnAcceptQuest.AddListener(AcceptQuest);
            window.OnDeclineQuest.AddListener(DeclineQuest);
            window.OnCompleteQuest.AddListener(UpdateQuest);
            window.OnTargetAction.AddListener(UpdateQuestFromTarget);
            window.OnOpenCloseInventory.AddListener(OnOpenCloseInventory);
            window.OnOpenCloseQuestProviderUI.AddListener(OnOpenCloseQuestProviderUI);
        }
        quests = new List<vQuest>();
        if (questListData is not null)
            foreach (var reference in startQuests) AddQuest(reference);
        animator ??= GetComponentInChildren<Animator>();
    }

    protected override void OnDestroy()
    {
        _inputSubscribed?.OnUpdate.RemoveListener(UpdateInput);
        // the game this log belonged to is over: a new player starts a new quest registry
        var slot = Runtime.Service<CurrentSlot>();
        if (slot.Instance != this) return;
        slot.Instance = null;
        vQuestSystemManager.Forget(Runtime);
    }

    // ---- the log ----

    /// <summary>Adds the player's copy of a master-list quest (once per id). The reference's attributes replace the copy's when they are as many as the quest's.</summary>
    public void AddQuest(QuestReference? reference)
    {
        if (reference is null || questListData is null) return;
        if (questListData.Find(reference.id) is not { } master) return;
        if (quests.Exists(q => q.id == reference.id)) return;
        var copy = master.Copy<vQuest>();
        copy.Name = Template.StripCloneSuffix(copy.Name);
        if (reference.provider is not null) copy.Provider = reference.provider;
        if (reference.gatherTarget is not null) copy.QuestTarget = reference.gatherTarget;
        if (reference.attributes is { } attributes && attributes.Count == master.attributes.Count)
            copy.attributes = new List<vQuestAttribute>(attributes);
        quests.Add(copy);
        onAddQuest.Invoke(copy);
    }

    public List<vQuest> GetQuests() => quests;

    public void RemoveQuests(int id) => quests.RemoveAll(q => q.id == id);

    // ---- requests ----

    /// <summary>Accepts a quest and raises the active-quest event (making it active when it starts on accepting).</summary>
    public void AcceptQuest(vQuest quest)
    {
        AcceptQuest(quest, false, false);
        if (quest is null) return;
        var manager = Quests;
        manager.onActiveQuestChanged.Invoke(quest.id, true, true, manager.IsForceStartOnAccept(quest.id) || StartQuestOnAccept);
    }

    /// <summary>
    /// Accepts a quest: marks it accepted and evaluates it. One that fails at once goes the decline way
    /// and leaves the log; one that completes at once is reported (a secondary quest leaves the log);
    /// any other starts InProgress and joins the log. <paramref name="forced"/> makes it the active
    /// quest, <paramref name="countdown"/> starts its scripted countdown.
    /// </summary>
    public void AcceptQuest(vQuest quest, bool forced, bool countdown)
    {
        if (quest is null) return;
        var manager = Quests;
        int id = quest.id;
        if (!manager.IsQuestAccepted(id))
        {
            int parent = manager.GetParent(id);
            manager.UpdateQuestAccepted(id, true);
            manager.UpdateQuest(id, quest.Provider, null);
            switch (manager.GetQuestState(id))
            {
                case vQuestState.Failed:
                    if (inventory is { } window) window.OnDeclineQuest.Invoke(quest);
                    else DeclineQuest(quest);
                    RemoveQuests(id);
                    return;
                case vQuestState.Completed:
                    if (parent == -1) TriggerActiveQuestChanged(id, false);
                    else RemoveQuests(id);
                    break;
                default:
                    var shown = WindowQuests();
                    shown.RemoveAll(q => q.id == id);
                    shown.Add(quest);
                    if (quest.Provider is null && WindowProvider() is { } provider) quest.Provider = provider;
                    manager.UpdateQuestState(id, vQuestState.InProgress);
                    AddQuest(new QuestReference(id, quest.Provider, quest.QuestTarget));
                    onAcceptQuest.Invoke(quest, false, countdown);
                    break;
            }
        }
        if (forced) TriggerActiveQuestChanged(id, true);
        if (countdown) CountDown(quest);
    }

    /// <summary>Declines (fails) a quest; it stays in the log as failed and can be accepted again.</summary>
    public void DeclineQuest(vQuest quest)
    {
        if (quest is null) return;
        var manager = Quests;
        int id = quest.id;
        WindowQuests().RemoveAll(q => q.id == id);
        manager.UpdateQuestState(id, vQuestState.Failed);
        manager.onActiveQuestChanged.Invoke(id, true, false, id == manager.ActiveQuest);
        UpdateQuest(quest);
        manager.UpdateQuestAccepted(id, false);
        onDeclineQuest.Invoke(quest);
        if (quest.Provider is null && WindowProvider() is { } provider) quest.Provider = provider;
    }

    public void UpdateQuest(vQuest quest)
    {
        if (quest is null) return;
        Quests.UpdateQuest(quest.id, null, null);
        TriggerActiveQuestChanged(quest.id, false);
    }

    public void UpdateQuestFromActionTrigger(vQuest quest) => UpdateQuest(quest);

    public void UpdateQuestFromTarget(vQuest quest, IQuestTarget? provider, IQuestTarget? target)
    {
        if (quest is null) return;
        Quests.UpdateQuest(quest.id, provider, target);
        TriggerActiveQuestChanged(quest.id, false);
    }

    /// <summary>Raises the active-quest event the way a change of this quest's state asks for.</summary>
    public static void TriggerActiveQuestChanged(int id, bool force)
    {
        var manager = vQuestSystemManager.Instance;
        int parent = manager.GetParent(id);
        if (parent != -1)
        {
            var parentState = manager.GetQuestState(parent);
            manager.onActiveQuestChanged.Invoke(parent, true, false, force || parentState is vQuestState.Failed or vQuestState.NotStarted);
            return;
        }
        bool accepted = manager.IsQuestAccepted(id);
        switch (manager.GetQuestState(id))
        {
            case vQuestState.InProgress:
                manager.onActiveQuestChanged.Invoke(id, true, false, force);
                break;
            case vQuestState.Completed or vQuestState.Failed or vQuestState.PendingReward:
                manager.onActiveQuestChanged.Invoke(id, accepted, false, true);
                break;
            default:
                manager.onActiveQuestChanged.Invoke(id, accepted, false, force);
                break;
        }
    }

    // ---- the countdown ----

    /// <summary>Starts the scripted countdown of an accepted quest; an error when it is not accepted.</summary>
    public void CountDown(vQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var manager = Quests;
        if (!manager.IsQuestAccepted(quest.id)) throw new InvalidOperationException("Quest needs to be accepted before countdown is started");
        if (manager.IsScriptedCountDownEnabled(quest.id)) StartCountDown(quest.id);
    }

    /// <summary>Starts the countdown of a quest; only one runs at a time, so a running one stops (its time stays on its record).</summary>
    public void StartCountDown(int questID)
    {
        StopAllSequences();
        StartSequence(CountDownSequence(questID));
    }

    /// <summary>
    /// Counts real seconds onto the quest's record while the game runs (not paused) and the quest is
    /// the active one or in its tree, resuming from the time already stored. When the time is up
    /// before the quest is done, the quest is declined: it fails.
    /// </summary>
    private IEnumerable<Wait> CountDownSequence(int questID)
    {
        var manager = Quests;
        float elapsed = manager.GetElapsedDuration(questID);
        while (manager.UpdateElapsedDuration(questID, elapsed))
        {
            // a quest that is done, failed or reset has no time running
            if (manager.GetQuestState(questID) != vQuestState.InProgress) break;
            yield return Wait.NextFrame;
            if (Runtime.Time.TimeScale > 0 && manager.IsActiveOrInActiveTree(questID))
                elapsed += Runtime.Time.UnscaledDeltaTime;
        }
        if (manager.GetQuestState(questID) is not (vQuestState.Completed or vQuestState.PendingReward or vQuestState.Failed)
            && questListData?.Find(questID) is { } quest)
            DeclineQuest(quest);
        yield return Wait.NextFrame;
    }

    // ---- the window ----

    public void LockInventory(bool value)
    {
        if (tpInput is not null) tpInput.LockInventory = value;
    }

    public void UpdateInput()
    {
        if (inventory is not null && tpInput is not null) inventory.LockInput = tpInput.LockInventory;
    }

    public void OnOpenCloseInventory(bool open)
    {
        if (open) ResetAnimatorState();
        onOpenCloseInventory.Invoke(open);
    }

    public void OnOpenCloseQuestProviderUI(bool open)
    {
        if (open) ResetAnimatorState();
        onOpenCloseQuestProviderUI.Invoke(open);
    }

    /// <summary>Does nothing: the quest system manager restarts quests after a load.</summary>
    public void ForceStartQuests() { }

    private void ResetAnimatorState()
    {
        if (animator is not null && animator.HasParameter("ResetState")) animator.SetTrigger("ResetState");
    }

    // Without a quest window there is no list on screen and no provider it was opened for: the accept
    // and decline paths go on with empty ones, and the missing window is reported once.
    private List<vQuest> WindowQuests()
    {
        if (inventory is { } window) return window.CurrentQuests;
        WarnNoWindow();
        return new List<vQuest>();
    }

    private IQuestTarget? WindowProvider()
    {
        if (inventory is { } window) return window.CurrentProvider;
        WarnNoWindow();
        return null;
    }

    private void WarnNoWindow()
    {
        if (_warnedNoWindow) return;
        _warnedNoWindow = true;
        Runtime.Log.Warning($"The quest log on '{Name}' has no quest window; quests are accepted and declined without one.");
    }
}
