namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>Names a quest by id, for start quests, secondary quests, prerequisites and provider lists.</summary>
public sealed class QuestReference
{
    public int id;

    /// <summary>When set, replaces the quest's own attributes in the player's copy (same count only).</summary>
    public List<vQuestAttribute>? attributes;

    /// <summary>Editing flag; not read at run time.</summary>
    public bool changeAttributes;

    /// <summary>The provider the reference was made for.</summary>
    public IQuestTarget? provider;

    /// <summary>The quest's turn-in target when the reference was made.</summary>
    public IQuestTarget? gatherTarget;

    /// <summary>Not read at run time.</summary>
    public vQuestState state;

    public QuestReference() { }

    public QuestReference(int id, IQuestTarget? provider = null, IQuestTarget? target = null)
    {
        this.id = id;
        this.provider = provider;
        gatherTarget = target;
    }

    public override string ToString() => $"quest {id}";
}
