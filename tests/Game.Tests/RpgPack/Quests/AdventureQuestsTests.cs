/*
 * Walks the demo quests on a rigged player with real frame stepping and checks quest states, HUD
 * lines, items and experience. A test first builds an Adventure, which fills the item catalogue,
 * places the named scene objects, builds the quests and steps ten frames, so a quest that starts
 * by itself is already running when the test body begins. The test then moves with WalkTo, presses
 * the interact key through the rig and reads results from the manager and display singletons.
 * Because those are static, every Adventure is held in a using and torn down before its test ends.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.Tests.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

/// <summary>The adventure's shipped quests on the add-on's player, walked through with real physics.</summary>
public class AdventureQuestsTests
{
    private sealed class Adventure : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the rig and its item list are
        /// ready when the constructor reads them.
        /// </summary>
        public readonly LevelRig Rig = new();

        public Adventure(string? questFile = null)
        {
            var catalogue = Rig.Items.ItemListData!;
            // Merges by id: an item the rig already has keeps its own definition, and only missing
            // ids are added, so no id appears twice.
            foreach (var item in RpgItemsContent.LoadShipped().items)
                if (!catalogue.Contains(item.id)) catalogue.items.Add(item);
            // The six places lie at least 28 units apart, as (20,0,0) and (0,0,20) do, so arriving
            // at one keeps the player well away from the others.
            Place("HerbMeadow", new Vector3(20, 0, 0));
            Place("NoticeBoard", new Vector3(-20, 0, 0));
            Place("QuestGiverHouse", new Vector3(0, 0, 20));
            Place("SheepPen", new Vector3(0, 0, -20));
            Place("WolfCamp", new Vector3(30, 0, 30));
            Place("Ruins", new Vector3(-30, 0, -30));
            var hud = Widgets.Canvas("Hud").Transform;
            // Build answers null when it refuses to start, and only that fact is kept. The
            // position callback flattens points to height 0, the height the places above stand at.
            Refused = RpgDemoQuests.Build(Rig.Player, hud, hud, p => p with { Y = 0 }, () => { }, questFile) is null;
            Rig.Runtime.StepFrames(10);
        }

        public bool Refused { get; }

        public vQuestSystemManager Quests => vQuestSystemManager.Instance;

        public vQuestStatusDisplay Lines => vQuestStatusDisplay.Instance!;

        public List<string> Staying => Lines.Lines(QuestDisplayComponent.Objective);

        public List<string> Fading => Lines.Lines(QuestDisplayComponent.Custom);

        private static void Place(string name, Vector3 at) => new SceneObject(name).Transform.Position = at;

        /// <summary>
        /// The object must be findable by name, otherwise the lookup fails before the player moves.
        /// Teleporting only sets the position; the six frames after it let physics and the quest
        /// code notice the arrival, which is how the pick-ups in these tests are collected.
        /// </summary>
        public void WalkTo(string objectName)
        {
            var target = SceneObject.Find(objectName)!.Transform.Position;
            Rig.Player.Teleport(target, Quaternion.Identity);
            Rig.Runtime.StepFrames(6);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_herb_quest_starts_by_itself_counts_the_herbs_picked_and_pays_out()
    {
        using var a = new Adventure();
        Assert.Equal(S.InProgress, a.Quests.GetQuestState(RpgDemoQuests.HerbQuest));
        Assert.Equal(new[] { "Healing Herbs : Pick herbs in the meadow 0/3" }, a.Staying);
        // The space after "Accepted" is part of the displayed text, as it is after "Complete",
        // while "Failed" has none; the comparison is exact.
        Assert.Equal(new[] { "Healing Herbs : Accepted " }, a.Fading);

        a.WalkTo("Herb1");
        Assert.Equal(new[] { "Healing Herbs : Pick herbs in the meadow 1/3" }, a.Staying);
        a.WalkTo("Herb2");
        Assert.Equal(new[] { "Healing Herbs : Pick herbs in the meadow 2/3" }, a.Staying);
        a.WalkTo("Herb3");

        Assert.Equal(S.Completed, a.Quests.GetQuestState(RpgDemoQuests.HerbQuest));
        Assert.Contains("Healing Herbs : Complete ", a.Fading);
        Assert.Equal(1, a.Rig.Items.GetAmount(2));
        Assert.True(a.Rig.Manager.CurrentExperience > 0);
    }

    [Fact]
    public void The_moonbloom_dash_is_taken_at_the_notice_board_and_fails_when_its_time_runs_out()
    {
        using var a = new Adventure();
        a.WalkTo("NoticeBoard");
        a.Rig.PressE();
        a.Rig.Runtime.StepSeconds(1);

        Assert.Equal(S.InProgress, a.Quests.GetQuestState(RpgDemoQuests.DashQuest));
        Assert.Equal(RpgDemoQuests.DashQuest, a.Quests.ActiveQuest);
        Assert.True(SceneObject.Find("Moonbloom1")!.ActiveSelf);
        // The clock shows the time left: one second after accepting it must read between 20 and
        // 29.999 seconds.
        Assert.Matches(@"^Moonbloom Dash : Pick moonblooms before they close 0/3 00:2\d:\d{3}$", a.Staying.Single());

        // paused, the clock stands still
        a.Rig.Runtime.Time.TimeScale = 0;
        float before = a.Quests.GetElapsedDuration(RpgDemoQuests.DashQuest);
        a.Rig.Runtime.StepSeconds(10);
        Assert.Equal(before, a.Quests.GetElapsedDuration(RpgDemoQuests.DashQuest));
        a.Rig.Runtime.Time.TimeScale = 1;

        // Steps the whole limit plus half a second although about a second is already used up, so
        // the time is sure to run out.
        a.Rig.Runtime.StepSeconds(a.Quests.GetDuration(RpgDemoQuests.DashQuest) + 0.5f);
        Assert.Equal(S.Failed, a.Quests.GetQuestState(RpgDemoQuests.DashQuest));
        Assert.Contains("Moonbloom Dash : Failed", a.Fading);
        // the blooms that opened for the dash close again
        a.Rig.Runtime.Step();
        // A bloom that cannot be found counts as active through the fallback to true, so this
        // passes only if the object still exists and is switched off.
        Assert.False(a.Rig.Runtime.Scenes.FindObjectIncludingInactive("Moonbloom1")?.ActiveSelf ?? true);
        // the herb quest, still running, is tracked again
        Assert.Equal(RpgDemoQuests.HerbQuest, a.Quests.ActiveQuest);
    }

    [Fact]
    public void The_village_chores_start_the_feathers_at_once_and_the_mushrooms_and_berries_one_after_the_other()
    {
        using var a = new Adventure();
        a.WalkTo("ChoreBoard");
        a.Rig.PressE();
        a.Rig.Runtime.StepFrames(3);

        Assert.Equal(RpgDemoQuests.ChoresQuest, a.Quests.ActiveQuest);
        Assert.Equal(new[] { S.InProgress, S.InProgress, S.NotStarted }, States(a, RpgDemoQuests.FeatherQuest, RpgDemoQuests.MushroomQuest, RpgDemoQuests.BerryQuest));
        Assert.Equal(2, a.Staying.Count);
        Assert.Contains("Feathers : Collect feathers by the sheep pen 0/2", a.Staying);
        Assert.Contains("Mushrooms : Gather mushrooms in the woods 0/2", a.Staying);

        // Berries1 is picked while the berry quest has not started. It still counts: once the
        // mushrooms are done, the berry line opens at 1/2 instead of 0/2.
        a.WalkTo("Berries1");
        a.WalkTo("Mushroom1");
        a.WalkTo("Mushroom2");
        Assert.Equal(new[] { S.Completed, S.InProgress }, States(a, RpgDemoQuests.MushroomQuest, RpgDemoQuests.BerryQuest));
        Assert.Contains("Berries : Pick berries from the bushes 1/2", a.Staying);

        foreach (var pickUp in new[] { "Berries2", "Feather1", "Feather2" }) a.WalkTo(pickUp);
        Assert.Equal(S.Completed, a.Quests.GetQuestState(RpgDemoQuests.ChoresQuest));
        Assert.Contains("Village Chores : Complete ", a.Fading);
    }

    private static S[] States(Adventure a, params int[] ids) => ids.Select(a.Quests.GetQuestState).ToArray();

    [Fact]
    public void A_broken_quest_list_keeps_the_adventure_from_starting_and_says_why()
    {
        string file = Path.Combine(Path.GetTempPath(), $"tovlabrin-broken-quests-{Guid.NewGuid():N}.json");
        // Gives two problems at once: item 999 is not in the catalogue, and a quest without a type
        // is a Gather quest, which needs a QuestAmount.
        File.WriteAllText(file, """{ "quests": [ { "id": 1, "name": "Herbs", "gatherItem": 999 } ] }""");
        try
        {
            using var a = new Adventure(file);

            Assert.True(a.Refused);
            Assert.Null(vQuestManager.Instance);
            Assert.True(a.Rig.Player.LockMovement);
            var text = SceneObject.Find("QuestListProblems")!.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
            Assert.Contains("The adventure cannot start", text);
            // One predicate tests both problems, so they must stand together in the same text
            // element.
            Assert.Contains(text, t => t.Contains("quest 1.gatherItem: names item 999") && t.Contains("quest 1.attributes.QuestAmount"));
        }
        finally
        {
            // The adventure is disposed when the try block ends, before this deletion runs.
            File.Delete(file);
        }
    }
}
