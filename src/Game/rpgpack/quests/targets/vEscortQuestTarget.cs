using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Where escorted objects are brought (a pen for sheep): each tagged object that comes into the
/// volume while the Escort quest is in progress counts once, and the quest is evaluated. With
/// <c>TargetCannotLeaveArea</c> an object that leaves counts off again (and on again when it comes
/// back); without it an object that wanders out and back in still counts once, so one sheep can
/// never stand for two.
/// </summary>
public class vEscortQuestTarget : vQuestTarget, ITriggerHandler
{
    public string _tag = "";
    public int _tagCount;
    public bool _targetCannotLeaveArea;

    /// <summary>Remove this escort target once the last object needed has arrived.</summary>
    public bool destroyAfterEscortQuest;

    // the objects counted now; the count itself lives in the quest's record and is saved with it
    private readonly HashSet<SceneObject> _counted = new();
    private bool _readQuest;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        ReadQuest();
    }

    /// <summary>How many distinct tagged objects are counted in the area now.</summary>
    public int CountedObjects => _counted.Count;

    public void OnTriggerEnter(Collider other)
    {
        if (!Escorting(out var manager) || Tagged(other) is not { } escorted) return;
        if (!_counted.Add(escorted)) return;
        int count = manager.GetTaggedCount(quest!.id) + 1;
        manager.UpdateAttributeValue(quest.id, vQuestAttributes.QuestAmount, count);
        OnTargetAction();
        if (count == _tagCount && destroyAfterEscortQuest) Destroy(this);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_targetCannotLeaveArea || !Escorting(out var manager) || Tagged(other) is not { } escorted) return;
        if (!_counted.Remove(escorted)) return;
        int count = manager.GetTaggedCount(quest!.id);
        if (count != 0) manager.UpdateAttributeValue(quest.id, vQuestAttributes.QuestAmount, count - 1);
        OnTargetAction();
    }

    private bool Escorting(out vQuestSystemManager manager)
    {
        manager = null!;
        if (quest is null || !vQuestSystemManager.TryGetInstance(out manager)) return false;
        ReadQuest();
        return manager.GetQuestType(quest.id) == vQuestType.Escort && manager.GetQuestState(quest.id) == vQuestState.InProgress;
    }

    // the collider may sit on a part of the escorted object: the object is the nearest one up with the tag
    private SceneObject? Tagged(Collider other)
    {
        if (_tag.Length == 0) return null;
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(_tag)) return t.SceneObject;
        return null;
    }

    private void ReadQuest()
    {
        if (_readQuest || quest is null || !vQuestSystemManager.TryGetInstance(out var manager)) return;
        _readQuest = true;
        _tagCount = manager.GetQuestAmount(quest.id);
        _targetCannotLeaveArea = manager.TargetsCannotLeaveArea(quest.id);
        _tag = manager.GetTag(quest.id);
    }
}
