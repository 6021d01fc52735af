using System.Security.Cryptography;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Quests;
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
        .Add<ItemAttribute>(15)
        // what ties the record to the scene (its trackers, its spawner) is the scene's, not the save's
        .Add<vQuestProxy>(16, nameof(vQuestProxy.trackers), nameof(vQuestProxy.spawner))
        .Add<vQuestAttribute>(17);
}

/// <summary>
/// The object-graph serializer of the save files: it writes one graph of <see cref="SaveRecords"/> with
/// its SHA-256 behind it into a stream (a cipher stream, in the save system) and reads one back, so a
/// damaged file is found out even on its own, away from its checkpoint's manifest. Every problem is a
/// <see cref="SaveFormatException"/> naming <see cref="File"/>.
/// </summary>
public sealed class SaveFormatter(string file)
{
    public const int ChecksumLength = 32;

    /// <summary>Far beyond any real save; a file claiming more is damage, not a save to read into memory.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>What errors call the file read or written.</summary>
    public string File { get; } = file;

    public void Serialize(Stream stream, object graph)
    {
        byte[] bytes;
        try
        {
            bytes = ObjectGraph.Write(graph, SaveRecords.Table);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveFormatException(File, -1, "cannot be written: " + e.Message, e);
        }
        stream.Write(bytes);
        stream.Write(SHA256.HashData(bytes));
    }

    /// <summary>The graph in <paramref name="stream"/> (read to its end), whatever its root.</summary>
    public object? Deserialize(Stream stream) => ObjectGraph.Read(Open(stream), SaveRecords.Table, File);

    /// <summary>The list of records in <paramref name="stream"/>; any other root is an error.</summary>
    public List<SerializedContent> DeserializeRecords(Stream stream) =>
        ObjectGraph.ReadAs<List<SerializedContent>>(Open(stream), SaveRecords.Table, File);

    private byte[] Open(Stream stream)
    {
        byte[] plain;
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                if (buffer.Length + n > MaxBytes) throw new SaveFormatException(File, buffer.Length, $"is longer than {MaxBytes} bytes, far more than any save");
                buffer.Write(chunk, 0, n);
            }
            plain = buffer.ToArray();
        }
        catch (CryptographicException e)
        {
            throw new SaveFormatException(File, -1, $"cannot be decrypted ({e.Message}): it is damaged or was written with another key", e);
        }
        if (plain.Length < ChecksumLength) throw new SaveFormatException(File, plain.Length, "is too short to be a save file");
        var graph = plain.AsSpan(0, plain.Length - ChecksumLength);
        Span<byte> hash = stackalloc byte[ChecksumLength];
        SHA256.HashData(graph, hash);
        if (!CryptographicOperations.FixedTimeEquals(hash, plain.AsSpan(graph.Length)))
            throw new SaveFormatException(File, graph.Length, "does not match its checksum: it is damaged or was written with another key");
        return graph.ToArray();
    }
}

/// <summary>Whole save files in memory: records to encrypted bytes and back, through the same formatter and cipher stream the save system uses.</summary>
public static class SaveFile
{
    public static byte[] Encode(List<SerializedContent> records, SaveCipher cipher, string file = "save file")
    {
        using var bytes = new MemoryStream();
        using (var stream = QuestSystemSerializationHelper.GetCryptoStream(bytes, CryptoStreamMode.Write, cipher))
            new SaveFormatter(file).Serialize(stream, records);
        return bytes.ToArray();
    }

    public static List<SerializedContent> Decode(byte[] bytes, SaveCipher cipher, string file)
    {
        using var stream = QuestSystemSerializationHelper.GetCryptoStream(new MemoryStream(bytes), CryptoStreamMode.Read, cipher);
        return new SaveFormatter(file).DeserializeRecords(stream);
    }

    /// <summary>The plain content of a file (graph and checksum), as any DES-CBC tool decrypts it.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> graph) => [.. graph, .. SHA256.HashData(graph)];
}
