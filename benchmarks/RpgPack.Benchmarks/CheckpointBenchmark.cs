using Tovlabrin.Game.RpgPack.Demo;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// One checkpoint of the adventure's village ("RpgDemo") without its thumbnail (records captured, written as object
/// graphs, encrypted, staged, flushed, the manifest written, moved into place) against the least any save
/// of the same content must do: encrypting the same plain bytes with the bare cipher and writing them as
/// the checkpoint's two files, in their folders, each flushed. The ratio is the cost of the records, the
/// format, the manifest and the staging.
/// </summary>
/// <remarks>
/// Each iteration makes 50 checkpoints, about a long play-through's worth, and then the game's folder is
/// emptied, so the folder listings every save makes are of a real game's size and not of thousands.
/// </remarks>
[InvocationCount(50)]
public class CheckpointBenchmark
{
    private Runtime _runtime = null!;
    private string _data = null!;
    private vSaveSystem _saves = null!;
    private List<Component> _savable = null!;
    private byte[][] _plain = null!;
    private SaveCipher _cipher = null!;
    private int _baselineFile;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "tovlabrin-checkpoint-bench", Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _data });
        RpgDemoScene.Register(_runtime);
        _runtime.Scenes.LoadScene(RpgDemoScene.Name);
        _runtime.StepFrames(10);
        _saves = vSaveSystem.Of(_runtime);
        _saves.TakeThumbnails = false;
        _savable = vPersistenceManager.Instance!.saveMono;
        _cipher = _saves.Cipher;
        _saves.SaveBehaviours(_savable);
        // the same content's plain bytes, as the files of the checkpoint hold them
        var (game, checkpoint) = _saves.LastSaved!.Value;
        _plain = new[] { CheckpointStore.PlayerFile, CheckpointStore.LevelFile(SaveTools.AdventureScene) }
            .Select(f => _cipher.Decrypt(_saves.Store.ReadFile(game, checkpoint, f)!)).ToArray();
        Directory.CreateDirectory(Path.Combine(_data, "bare"));
    }

    [IterationCleanup]
    public void EmptyTheGame()
    {
        foreach (var folder in new[] { _saves.Store.GameDirectory(0), Path.Combine(_data, "bare") })
        {
            Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
        }
        _saves.SaveBehaviours(_savable);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The same two files where a checkpoint keeps them (its folders made), each encrypted by the bare cipher and flushed.</summary>
    [Benchmark(Baseline = true)]
    public void BareCipherWrite()
    {
        var slot = Path.Combine(_data, "bare", (_baselineFile++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < _plain.Length; i++)
        {
            var path = Path.Combine(slot, i == 0 ? CheckpointStore.PlayerFile : CheckpointStore.LevelFile(RpgDemoScene.Name));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            using (var des = DES.Create())
            {
                des.Key = Convert.FromHexString(_cipher.KeyHex);
                des.IV = Convert.FromHexString(_cipher.IvHex);
                using var stream = new CryptoStream(file, des.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true);
                stream.Write(_plain[i]);
            }
            file.Flush(flushToDisk: true);
        }
    }

    [Benchmark]
    public void Checkpoint() => _saves.SaveBehaviours(_savable);
}
