using System.Numerics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// One checkpoint of the adventure's village without its thumbnail (records captured, written as object
/// graphs, encrypted, staged, flushed, the manifest written, moved into place) against the least any save
/// of the same content must do: encrypting the same plain bytes with the bare cipher and writing each file
/// to the disk, flushed. The ratio is the cost of the format, the manifest and the staging.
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
        _runtime.Scenes.Register(SaveTools.AdventureScene, _ => Village());
        _runtime.Scenes.LoadScene(SaveTools.AdventureScene);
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

    [Benchmark(Baseline = true)]
    public void BareCipherWrite()
    {
        foreach (var plain in _plain)
        {
            using var file = new FileStream(Path.Combine(_data, "bare", (_baselineFile++).ToString()), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            using (var des = DES.Create())
            {
                des.Key = Convert.FromHexString(_cipher.KeyHex);
                des.IV = Convert.FromHexString(_cipher.IvHex);
                using var stream = new CryptoStream(file, des.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true);
                stream.Write(plain);
            }
            file.Flush(flushToDisk: true);
        }
    }

    [Benchmark]
    public void Checkpoint() => _saves.SaveBehaviours(_savable);

    /// <summary>A village as the adventure's: the player with items, levels and a persistence manager, the saving pieces, a few props.</summary>
    private static void Village()
    {
        var catalogue = new ItemListData
        {
            Name = "Items",
            items =
            {
                new InventoryItem { id = 1, name = "Apple", maxStack = 10, attributes = { new ItemAttribute(ItemAttributeKind.Health, 10) } },
                new InventoryItem { id = 2, name = "Sword", type = ItemType.MeleeWeapon, attributes = { new ItemAttribute(ItemAttributeKind.Damage, 12) } },
                new InventoryItem { id = 3, name = "Coin", maxStack = 999, type = ItemType.Currency },
            },
        };
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);

        var player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        player.SetActive(false);
        player.AddComponent<CharacterMover>();
        player.AddComponent<HealthController>();
        player.AddComponent<ThirdPersonController>();
        var items = player.AddComponent<ItemManager>();
        items.ItemListData = catalogue;
        items.SaveToStore = false;
        items.Inventory.equipAreas.Add(new EquipArea("RightArm", 2));
        items.startItems.Add(new ItemRef(1, 4));
        items.startItems.Add(new ItemRef(2));
        items.startItems.Add(new ItemRef(3, 150));
        player.AddComponent<vLevelManager>();
        player.SetActive(true);

        RpgDemoSaves.Add(Runtime.Current, catalogue, new[] { new ItemRef(1, 3), new ItemRef(3, 25) });
    }
}
