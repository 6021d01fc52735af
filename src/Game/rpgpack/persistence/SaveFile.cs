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
/// One save file's bytes: the record list written as an object graph, then encrypted as one stream.
/// Reading refuses anything that is not such a list with a <see cref="SaveFormatException"/> naming the
/// file, whether the cipher, the graph or the root is wrong.
/// </summary>
public static class SaveFile
{
    /// <summary>Far beyond any real save; a file claiming more is damage, not a save to read into memory.</summary>
    public const long MaxBytes = 64L << 20;

    public static byte[] Encode(List<SerializedContent> records, SaveCipher cipher) =>
        cipher.Encrypt(ObjectGraph.Write(records, SaveRecords.Table));

    public static List<SerializedContent> Decode(ReadOnlySpan<byte> bytes, SaveCipher cipher, string file) =>
        ObjectGraph.ReadAs<List<SerializedContent>>(Decrypt(bytes, cipher, file), SaveRecords.Table, file);

    /// <summary>The plain object graph of a file, whatever its root (for the dump tool).</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> bytes, SaveCipher cipher, string file)
    {
        try
        {
            return cipher.Decrypt(bytes);
        }
        catch (CryptographicException e)
        {
            throw new SaveFormatException(file, -1, $"cannot be decrypted ({e.Message}): it is damaged or was written with another key", e);
        }
    }
}
