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

    private bool _recorded;

    // recorded when created, not when started: an object that starts inactive never starts
    protected override void OnCreate() => Record();

    protected override void OnSceneStart() => Record();

    private void Record()
    {
        if (_recorded) return;
        _recorded = true;
        originalActiveState = SceneObject.ActiveSelf;
    }

    public void RestoreState() => SceneObject.SetActive(originalActiveState);
}
