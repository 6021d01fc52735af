namespace Tovlabrin.Game.RpgPack.Quests;

public sealed partial class vQuestSystemManager
{
    /// <summary>
    /// Evaluates a quest's progress and moves it on: when it is accepted, when a target, provider or
    /// vendor acts for it (<paramref name="fromTarget"/>, <paramref name="fromProvider"/>), when a
    /// generic action completes, and for parents and secondary quests from inside itself. An unknown id
    /// and a Completed quest are left alone. Entering a state runs its effects inside the change,
    /// before the rules read the state again.
    /// </summary>
    public void UpdateQuest(int id, IQuestTarget? fromProvider, IQuestTarget? fromTarget)
    {
        if (GetProxyByID(id) is not { } quest) return;
        var startState = quest.state;
        // done is done: evaluating a Completed quest again must neither pay again nor take it back
        if (startState == vQuestState.Completed) return;
        bool accepted = quest.isAccepted;
        int parent = quest.Parent;
        var finishing = quest.IsAutoCompleteEnabled ? vQuestState.Completed : vQuestState.PendingReward;

        switch (quest.Type)
        {
            case vQuestType.Discover:
                if (fromTarget is not null && startState == vQuestState.InProgress) UpdateQuestState(id, vQuestState.Completed);
                break;
            case vQuestType.Escort:
                if (fromTarget is not null && startState == vQuestState.InProgress) EvaluateEscort(quest);
                break;
            case vQuestType.Gather:
                if (accepted) EvaluateGather(quest);
                break;
            case vQuestType.Generic:
                EvaluateGeneric(quest, startState, accepted, finishing);
                break;
            case vQuestType.Assassinate:
                EvaluateAssassinate(quest, startState, finishing, fromTarget);
                break;
            case vQuestType.Multiple:
                if (!EvaluateSecondaryQuests(quest, accepted, parent, finishing, fromProvider, fromTarget)) return;
                break;
            case vQuestType.MultipleAssassinate:
                break;
        }

        // a quest that moved on tells its parent, which may move on in turn
        if (quest.state == vQuestState.InProgress) return;
        if (parent != -1 && quest.state != vQuestState.NotStarted && GetQuestState(parent) != vQuestState.Failed)
            UpdateQuest(parent, fromProvider, fromTarget);
    }

    private void EvaluateEscort(vQuestProxy quest)
    {
        int count = quest.GetTaggedCount();
        int amount = quest.QuestAmount;
        if (count >= amount) UpdateQuestState(quest.id, vQuestState.Completed);
        else Notices.ShowHudText(count + "/" + amount + " " + quest.tagObjectTag);
    }

    private void EvaluateGather(vQuestProxy quest)
    {
        if (Inventory is not { } inventory || !inventory.Holds(quest.gatherItemId)) return;
        int held = inventory.GetAmount(quest.gatherItemId);
        int amount = quest.QuestAmount;
        // holding more than asked is still enough
        if (held >= amount)
        {
            UpdateQuestState(quest.id, vQuestState.Completed);
            return;
        }
        UpdateQuestState(quest.id, vQuestState.InProgress);
        Notices.ShowHudText(held + "/" + amount + " " + (inventory.GetItemName(quest.gatherItemId) ?? $"item {quest.gatherItemId}"));
    }

    private void EvaluateGeneric(vQuestProxy quest, vQuestState startState, bool accepted, vQuestState finishing)
    {
        switch (startState)
        {
            case vQuestState.InProgress:
                int needed = quest.ActionCount;
                if (needed < 1 || IncrementActionCount(quest.id) >= needed) UpdateQuestState(quest.id, finishing);
                break;
            case vQuestState.PendingReward:
                UpdateQuestState(quest.id, vQuestState.Completed);
                break;
            case vQuestState.NotStarted:
                UpdateQuestState(quest.id, vQuestState.NotAcceptedButComplete);
                break;
            // a failed (declined) quest stays failed until it is accepted again: otherwise the very
            // evaluation that follows declining would count as the action and a parent would take
            // the declined quest for done
            case vQuestState.Failed:
                break;
            default:
                if (!accepted) UpdateQuestState(quest.id, vQuestState.NotAcceptedButComplete);
                break;
        }
    }

    private void EvaluateAssassinate(vQuestProxy quest, vQuestState startState, vQuestState finishing, IQuestTarget? fromTarget)
    {
        int id = quest.id;
        string turnIn = quest.targetName;
        // a target other than the quest's own turn-in acting is a kill; only a kill is checked for the weapon
        bool kill = fromTarget is not null && fromTarget.getTargetName() != turnIn;
        if (kill && quest.killWithItemId != -1)
        {
            if (Inventory?.IsEquipped(quest.killWithItemId) == true)
                UpdateQuestState(id, quest.isAccepted ? finishing : vQuestState.NotAcceptedButComplete);
            else
                UpdateQuestState(id, vQuestState.Failed);
        }
        if (quest.state == vQuestState.NotAcceptedButComplete && quest.isAccepted) UpdateQuestState(id, finishing);

        if (fromTarget is not null)
        {
            if (!kill)
            {
                if (quest.state == vQuestState.PendingReward) UpdateQuestState(id, vQuestState.Completed);
                return;
            }
            switch (quest.state)
            {
                case vQuestState.InProgress:
                    UpdateQuestState(id, finishing);
                    break;
                // another victim after the job is done changes nothing
                case vQuestState.PendingReward or vQuestState.Completed or vQuestState.Failed:
                    break;
                default:
                    UpdateQuestState(id, vQuestState.NotAcceptedButComplete);
                    break;
            }
            return;
        }
        if (quest.state is not (vQuestState.Completed or vQuestState.PendingReward) && startState != vQuestState.Failed)
            UpdateQuestState(id, vQuestState.InProgress);
    }

