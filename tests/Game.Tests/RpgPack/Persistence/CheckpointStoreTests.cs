/*
 * Tests how CheckpointStore numbers, writes, carries over, checks and refuses checkpoints on a
 * real disk. Each test makes its own TempDataDirectory and fills it through Write, where -1 starts
 * a new game and another number adds to that game; the result is the pair of game and checkpoint
 * number. Contents supplies bytes that name their own save, so a later ReadFile shows which
 * checkpoint a file came from. The damage tests change files behind the store's back with the
 * helpers at the end, then expect a listed reason and a refused load. Other test classes share
 * TempDataDirectory, Key and Contents.
 */
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

/// <summary>A data directory of its own, removed afterwards.</summary>
public sealed class TempDataDirectory : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests running at the same time don't see
    /// each other's saves. The folder exists once the constructor returns.
    /// </summary>
    public TempDataDirectory(string? under = null)
    {
        Path = System.IO.Path.Combine(under ?? System.IO.Path.GetTempPath(), "tovlabrin-saves", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // The check lets a test remove or move the folder itself without making the disposal
        // throw.
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

public class CheckpointStoreTests
{
    public const string Key = "key-check-1";

    /// <summary>
    /// Scene and tag are spelled into the bytes: scene Cave with tag second gives the level "level
    /// Cavesecond" and the player file "player second". A null level stands for a scene with
    /// nothing to save. The fixed FileTime makes the thumbnail's file name predictable.
    /// </summary>
    public static CheckpointContents Contents(string scene = "RpgDemo", string tag = "a", bool withLevel = true, bool withThumbnail = true) => new()
    {
        PlayerFile = [.. "player "u8, .. System.Text.Encoding.UTF8.GetBytes(tag)],
        SceneName = scene,
        LevelFile = withLevel ? [.. "level "u8, .. System.Text.Encoding.UTF8.GetBytes(scene + tag)] : null,
        Thumbnail = withThumbnail ? [.. "png "u8, .. System.Text.Encoding.UTF8.GetBytes(tag)] : null,
        FileTime = 133_000_000_000_000_000L,
    };

    [Fact]
    public void A_new_game_writes_the_slot_layout_and_the_game_thumbnail_and_later_saves_carry_the_levels()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);

        Assert.Equal((0, 0), store.Write(-1, Contents("RpgDemo", "first")));
        foreach (var path in new[] { "Data/0/0/SaveData/Player/SavePlayer.tmw", "Data/0/0/SaveData/Levels/RpgDemo.tmw", "Data/0/0/SaveData/Thumb/133000000000000000.tmw", "Data/Thumb/0_0__.tmw" })
            Assert.True(File.Exists(Path.Combine(data.Path, path)), path);

        // Game 0 now gets checkpoints 1 and 2, and the next -1 opens game 1 at checkpoint 0, so
        // checkpoint numbers are counted per game.
        Assert.Equal((0, 1), store.Write(0, Contents("Cave", "second")));
        Assert.Equal((0, 2), store.Write(0, Contents("RpgDemo", "third")));
        Assert.Equal((1, 0), store.Write(-1, Contents("RpgDemo", "other game")));

        // the cave's level was carried from 0/1 into 0/2, the demo's replaced by the newest
        Assert.Equal("level Cavesecond"u8.ToArray(), store.ReadFile(0, 2, CheckpointStore.LevelFile("Cave")));
        Assert.Equal("level RpgDemothird"u8.ToArray(), store.ReadFile(0, 2, CheckpointStore.LevelFile("RpgDemo")));
        // Carrying and replacing levels must leave older checkpoints as they were, so 0/1 still
        // holds the demo level of the first save.
        Assert.Equal("level RpgDemofirst"u8.ToArray(), store.ReadFile(0, 1, CheckpointStore.LevelFile("RpgDemo")));
        Assert.Equal("png third"u8.ToArray(), File.ReadAllBytes(store.GameThumbnailPath(0)));
        Assert.All(store.Checkpoints(0), c => Assert.Equal(CheckpointState.Valid, c.State));
        // The staging folder may remain after the saves, but it must be empty.
        Assert.False(Directory.Exists(Path.Combine(data.Path, CheckpointStore.StagingFolder)) && Directory.EnumerateFileSystemEntries(Path.Combine(data.Path, CheckpointStore.StagingFolder)).Any());
    }

    [Fact]
    public void A_scene_without_savable_objects_still_carries_the_earlier_levels()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);
        store.Write(-1, Contents("RpgDemo", "a"));
        store.Write(0, Contents("Empty", "b", withLevel: false));
        Assert.Equal("level RpgDemoa"u8.ToArray(), store.ReadFile(0, 1, CheckpointStore.LevelFile("RpgDemo")));
        // No level file is made up for the scene itself; the carried one belongs to RpgDemo.
        Assert.Null(store.ReadFile(0, 1, CheckpointStore.LevelFile("Empty")));
    }

    [Fact]
    public void Numbers_come_from_the_folders_own_names_so_gaps_strays_and_a_thumb_in_the_path_change_nothing()
    {
        // a data directory whose path contains "thumb" numbers games as any other
        using var home = new TempDataDirectory();
        var dataDirectory = Path.Combine(home.Path, "thumbelina");
        var store = new CheckpointStore(dataDirectory, Key);
        var root = store.SaveRoot;
        // Of these names 0, 1 and 5 count as games. The leading zeros of 007, the sign of -3 and
        // the letters in the others rule them out, so the next new game is 6.
        foreach (var name in new[] { "0", "1", "5", "Thumb", "thumbnails", "007", "-3", "x", "12a" }) Directory.CreateDirectory(Path.Combine(root, name));
        Assert.Equal(new[] { 0, 1, 5 }, store.Games());
        Assert.Equal((6, 0), store.Write(-1, Contents()));

        // a checkpoint number is one more than the highest, gaps and unfinished folders included
        Directory.CreateDirectory(Path.Combine(root, "1", "0"));
        Directory.CreateDirectory(Path.Combine(root, "1", "3"));
        Assert.Equal((1, 4), store.Write(1, Contents()));
        // The unfinished folder 3 raises the next number to 4 but is neither filled nor reused.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(root, "1", "3")));
    }

    [Fact]
    public void A_save_into_a_game_folder_that_is_missing_while_other_games_exist_fails_and_writes_nothing()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);
        store.Write(-1, Contents());
        // Game 0 exists and game 3 does not, so the save is refused, and the list of games below
        // shows that no folder 3 was left behind.
        var e = Assert.Throws<CheckpointException>(() => store.Write(3, Contents()));
        Assert.StartsWith("Error loading game : ", e.Message);
        Assert.Equal(new[] { 0 }, store.Games());

        // With no games in the directory at all, the same number is accepted and becomes the first
        // game, at checkpoint 0.
        using var empty = new TempDataDirectory();
        Assert.Equal((3, 0), new CheckpointStore(empty.Path, Key).Write(3, Contents()));
    }

    /// <summary>
    /// Each row holds a label, the damage to do to a checkpoint's folder, and a piece of the reason
    /// the store must report. The label is there to tell the cases apart in the test results; the
    /// test method ignores it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damages() => new()
    {
        { "flipped byte", dir => Flip(Path.Combine(dir, CheckpointStore.PlayerFile)), "SaveData/Player/SavePlayer.tmw has changed since it was saved" },
        { "truncated level", dir => Truncate(Path.Combine(dir, CheckpointStore.LevelFile("RpgDemo"))), "SaveData/Levels/RpgDemo.tmw has changed since it was saved" },
        { "missing thumbnail", dir => File.Delete(Directory.GetFiles(Path.Combine(dir, CheckpointStore.ThumbnailsFolder)).Single()), "is missing" },
        { "no manifest", dir => File.Delete(Path.Combine(dir, CheckpointManifest.FileName)), "it has no manifest, so it was never finished" },
        { "broken manifest", dir => File.WriteAllText(Path.Combine(dir, CheckpointManifest.FileName), "{ not json"), "its manifest cannot be read" },
        { "stray file", dir => File.WriteAllText(Path.Combine(dir, CheckpointStore.LevelFile("Extra")), "x"), "holds SaveData/Levels/Extra.tmw, which it was not saved with" },
        { "escaping manifest", dir => ReplaceInManifest(dir, "SaveData/Levels/RpgDemo.tmw", "SaveData/../../RpgDemo.tmw"), "which is not inside the checkpoint" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_checkpoint_is_listed_with_its_reason_and_never_loaded_while_the_one_before_stays_loadable(string _, Action<string> damage, string reason)
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);
        store.Write(-1, Contents(tag: "a"));
        store.Write(0, Contents(tag: "b"));
        // Checkpoint 1 is the one harmed, which leaves 0 as the whole one before it.
        damage(store.CheckpointDirectory(0, 1));

        var list = store.Checkpoints(0);
        Assert.Equal(CheckpointState.Valid, list[0].State);
        Assert.Equal(CheckpointState.Damaged, list[1].State);
        Assert.Contains(reason, list[1].Problem);
        var e = Assert.Throws<CheckpointException>(() => store.ReadFile(0, 1, CheckpointStore.PlayerFile));
        Assert.Contains("Checkpoint 0/1 cannot be loaded: it is damaged: ", e.Message);
        Assert.Equal("player a"u8.ToArray(), store.ReadFile(0, 0, CheckpointStore.PlayerFile));
        // the next save of a later run carries the levels of the whole one before it
        var later = new CheckpointStore(data.Path, Key);
        // The damaged checkpoint keeps its number, so this save becomes 2. Its demo level reads
        // "level RpgDemoa" from checkpoint 0, since the damaged checkpoint's "b" must not be
        // carried on.
        Assert.Equal((0, 2), later.Write(0, Contents("Cave", "c")));
        Assert.Equal("level RpgDemoa"u8.ToArray(), later.ReadFile(0, 2, CheckpointStore.LevelFile("RpgDemo")));
    }

    [Fact]
    public void Swapped_checkpoint_folders_and_another_key_are_told_apart_from_whole_ones()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);
        store.Write(-1, Contents(tag: "a"));
        store.Write(0, Contents(tag: "b"));
        var a = store.CheckpointDirectory(0, 0);
        var b = store.CheckpointDirectory(0, 1);
        // The swap goes through a third name because Directory.Move fails when the destination
        // exists. The files stay intact, so what gives the swap away is the checkpoint named in
        // each manifest.
        Directory.Move(a, a + "x");
        Directory.Move(b, a);
        Directory.Move(a + "x", b);
        Assert.All(store.Checkpoints(0), c => Assert.Contains("its manifest belongs to checkpoint", c.Problem));

        var other = new CheckpointStore(data.Path, "another-key");
        // This starts game 1 under the other key, which the first store then inspects with its own
        // key.
        other.Write(-1, Contents());
        var info = store.Inspect(1, 0)!;
        Assert.Equal(CheckpointState.WrittenWithAnotherKey, info.State);
        Assert.Equal("written with another key", info.Problem);
        Assert.Contains("written with another key", Assert.Throws<CheckpointException>(() => store.ReadFile(1, 0, CheckpointStore.PlayerFile)).Message);
    }

    [Fact]
    public void A_missing_checkpoint_or_file_reads_as_nothing_for_a_new_game()
    {
        using var data = new TempDataDirectory();
        var store = new CheckpointStore(data.Path, Key);
        // Nothing has been written yet, so even the game folder is missing, and the answer is null
        // rather than an exception.
        Assert.Null(store.ReadFile(0, 0, CheckpointStore.PlayerFile));
        store.Write(-1, Contents());
        Assert.Null(store.ReadFile(0, 0, CheckpointStore.LevelFile("Cave")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void A_scene_name_that_is_no_plain_file_name_is_refused(string scene)
    {
        using var data = new TempDataDirectory();
        Assert.Throws<CheckpointException>(() => new CheckpointStore(data.Path, Key).Write(-1, Contents(scene)));
        // The name has to be refused before the game's folder is created, or a failed save would
        // leave an empty game 0 behind.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "Data", "0")));
    }

    private static void Flip(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit keeps the length the same, so a check of the file size alone would not
        // notice the change.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    private static void Truncate(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Dropping the last byte needs a file of at least one byte; an empty one would make the
        // range throw.
        File.WriteAllBytes(path, bytes[..^1]);
    }

    /// <summary>
    /// Replaces plain text, so the path must be spelled as the manifest has it, with forward
    /// slashes; if it isn't found, the manifest stays undamaged.
    /// </summary>
    private static void ReplaceInManifest(string dir, string from, string to)
    {
        var path = Path.Combine(dir, CheckpointManifest.FileName);
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to));
    }
}
