/*
 * Listens for the inherited action-button event from scene start, checks the quest's record
 * through the registry, and leaves the counting to the player's quest log.
 */
using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>A place where the action button starts a quest's scripted countdown; it works once.</summary>
public sealed class vTriggerCountDown : ActionTrigger
{
    public vQuest? quest;
    public ThirdPersonController? cc;
    public bool triggered;

    protected override void OnSceneStart()
    {
        cc ??= ThirdPersonController.Instance;
        OnPressActionInput.AddListener(_ => StartCountDown());
    }

    public void StartCountDown()
    {
        if (triggered || quest is null || vQuestManager.Instance is not { } log) return;
        if (!vQuestSystemManager.Instance.IsScriptedCountDownEnabled(quest.id)) return;
        log.StartCountDown(quest.id);
        // Set only once the log has been asked to start, so a press turned away by the checks
        // above leaves the trigger usable.
        triggered = true;
    }
}
