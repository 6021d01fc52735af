using System.Globalization;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>A checkpoint that cannot be written or loaded; the message says which one and why.</summary>
public sealed class CheckpointException(string message, Exception? inner = null) : Exception(message, inner);

public enum CheckpointState
{
    /// <summary>Finished, every file as it was written, with this build's key: it can be loaded.</summary>
    Valid,
    /// <summary>Unfinished or changed since: never loaded; <see cref="CheckpointInfo.Problem"/> says what is wrong.</summary>
    Damaged,
    /// <summary>Whole, but encrypted with a key other than this build's: it cannot be read.</summary>
    WrittenWithAnotherKey,
}

/// <summary>What the menus show of one checkpoint directory.</summary>
public sealed record CheckpointInfo(int Game, int Checkpoint, string Directory, CheckpointState State, string Problem, DateTime CreatedUtc, string? Thumbnail, string Scene)
{
    public const string AnotherKeyText = "written with another key";

    public bool IsLoadable => State == CheckpointState.Valid;
}

/// <summary>What one checkpoint holds before it is written.</summary>
public sealed class CheckpointContents
{
    public required byte[] PlayerFile { get; init; }

    /// <summary>The active scene; its level file (when there is one) is named after it.</summary>
    public required string SceneName { get; init; }

    /// <summary>The scene's savable objects; null when the scene has none, so the earlier level files are carried alone.</summary>
    public byte[]? LevelFile { get; init; }

    /// <summary>PNG bytes; null when there was no camera to take them from.</summary>
    public byte[]? Thumbnail { get; init; }

    /// <summary>The thumbnail's name: the time of the save as a file time (100 ns steps since 1601, UTC).</summary>
    public long FileTime { get; init; } = DateTime.UtcNow.ToFileTimeUtc();
}

/// <summary>
/// The numbered games and checkpoints under the data directory:
/// <c>Data/&lt;game&gt;/&lt;checkpoint&gt;/SaveData/Player/SavePlayer.tmw</c>, <c>.../SaveData/Levels/&lt;scene&gt;.tmw</c>,
/// <c>.../SaveData/Thumb/&lt;file time&gt;.tmw</c>, and <c>Data/Thumb/&lt;game&gt;_0__.tmw</c>.
/// </summary>
/// <remarks>
/// A checkpoint is written whole in a staging folder outside <c>Data/</c>, every file flushed, its manifest
/// last, and then renamed into place: a save cut short at any point leaves no checkpoint, or a folder the
/// lists show as damaged, and never touches an earlier one. Numbers are the names of the folders: the next
/// one is one more than the highest numeric name, so a gap or a stray folder never makes a save land in a
/// checkpoint that exists.
/// </remarks>
public sealed class CheckpointStore
{
    public const string DataFolder = "Data";
    public const string ThumbFolder = "Thumb";
    public const string StagingFolder = "SaveStaging";
    public const string PlayerFile = "SaveData/Player/SavePlayer.tmw";
    public const string LevelsFolder = "SaveData/Levels/";
    public const string ThumbnailsFolder = "SaveData/Thumb/";
    public const string FileExtension = ".tmw";

    /// <summary>How many times a save moves on to the next number when another writer took the one it chose.</summary>
    private const int MoveAttempts = 8;

    private readonly IFileOperations _files;
    private readonly string _keyCheck;
    private bool _stagingCleared;

    /// <summary>
    /// The level files of the checkpoint this store wrote last, as written: the next save of that game carries
    /// them from here instead of reading them back, as long as that checkpoint is still the game's latest.
    /// </summary>
    private (int Game, int Checkpoint, List<(string Path, byte[] Bytes)> Levels)? _lastWritten;

