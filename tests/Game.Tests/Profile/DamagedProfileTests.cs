/*
 * Checks how a stored profile with bad contents is loaded, and what becomes of the file. The tests
 * put raw JSON in the save store before they first ask UserProfileManager for the profile, because
 * reading CurrentUserProfile is what loads, repairs and caches it. They then look at the values,
 * the log and the copy kept next to the store file. The last test turns to saving and makes the
 * write step fail.
 */
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Profile;

/// <summary>Profiles as a hand edit, a bug or a damaged disk leave them: repaired with a warning, the original kept beside.</summary>
public class DamagedProfileTests
{
    /// <summary>
    /// Stores the text as it is, past the serializer, which could not produce such values. The path
    /// returned is the one that the warning must name and beside which the kept copy is looked for.
    /// </summary>
    private static string Write(TestRuntime t, string json)
    {
        var store = DeviceSaveStore.Of(t.Runtime);
        store.SaveText(UserProfile.PrefKey, json);
        return store.PathFor(UserProfile.PrefKey);
    }

    /// <summary>
    /// A row holds the stored JSON, the field that the warning must name and a check of the
    /// repaired profile. Numbers below the range go to its lowest value, so a level of -2147483648
    /// becomes 1. For newHP the size decides: 1e308 is beyond what a float can hold (about 3.4e38)
    /// and gives the default of 100, while 3e38 still fits and is cut to LargestAmount.
    /// </summary>
    public static TheoryData<string, string, Func<UserProfile, bool>> Damaged => new()
    {
        { "{\"UserName\": \"Mira\", \"characters\": [null]}", "characters[0]", p => p.characters[0] is { level: 1 } },
        { "{\"UserName\": null, \"characters\": null}", "characters", p => p.UserName == "" && p.characters.Count == 1 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"level\": -2147483648}]}", "characters[0].level", p => p.characters[0].level == 1 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"experiencePoints\": -2147483648}]}", "characters[0].experiencePoints", p => p.characters[0].experiencePoints == 0 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"newHP\": \"NaN\"}]}", "characters[0].newHP", p => p.characters[0].newHP == 100 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"newHP\": \"-Infinity\"}]}", "characters[0].newHP", p => p.characters[0].newHP == 100 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"newHP\": 1e308}]}", "characters[0].newHP", p => p.characters[0].newHP == 100 },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"newHP\": 3e38}]}", "characters[0].newHP", p => p.characters[0].newHP == StoredProfileCheck.LargestAmount },
        { "{\"UserName\": \"Mira\", \"characters\": [{\"strength\": null}]}", "characters[0].strength", p => p.characters[0].strength is { name: "Strength", value: 1 } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_profile_is_repaired_with_a_warning_naming_the_field_and_the_original_kept(string json, string field, Func<UserProfile, bool> repaired)
    {
        using var t = new TestRuntime();
        var path = Write(t, json);

        var profile = UserProfileManager.Instance.CurrentUserProfile;

        Assert.True(repaired(profile));
        // The space after the field ends the match, so a warning about "characters[0].level" does
        // not pass for one about "characters" or "characters[0]".
        Assert.Contains(t.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains(path) && m.Contains(field + " "));
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "UserProfile.json.original-*"));
        Assert.Equal(json, File.ReadAllText(kept));
        // the next save writes the repaired values, never the damaged ones
        UserProfileManager.Instance.SaveUserProfilePref(profile);
        // Read through the store, since the manager would answer with the profile it has cached.
        Assert.True(repaired(DeviceSaveStore.Of(t.Runtime).Load<UserProfile>(UserProfile.PrefKey)));
    }

    [Fact]
    public void A_name_with_the_reset_fragment_keeps_the_old_profile_aside_and_says_where()
    {
        using var t = new TestRuntime();
        // The name only contains the fragment, which is enough for a reset. The level and the
        // dragon make the old file worth keeping, and the comparison below shows that they are
        // still in it.
        var json = "{\"UserName\": \"Mira wipesavex\", \"characters\": [{\"level\": 12, \"dragonIndex\": 3}]}";
        var path = Write(t, json);

        var profile = UserProfileManager.Instance.CurrentUserProfile;

        Assert.Equal("", profile.UserName);
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "UserProfile.json.reset-*"));
        Assert.Equal(json, File.ReadAllText(kept));
        Assert.Contains(t.Runtime.Log.Messages(LogLevel.Info), m => m.Contains(kept));
    }

    [Fact]
    public void Null_fragments_in_the_profile_settings_fall_back_to_the_defaults()
    {
        using var t = new TestRuntime();
        var settings = Settings.Of(t.Runtime);
        // The settings file is written before the manager is first used, so the null fragments are
        // what it finds.
        Directory.CreateDirectory(Path.GetDirectoryName(settings.PathOf(ProfileFragments.Section))!);
        File.WriteAllText(settings.PathOf(ProfileFragments.Section), "{\"TesterFragment\": null, \"ResetFragment\": null}");
        Write(t, "{\"UserName\": \"Mira MossyLanternQA5\", \"characters\": [{}]}");

        var manager = UserProfileManager.Instance;
        Assert.Equal("Mira MossyLanternQA5", manager.CurrentUserProfile.UserName);
        Assert.True(manager.IsTester);
        Assert.False(manager.IsTesterWithReset);
        // One warning for each of the two null fragments.
        Assert.Equal(2, t.Runtime.Log.Messages(LogLevel.Warning).Count(m => m.Contains(settings.PathOf(ProfileFragments.Section))));
    }

    [Fact]
    public void A_profile_that_cannot_be_saved_holds_for_the_run_and_is_said_once()
    {
        using var t = new TestRuntime();
        var manager = UserProfileManager.Instance;
        // Read before the failures begin: the first read stores the new profile, and that save has
        // to succeed for the error count below to hold.
        var profile = manager.CurrentUserProfile;
        // Only the write step fails; null lets the other steps go ahead.
        using (StoredFile.SimulateFailures((_, step) => step == StoredFileStep.Write ? "the disk is full" : null))
        {
            profile.UserName = "Mira";
            manager.SaveUserProfilePref(profile);
            manager.SaveUserProfilePref(profile);
        }
        // The failed saves must not make the manager drop the cached profile, which still has the
        // new name.
        Assert.Same(profile, manager.CurrentUserProfile);
        Assert.Single(t.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("profile could not be saved") && m.Contains("the disk is full"));
    }
}
