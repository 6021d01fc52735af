using System.Security.Cryptography;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// The classes a save file may hold, each under its own number. The numbers are in every save file, so
/// they never change and are never reused; a new record class takes the next free one.
/// </summary>
public static class SaveRecords
{
    public static readonly RecordTable Table = new RecordTable()
        .Add<SerializedContent>(1)
        .Add<PlayerSerializedContent>(2)
        .Add<PlayerSerializedContent.EquipAreaContent>(3)
        .Add<NpcSerializedContent>(4)
        .Add<vItemSellerSerializedContent>(5)
        .Add<ItemCollectionSerializedContent>(6)
        .Add<DoorSerializedContent>(7)
        .Add<QuestSystemSpawnerSerializedContent>(8)
        .Add<AnimatorStateInformation>(9)
        .Add<AnimationStateInformation>(10)
        .Add<AudioStateInformation>(11)
        .Add<LastCheckPoint>(12)
        .Add<StatComponentSerialized>(13)
        .Add<ItemRef>(14)
        .Add<ItemAttribute>(15);
}

/// <summary>
/// One save file's bytes: the record list written as an object graph, its SHA-256 behind it, and the
/// whole encrypted as one stream. Reading refuses anything else with a <see cref="SaveFormatException"/>
/// naming the file, whether the cipher, the checksum, the graph or its root is wrong, so a damaged file
/// is found out even on its own, away from its checkpoint's manifest.
/// </summary>
public static class SaveFile
{
    /// <summary>Far beyond any real save; a file claiming more is damage, not a save to read into memory.</summary>
    public const long MaxBytes = 64L << 20;

    public const int ChecksumLength = 32;

    public static byte[] Encode(List<SerializedContent> records, SaveCipher cipher) => cipher.Encrypt(Seal(ObjectGraph.Write(records, SaveRecords.Table)));

    public static List<SerializedContent> Decode(ReadOnlySpan<byte> bytes, SaveCipher cipher, string file) =>
        ObjectGraph.ReadAs<List<SerializedContent>>(Open(bytes, cipher, file), SaveRecords.Table, file);

    /// <summary>The graph followed by its checksum: the plain content of a save file.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> graph)
    {
        var plain = new byte[graph.Length + ChecksumLength];
        graph.CopyTo(plain);
        SHA256.HashData(graph, plain.AsSpan(graph.Length));
        return plain;
    }

    /// <summary>The checked object graph of a file, whatever its root (the dump tool reads any).</summary>
    public static byte[] Open(ReadOnlySpan<byte> bytes, SaveCipher cipher, string file)
    {
        byte[] plain;
        try
        {
            plain = cipher.Decrypt(bytes);
        }
        catch (CryptographicException e)
        {
            throw new SaveFormatException(file, -1, $"cannot be decrypted ({e.Message}): it is damaged or was written with another key", e);
        }
        if (plain.Length < ChecksumLength) throw new SaveFormatException(file, plain.Length, "is too short to be a save file");
        var graph = plain.AsSpan(0, plain.Length - ChecksumLength);
        Span<byte> hash = stackalloc byte[ChecksumLength];
        SHA256.HashData(graph, hash);
        if (!CryptographicOperations.FixedTimeEquals(hash, plain.AsSpan(graph.Length)))
            throw new SaveFormatException(file, graph.Length, "does not match its checksum: it is damaged or was written with another key");
        return graph.ToArray();
    }
}
