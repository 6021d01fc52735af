using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// A list of quests. The master list (held by the player's quest log) has every quest once, by
/// unique id; every other list names a subset of it.
/// </summary>
public sealed class vQuestListData : DataAsset
{
    public List<vQuest> quests = new();

    /// <summary>The first quest with that id, or null.</summary>
    public vQuest? Find(int id)
    {
        foreach (var q in quests)
            if (q is not null && q.id == id) return q;
        return null;
    }

    protected override void AfterCopy() => quests = new List<vQuest>(quests);
}