    public CheckpointStore(string dataDirectory, string keyCheck, IFileOperations? files = null)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        SaveRoot = Path.Combine(DataDirectory, DataFolder);
        _keyCheck = keyCheck;
        _files = files ?? DiskFileOperations.Instance;
    }

    public string DataDirectory { get; }

    /// <summary>The data directory's "Data" folder.</summary>
    public string SaveRoot { get; }

    public string GameDirectory(int game) => Path.Combine(SaveRoot, Number(game));
    public string CheckpointDirectory(int game, int checkpoint) => Path.Combine(SaveRoot, Number(game), Number(checkpoint));
    public string PlayerFilePath(int game, int checkpoint) => Path.Combine(CheckpointDirectory(game, checkpoint), PlayerFile);
    public string LevelFilePath(int game, int checkpoint, string scene) => Path.Combine(CheckpointDirectory(game, checkpoint), LevelsFolder + scene + FileExtension);
    public string GameThumbnailPath(int game) => Path.Combine(SaveRoot, ThumbFolder, Number(game) + "_0__" + FileExtension);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A folder name that is a game or checkpoint number: plain decimal digits, as the game writes them.</summary>
    public static bool TryParseNumber(string name, out int number)
    {
        number = -1;
        if (name.Length == 0 || name.Length > 9 || !name.All(char.IsAsciiDigit) || name.Length > 1 && name[0] == '0') return false;
        number = int.Parse(name, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The numbers of the folders directly inside <paramref name="directory"/>, ascending; other names are not games or checkpoints.</summary>
    public IReadOnlyList<int> NumberedFolders(string directory)
    {
        var numbers = new List<int>();
        foreach (var name in _files.DirectoryNames(directory))
            if (TryParseNumber(name, out int n)) numbers.Add(n);
        numbers.Sort();
        return numbers;
    }

    public int NextNumber(string directory) => NumberedFolders(directory) is { Count: > 0 } n ? n[^1] + 1 : 0;

    public IReadOnlyList<int> Games() => NumberedFolders(SaveRoot);

    public IReadOnlyList<CheckpointInfo> Checkpoints(int game) =>
        NumberedFolders(GameDirectory(game)).Select(c => Inspect(game, c)!).ToList();

    /// <summary>The state of one checkpoint, or null when its folder does not exist.</summary>
    public CheckpointInfo? Inspect(int game, int checkpoint) => Verify(game, checkpoint)?.Info;

    /// <summary>A checkpoint as found: its state and, when it is whole, its manifest and the bytes of its files as checked.</summary>
    private sealed record Verified(CheckpointInfo Info, CheckpointManifest? Manifest, Dictionary<string, byte[]> Files);

    private Verified? Verify(int game, int checkpoint)
    {
        var directory = CheckpointDirectory(game, checkpoint);
        if (!_files.DirectoryExists(directory)) return null;
        var created = SafeCreationTime(directory);
        var manifest = ReadManifest(game, checkpoint, out var problem);
        var bytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        Verified Damaged(string why, string scene) => new(new CheckpointInfo(game, checkpoint, directory, CheckpointState.Damaged, why, created, null, scene), null, bytes);
        if (manifest is null) return Damaged(problem, "");
        foreach (var entry in manifest.files)
        {
            if (CheckFile(directory, entry, out var contents) is { } fileProblem) return Damaged(fileProblem, manifest.scene);
            bytes[entry.path] = contents!;
        }
        if (StrayFile(directory, manifest) is { } stray) return Damaged($"holds {stray}, which it was not saved with", manifest.scene);
        string? thumbnail = manifest.files.FirstOrDefault(f => f.path.StartsWith(ThumbnailsFolder, StringComparison.Ordinal))?.path;
        string? thumbnailPath = thumbnail is null ? null : Path.Combine(directory, thumbnail);
        if (manifest.keyCheck != _keyCheck)
            return new(new CheckpointInfo(game, checkpoint, directory, CheckpointState.WrittenWithAnotherKey, CheckpointInfo.AnotherKeyText, created, thumbnailPath, manifest.scene), null, bytes);
        return new(new CheckpointInfo(game, checkpoint, directory, CheckpointState.Valid, "", created, thumbnailPath, manifest.scene), manifest, bytes);
    }

    /// <summary>
    /// The bytes of one file of a loadable checkpoint, checked against its manifest; null when the
    /// checkpoint or the file does not exist (a new game). A checkpoint that is not loadable is a
    /// <see cref="CheckpointException"/> saying why.
    /// </summary>
    public byte[]? ReadFile(int game, int checkpoint, string relativePath)
    {
        // read once and checked as read, so what is decrypted is exactly what was hashed
        if (Verify(game, checkpoint) is not { } found) return null;
        if (!found.Info.IsLoadable) throw new CheckpointException($"Checkpoint {game}/{checkpoint} cannot be loaded: it is {Describe(found.Info)}.");
        return found.Files.GetValueOrDefault(relativePath);
    }

    public static string LevelFile(string scene) => LevelsFolder + scene + FileExtension;

    public static string Describe(CheckpointInfo info) => info.State switch
    {
        CheckpointState.Damaged => "damaged: " + info.Problem,
        CheckpointState.WrittenWithAnotherKey => CheckpointInfo.AnotherKeyText,
        _ => "whole",
    };

    /// <summary>
    /// Writes a new checkpoint of <paramref name="currentGame"/> (−1: a new game, which takes the next free
    /// number) and returns its numbers. The level files of the game's latest whole checkpoint are carried
    /// in, the active scene's replaced by the new one. Nothing is ever written into an existing checkpoint.
    /// </summary>
    public (int Game, int Checkpoint) Write(int currentGame, CheckpointContents contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        CheckSceneName(contents.SceneName);
        _files.CreateDirectory(SaveRoot);
        int game = currentGame;
        if (game < 0)
        {
            game = NextNumber(SaveRoot);
        }
        else if (!_files.DirectoryExists(GameDirectory(game)) && Games().Count > 0)
        {
            throw new CheckpointException($"Error loading game : the folder of game {game} ({GameDirectory(game)}) does not exist.");
        }

        var staging = Path.Combine(DataDirectory, StagingFolder, Guid.NewGuid().ToString("N"));
        try
        {
            var manifest = Stage(staging, game, contents);
            _files.CreateDirectory(GameDirectory(game));
            int checkpoint = MoveIntoPlace(staging, game, manifest, manifest.files.Select(f => Path.Combine(staging, f.path)).ToList());
            _lastWritten = (game, checkpoint, StagedLevels);
            if (contents.Thumbnail is { } picture)
            {
                _files.CreateDirectory(Path.Combine(SaveRoot, ThumbFolder));
                _files.ReplaceFile(GameThumbnailPath(game), picture);
            }
            return (game, checkpoint);
        }
        finally
        {
            TryDelete(staging);
        }
    }

    private CheckpointManifest Stage(string staging, int game, CheckpointContents contents)
    {
        if (!_stagingCleared)
        {
            ClearOldStaging();
            _stagingCleared = true;
        }
        var manifest = new CheckpointManifest { game = game, keyCheck = _keyCheck, savedUtc = DateTime.UtcNow, scene = contents.SceneName };
        var files = new List<(string Path, byte[] Bytes)> { (PlayerFile, contents.PlayerFile) };
        files.AddRange(CarriedLevelFiles(game, except: contents.LevelFile is null ? null : LevelFile(contents.SceneName)));
        if (contents.LevelFile is { } level) files.Add((LevelFile(contents.SceneName), level));
        StagedLevels = files.Where(f => f.Path.StartsWith(LevelsFolder, StringComparison.Ordinal)).ToList();
        if (contents.Thumbnail is { } picture)
            files.Add((ThumbnailsFolder + contents.FileTime.ToString(CultureInfo.InvariantCulture) + FileExtension, picture));

        foreach (var folder in files.Select(f => Path.GetDirectoryName(Path.Combine(staging, f.Path))!).Distinct(StringComparer.Ordinal))
            _files.CreateDirectory(folder);
        foreach (var (path, bytes) in files)
        {
            _files.WriteNewFile(Path.Combine(staging, path), bytes);
            manifest.Add(path, bytes);
        }
        return manifest;
    }

    private int MoveIntoPlace(string staging, int game, CheckpointManifest manifest, List<string> written)
    {
        for (int attempt = 0; ; attempt++)
        {
            int checkpoint = NextNumber(GameDirectory(game));
            manifest.checkpoint = checkpoint;
            // the manifest says which checkpoint it is, so it is (re)written once the number is known, last of all;
            // then everything is flushed together, and only then does the checkpoint appear under its number
            var manifestPath = Path.Combine(staging, CheckpointManifest.FileName);
            if (_files.FileExists(manifestPath)) _files.ReplaceFile(manifestPath, manifest.ToBytes());
            else _files.WriteNewFile(manifestPath, manifest.ToBytes());
            _files.FlushFiles([.. written, manifestPath]);
            try
            {
                _files.MoveDirectory(staging, CheckpointDirectory(game, checkpoint));
                return checkpoint;
            }
            catch (IOException) when (attempt < MoveAttempts && _files.DirectoryExists(CheckpointDirectory(game, checkpoint)))
            {
                // another writer took this number between the listing and the move: take the next
            }
        }
    }

    private List<(string Path, byte[] Bytes)> StagedLevels { get; set; } = new();

    /// <summary>The level files of the game's latest loadable checkpoint, each checked against its manifest.</summary>
    private List<(string Path, byte[] Bytes)> CarriedLevelFiles(int game, string? except)
    {
        var numbers = NumberedFolders(GameDirectory(game));
        if (_lastWritten is { } last && last.Game == game && numbers.Count > 0 && numbers[^1] == last.Checkpoint)
            return last.Levels.Where(f => f.Path != except).ToList();
        for (int i = numbers.Count - 1; i >= 0; i--)
        {
            if (Verify(game, numbers[i]) is not { Info.IsLoadable: true } found) continue;
            return found.Files.Where(f => f.Key.StartsWith(LevelsFolder, StringComparison.Ordinal) && f.Key != except).Select(f => (f.Key, f.Value)).ToList();
        }
        return new List<(string, byte[])>();
    }

    private CheckpointManifest? ReadManifest(int game, int checkpoint, out string problem)
    {
        var path = Path.Combine(CheckpointDirectory(game, checkpoint), CheckpointManifest.FileName);
        if (!_files.FileExists(path))
        {
            problem = "it has no manifest, so it was never finished";
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = _files.ReadFile(path, 1 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its manifest cannot be read ({e.Message})";
            return null;
        }
        var manifest = CheckpointManifest.Parse(bytes, out problem);
        if (manifest is null) return null;
        if (manifest.game != game || manifest.checkpoint != checkpoint)
        {
            problem = $"its manifest belongs to checkpoint {manifest.game}/{manifest.checkpoint}";
            return null;
        }
        if (manifest.Find(PlayerFile) is null)
        {
            problem = "its manifest lists no player file";
            return null;
        }
        return manifest;
    }

    /// <summary>Null when the file is as the manifest says (its bytes in <paramref name="bytes"/>), else what is wrong.</summary>
    private string? CheckFile(string directory, CheckpointManifest.Entry entry, out byte[]? bytes)
    {
        bytes = null;
        var path = Path.Combine(directory, entry.path);
        if (!_files.FileExists(path)) return $"{entry.path} is missing";
        try
        {
            if (_files.FileLength(path) != entry.bytes) return $"{entry.path} has changed since it was saved (its length differs)";
            bytes = _files.ReadFile(path, SaveFormatter.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{entry.path} cannot be read ({e.Message})";
        }
        if (CheckpointManifest.Hash(bytes) != entry.sha256)
        {
            bytes = null;
            return $"{entry.path} has changed since it was saved";
        }
        return null;
    }

    private string? StrayFile(string directory, CheckpointManifest manifest)
    {
        var listed = new HashSet<string>(manifest.files.Select(f => f.path), StringComparer.Ordinal);
        foreach (var folder in new[] { "SaveData/Player/", LevelsFolder, ThumbnailsFolder })
            foreach (var name in _files.FileNames(Path.Combine(directory, folder)))
                if (!listed.Contains(folder + name)) return folder + name;
        return null;
    }

    private DateTime SafeCreationTime(string directory)
    {
        try
        {
            return _files.DirectoryCreationTimeUtc(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>Scene names become file names: one plain name, nothing that could reach another folder.</summary>
    private static void CheckSceneName(string scene)
    {
        if (string.IsNullOrWhiteSpace(scene) || scene is "." or ".." || scene.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || scene.Contains('/') || scene.Contains('\\'))
            throw new CheckpointException($"The scene name \"{scene}\" cannot name a level file.");
    }

    /// <summary>What earlier saves cut short left in the staging folder (only this game's process writes there).</summary>
    private void ClearOldStaging()
    {
        foreach (var name in _files.DirectoryNames(Path.Combine(DataDirectory, StagingFolder)))
            TryDelete(Path.Combine(DataDirectory, StagingFolder, name));
    }

    private void TryDelete(string directory)
    {
        try
        {
            _files.DeleteDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // staging lies outside Data/, so a leftover is only untidy; the next save clears it
        }
    }
}
