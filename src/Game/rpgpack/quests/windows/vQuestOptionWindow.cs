using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The buttons for the submitted quest: Accept on a giver's offer; Decline and Set active in the
/// quest log. Each can be pressed only when the rules allow it for that quest now.
/// </summary>
public class vQuestOptionWindow : UiBehaviour
{
    /// <summary>Accept on a giver's offer, Decline in the log.</summary>
    public Button? useQuestButton;

    public Button? setActiveQuestButton;
    public bool isProvider;

    /// <summary>The states in which a giver's quest can be accepted.</summary>
    public List<vQuestState> questStatesToDisplayProvider = new();

    /// <summary>The states in which a logged quest offers its use button.</summary>
    public List<vQuestState> questStatesToDisplay = new();

    public void EnableOptions(vQuestSlot slot)
    {
        if (slot?.quest is not { } quest || !vQuestSystemManager.TryGetInstance(out var manager)) return;
        int id = quest.id;
        var state = manager.GetQuestState(id);
        SetInteractable(useQuestButton, (isProvider ? questStatesToDisplayProvider : questStatesToDisplay).Contains(state));
        if (isProvider) return;
        // in the log the use button declines, which only a quest that allows it and is not waiting for its reward can
        SetInteractable(useQuestButton, manager.QuestCanBeDeclined(id) && state != vQuestState.PendingReward);
        SetInteractable(setActiveQuestButton, manager.ActiveQuest != id && !manager.IsTimedQuestInProgress());
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (IsAlive(button)) button!.Interactable = value;
    }
}
