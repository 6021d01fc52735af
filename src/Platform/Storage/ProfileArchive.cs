using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tovlabrin.Platform.Storage;

/// <summary>Why a profile file was not taken; nothing in the data directory has changed.</summary>
public sealed class ProfileArchiveException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>What a profile file says about the player it holds, shown before it replaces anything.</summary>
public sealed record ProfileSummary(string Name, string Dragon, int Level, int Coins, int Gems);

/// <summary>
/// One player's data in one file: everything of the data directory that is theirs (the device save
/// store's records, the preferences, the store's receipts) with a summary and a SHA-256 checksum of
/// the whole. A file that is not one of ours, of a later format, or changed by a single byte is
/// refused with its reason before anything is touched.
/// </summary>
/// <remarks>
/// The file is a first line "TOVLABRIN-PROFILE 1 &lt;sha256 hex&gt;" and then the JSON the checksum is
/// taken over, byte for byte. Only names of the store's own files are accepted inside, so a file
/// made by hand cannot write outside the data directory. Installing moves the player's current files
/// aside (into "profiles-aside/&lt;time&gt;") before the imported ones are written, so an import
/// that turns out wrong can be undone by hand.
/// </remarks>
public sealed class ProfileArchive
{
    public const string Magic = "TOVLABRIN-PROFILE";
    public const int Version = 1;
    public const string Extension = ".tovprofile";
    public const string AsideFolder = "profiles-aside";
    public const string ReceiptsFile = "receipts.json";

    private static readonly Regex StoreName = new(@"^store/[A-Za-z0-9%._-]+\.json$", RegexOptions.CultureInvariant);

    private ProfileArchive(ProfileSummary summary, DateTime exportedUtc, IReadOnlyDictionary<string, string> files)
    {
        Summary = summary;
        ExportedUtc = exportedUtc;
        Files = files;
    }

    public ProfileSummary Summary { get; }
    public DateTime ExportedUtc { get; }

    /// <summary>The files, by their path inside the data directory ("store/UserProfile.json", "preferences.json").</summary>
    public IReadOnlyDictionary<string, string> Files { get; }

    /// <summary>Whether a path inside the data directory is player data an archive carries.</summary>
    public static bool Carries(string relative) =>
        relative == Preferences.FileName || relative == ReceiptsFile || StoreName.IsMatch(relative) && !relative.Contains("..", StringComparison.Ordinal);

    /// <summary>The player's files as they are in <paramref name="dataDirectory"/> now.</summary>
    public static ProfileArchive Collect(string dataDirectory, ProfileSummary summary, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var relative in PlayerFiles(dataDirectory))
        {
            var path = Path.Combine(dataDirectory, relative);
            if (StoredFile.KindOf(path) != StoredFileKind.Regular) continue;
            files[relative] = StoredFile.ReadText(path) ?? "";
        }
        return new ProfileArchive(summary, utcNow, files);
    }

    /// <summary>Writes the archive to <paramref name="path"/> atomically; a <see cref="StoredFileException"/> when it cannot.</summary>
    public void Write(string path)
    {
        var body = JsonSerializer.Serialize(new Body(Version, ExportedUtc, Summary, new Dictionary<string, string>(Files)), Json);
        var text = $"{Magic} {Version} {Checksum(body)}\n{body}";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder)) throw new StoredFileException(path, "its folder does not exist");
        StoredFile.WriteText(path, text);
    }

    /// <summary>Reads and checks a profile file; a <see cref="ProfileArchiveException"/> saying what is wrong with it otherwise.</summary>
    public static ProfileArchive Read(string path)
    {
        string text;
        try
        {
            text = StoredFile.ReadText(path) ?? throw new ProfileArchiveException($"There is no file at {path}.");
        }
        catch (StoredFileException e)
        {
            throw new ProfileArchiveException($"{path} could not be read: {e.Reason}.", e);
        }
        int newline = text.IndexOf('\n', StringComparison.Ordinal);
        var header = (newline < 0 ? text : text[..newline]).Split(' ');
        if (header.Length != 3 || header[0] != Magic) throw new ProfileArchiveException($"{path} is not a Tovlabrin profile.");
        if (header[1] != Version.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new ProfileArchiveException($"{path} is a profile of another version ({header[1]}) than this game reads ({Version}).");
        var body = text[(newline + 1)..];
        if (!string.Equals(header[2], Checksum(body), StringComparison.Ordinal))
            throw new ProfileArchiveException($"{path} is damaged: its checksum does not match what it holds.");
        Body? read;
        try
        {
            read = JsonSerializer.Deserialize<Body>(body, Json);
        }
        catch (JsonException e)
        {
            throw new ProfileArchiveException($"{path} holds a profile this game cannot read ({e.Message}).", e);
        }
        if (read is not { Summary: { Name: not null, Dragon: not null } summary, Files: { } files })
            throw new ProfileArchiveException($"{path} holds no profile.");
        foreach (var name in files.Keys)
            if (!Carries(name)) throw new ProfileArchiveException($"{path} holds a file '{name}' that is not part of a profile.");
        return new ProfileArchive(summary, read.ExportedUtc, files);
    }

    /// <summary>
    /// Moves the player's current files aside and writes the archive's in their place. Returns the
    /// folder the old files went to (null when there were none). The caller holds the directory's lock.
    /// </summary>
    public string? Install(string dataDirectory, DateTime utcNow)
    {
        var current = PlayerFiles(dataDirectory).ToList();
        string? aside = current.Count == 0 ? null
            : Path.Combine(dataDirectory, AsideFolder, utcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture));
        var moved = new List<string>();
        var written = new List<string>();
        try
        {
            foreach (var relative in current)
            {
                var target = Path.Combine(aside!, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(Path.Combine(dataDirectory, relative), target);
                moved.Add(relative);
            }
            Directory.CreateDirectory(Path.Combine(dataDirectory, DeviceSaveStore.FolderName));
            foreach (var (relative, contents) in Files)
            {
                StoredFile.WriteText(Path.Combine(dataDirectory, relative), contents);
                written.Add(relative);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // half an import is worse than none: the player's own files go back where they were
            foreach (var relative in written) TryDelete(Path.Combine(dataDirectory, relative));
            foreach (var relative in moved)
            {
                try { File.Move(Path.Combine(aside!, relative), Path.Combine(dataDirectory, relative), overwrite: true); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            throw new ProfileArchiveException($"The profile could not be put in place ({(e is StoredFileException s ? s.Reason : e.Message)}); the current one is as it was.", e);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static IEnumerable<string> PlayerFiles(string dataDirectory)
    {
        foreach (var top in new[] { Preferences.FileName, ReceiptsFile })
            if (File.Exists(Path.Combine(dataDirectory, top))) yield return top;
        var store = Path.Combine(dataDirectory, DeviceSaveStore.FolderName);
        if (!Directory.Exists(store)) yield break;
        foreach (var file in Directory.EnumerateFiles(store).Order(StringComparer.Ordinal))
        {
            var relative = DeviceSaveStore.FolderName + "/" + Path.GetFileName(file);
            if (Carries(relative)) yield return relative;
        }
    }

    private static string Checksum(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private sealed record Body(int Version, DateTime ExportedUtc, ProfileSummary Summary, Dictionary<string, string> Files);
}