    /// <summary>The rules of a quest with secondary quests; false when the evaluation stops here.</summary>
    private bool EvaluateSecondaryQuests(vQuestProxy quest, bool accepted, int parent, vQuestState finishing, IQuestTarget? fromProvider, IQuestTarget? fromTarget)
    {
        int id = quest.id;
        var children = quest.secondaryQuests;

        // a secondary quest waiting for its turn-in is turned in where it names
        foreach (int child in children)
        {
            if (GetProxyByID(child) is not { state: vQuestState.PendingReward, isAccepted: true } c) continue;
            if (fromTarget is not null)
            {
                if (fromTarget.getTargetName() == c.targetName) UpdateQuestStateRecursively(child, vQuestState.Completed);
            }
            else if (fromProvider is not null && fromProvider.getTargetName() == c.providerName)
                UpdateQuestStateRecursively(child, vQuestState.Completed);
        }

        bool childFailedParent = false;
        foreach (int child in children)
            if (GetQuestState(child) == vQuestState.Failed && HasImpactOnParent(child))
            {
                childFailedParent = true;
                break;
            }
        if (childFailedParent)
        {
            if (quest.HasImpactOnParent) UpdateQuestStateRecursively(id, vQuestState.Failed);
            else UpdateQuestState(id, vQuestState.Failed);
        }
        else if (AllDone(children))
        {
            if (!accepted) UpdateQuestStateRecursively(id, vQuestState.NotAcceptedButComplete);
            else if (finishing == vQuestState.Completed) UpdateQuestStateRecursively(id, vQuestState.Completed);
            else if (fromProvider is not null && fromProvider.getTargetName() == quest.providerName) UpdateQuestStateRecursively(id, vQuestState.Completed);
            else if (quest.targetName.Length > 0 && fromTarget is not null && fromTarget.getTargetName() == quest.targetName) UpdateQuestStateRecursively(id, vQuestState.Completed);
            else UpdateQuestState(id, vQuestState.PendingReward);
        }

        // a failed tree starts over
        if (quest.state == vQuestState.Failed)
        {
            if (quest.HasImpactOnChildren || (parent != -1 && HasImpactOnChildren(parent)))
            {
                foreach (int child in children)
                {
                    UpdateQuestState(child, vQuestState.Failed);
                    UpdateQuest(child, null, null);
                    UpdateQuestState(child, vQuestState.NotStarted);
                }
            }
            UpdateQuestState(id, vQuestState.NotStarted);
            return false;
        }
        if (!accepted) return false;

        foreach (int child in children)
            if (GetQuestState(child) == vQuestState.NotAcceptedButComplete) UpdateQuestStateRecursively(child, vQuestState.Completed);

        // parallel secondary quests all start at once ...
        foreach (int child in children)
        {
            if (GetProxyByID(child) is not { state: vQuestState.NotStarted, Parallel: true }) continue;
            UpdateQuestAccepted(child, true);
            UpdateQuestState(child, vQuestState.InProgress);
            UpdateQuest(child, fromProvider, null);
        }

        // ... the others one after another
        foreach (int child in children)
            if (GetProxyByID(child) is { state: vQuestState.InProgress, Parallel: false }) return true;
        vQuestProxy? next = null;
        foreach (int child in children)
            if (GetProxyByID(child) is { state: vQuestState.NotStarted, Parallel: false } c)
            {
                next = c;
                break;
            }
        if (next is null)
        {
            if (parent != -1) UpdateQuest(parent, fromProvider, null);
            return false;
        }
        UpdateQuestAccepted(next.id, true);
        if (StartsWhenItsTurnComes(next.Type)) UpdateQuestState(next.id, vQuestState.InProgress);
        UpdateQuest(next.id, fromProvider, null);
        return true;
    }

    // A sequential secondary quest whose turn has come runs: these kinds only advance while InProgress
    // and nothing else would put them there (a Discover or Escort quest would wait forever, a Gather
    // quest would show nothing until the first item). Assassinate and Generic quests get their state
    // from their own rules on the evaluation that follows.
    private static bool StartsWhenItsTurnComes(vQuestType type) =>
        type is vQuestType.Multiple or vQuestType.Gather or vQuestType.Discover or vQuestType.Escort;

    private bool AllDone(List<int> children)
    {
        foreach (int child in children)
            if (GetQuestState(child) is not (vQuestState.Completed or vQuestState.NotAcceptedButComplete)) return false;
        return true;
    }
}
