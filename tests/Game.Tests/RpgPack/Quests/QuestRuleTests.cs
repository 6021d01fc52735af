/*
 * Tables of the rules by which one evaluation moves a quest to its next state, one theory per
 * quest type. Each test builds quest 1 with SingleQuest, writes the starting state into its record
 * with Set, which runs no effects, and calls UpdateQuest once with the target that acted, or null.
 * The state afterwards is therefore the work of that single call. Where a type also shows
 * progress, counts actions or pays a reward, that is checked beside the state.
 */
using Tovlabrin.Game.RpgPack.Quests;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

/// <summary>Who acted when a quest is evaluated: nobody (accepting, updating), its own turn-in target, or another target (a victim).</summary>
public enum Actor { None, TurnIn, Other }

public class QuestRuleTests
{
    /// <summary>
    /// Used both as the quest's target name and as the name of the acting target. The two must stay
    /// equal, or the TurnIn rows would behave like the Other rows.
    /// </summary>
    private const string TurnInName = "Elder";

    /// <summary>
    /// A new target is made on each call, so nothing but its name can tie it to the quest. None
    /// gives null, which is what UpdateQuest receives when a quest is merely accepted or refreshed.
    /// </summary>
    private static IQuestTarget? ActingTarget(Actor actor) => actor switch
    {
        Actor.TurnIn => new NamedTarget(TurnInName),
        Actor.Other => new NamedTarget("Wolf"),
        _ => null,
    };

    /// <summary>
    /// Doesn't touch the registry, so a test may still change the returned quest, as Escort and
    /// Assassinate do, before its first call to Set builds the records. The one potion is the
    /// reward that Gather looks for.
    /// </summary>
    private static vQuest SingleQuest(QuestWorld world, vQuestType type, params (A, int)[] attributes)
    {
        var quest = world.Quest(1, type, attributes);
        quest._targetName = TurnInName;
        world.Reward(quest, QuestWorld.Potion, 1);
        return quest;
    }

    /// <summary>
    /// An accepted quest starts once something has been gathered: 0 herbs leave it NotStarted, 2
    /// make it InProgress with 2/3 Herb. From InProgress, 3 complete it and so do 5, as a surplus
    /// does no harm. Dropping to 1 herb after completion changes nothing.
    /// </summary>
    [Theory]
    // state, accepted, herbs held, expected state, HUD line
    [InlineData(S.NotStarted, false, 2, S.NotStarted, null)]
    [InlineData(S.NotStarted, true, 0, S.NotStarted, null)]
    [InlineData(S.NotStarted, true, 2, S.InProgress, "2/3 Herb")]
    [InlineData(S.InProgress, true, 1, S.InProgress, "1/3 Herb")]
    [InlineData(S.InProgress, true, 3, S.Completed, null)]
    [InlineData(S.InProgress, true, 5, S.Completed, null)]
    [InlineData(S.Completed, true, 1, S.Completed, null)]
    public void Gather(S state, bool accepted, int held, S expected, string? hud)
    {
        using var world = new QuestWorld();
        SingleQuest(world, vQuestType.Gather, (A.QuestAmount, 3));
        world.Set(1, state, accepted);
        if (held > 0) world.Hold(QuestWorld.Herb, held);

        world.Quests.UpdateQuest(1, null, null);

        Assert.Equal(expected, world.Quests.GetQuestState(1));
        // Compares the whole list, so an unwanted extra line fails too: completion and a quest
        // that isn't accepted must both show no progress text.
        Assert.Equal(hud is null ? Array.Empty<string>() : new[] { hud }, world.Hooks.Hud);
        // paid only when this evaluation completed it
        int paid = expected == S.Completed && state != S.Completed ? 1 : 0;
        Assert.Equal(paid, world.Items.GetAmount(QuestWorld.Potion));
    }

    /// <summary>
    /// While the quest is in progress, either target completes it, even one whose name isn't the
    /// quest's own, but a null target doesn't. A NotStarted quest stays put although it is accepted
    /// and the right target acts. AutoComplete is 0, yet the result is Completed and not
    /// PendingReward as it would be for Generic.
    /// </summary>
    [Theory]
    [InlineData(S.InProgress, Actor.TurnIn, S.Completed)]
    [InlineData(S.InProgress, Actor.Other, S.Completed)]
    [InlineData(S.InProgress, Actor.None, S.InProgress)]
    [InlineData(S.NotStarted, Actor.TurnIn, S.NotStarted)]
    public void Discover(S state, Actor actor, S expected)
    {
        using var world = new QuestWorld();
        SingleQuest(world, vQuestType.Discover, (A.AutoComplete, 0));
        world.Set(1, state, true);

        world.Quests.UpdateQuest(1, null, ActingTarget(actor));

        Assert.Equal(expected, world.Quests.GetQuestState(1));
    }

    /// <summary>
    /// Having enough isn't sufficient: with 3 of 3 escorted the quest still waits until a target
    /// acts. With 2 the turn-in yields a progress line instead.
    /// </summary>
    [Theory]
    // escorted so far, acting target, expected state, HUD line
    [InlineData(2, Actor.TurnIn, S.InProgress, "2/3 Sheep")]
    [InlineData(3, Actor.TurnIn, S.Completed, null)]
    [InlineData(3, Actor.None, S.InProgress, null)]
    public void Escort(int escorted, Actor actor, S expected, string? hud)
    {
        using var world = new QuestWorld();
        // The tag supplies the noun of the progress line, giving 2/3 Sheep, where a gather quest
        // uses its item's name.
        SingleQuest(world, vQuestType.Escort, (A.QuestAmount, 3)).tagObjectTag = "Sheep";
        world.Set(1, S.InProgress, true);
        world.Quests.UpdateAttributeValue(1, A.QuestAmount, escorted);

        world.Quests.UpdateQuest(1, null, ActingTarget(actor));

        Assert.Equal(expected, world.Quests.GetQuestState(1));
        Assert.Equal(hud is null ? Array.Empty<string>() : new[] { hud }, world.Hooks.Hud);
    }

