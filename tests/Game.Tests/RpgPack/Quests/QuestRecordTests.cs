/*
 * Tests the running record of a quest and what happens when its state changes. QuestRecordTests
 * mostly works on bare vQuestProxy objects and checks how attributes are read, defaulted, counted
 * and copied. QuestStateEffectTests needs a QuestWorld: it sets a state on a record or through the
 * manager, then reads items, experience, checkpoints and errors from the world. Entering a state
 * triggers its effects at once, so attributes, rewards, held items and spawners must be in place
 * before the state is set.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Engine;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class QuestRecordTests
{
    /// <summary>
    /// A null value leaves the attribute out altogether, which is different from carrying it with
    /// 0: some flags are on when absent and off at 0.
    /// </summary>
    private static vQuestProxy WithAttribute(A name, int? value)
    {
        var proxy = new vQuestProxy(1, vQuestType.Gather, "", vQuestState.NotStarted, false, false, -1);
        if (value is { } v) proxy.attributes.Add(new vQuestAttribute(name, v));
        return proxy;
    }

    /// <summary>
    /// Maps each flag attribute to the property that reads it; some pairs differ in name, such as
    /// DropQuestItemsOnAllChildQuests and DropQuestItemsOnChildren. A theory case for a flag
    /// without an entry here fails on the lookup.
    /// </summary>
    private static readonly Dictionary<A, Func<vQuestProxy, bool>> Flags = new()
    {
        [A.AutoComplete] = p => p.IsAutoCompleteEnabled,
        [A.ScriptedCountDownEnabled] = p => p.ScriptedCountDownEnabled,
        [A.ForceStartOnAccept] = p => p.ForceStartOnAccept,
        [A.ResetDurationPerAction] = p => p.ResetDurationPerAction,
        [A.Parallel] = p => p.Parallel,
        [A.HasImpactOnParent] = p => p.HasImpactOnParent,
        [A.HasImpactOnChildren] = p => p.HasImpactOnChildren,
        [A.TargetCannotLeaveArea] = p => p.TargetCannotLeaveArea,
        [A.DropQuestItems] = p => p.DropQuestItems,
        [A.DropQuestItemsOnAllChildQuests] = p => p.DropQuestItemsOnChildren,
        [A.CheckpointOnStateChange] = p => p.CheckPointOnStateChange,
        [A.ReloadAtSpecifiedLocationOnDecline] = p => p.ReloadAtQuestProviderLocationOnDecline,
        [A.QuestCanBeDeclined] = p => p.QuestCanBeDeclined,
    };

    /// <summary>
    /// The value 2 tells the two reading rules apart: AutoComplete is on with it, because only 0
    /// turns it off, while Parallel is off, because only 1 turns it on.
    /// </summary>
    [Theory]
    // the four flags that are on unless carried with 0
    [InlineData(A.AutoComplete, null, true)]
    [InlineData(A.AutoComplete, 0, false)]
    [InlineData(A.AutoComplete, 2, true)]
    [InlineData(A.ScriptedCountDownEnabled, null, true)]
    [InlineData(A.ScriptedCountDownEnabled, 0, false)]
    [InlineData(A.ForceStartOnAccept, null, true)]
    [InlineData(A.ForceStartOnAccept, 0, false)]
    [InlineData(A.ResetDurationPerAction, null, true)]
    [InlineData(A.ResetDurationPerAction, 0, false)]
    // every other flag is on only for exactly 1
    [InlineData(A.Parallel, null, false)]
    [InlineData(A.Parallel, 1, true)]
    [InlineData(A.Parallel, 2, false)]
    [InlineData(A.HasImpactOnParent, 1, true)]
    [InlineData(A.HasImpactOnChildren, 1, true)]
    [InlineData(A.TargetCannotLeaveArea, 1, true)]
    [InlineData(A.DropQuestItems, 1, true)]
    [InlineData(A.DropQuestItemsOnAllChildQuests, 1, true)]
    [InlineData(A.CheckpointOnStateChange, 1, true)]
    [InlineData(A.ReloadAtSpecifiedLocationOnDecline, 1, true)]
    [InlineData(A.QuestCanBeDeclined, 2, false)]
    public void Flags_follow_their_reading_rule_and_each_reads_only_its_own_attribute(A name, int? value, bool expected)
    {
        var proxy = WithAttribute(name, value);

        Assert.Equal(expected, Flags[name](proxy));
        // no flag picks up another's attribute (the drop flags once read each other's)
        var bare = WithAttribute(name, null);
        // Compares with a record that carries nothing, so each other flag must keep its own
        // default, whether that is on or off.
        foreach (var (other, read) in Flags)
            if (other != name) Assert.Equal(read(bare), read(proxy));
    }

    [Fact]
    public void Values_have_their_defaults_when_absent_and_the_first_attribute_of_a_name_counts()
    {
        var bare = WithAttribute(A.Duration, null);
        Assert.Equal(0, bare.Duration);
        // An absent ActionCount reads as 1, while Duration and ExperienceGained read as 0.
        Assert.Equal(1, bare.ActionCount);
        Assert.Equal(0, bare.ExperienceGained);

        bare.attributes.Add(new vQuestAttribute(A.ActionCount, 4));
        bare.attributes.Add(new vQuestAttribute(A.ActionCount, 9));
        Assert.Equal(4, bare.ActionCount);
    }

    [Fact]
    public void Elapsed_time_within_the_limit_is_up_to_and_including_the_duration_and_actions_restart_it()
    {
        var proxy = WithAttribute(A.Duration, 10);

        Assert.True(proxy.UpdateElapsedDuration(10));
        Assert.False(proxy.UpdateElapsedDuration(10.01f));
        // ResetDurationPerAction is absent and therefore on, so the action sets the elapsed time
        // back to 0. Once it is carried with 0 below, the 4 seconds survive the next action.
        proxy.IncrementActionCount();
        Assert.Equal(0, proxy.currentDuration);
        Assert.Equal(1, proxy.CurrentActionCount);

        proxy.attributes.Add(new vQuestAttribute(A.ResetDurationPerAction, 0));
        proxy.UpdateElapsedDuration(4);
        proxy.IncrementActionCount();
        Assert.Equal(4, proxy.currentDuration);
    }

    [Fact]
    public void Attribute_counters_are_kept_only_for_carried_attributes_under_the_attribute_name()
    {
        var proxy = WithAttribute(A.QuestAmount, 3);
        Assert.Equal(0, proxy.GetTaggedCount());

        Assert.True(proxy.UpdateQuestAttribute(A.QuestAmount, 2));
        // TagCount is not carried, so the update is refused and leaves no entry. The tagged count
        // of 2 checked next comes from the QuestAmount counter.
        Assert.False(proxy.UpdateQuestAttribute(A.TagCount, 5));

        Assert.Equal(2, proxy.GetTaggedCount());
        // keyed by name, so a saved game written and read back still finds the counter
        Assert.Equal(new Dictionary<A, int> { [A.QuestAmount] = 2 }, proxy.currentAttributeStat);
    }

    [Fact]
    public void Copying_attributes_makes_new_records_with_the_same_names_and_values()
    {
        var original = new List<vQuestAttribute> { new(A.Duration, 30) { isBool = true }, new(A.Parallel, 1) };

        var copy = vQuestAttributeHelper.CopyAsNew(original);

        Assert.Equal(original.Select(a => (a.name, a.value)), copy.Select(a => (a.name, a.value)));
        // The isBool mark set on the first original is not copied; only name and value are.
        Assert.All(copy, a => Assert.False(a.isBool));
        Assert.DoesNotContain(copy, a => original.Contains(a));
        Assert.Empty(vQuestAttributeHelper.CopyAsNew(null));
    }

    [Fact]
    public void A_turn_in_target_without_a_name_leaves_the_one_set_in_place()
    {
        using var world = new QuestWorld();
        var quest = new vQuest();
        quest.QuestTarget = new NamedTarget("Well");

        // An empty name is ignored and "Well" stays, whereas null further down clears both the
        // name and the target.
        quest.QuestTarget = new NamedTarget("");

        Assert.Equal("Well", quest.TargetName);
        quest.QuestTarget = null;
        Assert.Equal("", quest.TargetName);
        Assert.Null(quest.QuestTarget);
    }
}

public class QuestStateEffectTests
{
    [Fact]
    public void Entering_Completed_pays_experience_and_rewards_once_however_often_it_is_set()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ExperienceGained, 40));
        world.Reward(quest, QuestWorld.Potion, 2);
        var record = world.Record(1);

        // Completed is set three times, twice here and once through the manager, but only the
        // first is a change of state; paying on every set would give 120 experience instead of 40.
        record.State = vQuestState.Completed;
        record.State = vQuestState.Completed;
        world.Quests.UpdateQuestState(1, vQuestState.Completed);

        Assert.Equal(40, world.Hooks.Experience);
        Assert.Equal(2, world.Items.GetAmount(QuestWorld.Potion));
        Assert.Equal(new[] { "Rewarded : 2 Potion" }, world.Hooks.RewardLines);
    }

    [Fact]
    public void A_reward_the_catalogue_lacks_is_still_asked_for_by_id_and_named_by_it()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic);
        var record = world.Record(1);
        // Added straight to the record with an id the catalogue lacks. The reward line falls back
        // to "item 77", and the failed lookup shows up as an error that names the id.
        record.rewards.Add(new Platform.Character.ItemRef(77, 1));

        record.State = vQuestState.Completed;

        Assert.Equal(new[] { "Rewarded : 1 item 77" }, world.Hooks.RewardLines);
        Assert.Contains(world.Errors, e => e.Contains("77"));
    }

    [Theory]
    // state entered, DropQuestItems carried, herbs left afterwards (5 held, the quest asks 3)
    [InlineData(vQuestState.Completed, false, 5)]
    [InlineData(vQuestState.Completed, true, 2)]
    [InlineData(vQuestState.Failed, false, 2)]
    [InlineData(vQuestState.PendingReward, true, 5)]
    public void Quest_items_are_dropped_on_failing_and_on_completing_only_when_asked(vQuestState state, bool drop, int left)
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Gather, (A.QuestAmount, 3));
        // Failing takes the 3 herbs the quest asks for without this attribute, leaving 2 of 5.
        // Completing takes them only with it, and PendingReward leaves all 5 even then.
        if (drop) quest.attributes.Add(new vQuestAttribute(A.DropQuestItems, 1));
        world.Hold(QuestWorld.Herb, 5);

        world.Record(1).State = state;

        Assert.Equal(left, world.Items.GetAmount(QuestWorld.Herb));
    }

    [Fact]
    public void Dropping_on_all_child_quests_drops_the_children_items_too()
    {
        using var world = new QuestWorld();
        var parent = world.Quest(1, vQuestType.Multiple, (A.DropQuestItemsOnAllChildQuests, 1));
        var child = world.Quest(2, vQuestType.Gather, (A.QuestAmount, 2));
        world.Children(parent, child);
        world.Hold(QuestWorld.Herb, 2);

        // Only the parent's state is set; the 2 herbs belong to the child's gather quest and go
        // because the parent carries the attribute.
        world.Record(1).State = vQuestState.Failed;

        Assert.Equal(0, world.Items.GetAmount(QuestWorld.Herb));
    }

    [Fact]
    public void A_quest_read_without_its_amount_counts_one_and_the_fault_is_logged_once_naming_it()
    {
        using var world = new QuestWorld();
        world.Quest(7, vQuestType.Gather);
        var record = world.Record(7);

        Assert.Equal(1, record.QuestAmount);
        // The second read must give the fallback of 1 again without logging a second error.
        Assert.Equal(1, record.QuestAmount);

        Assert.Single(world.Errors, e => e.Contains("Quest 7") && e.Contains("QuestAmount"));
    }

    [Fact]
    public void A_checkpoint_is_saved_after_every_change_of_state_of_a_quest_that_asks_for_it()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.CheckpointOnStateChange, 1));
        world.Quest(2, vQuestType.Generic);

        world.Quests.UpdateQuestState(1, vQuestState.InProgress);
        // Setting the same state again is no change, so it saves nothing. The two checkpoints come
        // from entering InProgress and Completed; quest 2 does not ask for any.
        world.Quests.UpdateQuestState(1, vQuestState.InProgress);
        world.Quests.UpdateQuestState(1, vQuestState.Completed);
        world.Quests.UpdateQuestState(2, vQuestState.Completed);

        Assert.Equal(2, world.Hooks.Checkpoints);
    }

    [Fact]
    public void Failing_clears_the_accepted_flag_of_the_quest_and_its_secondary_quests_and_resets_a_spawner_that_asks()
    {
        using var world = new QuestWorld();
        var parent = world.Quest(1, vQuestType.Multiple);
        world.Children(parent, world.Quest(2, vQuestType.Generic));
        world.Set(1, vQuestState.InProgress, true);
        world.Set(2, vQuestState.InProgress, true);
        // The spawner asks to be cleared on failure, so failing the quest must reset it and enable
        // it once each.
        var spawner = new RecordingSpawner { DestroySpawnedOnQuestFailure = true };
        world.Quests.AssignQuestSpawner(1, spawner, true, false);

        world.Quests.UpdateQuestState(1, vQuestState.Failed);

        Assert.False(world.Quests.IsQuestAccepted(1));
        Assert.False(world.Quests.IsQuestAccepted(2));
        // The secondary quest loses its accepted flag but keeps its own state; failing the parent
        // does not fail it.
        Assert.Equal(vQuestState.InProgress, world.Quests.GetQuestState(2));
        Assert.Equal((1, 1), (spawner.Resets, spawner.Enables));
    }

    /// <summary>
    /// Does nothing but count calls, so a test can tell exactly how often the quest code used the
    /// spawner.
    /// </summary>
    internal sealed class RecordingSpawner : IQuestSpawner
    {
        public bool DestroySpawnedOnQuestFailure { get; init; }
        public bool IsPoolEmpty { get; set; }
        public int Resets, Enables, Respawns;
        public void ResetSpawner() => Resets++;
        public void EnableSpawner() => Enables++;
        public void Respawn() => Respawns++;
    }
}
