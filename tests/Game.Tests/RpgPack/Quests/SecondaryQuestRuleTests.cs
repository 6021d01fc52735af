/*
 * Runs trees of one Multiple parent and its child quests through the quest system and checks the
 * states and rewards that come out. Tree builds the usual world, Set places quests in a starting
 * state, and UpdateQuest then does the evaluation under test, on the parent or on a child. Its
 * second argument is the provider the quest is evaluated at and its third the target, either of
 * which may be null. States reads several quests together, so one assertion covers a tree in the
 * order of the ids given.
 */
using Tovlabrin.Game.RpgPack.Quests;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class SecondaryQuestRuleTests
{
    /// <summary>Quest 10 with a parallel Gather child 11 and two sequential children 12 (Gather, herbs) and 13 (of the given type; a Gather child wants the sword).</summary>
    private static QuestWorld Tree(vQuestType lastType = vQuestType.Gather, params (A, int)[] parentAttributes)
    {
        // Left without attributes, the parent completes by itself when its children are done. A
        // test that needs it to wait for a turn-in passes AutoComplete 0.
        var world = new QuestWorld();
        var parent = world.Quest(10, vQuestType.Multiple, parentAttributes);
        world.Reward(parent, QuestWorld.Potion, 1);
        // Only this child carries Parallel, so it starts along with the parent. The other two take
        // turns in the order they are handed to Children below.
        var parallel = world.Quest(11, vQuestType.Gather, (A.QuestAmount, 2), (A.Parallel, 1));
        var first = world.Quest(12, vQuestType.Gather, (A.QuestAmount, 2));
        var second = world.Quest(13, lastType, (A.QuestAmount, 1));
        // the last child gathers something else, so herbs finish only the first two
        if (lastType == vQuestType.Gather) second.gatherItem = world.Catalogue.Find(QuestWorld.Sword);
        world.Children(parent, parallel, first, second);
        return world;
    }

    private static S[] States(QuestWorld world, params int[] ids) => ids.Select(world.Quests.GetQuestState).ToArray();

    [Fact]
    public void Accepting_starts_the_parallel_child_and_the_first_sequential_child_and_the_next_one_when_that_is_done()
    {
        using var world = Tree();
        world.Set(10, S.InProgress, true);

        // Evaluating the parent is what starts its children. Quest 13 stays behind because 12, the
        // sequential child before it, is still open.
        world.Quests.UpdateQuest(10, null, null);
        Assert.Equal(new[] { S.InProgress, S.InProgress, S.NotStarted }, States(world, 11, 12, 13));
        Assert.True(world.Quests.IsQuestAccepted(12));
        Assert.False(world.Quests.IsQuestAccepted(13));

        // both Gather children count herbs: two herbs finish them both, and the third child's turn comes
        world.Hold(QuestWorld.Herb, 2);
        // Evaluating 12 completes it and starts its successor 13, but leaves its parallel sibling
        // alone: 11 has its herbs as well and still needs the call of its own below.
        world.Quests.UpdateQuest(12, null, null);
        Assert.Equal(new[] { S.Completed, S.InProgress }, States(world, 12, 13));
        Assert.Equal(S.InProgress, world.Quests.GetQuestState(11));

        world.Quests.UpdateQuest(11, null, null);
        world.Hold(QuestWorld.Sword, 1);
        // The last child's completion carries up to the parent without a call for quest 10. One
        // potion shows that the parent's reward was paid once.
        world.Quests.UpdateQuest(13, null, null);
        Assert.Equal(new[] { S.Completed, S.Completed, S.Completed, S.Completed }, States(world, 10, 11, 12, 13));
        Assert.Equal(1, world.Items.GetAmount(QuestWorld.Potion));
    }

    [Fact]
    public void A_sequential_Discover_child_runs_when_its_turn_comes_so_it_can_be_discovered()
    {
        using var world = Tree(vQuestType.Discover);
        world.Set(10, S.InProgress, true);
        // With 11 and 12 already completed, the next evaluation of the parent finds 13 to be the
        // child whose turn it is.
        world.Set(11, S.Completed, true);
        world.Set(12, S.Completed, true);

        world.Quests.UpdateQuest(10, null, null);
        Assert.Equal(S.InProgress, world.Quests.GetQuestState(13));

        // The call above started the child but gave no target, so it stayed in progress. Naming
        // one completes it, and the parent with it, in a single call.
        world.Quests.UpdateQuest(13, null, new NamedTarget("Ruins"));
        Assert.Equal(S.Completed, world.Quests.GetQuestState(10));
    }

    [Fact]
    public void A_sequential_Generic_child_is_found_complete_and_then_completed_by_its_parent()
    {
        using var world = Tree(vQuestType.Generic);
        world.Set(10, S.InProgress, true);
        world.Set(11, S.Completed, true);
        world.Set(12, S.Completed, true);

        // One call takes 13 from NotStarted to Completed and then completes the parent, as a
        // Generic child needs no target or item first. The Discover child above took two calls.
        world.Quests.UpdateQuest(10, null, null);

        Assert.Equal(new[] { S.Completed, S.Completed }, States(world, 13, 10));
    }

    [Theory]
    // all children done, the parent waits for its turn-in (AutoComplete 0): evaluated where → state
    [InlineData("Elder", true, S.Completed)]
    [InlineData("Smith", true, S.PendingReward)]
    [InlineData("Elder", false, S.PendingReward)]
    public void A_parent_with_every_child_done_completes_only_at_its_provider(string who, bool asProvider, S expected)
    {
        using var world = Tree(vQuestType.Gather, (A.AutoComplete, 0));
        world.Master.Find(10)!.providerName = "Elder";
        world.Set(10, S.InProgress, true);
        foreach (int child in new[] { 11, 12, 13 }) world.Set(child, S.Completed, true);

        // The actor is flagged as a provider in each case, so Smith fails by name alone. The third
        // case passes null instead, and its name plays no part.
        var actor = new NamedTarget(who, Provider: true);
        world.Quests.UpdateQuest(10, asProvider ? actor : null, null);

        Assert.Equal(expected, world.Quests.GetQuestState(10));
    }

    [Fact]
    public void A_Multiple_quest_without_secondary_quests_completes_when_it_is_evaluated()
    {
        using var world = new QuestWorld();
        // No Children call follows, so there is no child to wait for and the first evaluation
        // completes the quest.
        world.Quest(1, vQuestType.Multiple);
        world.Set(1, S.InProgress, true);

        world.Quests.UpdateQuest(1, null, null);

        Assert.Equal(S.Completed, world.Quests.GetQuestState(1));
    }

    [Fact]
    public void A_child_waiting_for_its_turn_in_is_completed_at_its_target()
    {
        using var world = Tree();
        world.Master.Find(12)!._targetName = "Well";
        world.Set(10, S.InProgress, true);
        world.Set(11, S.Completed, true);
        world.Set(12, S.PendingReward, true);
        world.Set(13, S.Completed, true);

        // The target goes to the parent's evaluation but is matched against the waiting child.
        // Mill is not the target of 12, so the child keeps waiting.
        world.Quests.UpdateQuest(10, null, new NamedTarget("Mill"));
        Assert.Equal(S.PendingReward, world.Quests.GetQuestState(12));

        // Quest 12 was the last child open, so completing it at its own target lets the parent
        // complete in the same call.
        world.Quests.UpdateQuest(10, null, new NamedTarget("Well"));
        Assert.Equal(new[] { S.Completed, S.Completed }, States(world, 12, 10));
    }

    [Fact]
    public void A_child_that_fails_its_parent_resets_the_whole_tree_when_the_parent_resets_its_children()
    {
        using var world = Tree(vQuestType.Gather, (A.HasImpactOnChildren, 1));
        // Two attributes work as a chain: this one carries the failure from child 12 up to the
        // parent, and HasImpactOnChildren on the parent carries the reset down to every child, the
        // failed one included.
        world.Master.Find(12)!.attributes.Add(new vQuestAttribute(A.HasImpactOnParent, 1));
        world.Set(10, S.InProgress, true);
        world.Set(11, S.InProgress, true);
        world.Set(12, S.InProgress, true);

        world.Quests.UpdateQuestState(12, S.Failed);
        world.Quests.UpdateQuest(12, null, null);

        Assert.Equal(new[] { S.NotStarted, S.NotStarted, S.NotStarted, S.NotStarted }, States(world, 10, 11, 12, 13));
    }

    [Fact]
    public void A_declined_parent_whose_children_were_paid_does_not_pay_them_again_when_accepted_anew()
    {
        using var world = Tree(vQuestType.Gather, (A.AutoComplete, 0));
        // The child's reward of 5 differs from the parent's 1, so a wrong potion count at the end
        // would tell which of them was paid.
        world.Reward(world.Master.Find(11)!, QuestWorld.Potion, 5);
        world.Set(10, S.PendingReward, true);
        world.Set(11, S.Completed, true);
        world.Set(12, S.Completed, true);
        world.Set(13, S.Completed, true);

        // Declining is the Failed state followed by an evaluation, and only then is the quest
        // accepted again. The order matters, since the last evaluation must meet a parent that was
        // reset and taken up anew.
        world.Quests.UpdateQuestState(10, S.Failed);
        world.Quests.UpdateQuest(10, null, null);
        world.Quests.UpdateQuestAccepted(10, true);
        world.Quests.UpdateQuest(10, null, null);

        // This parent has no HasImpactOnChildren, so its failure leaves child 11 completed, and a
        // completed child is not paid again.
        Assert.Equal(S.Completed, world.Quests.GetQuestState(11));
        Assert.Equal(0, world.Items.GetAmount(QuestWorld.Potion));
    }
}
