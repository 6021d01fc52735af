/*
 * Checks how a spawner bound to a quest follows two things at once: whether the player is in its
 * region and what state the quest is in. BoundCamp builds the quests first and then a spawner
 * world on top of them, and the tests walk the player in or out, change the quest and step the
 * runtime. Set puts a quest in a state as part of the setup, while UpdateQuestState is the live
 * change that the spawner must react to by itself.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Spawners;

public sealed class QuestSpawnerTests
{
    /// <summary>
    /// Child is a secondary quest of Camp, while Elsewhere belongs to no tree with them, which
    /// makes it the counterexample for the active quest check.
    /// </summary>
    private const int Camp = 1, Child = 2, Elsewhere = 3;

    /// <summary>A camp bound to a quest: waves of two, spawning when the player walks in, cleared when the quest fails.</summary>
    private static SpawnerWorld BoundCamp(int questId = Camp, bool onEntry = true, bool onlyInProgress = true)
    {
        var quests = new QuestWorld();
        var parent = quests.Quest(Camp, vQuestType.Multiple);
        quests.Children(parent, quests.Quest(Child, vQuestType.Generic));
        quests.Quest(Elsewhere, vQuestType.Generic);
        var world = new SpawnerWorld(quests);
        world.Spawner.questID = questId;
        world.Spawner.waveCount = 3;
        world.Spawner.waveInterval = 2;
        world.Spawner.spawnOnEnterRegion = onEntry;
        world.Spawner.spawnOnlyIfQuestIsInProgress = onlyInProgress;
        world.Spawner.destroySpawnedOnQuestFailure = true;
        // Each creature has its own wait of at most 1 second, one after the other, so a wave of
        // two stands after 2 seconds at the latest. The steps of 2.5 seconds in the tests rest on
        // that.
        world.Creatures(perWave: 2, minWait: 0.5f, maxWait: 1f);
        return world;
    }

    private static QuestWorld Q(SpawnerWorld world) => world.Quests!;

    private static List<SceneObject> All(SpawnerWorld world) => world.Live(world.Spawner.templates[0]);

    [Theory]
    [InlineData(vQuestState.InProgress, true)]
    [InlineData(vQuestState.Completed, true)]
    [InlineData(vQuestState.Failed, false)]
    [InlineData(vQuestState.NotStarted, false)]
    public void Leaving_hides_the_creatures_while_the_quest_is_under_way_and_clears_them_when_it_failed_or_never_started(vQuestState state, bool hidden)
    {
        using var world = BoundCamp();
        Q(world).Set(Camp, vQuestState.InProgress, true);
        world.WalkIn();
        world.Runtime.StepSeconds(2.5f);
        var wolves = All(world);
        Assert.Equal(2, wolves.Count);

        // Changed only after the wave stands and while the player is inside, so this state alone
        // decides what leaving does with the wolves.
        Q(world).Set(Camp, state, state != vQuestState.Failed);
        world.WalkOut();

        if (hidden)
        {
            Assert.All(wolves, w => Assert.False(w.ActiveSelf));
            // Hiding keeps the wave count, which is why coming back does not begin again at the
            // first wave.
            Assert.Equal(1, world.Spawner.currentWaveCount);
            Q(world).Set(Camp, vQuestState.InProgress, true);
            world.WalkIn();
            // Another wave would need at most the interval of 2 plus two waits of 1, that is 4
            // seconds, so 5 are enough to show that none comes.
            world.Runtime.StepSeconds(5);
            Assert.Equal(wolves, All(world)); // the same ones back, none new
            Assert.All(wolves, w => Assert.True(w.ActiveSelf));
        }
        else
        {
            // The wolves are gone only after a step, whereas the wave count and the spawning flag
            // are reset by then too.
            world.Runtime.Step();
            Assert.All(wolves, w => Assert.False(SceneObject.IsAlive(w)));
            Assert.Equal((0, false), (world.Spawner.currentWaveCount, world.Spawner.IsSpawning));
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Nothing_spawns_for_a_quest_that_is_not_under_way()
    {
        using var world = BoundCamp();
        world.WalkIn();
        // Longer than a full wave takes, so an empty camp means that spawning was held back and
        // not merely late.
        world.Runtime.StepSeconds(5);

        Assert.Empty(All(world));
        Assert.Same(world.Spawner, Q(world).Record(Camp).spawner); // entering bound it all the same
    }

    [Theory]
    [InlineData(Camp, true)]       // the active quest itself: it has no parent
    [InlineData(Child, true)]      // a secondary quest of the active quest
    [InlineData(Elsewhere, false)] // another quest tree
    public void At_scene_start_a_spawner_starts_when_its_quests_tree_is_the_active_one(int questId, bool starts)
    {
        using var world = BoundCamp(questId, onEntry: false);
        // Set before the first step, because the spawner compares its quest with the active one
        // when the scene starts. The player never walks in here.
        Q(world).Quests.activeQuestID = Camp;
        Q(world).Set(questId, vQuestState.InProgress, true);

        world.Runtime.StepSeconds(3);

        // The spawner is recorded on the quest only when the trees match, so both the binding and
        // the two wolves depend on the same check.
        Assert.Equal(starts, Q(world).Record(questId).spawner is not null);
        Assert.Equal(starts ? 2 : 0, All(world).Count);
    }

    [Fact]
    public void Taking_the_quest_up_while_standing_in_the_camp_starts_the_waves_and_failing_it_then_leaving_clears_them()
    {
        using var world = BoundCamp();
        world.WalkIn();
        world.Runtime.StepSeconds(2);
        Assert.Empty(All(world));

        // The player does not walk in a second time: the change of state alone starts the waves
        // for someone already inside.
        Q(world).Quests.UpdateQuestState(Camp, vQuestState.InProgress);
        world.Runtime.StepSeconds(2.5f);
        var wolves = All(world);
        Assert.Equal(2, wolves.Count);

        // declined in the camp: the player is inside, so the failure leaves the wolves until the player goes
        Q(world).Quests.UpdateQuestState(Camp, vQuestState.Failed);
        world.Runtime.Step();
        Assert.All(wolves, w => Assert.True(SceneObject.IsAlive(w)));
        world.WalkOut();
        world.Runtime.Step();
        Assert.All(wolves, w => Assert.False(SceneObject.IsAlive(w)));

        // taken up again from afar: the camp fills again from the first wave once the player comes
        Q(world).Quests.UpdateQuestState(Camp, vQuestState.InProgress);
        world.WalkIn();
        world.Runtime.StepSeconds(2.5f);
        Assert.Equal(2, All(world).Count);
        // A count of 1, not 2, shows that clearing the camp also reset its waves.
        Assert.Equal(1, world.Spawner.currentWaveCount);
    }

    [Fact]
    public void A_quest_failing_while_the_player_is_away_clears_its_hidden_camp()
    {
        using var world = BoundCamp();
        Q(world).Set(Camp, vQuestState.InProgress, true);
        world.WalkIn();
        world.Runtime.StepSeconds(2.5f);
        var wolves = All(world);
        world.WalkOut();

        // With the player already outside there is no later exit to wait for, so the failure
        // itself clears the hidden wolves and the wave count.
        Q(world).Quests.UpdateQuestState(Camp, vQuestState.Failed);
        world.Runtime.Step();

        Assert.All(wolves, w => Assert.False(SceneObject.IsAlive(w)));
        Assert.Equal(0, world.Spawner.currentWaveCount);
    }
}
