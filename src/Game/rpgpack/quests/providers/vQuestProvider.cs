using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A quest giver: an interaction volume that offers its quests (those whose prerequisites are
/// Completed) in the quest window, and takes in the quests that name it as their turn-in target.
/// Quests refer to it by its object's name, so givers need unique names.
/// </summary>
public class vQuestProvider : ActionTrigger, IQuestTarget
{
    /// <summary>When set, the action raises <see cref="ManageQuestExternally"/> instead of opening the quest window.</summary>
    public bool questsHandledExternally;

    /// <summary>The list the provider's quests are looked up in, by id.</summary>
    public vQuestListData? questListData;

    /// <summary>Editing aid; not read at run time.</summary>
    public List<vQuestType> questsFilter = new() { vQuestType.Gather };

    /// <summary>Scene hook for a quest dialogue of the game's own.</summary>
    public readonly GameEvent ManageQuestExternally = new();

    /// <summary>The quests this provider gives, in order.</summary>
    public List<QuestReference> providerQuests = new();

    // the given quests not yet turned in here; rebuilt from providerQuests with every new scene life
    private List<QuestReference>? _questsProvided;
    private readonly List<vQuest> _questsProvidedScriptable = new();
    private readonly List<QuestReference> _targetQuests = new();
    private ThirdPersonController? cc;
    private vQuestManager? _questManager;

    public bool isTarget() => true;
    public bool isSeller() => false;
    public bool isProvider() => true;
    public string getTargetName() => Name;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        cc = ThirdPersonController.Instance;
        _questsProvided ??= new List<QuestReference>(providerQuests);
        OnPressActionInput.AddListener(_ => DoAction());
    }

    /// <summary>
    /// The quests on offer: every given quest whose prerequisites are all Completed. Built afresh on
    /// every read, so a quest whose prerequisites complete later is offered from then on.
    /// </summary>
    public List<vQuest> QuestsProvided
    {
        get
        {
            _questsProvidedScriptable.Clear();
            if (questListData is null || !vQuestSystemManager.TryGetInstance(out var manager)) return _questsProvidedScriptable;
            foreach (var reference in providerQuests)
            {
                if (reference is null || questListData.Find(reference.id) is not { } quest) continue;
                if (quest.DependentQuests.TrueForAll(d => manager.GetQuestState(d.id) == vQuestState.Completed))
                    _questsProvidedScriptable.Add(quest);
            }
            return _questsProvidedScriptable;
        }
    }

    /// <summary>The given quests whose turn-in target is this provider; built afresh on every read.</summary>
    public List<QuestReference> questsTargetOf
    {
        get
        {
            _targetQuests.Clear();
            if (questListData is null || !vQuestSystemManager.TryGetInstance(out var manager)) return _targetQuests;
            foreach (var reference in providerQuests)
            {
                if (reference is null || manager.GetTargetName(reference.id) != Name) continue;
                var quest = questListData.Find(reference.id);
                _targetQuests.Add(new QuestReference(reference.id, quest?.Provider, quest?.QuestTarget));
            }
            return _targetQuests;
        }
    }

    /// <summary>The given quests not yet turned in here.</summary>
    public IReadOnlyList<QuestReference> OpenQuests => _questsProvided ??= new List<QuestReference>(providerQuests);

    /// <summary>The player's quest log, found on first use.</summary>
    public vQuestManager? playerQuestManager
    {
        get
        {
            if (!IsAlive(_questManager)) _questManager = (IsAlive(cc) ? cc!.GetComponent<vQuestManager>() : null) ?? vQuestManager.Instance;
            return _questManager;
        }
    }

    /// <summary>
    /// The action button: turns in a quest waiting here for its reward (the active quest first), or
    /// else opens the quest window with this provider's offer (or raises <see cref="ManageQuestExternally"/>).
    /// </summary>
    public void DoAction()
    {
        // the button again while the window is open is the player still reading, not a new visit
        if (playerQuestManager?.inventory is vCustomInventory { IsOpen: true }) return;
        if (TurnInQuestWaitingHere()) return;
        if (questsHandledExternally) ManageQuestExternally.Invoke();
        else OnOpenCloseQuestsWindow(false);
    }

    /// <summary>Takes the quest off the provider's open quests, so it is turned in here only once.</summary>
    public void MarkQuestAsCompleteOnProvider(QuestReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        (_questsProvided ??= new List<QuestReference>(providerQuests)).RemoveAll(r => r.id == reference.id);
    }

    /// <summary>Makes this provider the one the player's quest window shows, and opens the window on its offer.</summary>
    public void OnOpenCloseQuestsWindow(bool open)
    {
        if (playerQuestManager?.inventory is not vCustomInventory window)
        {
            Runtime.Log.Warning($"Quest giver '{Name}' has no quest window to show its quests in.");
            return;
        }
        window.SetCurrentProvider(this);
        window.OpenQuestProvider();
    }

    // Only quests waiting for their reward that name this provider as their turn-in target are taken in
    // here: a quest Completed already (turned in elsewhere, or before a load) or one whose target is
    // someone else leaves the giver free to open its window.
    private bool TurnInQuestWaitingHere()
    {
        if (questListData is null || !vQuestSystemManager.TryGetInstance(out var manager)) return false;
        QuestReference? chosen = null;
        foreach (var reference in OpenQuests)
        {
            int id = reference.id;
            if (manager.GetParent(id) != -1 || manager.GetQuestState(id) != vQuestState.PendingReward || manager.IsAutoCompleteEnabled(id)) continue;
            if (manager.GetTargetName(id) != Name) continue;
            if (chosen is null || id == manager.ActiveQuest) chosen = reference;
            if (id == manager.ActiveQuest) break;
        }
        if (chosen is null || questListData.Find(chosen.id) is not { } quest) return false;
        if (playerQuestManager?.inventory is { } window) window.OnTargetAction.Invoke(quest, quest.Provider, this);
        else playerQuestManager?.UpdateQuestFromTarget(quest, quest.Provider, this);
        MarkQuestAsCompleteOnProvider(chosen);
        return true;
    }
}
