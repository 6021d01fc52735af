using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Something a quest is done or turned in at (a well to reach, a wolf to defeat, a herb to pick):
/// when it acts, the player's quest log evaluates the quest with this target as the one that acted.
/// Quests find it by its object's name, so target objects need unique names.
/// </summary>
public class vQuestTarget : Behaviour, IQuestTarget
{
    public vQuest? quest;
    public readonly OnProviderVendorTargetActionEvent onProviderVendorTargetActionEvent = new();

    /// <summary>The player character, taken when the target starts.</summary>
    public ThirdPersonController? cc;

    protected override void OnSceneStart() => cc ??= ThirdPersonController.Instance;

    public bool isTarget() => true;

    public bool isSeller() => false;

    public bool isProvider() => false;

    public string getTargetName() => Name;

    /// <summary>The target acted (reached, defeated, collected): the quest is evaluated, unless it has failed.</summary>
    public virtual void OnTargetAction()
    {
        if (quest is null || vQuestManager.Instance is not { } log) return;
        if (vQuestSystemManager.Instance.GetQuestState(quest.id) == vQuestState.Failed) return;
        log.UpdateQuestFromTarget(quest, null, this);
        onProviderVendorTargetActionEvent.Invoke(quest, null, this);
    }
}
