/*
 * Plays the save system through a running scene and checks the files, the loader's numbers, the
 * log and the restored objects. SaveWorld builds the village; touching a stone there writes a
 * checkpoint, and a second SaveWorld on the same directory stands for the game started again. A
 * world must be started before its stones or manager are used, since its scene objects come into
 * being with the scene. Whether loading has ended is read from static members of vSaveSystem,
 * while the last save and the store belong to the world's runtime.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

public class SaveSystemTests
{
    /// <summary>
    /// The first stone writes 0/0, play then changes one thing of each saved kind, and the second
    /// stone writes 0/1. The new run loads 0/1, so each expected value below must differ from what
    /// a fresh scene would show.
    /// </summary>
    [Fact]
    public void Two_checkpoints_of_a_new_game_are_written_and_a_new_run_restores_the_second_one_as_it_was()
    {
        using var temp = new TempDataDirectory();
        string data = temp.Path;
        double experience;
        int level;
        using (var world = new SaveWorld(data))
        {
            world.Start();
            world.Touch(world.Stone1);
            Assert.True(world.Said(vCheckPoint.SavedText));
            Assert.True(File.Exists(Path.Combine(data, "Data/0/0/SaveData/Player/SavePlayer.tmw")));
            Assert.True(File.Exists(Path.Combine(data, "Data/0/0/SaveData/Levels/Village.tmw")));
            Assert.True(File.Exists(Path.Combine(data, "Data/Thumb/0_0__.tmw")));
            var thumbnail = Directory.GetFiles(Path.Combine(data, "Data/0/0/SaveData/Thumb")).Single();
            var png = File.ReadAllBytes(thumbnail);
            // Byte 25 follows the 8-byte signature, the 8-byte chunk header, width and height of 4
            // bytes each, and the bit depth.
            Assert.Equal(2, png[25]); // colour type: 8-bit RGB
            Assert.Equal((400, 400), (Png.Decode(png).Width, Png.Decode(png).Height));

            // what play changes between the stones
            world.Health.ChangeHealth(-62);
            world.Villager.ChangeHealth(-45);
            world.Door.SetAutoOpen(false);
            world.Chest.CollectInto(world.Items);
            world.Items.AddItem(new Tovlabrin.Platform.Character.ItemRef(SaveWorld.Sword));
            world.Items.AutoEquipItem(world.Items.GetItem(SaveWorld.Sword)!, 0);
            Component.Destroy(world.Wolf);
            // The cast drops any fraction of the requirement; the 5 on top makes sure the level is
            // still passed.
            world.Levels.AddExperience((int)world.Levels.requiredXPForNextLevel + 5);
            level = world.Levels.currentLevel;
            // Without a level gained, the comparison after loading would also hold for a player
            // who was never restored.
            Assert.True(level >= 2);
            experience = world.Levels.currentExperience;
            world.Runtime.StepFrames(2);
            world.Touch(world.Stone2);
            Assert.Equal((0, 1), world.Saves.LastSaved);
            Assert.Empty(world.Errors);
        }

        using var again = new SaveWorld(data, game: 0, checkpoint: 1);
        again.Start();
        Assert.Empty(again.Errors);
        // on the stone (gravity has since settled it onto the ground)
        var at = again.Player.Transform.Position;
        // The second stone stands at x -5, z 3. Touch moved the player back to the middle after
        // saving, so this is the place of the save and not the last one held.
        Assert.Equal(new Vector2(-5, 3), new Vector2(at.X, at.Z));
        // 100 less the 62 lost before the second stone; the villager's 55 is 100 less 45.
        Assert.Equal(38, again.Health.CurrentHealth);
        Assert.Equal(55, again.Villager.CurrentHealth);
        Assert.False(again.Door.autoOpen);
        Assert.Empty(again.Chest.items);
        Assert.False(again.Chest.GetComponent<BoxCollider>()!.Enabled);
        // The scene is built anew with its wolf, and loading switches the wolf off instead of
        // removing it, so the search has to include inactive objects.
        Assert.False(again.Runtime.Scenes.FindObjectIncludingInactive("Wolf")!.ActiveSelf);
        Assert.Equal(3, again.Items.GetAmount(SaveWorld.Apple));
        Assert.Equal((level, experience), (again.Levels.currentLevel, again.Levels.currentExperience));
        Assert.Equal(SaveWorld.Sword, again.Items.Inventory.equipAreas[0].currentEquippedItem?.id);
        // the level of 0/0 was carried into 0/1
        Assert.NotNull(again.Store.ReadFile(0, 1, CheckpointStore.LevelFile(SaveWorld.Scene)));

        // standing on the stone it was loaded at: no new checkpoint until it re-arms on real time
        again.Runtime.Time.TimeScale = 0;
        // With the time scale at 0 a delay counted in game time would never end. The stone must
        // stay disabled and the count at two, 0/0 and 0/1.
        again.Touch(again.Stone2);
        Assert.True(again.Stone2.stayDisabled);
        Assert.Equal(2, again.Store.Checkpoints(0).Count);
        // Just over the 2 seconds SaveWorld sets as activation delay.
        again.Runtime.StepSeconds(2.1f);
        Assert.False(again.Stone2.stayDisabled);

        // the wolf stays gone through the next save and load: the loaded deletions were kept
        again.Runtime.Time.TimeScale = 1;
        again.Touch(again.Stone1);
        Assert.Equal((0, 2), again.Saves.LastSaved);
        var record = (PlayerSerializedContent)SaveFile.Decode(again.Store.ReadFile(0, 2, CheckpointStore.PlayerFile)!, again.Saves.Cipher, "p").Single();
        // Nothing was destroyed in this run, so the one village entry can only come from the
        // loaded record. Losing it would bring the wolf back on the next load.
        Assert.Single(record.deletedGOs, e => e.StartsWith("Village_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_checkpoint_that_cannot_be_read_ends_the_loading_says_so_and_still_starts_the_player()
    {
        using var temp = new TempDataDirectory();
        string data = temp.Path;
        using (var world = new SaveWorld(data))
        {
            world.Start();
            world.Touch(world.Stone1);
        }
        var player = Path.Combine(data, "Data/0/0/SaveData/Player/SavePlayer.tmw");
        var bytes = File.ReadAllBytes(player);
        // One bit in the second 8-byte block is enough: the file keeps its name and length but no
        // longer decodes.
        bytes[10] ^= 0x40;
        File.WriteAllBytes(player, bytes);

        using var again = new SaveWorld(data, game: 0, checkpoint: 0);
        int loadedEvents = 0;
        // LoadGame refuses the damaged slot; the scene is then entered the way a menu would after it
        again.Loader.LoadGame(resetInitialLoading: true);
        again.Runtime.StepFrames(2);
        Assert.Contains(again.Errors, e => e.Contains("The game could not be loaded: Checkpoint 0/0 cannot be loaded: it is damaged"));
        again.Runtime.Scenes.LoadScene(SaveWorld.Scene);
        // Build sets Manager when the scene loads, so the listener is added after LoadScene and
        // before the frames in which loading ends.
        again.Manager.onPlayerLoaded.AddListener(() => loadedEvents++);
        again.Runtime.StepFrames(5);
        Assert.False(vSaveSystem.IsLoading);
        Assert.True(vSaveSystem.firstTimeLoadComplete);
        // The event comes once even though loading failed, so whatever waits for the player is
        // still released.
        Assert.Equal(1, loadedEvents);
        Assert.True(again.Said(vSaveSystem.LoadFailedText));
        Assert.Contains(again.Errors, e => e.StartsWith("Checkpoint 0/0 could not be loaded: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_that_go_with_an_unloading_scene_are_not_recorded_as_destroyed()
    {
        using var world = new SaveWorld();
        world.Start();
        Component.Destroy(world.Wolf);
        world.Runtime.StepFrames(1);
        Assert.Single(world.Manager.deletedObjects);
        // Unloading takes the villager, door and chest along; the list must stay at the one wolf.
        // Manager still refers to the village's manager, because building "Elsewhere" does not set
        // the field.
        world.Runtime.Scenes.LoadScene("Elsewhere");
        world.Runtime.StepFrames(2);
        Assert.Single(world.Manager.deletedObjects);
    }

    [Fact]
    public void A_save_that_fails_says_so_and_leaves_the_loader_on_the_numbers_it_had()
    {
        using var world = new SaveWorld();
        world.Start();
        // Exchanged after Start, so the failure falls into the checkpoint's writing.
        world.Saves.Files = new CrashingFileOperations(crashAt: 3);
        world.Touch(world.Stone1);
        Assert.True(world.Said(vSaveSystem.SaveFailedText));
        Assert.Contains(world.Errors, e => e.StartsWith("The checkpoint could not be saved: ", StringComparison.Ordinal));
        // The number the world was created with: a game id is taken over when a save succeeds, not
        // when it is tried.
        Assert.Equal(-1, world.Loader.currentGameID);
    }

    [Fact]
    public void Two_saves_asked_for_in_one_frame_make_two_checkpoints()
    {
        using var world = new SaveWorld();
        world.Start();
        world.Manager.Save();
        // No frame runs between the two calls, so the second must get its own number before the
        // first has reached the disk.
        world.Manager.Save();
        world.Runtime.StepFrames(2);
        world.Saves.FinishWriting();
        Assert.Equal(new[] { 0, 1 }, world.Store.Checkpoints(0).Select(c => c.Checkpoint));
    }

    [Fact]
    public void Returning_to_the_main_menu_resumes_a_paused_game_and_takes_the_title_screen_objects_along()
    {
        using var world = new SaveWorld();
        // SaveWorld registers the village and "Elsewhere" alone, so the menu scene has to be added
        // before it can be loaded.
        world.Runtime.Scenes.Register(vQuestSystemLevelLoader.DefaultMainMenuScene, _ => new SceneObject("Menu"));
        world.Start();
        world.Player.AddComponent<vDestroyAtTitleScreen>();
        world.Runtime.Time.TimeScale = 0;
        vSaveSystem.LoadMainMenu();
        world.Runtime.StepFrames(1);
        Assert.Equal(1, world.Runtime.Time.TimeScale);
        Assert.True(world.Player.IsDestroyed);
        Assert.False(vSaveSystem.firstTimeLoadComplete);
        Assert.Equal(vQuestSystemLevelLoader.DefaultMainMenuScene, world.Runtime.Scenes.ActiveScene.Name);

        // from a running game it never pauses
        vSaveSystem.LoadMainMenu();
        world.Runtime.StepFrames(1);
        // Code that toggled the pause instead of lifting it would leave 0 here.
        Assert.Equal(1, world.Runtime.Time.TimeScale);
    }
}
