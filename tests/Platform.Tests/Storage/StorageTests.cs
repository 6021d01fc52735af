/*
 * Checks the store that keeps one JSON file for each key, and the preferences that share a single
 * file. Values must survive a round trip and a crash in the middle of a save, and no key may lead
 * outside the store's folder. Where the content cannot be parsed, the store throws and preferences
 * fall back to defaults, but both keep the bad file under another name.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Storage;

public class StorageTests
{
    public sealed class Record
    {
        public string name = "";
        public int level;
        public float speed;
        public List<int> items = new();
    }

    [Fact]
    public void Records_round_trip_with_their_public_fields_bit_for_bit()
    {
        using var t = new TestRuntime();
        var store = DeviceSaveStore.Of(t.Runtime);
        Assert.False(store.HasKey("UserProfile"));
        // 0.1f + 0.2f has no short decimal form, so a writer that rounds would change its bits;
        // the name adds characters outside ASCII, one of them a surrogate pair.
        var r = new Record { name = "Ånna 🐉", level = 3, speed = 0.1f + 0.2f, items = { 1, 2 } };
        store.Save("UserProfile", r);

        var back = DeviceSaveStore.Of(t.Runtime).Load<Record>("UserProfile");
        Assert.True(store.HasKey("UserProfile"));
        Assert.Equal(r.name, back.name);
        Assert.Equal(r.level, back.level);
        Assert.Equal(BitConverter.SingleToInt32Bits(r.speed), BitConverter.SingleToInt32Bits(back.speed));
        Assert.Equal(r.items, back.items);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_previous_value()
    {
        using var t = new TestRuntime();
        var store = DeviceSaveStore.Of(t.Runtime);
        store.Save("k", new Record { level = 1 });
        // what a process killed before the rename leaves behind: a half-written temporary file
        var file = Directory.GetFiles(store.Directory, "k.json").Single();
        File.WriteAllText(file + AtomicFile.TemporarySuffix, "{\"level\": 2, \"na");

        // The half-written file is never taken for the value, and the save after it must succeed
        // although that file is in the way.
        Assert.Equal(1, store.Load<Record>("k").level);
        store.Save("k", new Record { level = 3 });
        Assert.Equal(3, store.Load<Record>("k").level);
    }

    [Fact]
    public void An_unreadable_value_names_key_and_file_and_is_kept_aside()
    {
        using var t = new TestRuntime();
        var store = DeviceSaveStore.Of(t.Runtime);
        // SaveText stores the text without parsing it, so the fault only shows when Load reads it.
        store.SaveText("UserProfile", "{ not json");
        var e = Assert.Throws<StoreReadException>(() => store.Load<Record>("UserProfile"));
        Assert.Equal("UserProfile", e.Key);
        Assert.Contains("UserProfile", e.Message);
        Assert.Contains(e.File, e.Message);
        Assert.Equal("{ not json", File.ReadAllText(e.KeptAs!));
        // Keeping the file aside moves it away from its key, so the key counts as absent and can
        // be saved again.
        Assert.False(store.HasKey("UserProfile"));
        Assert.Contains(t.Runtime.Log.Entries, l => l.Level == LogLevel.Error && l.Message == e.Message);

        // a second bad write is kept under another name, never over the first
        store.SaveText("UserProfile", "[");
        var second = Assert.Throws<StoreReadException>(() => store.Load<Record>("UserProfile"));
        Assert.NotEqual(e.KeptAs, second.KeptAs);
        Assert.True(File.Exists(e.KeptAs));
    }

    /// <summary>
    /// The keys try a climb out of the folder, a separator, the parent folder by itself, a device
    /// name reserved on Windows, and characters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("con")]
    [InlineData("名前")]
    public void Keys_never_leave_the_store_folder_and_round_trip(string key)
    {
        using var t = new TestRuntime();
        var store = DeviceSaveStore.Of(t.Runtime);
        store.Save(key, 5);
        Assert.Equal(5, store.Load<int>(key));
        Assert.All(Directory.GetFiles(t.DataDirectory, "*", SearchOption.AllDirectories),
            f => Assert.StartsWith(store.Directory, Path.GetFullPath(f)));
        // The key is listed in its own spelling, so whatever is done to make a file name of it
        // must be reversible.
        Assert.Contains(key, store.Keys);
    }

    [Fact]
    public void Preferences_persist_across_runtimes_and_a_broken_file_falls_back_to_defaults()
    {
        using var t = new TestRuntime();
        Preferences.Of(t.Runtime).SetInt("IsBgm", 0);
        var again = new Preferences(t.DataDirectory, t.Runtime.Log);
        Assert.True(again.HasKey("IsBgm"));
        // The fallback is 1, so the 0 can only come from the file.
        Assert.Equal(0, again.GetInt("IsBgm", 1));
        Assert.Equal(7, again.GetInt("missing", 7));

        File.WriteAllText(Path.Combine(t.DataDirectory, Preferences.FileName), "{{{");
        var broken = new Preferences(t.DataDirectory, t.Runtime.Log);
        // The same call now gives 1, because the stored 0 was lost with the broken file.
        Assert.Equal(1, broken.GetInt("IsBgm", 1));
        Assert.Single(Directory.GetFiles(t.DataDirectory, Preferences.FileName + ".unreadable-*"));
    }
}
