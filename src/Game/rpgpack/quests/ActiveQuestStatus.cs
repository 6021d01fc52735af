using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// The two listeners of the quest system's active-quest event, in this order: the status listener
/// decides whether the active quest switches and writes the quest's lines on the status display; the
/// reset listener handles a quest that failed or was reset (trackers, reload location, next quest).
/// Both tolerate being raised again from inside themselves (nested quests).
/// </summary>
internal sealed class ActiveQuestStatus
{
    // every staying line waits for Completed and then stays 1 s and fades over 1 s; fading lines stay 3 s and fade over 1 s
    private const float StayingTime = 1, StayingFade = 1, FadingTime = 3, FadingFade = 1;

    private readonly vQuestSystemManager _manager;

    public ActiveQuestStatus(vQuestSystemManager manager) => _manager = manager;

    private static vQuestStatusDisplay? Display => vQuestStatusDisplay.Instance;

    public void OnStatusChanged(int id, bool showStatus, bool accepted, bool activeQuestChanged)
    {
        var m = _manager;
        if (m.GetProxyByID(id) is not { } quest)
        {
            m.ReportUnknown(id, "showing its status");
            return;
        }
        int actual = quest.Parent != -1 ? quest.Parent : id;

        // a running timed quest of another tree keeps the player on it
        if (activeQuestChanged && TimedQuestElsewhere(actual)) activeQuestChanged = false;
        if (activeQuestChanged)
        {
            if (actual != -1 && actual != m.activeQuestID) Display?.Reset();
            m.activeQuestID = actual;
        }
        if (m.GetProxyByID(m.activeQuestID) is not { } active) return;
        var actualQuest = m.GetProxyByID(actual) ?? quest;

        var children = active.secondaryQuests;
        bool updated = true;
        foreach (int child in children)
            if (m.GetQuestState(child) == vQuestState.Failed && m.HasImpactOnParent(child)) updated = false;
        if (children.Count == 0 && active.state == vQuestState.Failed) updated = false;

        if (actual == active.id && active.state != vQuestState.Failed)
        {
            if (children.Count > 0)
                foreach (int child in children.ToArray()) WriteSecondaryLines(child, activeQuestChanged);
            else if (active.state == vQuestState.InProgress)
                Staying(active.id, ObjectiveLine(active));
            // the line that stays a moment after completion shows the count that completed it, not the one before
            else if (active.state == vQuestState.Completed)
                Display?.UpdateStayingText(active.id, QuestDisplayComponent.Objective, ObjectiveLine(active));
        }

        if (accepted)
        {
            Fading(active.id, active.name + " : Accepted ");
            return;
        }
        string word = updated ? "Updated" : "Failed";
        if (actual != active.id)
        {
            if (showStatus) Fading(actual, actualQuest.name + " : " + word);
            return;
        }
        switch (active.state)
        {
            case vQuestState.Completed:
                Fading(active.id, active.name + " : Complete ");
                break;
            case vQuestState.PendingReward:
                Staying(active.id, TurnInLine(active));
                Fading(active.id, active.name + " " + word);
                break;
            default:
                Fading(active.id, active.name + " : " + word);
                break;
        }
    }

    private void WriteSecondaryLines(int id, bool activeQuestChanged)
    {
        if (_manager.GetProxyByID(id) is not { } child) return;
        if (child.state == vQuestState.Completed) Display?.UpdateStayingText(id, QuestDisplayComponent.Objective, ObjectiveLine(child));
        if (child.state is not (vQuestState.InProgress or vQuestState.PendingReward)) return;
        if (child.secondaryQuests.Count > 0) _manager.onActiveQuestChanged.Invoke(id, true, false, activeQuestChanged);
        if (child.state == vQuestState.InProgress) Staying(id, ObjectiveLine(child));
        else if (child.state == vQuestState.PendingReward) Staying(id, TurnInLine(child));
    }

    public void OnQuestReset(int id, bool showStatus, bool accepted, bool activeQuestChanged)
    {
        var m = _manager;
        if (m.GetProxyByID(id) is not { } quest) return;
        if (quest.state is not (vQuestState.Failed or vQuestState.NotStarted)) return;
        quest.UpdateQuestTrackers();
        if (id != m.activeQuestID) return;

        var log = m.QuestManager;
        if (quest.ReloadAtQuestProviderLocationOnDecline)
        {
            if (log?.questListData?.Find(m.activeQuestID)?.reloadLocationOnDecline is not { } location)
            {
                m.Log.Error("Unable to find reload location");
                return;
            }
            MovePlayer(log, location);
        }

        m.activeQuestID = -1;
        if (log is null || !log.goToNextQuestInListOnFailure) return;
        foreach (var next in m.Proxies)
        {
            if (next.state != vQuestState.InProgress || next.Parent != -1) continue;
            m.onActiveQuestChanged.Invoke(next.id, true, false, true);
            m.activeQuestID = next.id;
            return;
        }
    }

    // the character is held still for the jump, so no movement of this frame carries it off the spot
    private static void MovePlayer(vQuestManager log, System.Numerics.Vector3 location)
    {
        var controller = log.GetComponent<ThirdPersonController>();
        if (controller is null)
        {
            log.Transform.Position = location;
            return;
        }
        bool wasLocked = controller.LockMovement;
        controller.LockMovement = true;
        controller.Teleport(location, controller.Transform.Rotation);
        controller.LockMovement = wasLocked;
    }

    private bool TimedQuestElsewhere(int actual)
    {
        foreach (var p in _manager.Proxies)
        {
            if (p.state != vQuestState.InProgress || p.Duration <= 0) continue;
            int tree = p.Parent != -1 ? p.Parent : p.id;
            if (tree != actual) return true;
        }
        return false;
    }

    /// <summary>"Name : objective", with "held/amount" for a Gather quest of 2 or more and "done/needed" for a Generic quest of 2 or more actions.</summary>
    internal string ObjectiveLine(vQuestProxy q)
    {
        string line = q.name + " : " + q.objective;
        if (q.Type == vQuestType.Gather)
        {
            int amount = q.QuestAmount;
            if (amount >= 2)
            {
                int held = _manager.Inventory?.GetAmount(q.gatherItemId) ?? 0;
                line += " " + Math.Min(held, amount) + "/" + amount;
            }
        }
        else if (q.Type == vQuestType.Generic && q.ActionCount >= 2)
            line += " " + q.currentActionCount + "/" + q.ActionCount;
        return line;
    }

    /// <summary>"Return to X." when the quest is turned in where it was given, else "Go to X.".</summary>
    internal static string TurnInLine(vQuestProxy q) => (q.targetName == q.providerName ? "Return" : "Go") + " to " + q.targetName + ".";

    private static void Staying(int questId, string message) =>
        Display?.ShowStayingText(questId, QuestDisplayComponent.Objective, message, vQuestState.Completed, StayingTime, StayingFade);

    private static void Fading(int questId, string message) => Display?.ShowFadingText(questId, message, FadingTime, FadingFade);
}
