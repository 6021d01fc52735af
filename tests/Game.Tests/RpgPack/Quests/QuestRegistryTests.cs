/*
 * Checks the quest registry, vQuestSystemManager, from outside: its order and parent links, its
 * answers for ids it doesn't know, timed quests, its lifetime and the loading of saved records.
 * Most tests fill a QuestWorld first and touch its Quests property afterwards, because the
 * registry is built from the master list on that first use and a quest added later would be
 * missed. From then on they put records into a state with Set and call the registry's own methods.
 * Effects are read back through queries, the recorded hooks and the runtime's error log.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Engine;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class QuestRegistryTests
{
    /// <summary>
    /// Quests are added as 20, 5, 31, 30, so the sorted result can't come from insertion order. The
    /// children are linked as 31, 30 for the same reason: without sort the reference order must
    /// survive.
    /// </summary>
    [Fact]
    public void The_registry_has_one_record_per_quest_sorted_by_id_with_parents_linked_both_ways()
    {
        using var world = new QuestWorld();
        var parent = world.Quest(20, vQuestType.Multiple);
        world.Quest(5, vQuestType.Generic);
        var b = world.Quest(31, vQuestType.Generic);
        var a = world.Quest(30, vQuestType.Generic);
        world.Children(parent, b, a);

        Assert.Equal(new[] { 5, 20, 30, 31 }, world.Quests.Proxies.Select(p => p.id));
        Assert.Equal(new[] { 31, 30 }, world.Quests.GetSecondaryQuests(20));
        Assert.Equal(new[] { 30, 31 }, world.Quests.GetSecondaryQuests(20, sort: true));
        Assert.Equal((20, 20, -1), (world.Quests.GetParent(30), world.Quests.GetParent(31), world.Quests.GetParent(20)));
        // Quest 20 has just answered -1 as its parent, so -1 means no parent. Asking for the
        // children of -1 must still give nothing, not the list of top-level quests.
        Assert.Empty(world.Quests.GetSecondaryQuests(-1));
    }

    /// <summary>
    /// Queries fall back quietly: state to NotStarted, ids to -1, counts to 0, names to empty text
    /// and flags to false. The empty error log at the end is part of the rule, since a change to an
    /// unknown id does log.
    /// </summary>
    [Fact]
    public void Every_query_about_an_unknown_id_answers_a_default()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Gather, (A.QuestAmount, 2));
        var q = world.Quests;

        Assert.Equal(S.NotStarted, q.GetQuestState(-1));
        Assert.False(q.IsQuestAccepted(99));
        Assert.Equal((-1, -1, -1), (q.GetParent(99), q.GetGatherItemId(99), q.GetKillItemId(99)));
        Assert.Equal((0, 0, 0, 0), (q.GetQuestAmount(99), q.GetTaggedCount(99), q.GetActionCount(99), q.GetCompletedActionCount(99)));
        Assert.Equal(("", "", ""), (q.GetProviderName(99), q.GetTargetName(99), q.GetTag(99)));
        Assert.False(q.IsAutoCompleteEnabled(99) || q.IsScriptedCountDownEnabled(99) || q.IsForceStartOnAccept(99) || q.QuestAllowsSpawning(99));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Every_change_for_an_unknown_id_is_logged_with_the_id_and_changes_nothing()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic);
        var q = world.Quests;

        q.UpdateQuestState(42, S.Completed);
        q.UpdateQuestStateRecursively(42, S.Failed);
        q.UpdateQuestAccepted(42, true);
        Assert.False(q.UpdateAttributeValue(42, A.QuestAmount, 1));
        Assert.False(q.UpdateElapsedDuration(42, 1));
        Assert.Equal(0, q.IncrementActionCount(42));
        q.UpdateQuest(42, null, null);

        // The space after 42 keeps a message about a quest such as 420 from being counted.
        Assert.Equal(6, world.Errors.Count(e => e.StartsWith("Quest 42 ")));
        // Quest 1 is there as a bystander: its state and the experience total show that a failed
        // lookup didn't fall through to another record.
        Assert.Equal(S.NotStarted, q.GetQuestState(1));
        Assert.Equal(0, world.Hooks.Experience);
    }

    /// <summary>
    /// Being in progress with a Duration puts a quest among the timed ones, but it counts as
    /// running when its elapsed time is above zero, here 0.5 of 30. Quest 2 is in progress without
    /// a Duration and must not tip either answer.
    /// </summary>
    [Fact]
    public void Timed_quests_count_as_running_once_their_time_has_started()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.Duration, 30));
        world.Quest(2, vQuestType.Generic);
        world.Set(1, S.InProgress, true);
        world.Set(2, S.InProgress, true);

        Assert.True(world.Quests.AreTimedQuestsInQuestLog());
        Assert.False(world.Quests.IsTimedQuestInProgress());
        world.Quests.UpdateElapsedDuration(1, 0.5f);
        Assert.True(world.Quests.IsTimedQuestInProgress());
    }

    /// <summary>
    /// The registry needs a vQuestManager in the scene: before one exists TryGetInstance answers
    /// false and Instance throws. Afterwards Instance keeps returning the same object until the
    /// player that carries the log is gone.
    /// </summary>
    [Fact]
    public void The_registry_is_made_once_the_quest_log_exists_and_belongs_to_its_game()
    {
        using var test = new TestRuntime();
        Assert.False(vQuestSystemManager.TryGetInstance(out _));
        Assert.Throws<InvalidOperationException>(() => vQuestSystemManager.Instance);

        var player = new SceneObject("Player");
        var log = player.AddComponent<vQuestManager>();
        log.keepAcrossSceneLoads = false;
        var first = vQuestSystemManager.Instance;
        Assert.Same(first, vQuestSystemManager.Instance);

        // a new adventure's player starts a registry of its own
        Component.Destroy(player);
        // Runs a frame between destroying the old player and adding the new one, so that the old
        // log is gone before Instance is asked for again.
        test.Runtime.Step();
        new SceneObject("Player").AddComponent<vQuestManager>().keepAcrossSceneLoads = false;
        Assert.NotSame(first, vQuestSystemManager.Instance);
    }

    /// <summary>
    /// Record 3 isn't in the master list and the records arrive as 3, 1, so the result 1, 3 shows
    /// both replacement and sorting. Quest 1 was never accepted here except in its loaded record,
    /// which is what lets one evaluation complete it and pay 5 experience.
    /// </summary>
    [Fact]
    public void Loaded_records_replace_the_registry_and_answer_for_their_quests()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ExperienceGained, 5));
        var loaded = new List<vQuestProxy>
        {
            new(3, vQuestType.Generic, "", S.InProgress, true, false, -1),
            new(1, vQuestType.Generic, "", S.InProgress, true, false, -1) { attributes = { new vQuestAttribute(A.ExperienceGained, 5) } },
        };

        world.Quests.ResetProxies(loaded);
        world.Quests.UpdateQuest(1, null, null);

        Assert.Equal(new[] { 1, 3 }, world.Quests.Proxies.Select(p => p.id));
        Assert.Equal(S.Completed, world.Quests.GetQuestState(1));
        Assert.Equal(5, world.Hooks.Experience);
    }
}
