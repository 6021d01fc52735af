using BenchmarkDotNet.Attributes;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks.RpgPack;

/// <summary>
/// The quest registry at two sizes, 100 and 10,000 quests, each a tenth of them a Multiple quest with
/// nine secondary quests (Gather and Generic, in progress). The rules and the by-id queries should
/// hardly care how many quests a game has: compare each method's time at 10,000 with its time at 100
/// (the ratio column of one method across the two sizes), and the queries allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class QuestRegistryBenchmark
{
    private const int Herb = 1;

    private Runtime _runtime = null!;
    private vQuestSystemManager _quests = null!;
    private int[] _ids = null!;
    private int _parent, _gatherChild;

    [Params(100, 10_000)]
    public int Quests;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-bench-quests") });
        var catalogue = new ItemListData { Name = "Items", items = { new InventoryItem { id = Herb, name = "Herb", maxStack = 99 } } };
        var master = new vQuestListData { Name = "Quests" };
        for (int tree = 0; tree < Quests / 10; tree++)
        {
            int parentId = tree * 10;
            var parent = new vQuest { Name = "Tour" + tree, id = parentId, type = vQuestType.Multiple, secondaryQuestListData = master };
            master.quests.Add(parent);
            for (int c = 1; c < 10; c++)
            {
                bool gather = c % 2 == 1;
                var child = new vQuest
                {
                    Name = "Step" + (parentId + c),
                    id = parentId + c,
                    type = gather ? vQuestType.Gather : vQuestType.Generic,
                    gatherItem = gather ? catalogue.items[0] : null,
                    attributes = { new vQuestAttribute(vQuestAttributes.QuestAmount, 5), new vQuestAttribute(vQuestAttributes.ActionCount, 1_000_000_000), new vQuestAttribute(vQuestAttributes.Parallel, 1) },
                };
                master.quests.Add(child);
                parent.secondaryQuestReferenceList.Add(new QuestReference(child.id));
            }
        }

        var player = new SceneObject("Player");
        var items = player.AddComponent<ItemManager>();
        items.SaveToStore = false;
        items.ItemListData = catalogue;
        items.AddItem(new ItemRef(Herb, 2));
        var log = player.AddComponent<vQuestManager>();
        log.keepAcrossSceneLoads = false;
        log.questListData = master;
        _quests = vQuestSystemManager.Instance;
        foreach (var record in _quests.Proxies)
        {
            record.state = vQuestState.InProgress;
            record.isAccepted = true;
        }

        // a tree in the middle of the registry, and ids spread over all of it
        _parent = Quests / 20 * 10;
        _gatherChild = _parent + 1;
        var random = new Random(7);
        _ids = Enumerable.Range(0, 64).Select(_ => random.Next(Quests)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>A Gather quest evaluated while the player holds some of the items (it stays in progress).</summary>
    [Benchmark]
    public vQuestState UpdateGatherQuest()
    {
        _runtime.MakeCurrent();
        _quests.UpdateQuest(_gatherChild, null, null);
        return _quests.GetQuestState(_gatherChild);
    }

    /// <summary>A Multiple quest evaluated: its nine secondary quests read and checked.</summary>
    [Benchmark]
    public vQuestState UpdateMultipleQuest()
    {
        _runtime.MakeCurrent();
        _quests.UpdateQuest(_parent, null, null);
        return _quests.GetQuestState(_parent);
    }

    /// <summary>64 quests looked up by id, six questions each.</summary>
    [Benchmark]
    public int QueriesById()
    {
        int sum = 0;
        foreach (int id in _ids)
        {
            sum += (int)_quests.GetQuestState(id) + _quests.GetParent(id) + _quests.GetQuestAmount(id) + _quests.GetActionCount(id);
            if (_quests.IsQuestAccepted(id)) sum++;
            if (_quests.IsAutoCompleteEnabled(id)) sum++;
        }
        return sum;
    }
}
