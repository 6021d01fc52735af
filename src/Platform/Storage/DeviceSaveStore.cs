using System.Text;
using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Storage;

/// <summary>
/// A stored value could not be read back. A damaged file has been moved aside as <see cref="KeptAs"/>;
/// one the game may not read, or a folder or pipe in its place, is left where it is (KeptAs is null).
/// </summary>
public sealed class StoreReadException : Exception
{
    public StoreReadException(string key, string file, string? keptAs, Exception inner)
        : base(keptAs is null
            ? $"The stored value '{key}' in {file} could not be read ({StoredFile.Reason(inner)}); it was left as it is."
            : $"The stored value '{key}' in {file} could not be read ({inner.Message}); the file was kept as {keptAs}.", inner)
    {
        Key = key;
        File = file;
        KeptAs = keptAs;
    }

    public string Key { get; }
    public string File { get; }
    public string? KeptAs { get; }
}

/// <summary>
/// The device save store: records with their public fields, as JSON, one file per key under the
/// data directory's "store" folder. Writes are atomic; an unreadable file is an error that names
/// the key and the file, and the file is moved aside rather than overwritten.
/// </summary>
public sealed class DeviceSaveStore
{
    public const string FolderName = "store";

    /// <summary>Public fields as well as properties, exact member names: what the stored records need.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Log _log;
    private readonly HashSet<string> _keptAsIs = new(StringComparer.Ordinal);

    public DeviceSaveStore(string dataDirectory, Log log)
    {
        Directory = Path.Combine(dataDirectory, FolderName);
        _log = log;
        Problems = new OnceLog(log);
    }

    /// <summary>Where callers say, once per file, what could not be saved.</summary>
    public OnceLog Problems { get; }

    public static DeviceSaveStore Of(Runtime runtime) =>
        runtime.Service(() => new DeviceSaveStore(runtime.Application.DataDirectory, runtime.Log));

    public string Directory { get; }

    /// <summary>Whether anything stands under the key's file; a folder or pipe there counts, and fails to load.</summary>
    public bool HasKey(string key) => StoredFile.Exists(PathFor(key));

    public void Save<T>(string key, T value) => SaveText(key, JsonSerializer.Serialize(value, JsonOptions));

    /// <summary>Reads the value stored under <paramref name="key"/>; a missing key is a <see cref="KeyNotFoundException"/>.</summary>
    public T Load<T>(string key)
    {
        var path = PathFor(key);
        var text = LoadText(key);
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? throw new JsonException("the stored value is null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw Unreadable(key, path, e);
        }
    }

    public bool TryLoad<T>(string key, out T value)
    {
        if (!HasKey(key))
        {
            value = default!;
            return false;
        }
        value = Load<T>(key);
        return true;
    }

    /// <summary>Replaces the value atomically; a <see cref="StoredFileException"/> (an <see cref="IOException"/>) when it cannot.</summary>
    public void SaveText(string key, string text)
    {
        var path = PathFor(key);
        // a file this run could not read may still hold the player's progress: it is not replaced blind
        if (_keptAsIs.Contains(path)) throw new StoredFileException(path, "it could not be read, so it is kept as it is and not overwritten") { AlreadySaid = true };
        StoredFile.WriteText(path, text);
    }

    public string LoadText(string key)
    {
        var path = PathFor(key);
        try
        {
            return StoredFile.ReadText(path) ?? throw new KeyNotFoundException($"Nothing is stored under '{key}'.");
        }
        catch (StoredFileException e) when (e.InnerException is DecoderFallbackException)
        {
            throw Unreadable(key, path, e.InnerException);
        }
        catch (StoredFileException e)
        {
            _keptAsIs.Add(path);
            var error = new StoreReadException(key, path, keptAs: null, e);
            Problems.Error("read " + path, error.Message);
            throw error;
        }
    }

    /// <summary>
    /// Copies the stored file of <paramref name="key"/> beside it as "*.<paramref name="label"/>-&lt;time&gt;"
    /// before something replaces it, and returns the copy's path; null (with the reason logged) when
    /// there is nothing to copy or the copy failed.
    /// </summary>
    public string? KeepCopy(string key, string label)
    {
        var path = PathFor(key);
        if (StoredFile.KindOf(path) != StoredFileKind.Regular) return null;
        try
        {
            return AtomicFile.CopyAside(path, label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"A copy of {path} could not be kept ({StoredFile.Reason(e)}).");
            return null;
        }
    }

    public void Delete(string key)
    {
        var path = PathFor(key);
        if (StoredFile.KindOf(path) == StoredFileKind.Regular) File.Delete(path);
    }

    public IEnumerable<string> Keys =>
        System.IO.Directory.Exists(Directory)
            ? System.IO.Directory.EnumerateFiles(Directory, "*.json").Select(f => DecodeKey(Path.GetFileNameWithoutExtension(f))).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    private StoreReadException Unreadable(string key, string path, Exception cause)
    {
        string? kept;
        try
        {
            kept = AtomicFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = null; // the folder cannot be written either: the file stays where it is, and later saves leave it alone
            _keptAsIs.Add(path);
        }
        var error = new StoreReadException(key, path, kept, cause);
        _log.Error(error.Message);
        return error;
    }

    /// <summary>The file a key is stored in.</summary>
    public string PathFor(string key) => Path.Combine(Directory, EncodeKey(key) + ".json");

    /// <summary>
    /// Keys are the game's own texts, but they become file names: letters, digits, '-', '_' and '.'
    /// stay, everything else (separators, "..", control characters) is written as %XX so no key can
    /// reach outside the store's folder or collide with another.
    /// </summary>
    internal static string EncodeKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var sb = new StringBuilder(key.Length);
        foreach (var b in Encoding.UTF8.GetBytes(key))
        {
            char c = (char)b;
            bool plain = b < 128 && (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' || (c == '.' && sb.Length > 0));
            if (plain) sb.Append(c); else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    internal static string DecodeKey(string encoded)
    {
        var bytes = new List<byte>(encoded.Length);
        for (int i = 0; i < encoded.Length; i++)
        {
            if (encoded[i] == '%' && i + 2 < encoded.Length)
            {
                bytes.Add(Convert.ToByte(encoded.Substring(i + 1, 2), 16));
                i += 2;
            }
            else bytes.Add((byte)encoded[i]);
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }
}