    /// <summary>
    /// Evaluating an accepted quest in progress counts one action and then compares: 2 becomes 3 of
    /// 3, which ends in Completed with AutoComplete 1 and in PendingReward with 0. A need of 0 is
    /// met at once and leaves the count at 0. A pending reward is paid out by the next evaluation
    /// without counting again. A quest not yet accepted ends as NotAcceptedButComplete, and
    /// accepting it later doesn't move it on, unlike Assassinate.
    /// </summary>
    [Theory]
    // state, accepted, ActionCount, actions before, AutoComplete, expected state, actions after
    [InlineData(S.InProgress, true, 3, 0, 1, S.InProgress, 1)]
    [InlineData(S.InProgress, true, 3, 2, 1, S.Completed, 3)]
    [InlineData(S.InProgress, true, 3, 2, 0, S.PendingReward, 3)]
    [InlineData(S.InProgress, true, 0, 0, 1, S.Completed, 0)]
    [InlineData(S.PendingReward, true, 1, 1, 0, S.Completed, 1)]
    [InlineData(S.NotStarted, false, 1, 0, 1, S.NotAcceptedButComplete, 0)]
    [InlineData(S.Failed, false, 1, 0, 1, S.Failed, 0)]
    [InlineData(S.NotAcceptedButComplete, true, 1, 0, 1, S.NotAcceptedButComplete, 0)]
    public void Generic(S state, bool accepted, int needed, int before, int autoComplete, S expected, int after)
    {
        using var world = new QuestWorld();
        SingleQuest(world, vQuestType.Generic, (A.ActionCount, needed), (A.AutoComplete, autoComplete));
        world.Set(1, state, accepted);
        // Written straight into the record, so the one step from before to after comes from the
        // evaluation itself.
        world.Record(1).currentActionCount = before;

        world.Quests.UpdateQuest(1, null, null);

        Assert.Equal(expected, world.Quests.GetQuestState(1));
        Assert.Equal(after, world.Quests.GetCompletedActionCount(1));
    }

    /// <summary>
    /// A null actor starts an accepted quest, and another target counts as the kill. A kill without
    /// the required sword equipped fails the quest; with it, or with no weapon required, the quest
    /// completes or waits as PendingReward when AutoComplete is 0. That reward needs the turn-in
    /// target, not another victim. A kill before acceptance is remembered as
    /// NotAcceptedButComplete, which becomes Completed once the quest is accepted and evaluated.
    /// </summary>
    [Theory]
    // state, accepted, needs the sword, sword equipped, who acted, AutoComplete, expected state
    [InlineData(S.NotStarted, true, true, false, Actor.None, 1, S.InProgress)]
    [InlineData(S.NotStarted, true, true, true, Actor.None, 1, S.InProgress)]
    [InlineData(S.InProgress, true, true, true, Actor.Other, 1, S.Completed)]
    [InlineData(S.InProgress, true, true, false, Actor.Other, 1, S.Failed)]
    [InlineData(S.InProgress, true, false, false, Actor.Other, 0, S.PendingReward)]
    [InlineData(S.PendingReward, true, false, false, Actor.TurnIn, 0, S.Completed)]
    [InlineData(S.PendingReward, true, false, false, Actor.Other, 0, S.PendingReward)]
    [InlineData(S.Completed, true, false, false, Actor.Other, 1, S.Completed)]
    [InlineData(S.NotStarted, false, false, false, Actor.Other, 1, S.NotAcceptedButComplete)]
    [InlineData(S.NotStarted, false, true, true, Actor.Other, 1, S.NotAcceptedButComplete)]
    [InlineData(S.NotAcceptedButComplete, true, false, false, Actor.None, 1, S.Completed)]
    [InlineData(S.Failed, false, false, false, Actor.None, 1, S.Failed)]
    public void Assassinate(S state, bool accepted, bool needsSword, bool equipped, Actor actor, int autoComplete, S expected)
    {
        using var world = new QuestWorld();
        var quest = SingleQuest(world, vQuestType.Assassinate, (A.AutoComplete, autoComplete));
        if (needsSword) quest.killWithThis = world.Catalogue.Find(QuestWorld.Sword);
        // The sword is carried in each row, so the failing row shows that owning the weapon isn't
        // enough: it must be equipped.
        world.Hold(QuestWorld.Sword, 1);
        if (equipped) world.Equip(QuestWorld.Sword);
        world.Set(1, state, accepted);

        world.Quests.UpdateQuest(1, null, ActingTarget(actor));

        Assert.Equal(expected, world.Quests.GetQuestState(1));
        // Failing also withdraws the acceptance. The row that starts as Failed is left out because
        // it was never accepted, so the check would prove nothing there.
        if (expected == S.Failed && state != S.Failed) Assert.False(world.Quests.IsQuestAccepted(1));
    }

    /// <summary>
    /// Uses the same state and acting target that complete a plain Assassinate quest, so the
    /// unchanged state is due to the type.
    /// </summary>
    [Fact]
    public void A_MultipleAssassinate_quest_never_changes_through_evaluation()
    {
        using var world = new QuestWorld();
        SingleQuest(world, vQuestType.MultipleAssassinate);
        world.Set(1, S.InProgress, true);

        world.Quests.UpdateQuest(1, null, ActingTarget(Actor.Other));

        Assert.Equal(S.InProgress, world.Quests.GetQuestState(1));
    }
}
