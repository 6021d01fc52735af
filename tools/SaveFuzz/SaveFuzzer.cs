/*
 * Builds realistic save files, damages them from a seed and counts how the reader takes each one.
 * Run pulls files one at a time from Damaged, which takes the kinds of damage in turn and leaves
 * the bytes to Make, and decodes each on a task with a time limit. RunCheckpoints writes a
 * checkpoint to a temporary folder, then damages, loads and restores one of its files per round.
 * Both return a FuzzReport, whose crashes, hangs and accepted checkpoints decide the exit code;
 * files accepted by Run do not.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Tools.SaveFuzz;

/// <summary>The ways a save file is damaged here: what disks, crashes, editors and other builds do to files.</summary>
public enum Damage
{
    BitFlips,
    Truncation,
    RandomBytes,
    WrongKey,
    /// <summary>
    /// Run joins the head of one file to the tail of the other; RunCheckpoints swaps the player and
    /// level files whole.
    /// </summary>
    SplicedFiles,
    /// <summary>A count or length made huge, the checksum made to match: what only the reader's limits stop.</summary>
    HugeCount,
    /// <summary>Random changes to the plain content with a matching checksum: the reader alone must cope.</summary>
    CraftedChange,
    DeepNesting,
}

/// <summary>How a batch of damaged files fared.</summary>
public sealed record FuzzReport(string What, int Files, int Refused, int Accepted, int Crashes, int Hangs, double SlowestMilliseconds, IReadOnlyDictionary<Damage, int> PerDamage, IReadOnlyList<string> CrashSamples)
{
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{What}: {Files} damaged files: {Refused} refused, {Accepted} read as records, {Crashes} crashes, {Hangs} hangs; slowest {SlowestMilliseconds:0.0} ms.");
        // Sorted by enum value, so the lines keep one order between runs; the width of 14 leaves a
        // space after the longest name, CraftedChange.
        foreach (var (damage, n) in PerDamage.OrderBy(p => p.Key)) sb.AppendLine($"  {damage,-14} {n}");
        foreach (var sample in CrashSamples) sb.AppendLine("  crash: " + sample);
        return sb.ToString().TrimEnd();
    }
}

/// <summary>
/// Makes damaged save files from realistic ones and feeds them to the reader. Every file must be refused
/// with a <see cref="SaveFormatException"/> (or read, where the damage was made to pass the checksum),
/// never crash the reader and never keep it busy.
/// </summary>
public static class SaveFuzzer
{
    /// <summary>Longer than any read may take; beyond it the file counts as a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    // the object graph's kind bytes of texts, lists and dictionaries, followed in the file by a length
    private static readonly byte[] CountedKinds = { 7, 8, 9 };

    public static List<SerializedContent> PlayerRecords() => new()
    {
        new PlayerSerializedContent
        {
            // Texts, numbers and nested lists are all filled in, which gives HugeCount many
            // lengths to overwrite and the other kinds varied content to hit.
            name = "Player", activeSceneName = "RpgDemo", currentHealth = 37.6f, currentMaxHealth = 100, currentLevel = 2, currentExperience = 140.5,
            items = { new ItemRef(1, 3) { name = "Apple", attributes = { new ItemAttribute(ItemAttributeKind.Health, 10) } }, new ItemRef(7) },
            equippedItems = { new PlayerSerializedContent.EquipAreaContent { areaIndex = 0, currentEquipItemId = 7 } },
            lastCheckPointPerScene = { new LastCheckPoint("RpgDemo", "CheckpointStone2") },
            stats = { new StatComponentSerialized { trendID = "health", value = "120" } },
            deletedGOs = { "RpgDemo_wolf-1" },
            animatorInfo = { new AnimatorStateInformation { layer = 0, nameHash = 12345, layerWeight = 1, currentTimeOfAnimation = 2.5f } },
        },
    };

    public static List<SerializedContent> LevelRecords()
    {
        // The same list object goes into the spawner's pool twice, so the graph written holds a
        // shared reference and not just a tree.
        var wolf = new List<SerializedContent> { new NpcSerializedContent { name = "Wolf (1)", currentHealth = 30 } };
        return new List<SerializedContent>
        {
            new NpcSerializedContent { name = "Villager", currentHealth = 55, Position = new(3, 0, -4.25f) },
            new DoorSerializedContent { name = "Door", autoOpen = true },
            new ItemCollectionSerializedContent { name = "Chest", wereItemsCollected = true },
            new vItemSellerSerializedContent { name = "Vendor", vendorItems = { new ItemRef(2, 5) } },
            new QuestSystemSpawnerSerializedContent { name = "WolfSpawner", questID = 3, pooledSpawners = { "Wolf" }, pooledObjects = { new() { wolf, wolf } } },
            new SerializedContent { name = "Lever", parentName = "Gate", active = false },
        };
    }

    /// <summary><paramref name="count"/> damaged files made with <paramref name="seed"/>, in a fixed order.</summary>
    public static IEnumerable<(Damage Damage, byte[] Bytes)> Damaged(int count, int seed, SaveCipher cipher)
    {
        // Created inside the iterator, so enumerating the result again starts the same sequence of
        // draws over. Adding or reordering a draw anywhere in Make changes the files that follow
        // for a given seed.
        var random = new Random(seed);
        byte[][] plains = { SaveFile.Seal(ObjectGraph.Write(PlayerRecords(), SaveRecords.Table)), SaveFile.Seal(ObjectGraph.Write(LevelRecords(), SaveRecords.Table)) };
        // Same order as plains, so one index picks a file and its own plain content. The 1 - which
        // below relies on there being exactly two.
        var files = plains.Select(p => cipher.Encrypt(p)).ToArray();
        var kinds = Enum.GetValues<Damage>();
        for (int i = 0; i < count; i++)
        {
            // Kinds take turns in enum order, so they are spread evenly: 10,000 files over 8 kinds
            // gives 1,250 of each.
            var damage = kinds[i % kinds.Length];
            int which = random.Next(files.Length);
            yield return (damage, Make(damage, files[which], plains[which], files[1 - which], cipher, random));
        }
    }

    private static byte[] Make(Damage damage, byte[] file, byte[] plain, byte[] other, SaveCipher cipher, Random random)
    {
        switch (damage)
        {
            case Damage.BitFlips:
            {
                // A copy, because file is shared by later rounds and the flips are made in place.
                var bytes = file.ToArray();
                int flips = 1 + random.Next(8);
                for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            }
            case Damage.Truncation:
                // The length runs from 0 to one byte short of the whole, so an empty file can come
                // up but the undamaged one cannot.
                return file[..random.Next(file.Length)];
            case Damage.RandomBytes:
            {
                var bytes = new byte[random.Next(4096)];
                random.NextBytes(bytes);
                return bytes;
            }
            case Damage.WrongKey:
            {
                var key = new byte[8];
                random.NextBytes(key);
                return new SaveCipher(key, key.Reverse().ToArray()).Encrypt(plain);
            }
            case Damage.SplicedFiles:
            {
                // the head of one file and the tail of another, cut at a block boundary so the cipher runs on
                int cut = random.Next(1, Math.Min(file.Length, other.Length) / 8) * 8;
                return [.. file.AsSpan(0, cut), .. other.AsSpan(cut)];
            }
            case Damage.HugeCount:
            {
                var graph = plain[..^SaveFormatter.ChecksumLength];
                // Starts after the 4 leading bytes and stops at the last but one, so the byte
                // after any match is still inside: for 100 bytes, 4 to 98. Matching goes by value
                // alone, so a 7, 8 or 9 within other data counts as well.
                var places = Enumerable.Range(4, graph.Length - 5).Where(p => Array.IndexOf(CountedKinds, graph[p]) >= 0).ToArray();
                int at = places[random.Next(places.Length)] + 1;
                byte[] huge = random.Next(2) == 0 ? [0xFF, 0xFF, 0xFF, 0xFF, 0x0F] : [0xFF, 0xFF, 0x3F];
                var bytes = graph.ToArray();
                // Overwrites in place and cuts the pattern off at the end of the content, so the
                // total length stays the same.
                huge.AsSpan(0, Math.Min(huge.Length, bytes.Length - at)).CopyTo(bytes.AsSpan(at));
                return cipher.Encrypt(SaveFile.Seal(bytes));
            }
            case Damage.CraftedChange:
            {
                // The range makes a new array, so the changes do not reach the shared plain
                // content.
                var bytes = plain[..^SaveFormatter.ChecksumLength];
                int changes = 1 + random.Next(4);
                // The first 4 bytes are left alone. A drawn value can equal the old one, one
                // reason such a file may still read as records.
                for (int c = 0; c < changes; c++) bytes[4 + random.Next(bytes.Length - 4)] = (byte)random.Next(256);
                return cipher.Encrypt(SaveFile.Seal(bytes));
            }
            default:
            {
                int depth = 100 + random.Next(10_000);
                var bytes = new List<byte>("TVG1"u8.ToArray());
                // Each pair is a counted kind followed by a length of 1, so every level opens
                // another and none is completed: depth 100 gives 204 bytes before sealing. .NET
                // cannot catch a stack overflow, so unbounded recursion here would end the process
                // instead of being counted.
                for (int d = 0; d < depth; d++) bytes.AddRange(new byte[] { 8, 1 });
                return cipher.Encrypt(SaveFile.Seal(bytes.ToArray()));
            }
        }
    }

    /// <summary>Feeds <paramref name="count"/> damaged files to the reader.</summary>
    public static FuzzReport Run(int count, int seed, SaveCipher cipher)
    {
        int refused = 0, accepted = 0, crashes = 0, hangs = 0;
        double slowest = 0;
        var perDamage = new Dictionary<Damage, int>();
        var samples = new List<string>();
        foreach (var (damage, bytes) in Damaged(count, seed, cipher))
        {
            perDamage[damage] = perDamage.GetValueOrDefault(damage) + 1;
            var watch = Stopwatch.StartNew();
            var read = Task.Run(() => SaveFile.Decode(bytes, cipher, "fuzzed.tmw"));
            try
            {
                // Wait returns false on a timeout and wraps an error from the task in an
                // AggregateException, which is why the catches look at InnerException. A timed-out
                // task is not cancelled, and its time is left out of the slowest.
                if (!read.Wait(HangLimit))
                {
                    hangs++;
                    continue;
                }
                // only a change made to pass the checksum can still be a list of records
                if (damage == Damage.CraftedChange) accepted++;
                else Crashed(ref crashes, samples, damage, "a damaged file was read as records");
            }
            catch (AggregateException e) when (e.InnerException is SaveFormatException)
            {
                refused++;
            }
            catch (AggregateException e)
            {
                Crashed(ref crashes, samples, damage, e.InnerException!.ToString());
            }
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
        }
        return new FuzzReport("save files", count, refused, accepted, crashes, hangs, slowest, perDamage, samples);
    }

    /// <summary>
    /// Damages one file (or the folders) of a whole checkpoint at a time and loads it as the game does:
    /// every such checkpoint must be refused, whatever the damage.
    /// </summary>
    public static FuzzReport RunCheckpoints(int count, int seed, SaveCipher cipher)
    {
        var random = new Random(seed);
        var root = Path.Combine(Path.GetTempPath(), "tovlabrin-savefuzz", Guid.NewGuid().ToString("N"));
        int refused = 0, accepted = 0, crashes = 0;
        double slowest = 0;
        var perDamage = new Dictionary<Damage, int>();
        var samples = new List<string>();
        try
        {
            var store = new CheckpointStore(root, cipher.KeyCheck);
            var contents = new CheckpointContents { PlayerFile = SaveFile.Encode(PlayerRecords(), cipher), SceneName = "RpgDemo", LevelFile = SaveFile.Encode(LevelRecords(), cipher), Thumbnail = new byte[] { 1, 2, 3 } };
            store.Write(-1, contents);
            store.Write(0, contents);
            // The kinds that reseal altered content with a matching checksum are left out:
            // CraftedChange may rightly be read as records, while here every checkpoint must be
            // refused.
            var kinds = new[] { Damage.BitFlips, Damage.Truncation, Damage.RandomBytes, Damage.WrongKey, Damage.SplicedFiles };
            for (int i = 0; i < count; i++)
            {
                var damage = kinds[i % kinds.Length];
                perDamage[damage] = perDamage.GetValueOrDefault(damage) + 1;
                var directory = store.CheckpointDirectory(0, 1);
                var player = Path.Combine(directory, CheckpointStore.PlayerFile);
                var level = Path.Combine(directory, CheckpointStore.LevelFile("RpgDemo"));
                var target = random.Next(2) == 0 ? player : level;
                // Both files are read before anything is written, as original is needed for the
                // restore and swapped for the splice.
                var original = File.ReadAllBytes(target);
                var swapped = File.ReadAllBytes(target == player ? level : player);
                File.WriteAllBytes(target, damage switch
                {
                    Damage.SplicedFiles => swapped,
                    Damage.WrongKey => new SaveCipher(RandomNumberGenerator.GetBytes(8), new byte[8]).Encrypt(cipher.Decrypt(original)),
                    _ => Make(damage, original, cipher.Decrypt(original), swapped, cipher, random),
                });
                var watch = Stopwatch.StartNew();
                try
                {
                    // Either step may refuse: the store when it reads the file, or the decoder
                    // after it. A swapped file is whole in itself, so there the store is the one
                    // expected to notice.
                    var bytes = store.ReadFile(0, 1, target == player ? CheckpointStore.PlayerFile : CheckpointStore.LevelFile("RpgDemo"));
                    SaveFile.Decode(bytes!, cipher, target);
                    accepted++;
                    if (samples.Count < 5) samples.Add($"{damage}: a damaged checkpoint was loaded");
                }
                catch (Exception e) when (e is CheckpointException or SaveFormatException)
                {
                    refused++;
                }
                catch (Exception e)
                {
                    Crashed(ref crashes, samples, damage, e.ToString());
                }
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
                // Reached after success, refusal and crash alike, since the catches above let
                // nothing through. Without a whole checkpoint to start from, the next round could
                // be refused for this round's damage.
                File.WriteAllBytes(target, original);
                if (store.Inspect(0, 1)?.State != CheckpointState.Valid) throw new InvalidOperationException("The checkpoint did not come back whole after its file was restored.");
            }
        }
        finally
        {
            // Runs also when the restore check throws, so the temporary folder does not stay
            // behind.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        // Hangs is a constant 0 because these reads run on the calling thread, timed but without
        // HangLimit.
        return new FuzzReport("checkpoints", count, refused, accepted, crashes, 0, slowest, perDamage, samples);
    }

    /// <summary>
    /// Counts every crash but keeps only the first five samples, so a reader that fails on
    /// thousands of files still gives a short report. Run also uses it for files wrongly read as
    /// records.
    /// </summary>
    private static void Crashed(ref int crashes, List<string> samples, Damage damage, string what)
    {
        crashes++;
        if (samples.Count < 5) samples.Add($"{damage}: {what}");
    }
}
