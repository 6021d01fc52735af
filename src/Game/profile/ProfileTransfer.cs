using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// Export and import of the player's profile: the whole of their data in one checked file
/// (<see cref="ProfileArchive"/>), written to a folder they choose and read back on this or another
/// machine. An import keeps the current profile aside and then asks the application to restart into
/// the imported one; a file that is damaged, foreign or holds no profile is refused with its reason
/// and nothing changes.
/// </summary>
public static class ProfileTransfer
{
    /// <summary>The store file every profile holds.</summary>
    public static string ProfileFile(Runtime runtime) => DeviceSaveStore.FolderName + "/" + Path.GetFileName(DeviceSaveStore.Of(runtime).PathFor(UserProfile.PrefKey));

    /// <summary>The user's documents folder, else their home: where an export goes unless the player picks another folder.</summary>
    public static string DefaultFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (!string.IsNullOrEmpty(documents) && Directory.Exists(documents)) return documents;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }

    /// <summary>"Tovlabrin-Mira-20261225.tovprofile": the player's name kept to letters and digits.</summary>
    public static string DefaultFileName(string playerName, DateTime utcNow)
    {
        var safe = new string((playerName ?? "").Where(char.IsLetterOrDigit).Take(24).ToArray());
        return $"Tovlabrin-{(safe.Length > 0 ? safe : "profile")}-{utcNow:yyyyMMdd-HHmm}{ProfileArchive.Extension}";
    }

    /// <summary>Who the stored profile is: name, dragon, level and balances as the store holds them now.</summary>
    public static ProfileSummary Summary(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = DeviceSaveStore.Of(runtime);
        UserProfile? profile = null;
        try
        {
            if (store.TryLoad(UserProfile.PrefKey, out UserProfile stored)) profile = stored;
        }
        catch (StoreReadException)
        {
            // a damaged profile exports as it is; the summary says nothing of it
        }
        var creature = profile?.characters.FirstOrDefault();
        string dragon = "";
        if (creature is not null)
        {
            var kinds = DragonContentLoader.LoadDefault().Dragons;
            dragon = creature.dragonIndex >= 0 && creature.dragonIndex < kinds.Count ? kinds[creature.dragonIndex].Name : "";
        }
        var content = EconomyContent.Of(runtime);
        var coins = new IntVar { Guid = content.Coins.Guid, Name = content.Coins.Name, Value = content.Coins.StartingValue };
        var gems = new IntVar { Guid = content.Gems.Guid, Name = content.Gems.Name, Value = content.Gems.StartingValue };
        VariablePersistence.ReadStored(runtime)?.RestoreVariable(new ScriptableVar[] { coins, gems });
        return new ProfileSummary(profile?.UserName ?? "", dragon, creature?.GetLevel() ?? 1, coins.Value, gems.Value);
    }

    /// <summary>Writes the profile to <paramref name="path"/>; a <see cref="StoredFileException"/> saying why when it cannot, a <see cref="ProfileArchiveException"/> when there is no profile yet.</summary>
    public static ProfileSummary Export(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // what the scene holds reaches the store first, so the file is the game as the player left it
        runtime.Scenes.FindObjectOfType<VariablePersistence>()?.Save();
        if (!DeviceSaveStore.Of(runtime).HasKey(UserProfile.PrefKey))
            throw new ProfileArchiveException($"There is no profile in {runtime.Application.DataDirectory} to export yet.");
        var summary = Summary(runtime);
        ProfileArchive.Collect(runtime.Application.DataDirectory, summary, Clock.Of(runtime).UtcNow).Write(path);
        return summary;
    }

    /// <summary>Reads and checks a profile file without changing anything; a <see cref="ProfileArchiveException"/> saying why it cannot be taken.</summary>
    public static ProfileArchive Check(Runtime runtime, string path)
    {
        var archive = ProfileArchive.Read(path);
        if (!archive.Files.ContainsKey(ProfileFile(runtime))) throw new ProfileArchiveException($"{path} holds no player profile.");
        return archive;
    }

    /// <summary>Puts a checked archive in place of the current profile (kept aside) and returns where the old files went.</summary>
    public static string? Install(Runtime runtime, ProfileArchive archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        return archive.Install(runtime.Application.DataDirectory, Clock.Of(runtime).UtcNow);
    }
}
