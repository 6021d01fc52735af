/*
 * Checks moving a player's profile between data directories through an archive file. Exported
 * plays a short session, writes the archive and returns the figures that the tests later compare.
 * Importing has two stages: Check reads and validates the file, and Install then writes it, so a
 * refusal must leave the data directory as it was. The refusal tests go through AssertRefused,
 * which compares a snapshot of the directory before and after. The last test takes the same path
 * through the settings popup.
 */
using System.Security.Cryptography;
using System.Text;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;
using HomeRun = Tovlabrin.Game.Tests.Monetisation.Home;

namespace Tovlabrin.Game.Tests.Comforts;

public sealed class ProfileTransferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test case its own
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", "profiles-" + Guid.NewGuid().ToString("N"));

    public ProfileTransferTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A player with coins, gems, apples and a history, exported to a file.</summary>
    private string Exported(out (string Name, int Coins, int Gems, int Apples, int Dragon, int Entries) player)
    {
        // This home is closed when the method returns, before a caller opens its own, so the file
        // and the out tuple are what carry over.
        using var home = new HomeRun();
        var content = EconomyContent.Of(home.Runtime);
        // Enough gems to pay for both purchases below, which add the apples and the ledger entries
        // that the import must bring across.
        content.GemBalance(home.Runtime).Value = 500;
        // The last argument turns the collect animation off, so the grant is made at once and the
        // figures read below already include it.
        home.Object("UserInventoryHandler").GetComponent<UserInventoryHandler>()!.PurchaseInAppItem(content.InAppItems["FoodPlates3"], null, false);
        home.Object("UserInventoryHandler").GetComponent<UserInventoryHandler>()!.PurchaseInAppItem(content.InAppItems["Coins100For10Gems"], null, false);
        var items = home.Runtime.Scenes.FindObjectOfType<ItemManager>()!;
        var profile = UserProfileManager.Instance.CurrentUserProfile;
        player = (profile.UserName, home.Coins, home.Gems, items.Items.Sum(i => i.amount), profile.characters[0].dragonIndex, CoinLedger.Of(home.Runtime).Entries.Count);
        var file = Path.Combine(_folder, "mira" + ProfileArchive.Extension);
        var summary = ProfileTransfer.Export(home.Runtime, file);
        Assert.Equal((player.Name, player.Coins, player.Gems), (summary.Name, summary.Coins, summary.Gems));
        return file;
    }

    [Fact]
    public void An_exported_profile_imports_on_an_empty_data_directory_with_the_same_player()
    {
        var file = Exported(out var player);
        Assert.True(player.Apples > 0 && player.Entries >= 2);

        var empty = Path.Combine(_folder, "empty");
        // The block closes this home before the same directory is opened again, so the comparison
        // reads what Install left on disk and not state held in memory.
        using (var fresh = new HomeRun(dataDirectory: empty))
        {
            var archive = ProfileTransfer.Check(fresh.Runtime, file);
            Assert.Equal(player.Name, archive.Summary.Name);
            ProfileTransfer.Install(fresh.Runtime, archive);
        }
        using var imported = new HomeRun(dataDirectory: empty);
        var profile = UserProfileManager.Instance.CurrentUserProfile;
        var items = imported.Runtime.Scenes.FindObjectOfType<ItemManager>()!;
        Assert.Equal(player, (profile.UserName, imported.Coins, imported.Gems, items.Items.Sum(i => i.amount), profile.characters[0].dragonIndex, CoinLedger.Of(imported.Runtime).Entries.Count));
    }

    /// <summary>
    /// Offsets from 0 count from the start of the file, negative ones from its end. With the
    /// version at 18, a space after it and the checksum from 20 on, 25 falls among the checksum's
    /// digits. The byte at -40 lies in the body, so there it is the computed checksum that no
    /// longer matches.
    /// </summary>
    [Theory]
    [InlineData(0, "is not a Tovlabrin profile")]        // the format's name
    [InlineData(18, "of another version")]              // the version
    [InlineData(25, "is damaged")]                      // the checksum
    [InlineData(-40, "is damaged")]                     // what it holds
    public void A_file_with_one_changed_byte_is_refused_with_its_reason_and_changes_nothing(int offset, string reason)
    {
        var file = Exported(out _);
        var bytes = File.ReadAllBytes(file);
        int at = offset >= 0 ? offset : bytes.Length + offset;
        // Writing 'a', or 'b' where an 'a' already stands, guarantees that the byte really
        // changes.
        bytes[at] = (byte)(bytes[at] == (byte)'a' ? 'b' : 'a');
        File.WriteAllBytes(file, bytes);
        AssertRefused(file, reason);
    }

    [Fact]
    public void A_foreign_file_a_folder_a_missing_file_and_one_that_would_write_outside_the_store_are_refused()
    {
        var json = Path.Combine(_folder, "other.json");
        File.WriteAllText(json, "{ \"UserName\": \"Mira\" }");
        AssertRefused(json, "is not a Tovlabrin profile");
        AssertRefused(_folder, "could not be read: it is a folder");
        AssertRefused(Path.Combine(_folder, "missing" + ProfileArchive.Extension), "There is no file");

        // made by hand with a right checksum: the checksum is no permission to write anywhere
        var body = "{\"Version\":1,\"ExportedUtc\":\"2026-12-01T00:00:00Z\",\"Summary\":{\"Name\":\"X\",\"Dragon\":\"\",\"Level\":1,\"Coins\":0,\"Gems\":0},"
            + "\"Files\":{\"store/UserProfile.json\":\"{}\",\"store/../../escape.json\":\"{}\"}}";
        // The second entry's path climbs two levels up from the store. Since the checksum matches
        // the body, the refusal has to come from the check on entry names.
        var crafted = Path.Combine(_folder, "crafted" + ProfileArchive.Extension);
        // The hash is taken over the UTF-8 bytes of the body, and WriteAllText writes UTF-8
        // without a byte order mark, so the file holds exactly the bytes that were hashed.
        File.WriteAllText(crafted, $"{ProfileArchive.Magic} 1 {Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)))}\n{body}");
        AssertRefused(crafted, "is not part of a profile");
    }

    /// <summary>
    /// Runs Check in a home of its own. The reason is matched as a part of the message, so the
    /// wording around it may change.
    /// </summary>
    private void AssertRefused(string file, string reason)
    {
        using var home = new HomeRun();
        var before = Snapshot(home.DataDirectory);
        var error = Assert.Throws<ProfileArchiveException>(() => ProfileTransfer.Check(home.Runtime, file));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(home.DataDirectory));
    }

    /// <summary>
    /// One line per file with its path and content hash, so an added, removed or altered file
    /// changes the string. Sorting is needed because the enumeration order is not guaranteed. Files
    /// ending in .lock and .jsonl are left out, so changes to them go unnoticed here.
    /// </summary>
    private static string Snapshot(string directory) => string.Join("\n", Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal) && !f.EndsWith(".jsonl", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).Select(f => f + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));

    [Fact]
    public void Importing_from_the_settings_shows_whose_profile_it_is_keeps_the_current_one_aside_and_restarts()
    {
        var file = Exported(out var player);
        using var home = new HomeRun();
        // Read before the import, to compare later with the copy that was put aside.
        var current = File.ReadAllText(Path.Combine(home.DataDirectory, ProfileTransfer.ProfileFile(home.Runtime)));
        Assert.True(home.Click("SettingsButton"));
        home.Runtime.StepSeconds(0.5f);
        Assert.True(home.Click(HomeScene.ImportProfileButton));
        home.Runtime.StepSeconds(0.5f);
        var popup = home.Runtime.Scenes.FindObjectOfType<ProfilePopup>()!;
        popup.PathField!.Text = file;
        // The first button only checks the file and shows its summary; no restart is requested
        // until the replace button confirms it.
        Assert.True(home.Click(ProfilePopup.GoButtonName));
        Assert.StartsWith(player.Name + ":", popup.Status!.Content, StringComparison.Ordinal);
        Assert.Contains($"{player.Coins:N0} coins, {player.Gems:N0} gems", popup.Status.Content, StringComparison.Ordinal);
        Assert.False(home.Runtime.Application.RestartRequested);

        Assert.True(home.Click(ProfilePopup.ReplaceButtonName));
        Assert.True(home.Runtime.Application.RestartRequested);
        // Single also proves that one import puts aside exactly one copy.
        var aside = Directory.GetDirectories(Path.Combine(home.DataDirectory, ProfileArchive.AsideFolder)).Single();
        Assert.Equal(current, File.ReadAllText(Path.Combine(aside, ProfileTransfer.ProfileFile(home.Runtime))));
    }
}
