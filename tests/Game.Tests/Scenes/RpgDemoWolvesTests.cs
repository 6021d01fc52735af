/*
 * Runs the wolf camp and den built by RpgDemoWolves.Build on bare ground, without loading the
 * adventure scene. The constructor lays the terrain and the two sites, makes the hero and his
 * quest log, and builds the spawners; xUnit repeats this for each test. The tests then move the
 * hero, accept or decline the quest, step frames, and read the living wolves out of the global
 * object pool. The camp fills only while its quest runs, whereas the den, with quest id -1, needs
 * just the hero nearby.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Tests.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>
/// The shipped camp and den on a flat patch of woods, with the adventure's hero and a quest log
/// holding "Clear the camp": the flows a player goes through, frame by frame.
/// </summary>
public sealed class RpgDemoWolvesTests : IDisposable
{
    /// <summary>
    /// The village is 60 units from the camp and about 85 from the den, so a hero waiting there
    /// sets off neither.
    /// </summary>
    private static readonly Vector3 CampAt = new(0, 0, 0), DenAt = new(60, 0, 0), Village = new(0, 0, -60);

    private readonly TestRuntime _test = new();
    private readonly ThirdPersonController _hero;
    private readonly vQuestManager _log;
    private readonly vQuest _quest;
    private readonly IReadOnlyList<vQuestSystemSpawner> _spawners;

    public RpgDemoWolvesTests()
    {
        var terrain = new SceneObject("Terrain") { Layer = Layers.Terrain };
        terrain.Transform.Position = new Vector3(-100, 0, -100);
        terrain.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(101, 200, (_, _) => 0f);
        terrain.AddComponent<NavSurface>().CellSize = 1f;
        // These named objects carry the positions of the sites: Build is handed no coordinates for
        // them.
        new SceneObject("WolfCamp").Transform.Position = CampAt;
        new SceneObject("WolfDen").Transform.Position = DenAt;

        _hero = LevelRig.NewPlayer();
        _hero.Transform.Position = Village;
        _hero.Health!.MaxHealth = 100_000; // the fights here are about the camp, not about surviving them
        var quests = new vQuestListData { Name = "Adventure" };
        _quest = new vQuest { Name = "Clear the camp", id = RpgDemoWolves.CampQuest, type = vQuestType.Generic };
        // Three waves of two make six kills, so the quest must still be running when the third
        // pair appears, with four counted, and be completed once that pair falls.
        _quest.attributes.Add(new vQuestAttribute(vQuestAttributes.ActionCount, 6));
        _quest.attributes.Add(new vQuestAttribute(vQuestAttributes.QuestCanBeDeclined, 1));
        quests.quests.Add(_quest);
        _log = _hero.SceneObject.AddComponent<vQuestManager>();
        _log.keepAcrossSceneLoads = false;
        _log.questListData = quests;

        var bars = new SceneObject("Enemy bars").AddComponent<Canvas>().Transform;
        // The ground function returns height 0 everywhere, matching the flat height field; the
        // camp test checks the wolves' height against it.
        _spawners = RpgDemoWolves.Build(_hero, bars, p => new Vector3(p.X, 0, p.Z), quests);
        Runtime.StepFrames(2);
    }

    public void Dispose() => _test.Dispose();

    private Runtime Runtime => _test.Runtime;
    private vQuestSystemSpawner Camp => _spawners.Single(s => s.questID == RpgDemoWolves.CampQuest);
    private vQuestSystemSpawner Den => _spawners.Single(s => s.questID == -1);

    /// <summary>
    /// Gathers the living wolves from all of a spawner's pooled lists without asking whether they
    /// are active. A spawner with no entry in the pool gives an empty list.
    /// </summary>
    private List<SceneObject> Wolves(vQuestSystemSpawner spawner) =>
        vGlobalObjectPool.For(Runtime).ObjectPool.TryGetValue(spawner, out var lists)
            ? lists.Values.SelectMany(l => l).Where(SceneObject.IsAlive).ToList()
            : new List<SceneObject>();

    private vQuestState State => vQuestSystemManager.Instance.GetQuestState(_quest.id);

    /// <summary>
    /// Moves the hero in one jump. Three frames are all the spawners get to react, as tests assert
    /// straight after this call.
    /// </summary>
    private void Go(Vector3 to)
    {
        _hero.Transform.Position = to;
        Runtime.StepFrames(3);
    }

    private void KillAll(vQuestSystemSpawner spawner)
    {
        // Wolves returns a fresh list, so a death that changes the pool cannot disturb this loop.
        foreach (var wolf in Wolves(spawner)) wolf.GetComponent<NpcController>()!.TakeDamage(new Damage(10_000) { Sender = _hero.SceneObject });
    }

    [Fact]
    public void Clearing_the_camp_three_waves_of_two_completes_the_quest_with_the_last_wolf()
    {
        Go(CampAt);
        Runtime.StepSeconds(5);
        Assert.Empty(Wolves(Camp)); // no quest, no wolves

        _log.AcceptQuest(_quest);
        Assert.Equal(vQuestState.InProgress, State);
        for (int wave = 1; wave <= 3; wave++)
        {
            Runtime.StepUntil(() => Wolves(Camp).Count == 2, 60 * 10);
            Assert.All(Wolves(Camp), w => Assert.Equal(0f, w.Transform.Position.Y, 2));
            Assert.Equal(vQuestState.InProgress, State);
            KillAll(Camp);
            Runtime.StepUntil(() => Wolves(Camp).Count == 0, 60 * 5);
        }
        Assert.Equal(vQuestState.Completed, State);
        // Twice the ten seconds a wave is allowed above, so a fourth wave would have time to
        // appear.
        Runtime.StepSeconds(20);
        Assert.Empty(Wolves(Camp));
    }

    [Fact]
    public void Leaving_while_the_quest_runs_hides_the_pack_and_coming_back_shows_it_again_declining_and_leaving_clears_it()
    {
        _log.AcceptQuest(_quest);
        Go(CampAt);
        Runtime.StepUntil(() => Wolves(Camp).Count == 2, 60 * 10);
        // Kept from before the hero leaves, so the comparison on his return proves that the same
        // wolves come back, not new ones.
        var pack = Wolves(Camp);

        Go(Village);
        Assert.All(pack, w => Assert.False(w.ActiveSelf));
        Runtime.StepSeconds(10);
        Go(CampAt);
        Assert.Equal(pack, Wolves(Camp));
        Assert.All(pack, w => Assert.True(w.ActiveSelf));

        _log.DeclineQuest(_quest);
        Assert.Equal(vQuestState.Failed, State);
        Go(Village);
        Assert.Empty(Wolves(Camp));
        Assert.Equal(0, Camp.currentWaveCount);
    }

    [Fact]
    public void The_den_in_the_woods_fills_when_the_hero_walks_in_without_any_quest()
    {
        Runtime.StepSeconds(3);
        Assert.Empty(Wolves(Den));

        Go(DenAt);
        Runtime.StepSeconds(3);

        // The expected number is summed from the shipped spawner content, so changing a template's
        // PerWave there needs no change here.
        Assert.Equal(SpawnerContent.LoadDefault().Spawners.Single(s => s.Quest == -1).Templates.Sum(t => t.PerWave), Wolves(Den).Count);
        Assert.All(Wolves(Den), w => Assert.True(Vector3.Distance(w.Transform.Position, DenAt) < 12));
    }
}
