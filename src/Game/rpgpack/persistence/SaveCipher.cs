using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The save cipher's configuration is missing or unusable; the message says which file and what to change.</summary>
public sealed class SaveCipherException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The cipher every save file passes through: DES in CBC mode with PKCS#7 padding, one stream per file
/// from its first byte, no header. The key is the UTF-8 of the first 8 characters of the game maker's
/// key text and the 8-byte vector is theirs too; both ship in "content/rpg/save-cipher.json" beside the
/// executable, so a build can change them without touching code and a player's data cannot.
/// </summary>
/// <remarks>
/// DES is what the file format is fixed to, and it keeps the saves from being edited casually; it is
/// not protection against a determined reader, and the configuration file travels with the game.
/// </remarks>
public sealed class SaveCipher
{
    public const string ShippedFile = "content/rpg/save-cipher.json";
    public const int KeyLength = 8;

    private readonly byte[] _key;
    private readonly byte[] _iv;

    public SaveCipher(byte[] key, byte[] iv)
    {
        if (key.Length != KeyLength) throw new ArgumentException($"A DES key is {KeyLength} bytes, not {key.Length}.", nameof(key));
        if (iv.Length != KeyLength) throw new ArgumentException($"A DES vector is {KeyLength} bytes, not {iv.Length}.", nameof(iv));
        _key = key.ToArray();
        _iv = iv.ToArray();
        KeyCheck = MakeKeyCheck(_key, _iv);
    }

    /// <summary>
    /// A short fingerprint of key and vector, kept in each checkpoint's manifest, so a checkpoint written
    /// with another key is told apart from a damaged one without trying to decrypt it.
    /// </summary>
    public string KeyCheck { get; }

    /// <summary>The key and vector in hexadecimal, for the openssl line that decrypts a save by hand.</summary>
    public string KeyHex => Convert.ToHexStringLower(_key);
    public string IvHex => Convert.ToHexStringLower(_iv);

    /// <summary>The configuration shipped with the game; loaded on first use and then kept for the runtime.</summary>
    public static SaveCipher Of(Runtime runtime) => runtime.Service(() => LoadShipped());

    public static SaveCipher LoadShipped() => Load(ShippedPath());

    public static string ShippedPath()
    {
        var folder = Path.GetDirectoryName(typeof(SaveCipher).Assembly.Location) is { Length: > 0 } f ? f : AppContext.BaseDirectory;
        return Path.Combine(folder, ShippedFile);
    }

    public static SaveCipher Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveCipherException($"The save cipher's configuration {path} cannot be read ({e.Message}); saves are off until it is restored.", e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads the configuration; <paramref name="file"/> names the source in errors.</summary>
    public static SaveCipher Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SaveCipherException($"The save cipher's configuration {file} is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SaveCipherException($"The save cipher's configuration {file} must be a JSON object with \"strEncrypt\" and \"iv\".");
            return new SaveCipher(KeyFrom(root, file), VectorFrom(root, file));
        }
    }

    /// <summary>The key bytes of a key text; the texts of the errors never repeat the key itself.</summary>
    public static byte[] KeyFromText(string strEncrypt, string file)
    {
        if (strEncrypt.Length < KeyLength)
            throw new SaveCipherException($"\"strEncrypt\" in {file} has {strEncrypt.Length} characters; the save key is made of its first {KeyLength}, so it needs at least {KeyLength}.");
        var first = strEncrypt[..KeyLength];
        int bytes = Encoding.UTF8.GetByteCount(first);
        if (bytes != KeyLength || first.Any(char.IsSurrogate))
            throw new SaveCipherException($"The first {KeyLength} characters of \"strEncrypt\" in {file} make {bytes} bytes in UTF-8, but the DES key is exactly {KeyLength} bytes: begin the key text with {KeyLength} ASCII characters.");
        return Encoding.UTF8.GetBytes(first);
    }

    private static byte[] KeyFrom(JsonElement root, string file)
    {
        if (!root.TryGetProperty("strEncrypt", out var text) || text.ValueKind != JsonValueKind.String)
            throw new SaveCipherException($"The save cipher's configuration {file} has no text \"strEncrypt\".");
        return KeyFromText(text.GetString()!, file);
    }

    private static byte[] VectorFrom(JsonElement root, string file)
    {
        if (!root.TryGetProperty("iv", out var text) || text.ValueKind != JsonValueKind.String)
            throw new SaveCipherException($"The save cipher's configuration {file} has no text \"iv\" (the 8-byte vector as 16 hexadecimal digits).");
        var hex = text.GetString()!;
        try
        {
            var iv = Convert.FromHexString(hex);
            if (iv.Length == KeyLength) return iv;
        }
        catch (FormatException)
        {
        }
        throw new SaveCipherException($"\"iv\" in {file} must be 16 hexadecimal digits (8 bytes), not \"{hex}\".");
    }

    /// <summary>A fresh DES provider in its default mode and padding (CBC, PKCS#7) with this key and vector.</summary>
    public DES CreateProvider()
    {
        var des = DES.Create();
        des.Key = _key;
        des.IV = _iv;
        return des;
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        using var des = CreateProvider();
        return des.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
    }

    /// <summary>The plain bytes; a <see cref="CryptographicException"/> when the padding does not check (damage or another key).</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        using var des = CreateProvider();
        return des.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
    }

    private static string MakeKeyCheck(byte[] key, byte[] iv)
    {
        var hash = SHA256.HashData([.. "tovlabrin save key check"u8, .. key, .. iv]);
        return Convert.ToHexStringLower(hash.AsSpan(0, 8));
    }
}

/// <summary>The cipher streams save files are written and read through.</summary>
public static class QuestSystemSerializationHelper
{
    /// <summary>
    /// An encrypting stream writing into <paramref name="stream"/> for <see cref="CryptoStreamMode.Write"/>, a
    /// decrypting one reading from it otherwise. It leaves <paramref name="stream"/> open; closing the cipher
    /// stream writes the final padded block.
    /// </summary>
    public static CryptoStream GetCryptoStream(Stream stream, CryptoStreamMode mode) => GetCryptoStream(stream, mode, SaveCipher.Of(Runtime.Current));

    public static CryptoStream GetCryptoStream(Stream stream, CryptoStreamMode mode, SaveCipher cipher)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var des = cipher.CreateProvider();
        var transform = mode == CryptoStreamMode.Write ? des.CreateEncryptor() : des.CreateDecryptor();
        return new CryptoStream(stream, transform, mode == CryptoStreamMode.Write ? CryptoStreamMode.Write : CryptoStreamMode.Read, leaveOpen: true);
    }
}
