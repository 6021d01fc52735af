using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Made hidden by the quest log ("InitialQuestTrigger"): once the game has loaded (the player and its
/// quest log exist and no saved game is being restored) it starts the quest marked initially active.
/// </summary>
public sealed class vTriggerInitialQuest : Behaviour
{
    protected override void OnSceneStart() => ActivateInitialQuest();

    public void ActivateInitialQuest() => StartSequence(Activation());

    private IEnumerable<Wait> Activation()
    {
        yield return Wait.Until(() => vQuestManager.Instance is not null);
        if (vQuestManager.Instance?.GetComponent<IQuestCheckpointSaver>() is { } saver)
            yield return Wait.Until(() => !saver.IsLoading);
        vQuestSystemManager? manager = null;
        yield return Wait.Until(() => vQuestSystemManager.TryGetInstance(out manager) && manager.QuestManager is not null);
        manager!.SetInitiallyActiveQuest();
    }
}
