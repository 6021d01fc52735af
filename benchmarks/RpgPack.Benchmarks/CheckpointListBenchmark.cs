using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// Opening the checkpoint list of a game with 50 checkpoints, each with its 400 × 400 picture (the store
/// checks every checkpoint, the pictures are decoded, the entries made) against the least any such list
/// must do: the save system's own listing of the same checkpoints with their states. The ratio is what
/// the menu adds: decoding the pictures and making the entries.
/// </summary>
public class CheckpointListBenchmark
{
    private Runtime _runtime = null!;
    private string _data = null!;
    private vCheckpointLoader _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "tovlabrin-list-bench", Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _data });
        _runtime.Application.ReportScreenSize(1280, 800);
        var store = vSaveSystem.Of(_runtime).Store;
        var random = new Random(1);
        for (int i = 0; i < 50; i++)
        {
            var rgba = new byte[400 * 400 * 4];
            random.NextBytes(rgba);
            store.Write(i == 0 ? -1 : 0, new CheckpointContents { PlayerFile = new byte[2048], SceneName = "Village", Thumbnail = Png.EncodeRgb(400, 400, rgba) });
        }
        _runtime.Scenes.Register(RpgDemoMenuScene.Name, _ => RpgDemoMenuScene.Build(_runtime, "Title"));
        _runtime.Scenes.LoadScene(RpgDemoMenuScene.Name);
        _runtime.StepFrames(3);
        vQuestSystemLevelLoader.instance!.currentGameID = 0;
        _list = _runtime.Scenes.FindObjectOfType<vCheckpointLoader>(includeInactive: true)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int StoreListing() => vSaveSystem.Of(_runtime).Store.Checkpoints(0).Count;

    [Benchmark]
    public int OpenTheList()
    {
        _list.SceneObject.SetActive(true);
        int entries = _list.Entries.Count;
        _list.SceneObject.SetActive(false);
        _runtime.StepFrames(1);
        return entries;
    }
}
