using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Follows one quest: remembers whether its object was active when the scene started and puts it
/// back that way when the quest fails or is reset (a gate that opened for the quest closes again).
/// The quest's record finds its trackers when it is made, inactive ones included.
/// </summary>
public sealed class vQuestTracker : Behaviour
{
    public int questID = -1;
    public bool originalActiveState;

    // an object that is inactive when the scene starts never starts, and so is put back inactive
    protected override void OnSceneStart() => originalActiveState = SceneObject.ActiveSelf;

    public void RestoreState() => SceneObject.SetActive(originalActiveState);
}
