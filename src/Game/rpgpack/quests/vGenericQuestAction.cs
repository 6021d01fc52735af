using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// On the player character: notices the generic quest action volumes the player stands in (objects
/// tagged <see cref="actionTag"/>), fires them on the action button (or by themselves) while the
/// player is on the ground and not jumping, and, after the volume's delay, accepts, fails or
/// completes the volume's quest through the player's quest log.
/// </summary>
public sealed class vGenericQuestAction : Behaviour, ITriggerHandler, ITriggerStayHandler
{
    public string actionTag = "questAction";

    /// <summary>The action button: E on the keyboard, Y on a pad, as every other use (A jumps, and the action waits for the ground).</summary>
    public InputBinding enterInput = new("E", nameof(Key.PadY));

    /// <summary>The volume the player is in, if any.</summary>
    public vTriggerGenericQuestAction? genericQuestTriggerAction;

    public PlayerInput? tpInput;
    public vQuestSystemManager? questSystem;

    public readonly OnAcceptQuestEvent onAcceptQuest = new();
    public readonly OnDeclineQuestEvent onDeclineQuest = new();
    public readonly OnCompleteQuestEvent onCompleteQuest = new();

    private ThirdPersonController? _controller;

    protected override void OnSceneStart()
    {
        tpInput ??= GetComponent<PlayerInput>();
        _controller = GetComponent<ThirdPersonController>();
        if (GetComponent<vQuestManager>() is not { } log) return;
        onAcceptQuest.AddListener(log.AcceptQuest);
        onDeclineQuest.AddListener(log.DeclineQuest);
        onCompleteQuest.AddListener(log.UpdateQuestFromActionTrigger);
    }

    public void OnTriggerEnter(Collider other) => Notice(other);

    public void OnTriggerStay(Collider other) => Notice(other);

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(actionTag) || genericQuestTriggerAction is null) return;
        if (Find(other.SceneObject) != genericQuestTriggerAction) return;
        genericQuestTriggerAction.OnDoAction.RemoveListener(PerformQuestAction);
        genericQuestTriggerAction = null;
    }

    private void Notice(Collider other)
    {
        if (!other.SceneObject.CompareTag(actionTag)) return;
        var volume = Find(other.SceneObject);
        if (volume is null || volume == genericQuestTriggerAction) return;
        genericQuestTriggerAction?.OnDoAction.RemoveListener(PerformQuestAction);
        genericQuestTriggerAction = volume;
        volume.OnDoAction.AddListener(PerformQuestAction);
    }

    private static vTriggerGenericQuestAction? Find(SceneObject volume) =>
        volume.GetComponent<vTriggerGenericQuestAction>()
        ?? volume.GetComponentInParent<vTriggerGenericQuestAction>()
        ?? volume.GetComponentInChildren<vTriggerGenericQuestAction>();

    protected override void OnAfterFrame()
    {
        PerformQuestAction();
        TriggerQuestAction();
    }

    /// <summary>On the ground and not jumping (a player without a controller always is).</summary>
    public bool IsAble => _controller is null || (_controller.IsGrounded && !_controller.IsJumping);

    public void PerformQuestAction()
    {
        var volume = genericQuestTriggerAction;
        if (volume?.quest is null || !IsAble || volume.triggeredOnce || volume.autoAction) return;
        if (Quests is not { } quests || quests.GetQuestState(volume.quest.id) == vQuestState.Completed) return;
        if (enterInput.GetButtonDown(Runtime)) QuestAction();
    }

    public void TriggerQuestAction()
    {
        var volume = genericQuestTriggerAction;
        if (volume?.quest is null || !IsAble || !volume.autoAction || volume.triggeredOnce) return;
        QuestAction();
    }

    /// <summary>
    /// Fires the current volume, unless a timed quest of another tree is running (the volume stays
    /// ready for later); the quest operation follows after the volume's delay.
    /// </summary>
    public void QuestAction()
    {
        var volume = genericQuestTriggerAction;
        if (volume?.quest is null || Quests is not { } quests) return;
        if (quests.IsTimedQuestInProgress() && !quests.IsActiveOrInActiveTree(volume.quest.id)) return;
        volume.triggeredOnce = true;
        StartSequence(Operation(volume, volume.quest));
    }

    // the volume that fired decides, even when the player has left it during the delay
    private IEnumerable<Wait> Operation(vTriggerGenericQuestAction volume, vQuest quest)
    {
        if (volume.ActionDelay > 0) yield return Wait.Seconds(volume.ActionDelay);
        switch (volume.triggerType)
        {
            case vQuestTriggerType.AcceptOnly:
                onAcceptQuest.Invoke(quest, true, false);
                break;
            case vQuestTriggerType.Failure:
                onDeclineQuest.Invoke(quest);
                break;
            case vQuestTriggerType.Complete:
                onCompleteQuest.Invoke(quest);
                break;
            case vQuestTriggerType.AcceptAndCountDown:
                onAcceptQuest.Invoke(quest, true, true);
                break;
        }
    }

    private vQuestSystemManager? Quests => questSystem ??= vQuestSystemManager.TryGetInstance(out var m) ? m : null;
}
