using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A place to discover (ruins, a cave mouth): the first time the player walks into its volume while
/// its Discover quest is in progress, the quest is evaluated with this target. Once per scene life.
/// </summary>
public class vDiscoverQuestTarget : vQuestTarget, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public bool triggered;

    public void OnTriggerEnter(Collider other)
    {
        if (triggered || quest is null || quest.type != vQuestType.Discover) return;
        if (!vQuestSystemManager.TryGetInstance(out var manager) || manager.GetQuestState(quest.id) != vQuestState.InProgress) return;
        if (!other.Transform.Root.SceneObject.CompareTag(PlayerTag)) return;
        OnTargetAction();
        triggered = true;
    }

    public void OnTriggerExit(Collider other) { }
}
