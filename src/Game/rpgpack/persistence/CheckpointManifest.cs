using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// The last file of a checkpoint: which files it holds, with their lengths and SHA-256 hashes, and a
/// fingerprint of the key they were encrypted with. A checkpoint whose manifest is missing or does not
/// match its files was never finished or has been damaged since, and is never loaded.
/// </summary>
public sealed class CheckpointManifest
{
    public const string FileName = "checkpoint.manifest";
    public const int CurrentFormat = 1;
    private const int MaxBytes = 1 << 20;

    public int format { get; set; } = CurrentFormat;
    public int game { get; set; }
    public int checkpoint { get; set; }
    public string keyCheck { get; set; } = "";
    public DateTime savedUtc { get; set; }
    /// <summary>The scene the player was in, for the menus.</summary>
    public string scene { get; set; } = "";
    public List<Entry> files { get; set; } = new();

    public sealed class Entry
    {
        /// <summary>Relative to the checkpoint's directory, with forward slashes ("SaveData/Player/SavePlayer.tmw").</summary>
        public string path { get; set; } = "";
        public long bytes { get; set; }
        public string sha256 { get; set; } = "";
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public static string Hash(ReadOnlySpan<byte> contents) => Convert.ToHexStringLower(SHA256.HashData(contents));

    public void Add(string path, ReadOnlySpan<byte> contents) =>
        files.Add(new Entry { path = path, bytes = contents.Length, sha256 = Hash(contents) });

    public Entry? Find(string path) => files.FirstOrDefault(f => f.path == path);

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    /// <summary>The manifest in <paramref name="bytes"/>, or the reason it cannot be trusted.</summary>
    public static CheckpointManifest? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > MaxBytes)
        {
            problem = $"its manifest is {bytes.Length} bytes long, far more than any checkpoint's";
            return null;
        }
        CheckpointManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<CheckpointManifest>(bytes, Options);
        }
        catch (JsonException e)
        {
            problem = $"its manifest cannot be read ({e.Message})";
            return null;
        }
        if (manifest is null || manifest.files is null || manifest.files.Any(f => f is null || f.path is null || f.sha256 is null))
        {
            problem = "its manifest is incomplete";
            return null;
        }
        if (manifest.format != CurrentFormat)
        {
            problem = $"its manifest has format {manifest.format}, which this build does not read";
            return null;
        }
        foreach (var f in manifest.files)
        {
            if (!IsPlainRelativePath(f.path))
            {
                problem = $"its manifest names the file \"{f.path}\", which is not inside the checkpoint";
                return null;
            }
        }
        if (manifest.files.Select(f => f.path).Distinct(StringComparer.Ordinal).Count() != manifest.files.Count)
        {
            problem = "its manifest names a file twice";
            return null;
        }
        return manifest;
    }

    /// <summary>A path below the checkpoint's SaveData folder: forward slashes, no empty, "." or ".." parts.</summary>
    internal static bool IsPlainRelativePath(string path)
    {
        if (!path.StartsWith("SaveData/", StringComparison.Ordinal)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part is "." or ".." || part.IndexOfAny(['\\', ':', '\0']) >= 0) return false;
        return true;
    }
}
