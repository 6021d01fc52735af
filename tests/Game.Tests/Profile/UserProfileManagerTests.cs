/*
 * Checks how the player's profile is created, loaded, cached, stamped and reset.
 * UserProfileManager.Instance belongs to the running TestRuntime, so a test starts its runtime
 * first, stores a profile if it needs one, and only then reads CurrentUserProfile, which loads or
 * creates the profile and keeps it. The tester and reset flags look at the cached profile alone,
 * so they depend on that read or on a profile assigned directly.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Profile;

public class UserProfileManagerTests
{
    /// <summary>
    /// Level 4 and dragon 2 tell this profile from a new one, which starts at level 1.
    /// </summary>
    private static void Store(TestRuntime t, string name)
    {
        var p = new UserProfile { UserName = name };
        p.characters.Add(new RPGCharacter { level = 4, dragonIndex = 2 });
        DeviceSaveStore.Of(t.Runtime).Save(UserProfile.PrefKey, p);
    }

    [Fact]
    public void First_start_creates_and_stores_an_unnamed_profile_with_one_creature()
    {
        using var t = new TestRuntime();
        var manager = UserProfileManager.Instance;
        Assert.Equal("(Singleton) " + typeof(UserProfileManager).FullName, manager.Name);
        Assert.Same(t.Runtime.Scenes.Kept, manager.SceneObject.Scene);

        var profile = manager.CurrentUserProfile;
        Assert.Equal("", profile.UserName);
        Assert.Single(profile.characters);
        Assert.True(manager.RequiresName);
        Assert.True(manager.RequiresTutorial);
        // Nothing here asked for a save, so a stored profile with a time stamp shows that creating
        // it also stored it.
        var stored = DeviceSaveStore.Of(t.Runtime).Load<UserProfile>(UserProfile.PrefKey);
        Assert.NotNull(stored.snapshotDateTimeString);
        Assert.Same(profile, manager.CurrentUserProfile);
    }

    [Fact]
    public void A_named_profile_loads_unchanged_and_nothing_is_written()
    {
        using var t = new TestRuntime();
        Store(t, "Mira");
        // Single also requires that the store holds no other file at this point.
        var file = Directory.GetFiles(DeviceSaveStore.Of(t.Runtime).Directory).Single();
        var before = File.ReadAllText(file);

        var manager = UserProfileManager.Instance;
        Assert.False(manager.RequiresName);
        Assert.False(manager.RequiresTutorial);
        Assert.Equal(2, manager.CurrentUserProfile.characters[0].dragonIndex);
        // A save by the manager would stamp a new moment into the text, so equal text means that
        // nothing was written.
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("mossylanternqa5", true, false)]
    [InlineData("Mira MOSSYLANTERNQA5 x", true, false)]
    [InlineData("wipesavex", false, true)]
    [InlineData("Mira", false, false)]
    public void Fragments_match_in_any_letter_case_once_the_profile_is_cached(string name, bool tester, bool reset)
    {
        using var t = new TestRuntime();
        var manager = UserProfileManager.Instance;
        // Assigning the field skips loading, so a name with the reset fragment stays in place here
        // instead of being replaced by a new profile.
        manager.userProfile = new UserProfile { UserName = name, characters = { new RPGCharacter() } };
        Assert.Equal(tester, manager.IsTester);
        Assert.Equal(reset, manager.IsTesterWithReset);
        Assert.Equal(reset, manager.RequiresTutorial); // a reset name sends the player back to the tutorial this run
    }

    [Fact]
    public void Fragments_are_false_before_anything_cached_the_profile()
    {
        using var t = new TestRuntime();
        Store(t, "MossyLanternQA5");
        Assert.False(UserProfileManager.Instance.IsTester);
        // The read is made for its effect, which is to load the stored profile into the cache that
        // IsTester looks at.
        _ = UserProfileManager.Instance.CurrentUserProfile;
        Assert.True(UserProfileManager.Instance.IsTester);
    }

    [Fact]
    public void A_stored_reset_name_is_replaced_by_a_fresh_profile()
    {
        using var t = new TestRuntime();
        Store(t, "Old WipeSaveX");
        var manager = UserProfileManager.Instance;
        var profile = manager.CurrentUserProfile;
        Assert.Equal("", profile.UserName);
        // The stored level was 4, so 1 shows that the creature is new too and not only the name.
        Assert.Equal(1, profile.characters[0].level);
        Assert.Equal("", DeviceSaveStore.Of(t.Runtime).Load<UserProfile>(UserProfile.PrefKey).UserName);
        Assert.True(manager.RequiresTutorial);
    }

    [Fact]
    public void Each_save_stamps_the_moment_and_it_reads_back_to_the_tick()
    {
        using var t = new TestRuntime();
        var manager = UserProfileManager.Instance;
        // The added ticks are 0.1234567 seconds, so a format that stops at milliseconds would lose
        // part of them and fail.
        var first = new DateTime(2026, 12, 23, 7, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        // Set before the first read, because creating the profile already saves and stamps it.
        manager.LocalNow = () => first;
        var profile = manager.CurrentUserProfile;
        // DateTime.ToBinary sets the highest bit for a local time, which makes the stored number
        // negative.
        Assert.StartsWith("-", profile.snapshotDateTimeString);
        Assert.Equal(first.Ticks, profile.SnapshotTime!.Value.Ticks);

        var second = first.AddDays(2);
        manager.LocalNow = () => second;
        manager.SaveUserProfilePref(profile);
        // Loaded from the store, so this checks the stamp in the file and not the one on the
        // cached object.
        var stored = DeviceSaveStore.Of(t.Runtime).Load<UserProfile>(UserProfile.PrefKey);
        Assert.Equal(second.Ticks, stored.SnapshotTime!.Value.Ticks);
        Assert.Equal(second.ToBinary().ToString(), stored.snapshotDateTimeString);
    }

    [Fact]
    public void An_unreadable_profile_is_kept_aside_and_the_player_starts_over()
    {
        using var t = new TestRuntime();
        // Text that is not JSON at all leaves nothing to repair, unlike a profile with single bad
        // fields.
        DeviceSaveStore.Of(t.Runtime).SaveText(UserProfile.PrefKey, "{ broken");
        var profile = UserProfileManager.Instance.CurrentUserProfile;
        Assert.Equal("", profile.UserName);
        Assert.Single(Directory.GetFiles(DeviceSaveStore.Of(t.Runtime).Directory, "*.unreadable-*"));
        Assert.Contains(t.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("profile"));
    }

    [Fact]
    public void The_fragments_are_settings()
    {
        using var t = new TestRuntime();
        // The override comes before the manager is first used. The name holds "qa" in small
        // letters, so it matches only if case is ignored.
        Settings.Of(t.Runtime).Override(ProfileFragments.Section, new ProfileFragments { TesterFragment = "QA" });
        UserProfileManager.Instance.userProfile = new UserProfile { UserName = "qa run" };
        Assert.True(UserProfileManager.Instance.IsTester);
    }
}
