/*
 * Follows a save from the cipher's configuration text to the encrypted file and back. SaveCipher
 * turns two JSON texts into a key and an IV, SaveFile.Encode writes records through them, and the
 * result is read by SaveFile.Decode, by .NET's own DES or by openssl. Where exact bytes matter,
 * the expected plain text is rebuilt from the same record list with ObjectGraph.Write and
 * SaveFile.Seal. The later classes feed damaged files and checkpoints to the fuzzer and try the
 * dump and slot-parsing tools on real encoded files and texts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

public class SaveCipherTests
{
    /// <summary>
    /// Two different record classes, with a fraction, a flag and a filled string list, so the
    /// encoded graph holds more than one type and kind of value.
    /// </summary>
    private static List<SerializedContent> SampleRecords() => new()
    {
        new PlayerSerializedContent { name = "Player", activeSceneName = "RpgDemo", currentHealth = 37.6f, deletedGOs = { "RpgDemo_chest" } },
        new DoorSerializedContent { name = "Door", autoOpen = true },
    };

    [Fact]
    public void The_shipped_configuration_is_read_and_its_key_text_has_the_delivered_length()
    {
        var cipher = SaveCipher.LoadShipped();
        // The file is read a second time without SaveCipher, so the expected key comes from the
        // text itself. JsonDocument refuses comments unless told to skip them.
        using var document = JsonDocument.Parse(File.ReadAllText(SaveCipher.ShippedPath()), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var keyText = document.RootElement.GetProperty("strEncrypt").GetString()!;
        Assert.Equal(69, keyText.Length);
        // The first eight of the 69 characters make the key, one byte each. KeyHex shows them as
        // 16 lowercase digits: "abcdefgh" would read 6162636465666768.
        Assert.Equal(Convert.ToHexStringLower(Encoding.ASCII.GetBytes(keyText[..8])), cipher.KeyHex);
    }

    /// <summary>
    /// Each row gives a configuration and a part of the message it must cause. DES takes an 8-byte
    /// key and an 8-byte IV. "Schlüsse", the first eight characters of the third row, is 9 bytes
    /// because ü takes two in UTF-8; "00112233" is 8 digits where 16 are needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"iv\": \"0011223344556677\" }", "has no text \"strEncrypt\"")]
    [InlineData("{ \"strEncrypt\": \"short\", \"iv\": \"0011223344556677\" }", "has 5 characters")]
    [InlineData("{ \"strEncrypt\": \"Schlüssel-und-mehr\", \"iv\": \"0011223344556677\" }", "make 9 bytes in UTF-8")]
    [InlineData("{ \"strEncrypt\": \"abcdefgh\", \"iv\": \"00112233\" }", "must be 16 hexadecimal digits")]
    [InlineData("{ \"strEncrypt\": \"abcdefgh\" }", "has no text \"iv\"")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ broken", "is not valid JSON")]
    public void A_configuration_the_cipher_cannot_use_is_refused_with_what_to_change_and_never_shows_the_key(string json, string expected)
    {
        var e = Assert.Throws<SaveCipherException>(() => SaveCipher.Parse(json, "save-cipher.json"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("save-cipher.json", e.Message);
        Assert.DoesNotContain("Schlüssel", e.Message);
    }

    [Fact]
    public void A_save_file_decrypts_with_a_standard_des_cbc_decryptor_given_the_configured_values()
    {
        var cipher = SaveCipher.LoadShipped();
        var records = SampleRecords();
        var file = SaveFile.Encode(records, cipher);
        // The same steps as Encode without the encryption, so a mismatch below points at the
        // cipher and not at the records.
        var plain = SaveFile.Seal(ObjectGraph.Write(records, SaveRecords.Table));

        // built from the configuration's texts alone, as a game maker's own tool would
        using var des = DES.Create();
        // DES.Create starts out with CBC and PKCS7 padding, so key and IV are all a foreign tool
        // has to set. Another mode or padding in the save format would fail here.
        des.Key = Convert.FromHexString(cipher.KeyHex);
        des.IV = Convert.FromHexString(cipher.IvHex);
        using var decrypted = new MemoryStream();
        using (var stream = new CryptoStream(new MemoryStream(file), des.CreateDecryptor(), CryptoStreamMode.Read)) stream.CopyTo(decrypted);
        Assert.Equal(plain, decrypted.ToArray());

        // the cipher stream of the save system writes the same bytes
        using var written = new MemoryStream();
        // Closing the stream writes the last padded block, so the bytes are compared after the
        // inner using has ended; ToArray still works on a closed MemoryStream.
        using (var stream = QuestSystemSerializationHelper.GetCryptoStream(written, CryptoStreamMode.Write, cipher)) stream.Write(plain);
        Assert.Equal(file, written.ToArray());
    }

    /// <summary>
    /// Single DES belongs to the legacy provider in OpenSSL 3, so the command loads that provider
    /// and names the default one too, which is no longer loaded by itself once another is named.
    /// </summary>
    [Fact]
    public void A_save_file_decrypts_with_openssl()
    {
        // On a machine without openssl the test ends here and counts as passed.
        if (!OpenSslAvailable()) return;
        var cipher = SaveCipher.LoadShipped();
        var records = SampleRecords();
        var dir = Directory.CreateTempSubdirectory("tovlabrin-openssl").FullName;
        try
        {
            var input = Path.Combine(dir, "SavePlayer.tmw");
            var output = Path.Combine(dir, "SavePlayer.bin");
            File.WriteAllBytes(input, SaveFile.Encode(records, cipher));
            // the line the README gives game makers
            var run = Process.Start(new ProcessStartInfo("openssl", ["enc", "-d", "-des-cbc", "-provider", "legacy", "-provider", "default",
                "-K", cipher.KeyHex, "-iv", cipher.IvHex, "-in", input, "-out", output]) { RedirectStandardError = true })!;
            // Standard error is read to its end before the wait: with a full pipe openssl would
            // block, and WaitForExit would never return.
            string errors = run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, errors);
            Assert.Equal(SaveFile.Seal(ObjectGraph.Write(records, SaveRecords.Table)), File.ReadAllBytes(output));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs "openssl version" and goes by its exit code. Process.Start throws Win32Exception when
    /// the program cannot be started, which here means not available.
    /// </summary>
    private static bool OpenSslAvailable()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("openssl", "version") { RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void Another_key_damage_and_random_bytes_are_refused_as_format_errors_naming_the_file()
    {
        var file = SaveFile.Encode(SampleRecords(), SaveCipher.LoadShipped());
        // Key and IV both have the 8 bytes DES needs, so the refusal comes from decoding and not
        // from building the cipher.
        var otherKey = new SaveCipher("abcdefgh"u8.ToArray(), new byte[8]);
        var flipped = file.ToArray();
        // One changed bit in the last 8-byte block garbles that whole block on decryption.
        flipped[^3] ^= 0x10;
        // Cutting 5 bytes leaves a length that is no multiple of 8. The 64 random bytes are 8
        // whole blocks, so their length alone does not give them away.
        foreach (var (bytes, cipher) in new[] { (file, otherKey), (flipped, SaveCipher.LoadShipped()), (file[..^5], SaveCipher.LoadShipped()), (RandomNumberGenerator.GetBytes(64), SaveCipher.LoadShipped()) })
        {
            var e = Assert.Throws<SaveFormatException>(() => SaveFile.Decode(bytes, cipher, "Data/0/0/SaveData/Player/SavePlayer.tmw"));
            Assert.StartsWith("Data/0/0/SaveData/Player/SavePlayer.tmw: ", e.Message);
        }
    }

    /// <summary>
    /// German and French write 1.5 as "1,5" and English as "1.5", so text that followed the current
    /// culture would be misread or refused in these pairs.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "ar-SA")]
    public void Transform_texts_written_under_one_culture_read_back_exactly_under_another(string writtenUnder, string readUnder)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var position = new Vector3(1.5f, -2.25f, 0.1f + 0.2f);
            // Normalizing gives components without a short decimal form, and the comparison below
            // is exact, so the text must carry enough digits to restore each float.
            var rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.3f, 0.6f));
            CultureInfo.CurrentCulture = new CultureInfo(writtenUnder);
            var file = SaveFile.Encode(new List<SerializedContent> { new SerializedContent { Position = position, Rotation = rotation } }, SaveCipher.LoadShipped());

            CultureInfo.CurrentCulture = new CultureInfo(readUnder);
            var back = SaveFile.Decode(file, SaveCipher.LoadShipped(), "f").Single();
            Assert.Equal(position, back.Position);
            Assert.Equal(rotation, back.Rotation);
        }
        finally
        {
            // Restored even after a failed assertion, so that later code on this thread does not
            // inherit the foreign culture.
            CultureInfo.CurrentCulture = culture;
        }
    }
}

public class SaveFuzzTests
{
    [Fact]
    public void Damaged_save_files_are_all_refused_without_a_crash_or_a_hang()
    {
        var cipher = SaveCipher.LoadShipped();
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var files = Tools.SaveFuzz.SaveFuzzer.Run(800, seed: 7, cipher);
        Assert.True(files.Crashes == 0 && files.Hangs == 0, files.ToString());
        // A single damaged file may still be accepted, but the two counts must add up to all
        // files. A damaged checkpoint gets no such leeway: every one has to be refused.
        Assert.Equal(files.Files, files.Refused + files.Accepted);

        var checkpoints = Tools.SaveFuzz.SaveFuzzer.RunCheckpoints(40, seed: 7, cipher);
        Assert.True(checkpoints.Refused == checkpoints.Files, checkpoints.ToString());
    }
}

public class SaveToolsTests
{
    [Fact]
    public void A_dumped_save_file_shows_every_record_with_its_class_and_shared_objects_once()
    {
        using var data = new TempDataDirectory();
        var shared = new List<string> { "Village_wolf" };
        var file = Path.Combine(data.Path, "SavePlayer.tmw");
        File.WriteAllBytes(file, SaveFile.Encode(new List<SerializedContent> { new PlayerSerializedContent { name = "Player", deletedGOs = shared }, new NpcSerializedContent { name = "Villager", currentHealth = 55 } }, SaveCipher.LoadShipped()));
        // Kept to show that dumping leaves the file byte for byte as it was, and cut short further
        // down to make a damaged one.
        var before = File.ReadAllBytes(file);

        using var json = JsonDocument.Parse(SaveTools.DumpAsJson(file));
        var records = json.RootElement.EnumerateArray().ToList();
        Assert.Equal("PlayerSerializedContent", records[0].GetProperty("$record").GetString());
        Assert.Equal("Village_wolf", records[0].GetProperty("deletedGOs")[0].GetString());
        Assert.Equal(55, records[1].GetProperty("currentHealth").GetSingle());
        Assert.Equal(before, File.ReadAllBytes(file));

        // Four bytes less leaves half an 8-byte block at the end, which must surface as a format
        // error and not as partial JSON.
        File.WriteAllBytes(file, before[..^4]);
        Assert.Throws<SaveFormatException>(() => SaveTools.DumpAsJson(file));
    }

    [Theory]
    [InlineData("0/1", true, 0, 1)]
    [InlineData("12/0", true, 12, 0)]
    [InlineData("-1/0", false, -1, -1)]
    [InlineData("1", false, -1, -1)]
    [InlineData("1/2/3", false, -1, -1)]
    [InlineData(" 1/2", false, -1, -1)]
    public void A_slot_is_two_plain_numbers(string text, bool ok, int game, int checkpoint)
    {
        // Signs, leading spaces and a missing or third number are refused. The out values are
        // compared for accepted texts alone, so the -1 in the other rows promises nothing about
        // them.
        Assert.Equal(ok, SaveTools.TryParseSlot(text, out int g, out int c));
        if (ok) Assert.Equal((game, checkpoint), (g, c));
    }
}
