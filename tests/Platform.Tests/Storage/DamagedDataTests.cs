using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Storage;

/// <summary>
/// Stored files that are not files the game can read: a folder or a named pipe in their place, or one it
/// may not open. Each store reports the path once, leaves what is there as it is, starts from defaults,
/// and never replaces it with a later save.
/// </summary>
public class DamagedDataTests
{
    /// <summary>Where each store keeps its file, and a call that makes it read the file and one that makes it write.</summary>
    public static TheoryData<string> Files => new() { "store/UserProfile.json", "preferences.json", "settings/profile.json", "receipts.json", "ads.json" };

    private sealed class Fragments
    {
        public string Tester { get; set; } = "default";
    }

    /// <summary>Reads the file through its store and then tries to write it; returns whatever the store read.</summary>
    private static string ReadAndWrite(Runtime runtime, string file)
    {
        switch (file)
        {
            case "store/UserProfile.json":
                var store = DeviceSaveStore.Of(runtime);
                Assert.Throws<StoreReadException>(() => store.Load<Dictionary<string, int>>("UserProfile"));
                Assert.ThrowsAny<IOException>(() => store.SaveText("UserProfile", "{}"));
                return "defaults";
            case "preferences.json":
                var prefs = Preferences.Of(runtime);
                int value = prefs.GetInt("volume", 7);
                prefs.SetInt("volume", 3);
                prefs.SetInt("volume", 4);
                return value.ToString();
            case "settings/profile.json":
                return Settings.Of(runtime).Get("profile", () => new Fragments()).Tester;
            case "receipts.json":
                var receipts = new ReceiptStore(runtime.Application.DataDirectory, runtime.Log);
                int count = receipts.Load().Count;
                Assert.ThrowsAny<IOException>(() => receipts.Save(Array.Empty<Receipt>()));
                return count.ToString();
            case "ads.json":
                return MobileAds.Of(runtime).Settings == AdSettings.Default ? "defaults" : "read";
        }
        throw new ArgumentException(file);
    }

    private static void Check(Runtime runtime, string path, string read, Func<bool> stillThere)
    {
        // the game goes on with what it knows without the file, and the file is left as it stood
        Assert.True(read is "defaults" or "7" or "default" or "0", read);
        Assert.True(stillThere(), $"{path} was replaced or moved");
        var said = runtime.Log.Entries.Where(l => l.Level != LogLevel.Info && l.Message.Contains(path)).ToList();
        Assert.NotEmpty(said);
        Assert.All(said, l => Assert.DoesNotContain("   at ", l.Message));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_folder_in_place_of_a_stored_file_is_named_and_left_alone(string file)
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.DataDirectory, file);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");

        string read = ReadAndWrite(t.Runtime, file);

        Check(t.Runtime, path, read, () => File.ReadAllText(Path.Combine(path, "inside.txt")) == "mine");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_named_pipe_in_place_of_a_stored_file_is_named_and_left_alone_without_waiting_for_a_writer(string file)
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes in the file system are a Unix thing
        using var t = new TestRuntime();
        var path = Path.Combine(t.DataDirectory, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();

        // opening the pipe would wait for a writer forever; the read must come back on its own (a
        // regression hangs this test, and the run's time limit names it)
        Check(t.Runtime, path, ReadAndWrite(t.Runtime, file), () => StoredFile.KindOf(path) == StoredFileKind.Other);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_stored_file_the_game_may_not_read_is_kept_as_it_is_and_not_saved_over(string file)
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.DataDirectory, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"the player's\": 1}");

        // what mode 000 or another owner does to a process that is not the superuser, whoever runs the test
        string read;
        using (StoredFile.SimulateFailures((p, _) => p == path ? "permission denied" : null))
            read = ReadAndWrite(t.Runtime, file);

        Check(t.Runtime, path, read, () => File.ReadAllText(path) == "{\"the player's\": 1}");
    }

    [Fact]
    public void A_file_with_mode_000_is_kept_as_it_is_when_the_system_enforces_it()
    {
        // the superuser reads any file whatever its mode; the simulated case above covers that run
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        using var t = new TestRuntime();
        var store = DeviceSaveStore.Of(t.Runtime);
        store.SaveText("UserProfile", "{\"UserName\": \"Mira\"}");
        var path = store.PathFor("UserProfile");
        File.SetUnixFileMode(path, UnixFileMode.None);
        try
        {
            var e = Assert.Throws<StoreReadException>(() => store.Load<Dictionary<string, object>>("UserProfile"));
            Assert.Null(e.KeptAs);
            Assert.Contains("permission denied", e.Message);
            Assert.ThrowsAny<IOException>(() => store.SaveText("UserProfile", "{}"));
        }
        finally
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("{\"UserName\": \"Mira\"}", File.ReadAllText(path));
    }

    [Fact]
    public void A_failing_preferences_write_is_said_once_and_the_value_holds_for_the_run()
    {
        using var t = new TestRuntime();
        var prefs = Preferences.Of(t.Runtime);
        using (StoredFile.SimulateFailures((_, step) => step == StoredFileStep.Write ? "the disk is full" : null))
        {
            for (int i = 0; i < 5; i++) prefs.SetInt("volume", i);
        }
        Assert.Equal(4, prefs.GetInt("volume"));
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("could not be saved") && m.Contains("the disk is full"));
    }

    [Fact]
    public void A_null_member_in_a_settings_file_takes_its_default_with_a_warning_naming_the_file_and_member()
    {
        using var t = new TestRuntime();
        var settings = Settings.Of(t.Runtime);
        Directory.CreateDirectory(Path.GetDirectoryName(settings.PathOf("profile"))!);
        File.WriteAllText(settings.PathOf("profile"), "{\"Tester\": null}");

        Assert.Equal("default", settings.Get("profile", () => new Fragments()).Tester);
        Assert.Contains(t.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains(settings.PathOf("profile")) && m.Contains("\"Tester\""));
    }

    [Fact]
    public void A_preference_out_of_range_or_not_a_number_is_clamped_or_replaced_with_the_file_kept_aside()
    {
        using var t = new TestRuntime();
        var path = Path.Combine(t.DataDirectory, Preferences.FileName);
        Directory.CreateDirectory(t.DataDirectory);
        File.WriteAllText(path, "{\"hunger\": \"NaN\", \"fill\": 1e308, \"low\": -4}");
        var prefs = Preferences.Of(t.Runtime);

        Assert.Equal(80f, prefs.GetFloat("hunger", 80f, 0f, 100f));
        Assert.Equal(100f, prefs.GetFloat("fill", 80f, 0f, 100f));
        Assert.Equal(0f, prefs.GetFloat("low", 80f, 0f, 100f));

        var warnings = t.Runtime.Log.Messages(LogLevel.Warning).ToList();
        Assert.All(new[] { "\"hunger\"", "\"fill\"", "\"low\"" }, key => Assert.Contains(warnings, w => w.Contains(key) && w.Contains(path)));
        var kept = Assert.Single(Directory.GetFiles(t.DataDirectory, Preferences.FileName + ".original-*"));
        Assert.Contains("1e308", File.ReadAllText(kept));
    }
}
