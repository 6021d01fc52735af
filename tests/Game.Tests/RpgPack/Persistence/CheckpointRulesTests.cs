/*
 * Covers when a checkpoint stone saves and how saved quest records are merged with the quests a
 * scene has now. The stone tests walk the player through a SaveWorld and count the checkpoints in
 * its store, and one of them opens a second world over the same data directory to act as a later
 * run. The quest tests build a saved PlayerSerializedContent by hand, pass it to
 * PlayerParts.RestoreQuests and then query the quest system.
 */
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

public class CheckpointRulesTests
{
    [Fact]
    public void Each_stone_saves_once_per_visit_and_the_scene_keeps_one_record_naming_the_latest()
    {
        using var world = new SaveWorld();
        world.Start();
        world.Touch(world.Stone1);
        world.Touch(world.Stone2);
        // Returning to the first stone after touching the second is a new visit, so three touches
        // make three checkpoints.
        world.Touch(world.Stone1);
        Assert.Equal(3, world.Store.Checkpoints(0).Count);
        Assert.Equal("CheckpointStone1", Assert.Single(world.Manager.lastCheckPointInScene).checkpointName);

        // something other than the player walking in does nothing
        var crate = new Tovlabrin.Platform.Engine.SceneObject("Crate").AddComponent<SphereCollider>();
        world.Stone2.OnTriggerEnter(crate);
        world.Runtime.StepFrames(2);
        Assert.Equal(3, world.Store.Checkpoints(0).Count);

        // a stone set to go after saving saves once, and its record still places the player
        world.Stone2.DestroyOnSave = true;
        world.Touch(world.Stone2);
        // The second touch must add nothing: the count goes from 3 to 4 over both touches, and the
        // stone is destroyed.
        world.Touch(world.Stone2);
        Assert.Equal(4, world.Store.Checkpoints(0).Count);
        Assert.True(world.Stone2.IsDestroyed);
        Assert.Equal("CheckpointStone2", world.Manager.lastCheckPointInScene[0].checkpointName);
    }

    [Fact]
    public void After_a_load_a_different_stone_saves_at_once()
    {
        using var data = new TempDataDirectory();
        // The first world is disposed before the second opens the same directory, leaving
        // checkpoint 0/0 for it to load.
        using (var world = new SaveWorld(data.Path))
        {
            world.Start();
            world.Touch(world.Stone1);
        }
        using var again = new SaveWorld(data.Path, game: 0, checkpoint: 0);
        again.Start();
        again.Touch(again.Stone2);
        // The new save continues the loaded game as checkpoint 1 instead of starting another game.
        Assert.Equal((0, 1), again.Saves.LastSaved);
        Assert.Equal("CheckpointStone2", again.Manager.lastCheckPointInScene[0].checkpointName);
    }

    [Fact]
    public void Loaded_quest_records_gain_the_quests_added_since_the_save_and_lose_the_ones_removed()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Gather);
        world.Quest(2, vQuestType.Gather);
        // The save knows quests 1 and 3 while the world has 1 and 2, so the merge must keep 1,
        // drop 3 and add 2 as not started.
        var saved = new PlayerSerializedContent
        {
            activeQuestID = 1,
            quests =
            {
                new vQuestProxy(1, vQuestType.Gather, "", vQuestState.InProgress, true, false, -1) { currentDuration = 4 },
                new vQuestProxy(3, vQuestType.Gather, "", vQuestState.Completed, true, false, -1),
            },
        };
        // The getter is read before the restore and its value discarded, so that whatever it sets
        // up exists when RestoreQuests runs.
        _ = world.Quests;
        PlayerParts.RestoreQuests(world.Player, saved);

        Assert.Equal(new[] { 1, 2 }, world.Quests.Proxies.Select(p => p.id));
        Assert.Equal(vQuestState.InProgress, world.Quests.GetQuestState(1));
        // Quest 1 keeps its progress: the 4 comes from currentDuration in the saved record.
        Assert.Equal(4, world.Quests.GetElapsedDuration(1));
        Assert.Equal(vQuestState.NotStarted, world.Quests.GetQuestState(2));
        Assert.Equal(1, world.Quests.ActiveQuest);
        Assert.Contains(world.Log.quests, q => q.id == 1);
    }

    [Fact]
    public void A_completed_start_quest_keeps_its_record_when_it_is_left_out_of_the_log()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Gather);
        world.Quest(2, vQuestType.Gather);
        // Quest 1 is both a start quest of the log and completed in the save, the combination this
        // test is about.
        world.Log.startQuests.Add(new QuestReference(1));
        var saved = new PlayerSerializedContent
        {
            quests =
            {
                new vQuestProxy(1, vQuestType.Gather, "", vQuestState.Completed, true, false, -1),
                new vQuestProxy(2, vQuestType.Gather, "", vQuestState.InProgress, true, false, -1),
            },
        };
        _ = world.Quests;
        PlayerParts.RestoreQuests(world.Player, saved);

        // its record still answers queries; only the log skips it
        Assert.Equal(vQuestState.Completed, world.Quests.GetQuestState(1));
        Assert.Contains(world.Log.quests, q => q.id == 2);
    }
}
