namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>
/// Something a quest can be turned in at: a quest target, a quest provider or a vendor. Quests refer
/// to targets by <see cref="getTargetName"/>, the name of the target's scene object, compared exactly
/// (case-sensitive), so target objects need unique names.
/// </summary>
public interface IQuestTarget
{
    bool isTarget();

    bool isSeller();

    bool isProvider();

    string getTargetName();
}

public static class QuestTargetTypes
{
    /// <summary>
    /// Whether a target is of the component class a quest's <see cref="vQuestTargetType"/> names. The
    /// classes are told apart by what they answer, so the quest model needs no reference to the
    /// provider and vendor classes: a provider says it is a provider, a seller that it is a seller, and
    /// a plain target (or any of its kinds) neither.
    /// </summary>
    public static bool Matches(IQuestTarget target, vQuestTargetType type) => type switch
    {
        vQuestTargetType.vQuestProvider => target.isProvider(),
        vQuestTargetType.vItemSeller => target.isSeller(),
        _ => target.isTarget() && !target.isProvider() && !target.isSeller(),
    };
}
