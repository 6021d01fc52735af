using System.Globalization;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Profile;

/// <summary>The two hidden developer fragments; a setting so a build can change them without code.</summary>
public sealed class ProfileFragments
{
    public const string Section = "profile";

    public string TesterFragment { get; set; } = "MossyLanternQA5";
    public string ResetFragment { get; set; } = "WipeSaveX";
}

/// <summary>
/// Loads, creates and saves the one user profile. Every scene reaches the profile through
/// <see cref="CurrentUserProfile"/>, so all callers share the same object.
/// </summary>
public sealed class UserProfileManager : Singleton<UserProfileManager>
{
    public UserProfile? userProfile;

    /// <summary>Lets tests and tools replace the clock the snapshot is stamped with.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    protected override void OnCreate() => SceneObject.KeepAcrossLoads(SceneObject);

    private DeviceSaveStore Store => DeviceSaveStore.Of(Runtime);
    private ProfileFragments Fragments => Settings.Of(Runtime).Get(ProfileFragments.Section, () => new ProfileFragments());

    public UserProfile CurrentUserProfile => userProfile ??= LoadOrCreateUserProfilePref();

    public bool IsTester => userProfile is { UserName: { } name } && Contains(name, Fragments.TesterFragment);
    public bool IsTesterWithReset => userProfile is { UserName: { } name } && Contains(name, Fragments.ResetFragment);

    public bool RequiresName => string.IsNullOrEmpty(CurrentUserProfile.UserName);
    public bool RequiresTutorial => RequiresName || IsTesterWithReset;

    public UserProfile LoadOrCreateUserProfilePref()
    {
        var profile = Load() ?? CreateAndSave();
        if (profile.UserName is { } name && Contains(name, Fragments.ResetFragment))
        {
            // the fragment may have been typed by accident: the dragon it throws away stays on disk
            if (Store.KeepCopy(UserProfile.PrefKey, "reset") is { } kept)
                Runtime.Log.Info($"The name \"{name}\" asks for a fresh profile; the old one is kept as {kept}.");
            profile = CreateAndSave();
        }
        return profile;
    }

    /// <summary>
    /// Stamps the profile and stores it; when the store cannot be written the profile still becomes the
    /// current one and holds for this run, and the reason is logged once.
    /// </summary>
    public void SaveUserProfilePref(UserProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.snapshotDateTimeString = SnapshotEncoding.Encode(LocalNow()).ToString(CultureInfo.InvariantCulture);
        userProfile = profile;
        try
        {
            Store.Save(UserProfile.PrefKey, profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stored profile this run could not read is not saved over; that was said when it was read
            if (e is not Platform.Storage.StoredFileException { AlreadySaid: true })
                Store.Problems.Error("save " + UserProfile.PrefKey,
                    $"The profile could not be saved ({Platform.Storage.StoredFile.Reason(e)} in {Store.PathFor(UserProfile.PrefKey)}); it holds until the game closes.");
        }
    }

    private UserProfile? Load()
    {
        if (!Store.HasKey(UserProfile.PrefKey)) return null;
        try
        {
            var profile = Store.Load<UserProfile>(UserProfile.PrefKey);
            var repairs = StoredProfileCheck.Repair(profile, Store.PathFor(UserProfile.PrefKey));
            if (repairs.Count > 0)
            {
                foreach (var line in repairs) Runtime.Log.Warning(line);
                // the next save writes the repaired profile; what was there stays beside it
                if (Store.KeepCopy(UserProfile.PrefKey, "original") is { } kept) Runtime.Log.Warning($"The profile as it was is kept as {kept}.");
            }
            return profile;
        }
        catch (StoreReadException e)
        {
            // the store has said what is wrong and kept the file (aside, or where it is); the player starts
            // over instead of being stuck, and hears that once more in plain words
            Runtime.Log.Error(e.KeptAs is null
                ? "The game starts with a new profile for this run; the stored one is left where it is."
                : $"The game starts with a new profile; the stored one is kept as {e.KeptAs}.");
            return null;
        }
    }

    private UserProfile CreateAndSave()
    {
        var profile = new UserProfile();
        profile.characters.Add(new RPGCharacter());
        SaveUserProfilePref(profile);
        return profile;
    }

    private static bool Contains(string name, string fragment) =>
        fragment.Length > 0 && CultureInfo.CurrentCulture.CompareInfo.IndexOf(name, fragment, CompareOptions.IgnoreCase) >= 0;
}
