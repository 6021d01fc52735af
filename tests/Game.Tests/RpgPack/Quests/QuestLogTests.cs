/*
 * Tests the player's quest log: starting, accepting, declining and updating quests, and the
 * countdown of timed ones. A test builds a QuestWorld, defines quests by id, acts through
 * world.Log or the quest manager, and steps the runtime wherever time has to pass. States and
 * elapsed times are read back from the manager, displayed text from a QuestDisplay, and window
 * behaviour from FakeQuestWindow. Elapsed time grows only while frames are stepped, so a countdown
 * test has to set the active quest and time scale before it steps.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

/// <summary>
/// A window without any interface: its events fire only when a test invokes them, and its
/// properties hold whatever the test or the log puts there.
/// </summary>
internal sealed class FakeQuestWindow : Component, IQuestWindow
{
    public OnAcceptQuestEvent OnAcceptQuest { get; } = new();
    public OnDeclineQuestEvent OnDeclineQuest { get; } = new();
    public OnCompleteQuestEvent OnCompleteQuest { get; } = new();
    public OnProviderVendorTargetActionEvent OnTargetAction { get; } = new();
    public OnOpenCloseQuestsWindow OnOpenCloseInventory { get; } = new();
    public OnOpenCloseQuestProviderUI OnOpenCloseQuestProviderUI { get; } = new();
    /// <summary>
    /// Filled and emptied by the quest log as quests are accepted and declined; the tests only read
    /// it.
    /// </summary>
    public List<vQuest> CurrentQuests { get; } = new();
    /// <summary>
    /// Set by the test before declining, because the declined quest takes its provider name from
    /// here.
    /// </summary>
    public IQuestTarget? CurrentProvider { get; set; }
    public Func<List<vQuest>>? QuestSource { get; set; }
    public bool LockInput { get; set; }
}

public class QuestLogTests
{
    /// <summary>
    /// Create the display before stepping or accepting, so that it is there when the first lines
    /// are written.
    /// </summary>
    private static QuestDisplay ShowLines(QuestWorld world) => new(vQuestStatusDisplay.Create(Widgets.Canvas("Hud").Transform));

    /// <summary>
    /// Both properties ask the display again on each read, so one instance can be checked after
    /// every step of a test.
    /// </summary>
    internal sealed record QuestDisplay(vQuestStatusDisplay Display)
    {
        public List<string> Staying => Display.Lines(QuestDisplayComponent.Objective);
        public List<string> Fading => Display.Lines(QuestDisplayComponent.Custom);
    }

    [Fact]
    public void The_initially_active_quest_starts_by_itself_and_its_lines_follow_the_herbs_picked_up()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Gather, (A.QuestAmount, 3), (A.ExperienceGained, 25));
        quest.Name = "Herbs";
        quest.objective = "Pick herbs";
        quest.isInitiallyActive = true;
        world.Reward(quest, QuestWorld.Potion, 1);
        var lines = ShowLines(world);

        world.Runtime.StepFrames(10);
        Assert.Equal(S.InProgress, world.Quests.GetQuestState(1));
        Assert.Equal(1, world.Quests.ActiveQuest);
        Assert.Single(world.Log.quests, q => q.id == 1);
        Assert.Equal(new[] { "Herbs : Pick herbs 0/3" }, lines.Staying);
        Assert.Equal(new[] { "Herbs : Accepted " }, lines.Fading);

        // Covers the first two herbs only, since the third completes the quest and is checked
        // separately. Hold adds to what is carried, and UpdateQuest then recounts it, so the line
        // follows the inventory.
        for (int held = 1; held <= 2; held++)
        {
            world.Hold(QuestWorld.Herb, 1);
            world.Log.UpdateQuest(quest);
            Assert.Equal(new[] { $"Herbs : Pick herbs {held}/3" }, lines.Staying);
        }
        // No frame has passed since "Accepted" was shown, so that notice was replaced by the new
        // one and did not fade out; two updates likewise leave a single line.
        Assert.Equal(new[] { "Herbs : Updated" }, lines.Fading);
        world.Hold(QuestWorld.Herb, 1);
        world.Log.UpdateQuest(quest);
        Assert.Equal(S.Completed, world.Quests.GetQuestState(1));
        Assert.Equal(new[] { "Herbs : Complete " }, lines.Fading);
        Assert.Equal(new[] { "Herbs : Pick herbs 3/3" }, lines.Staying);
        Assert.Equal(new[] { "Rewarded : 1 Potion" }, world.Hooks.RewardLines);
        Assert.Equal(25, world.Hooks.Experience);

        // the objective line stays a second after completion, fades over one and is gone
        world.Runtime.StepSeconds(1.5f);
        Assert.Single(lines.Staying);
        // The first check came 1.5 seconds after completion, halfway through the fade. These 2.5
        // seconds make 4 in all, well past the 2 that staying and fading take.
        world.Runtime.StepSeconds(2.5f);
        Assert.Empty(lines.Staying);
    }

    [Fact]
    public void Accepting_a_quest_already_done_reports_it_without_adding_it_and_a_done_secondary_quest_leaves_the_log()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Gather, (A.QuestAmount, 2));
        var parent = world.Quest(2, vQuestType.Multiple, (A.AutoComplete, 0));
        var child = world.Quest(3, vQuestType.Gather, (A.QuestAmount, 2));
        world.Children(parent, child);
        // Both gather quests ask for 2 herbs, so with these in hand they are already fulfilled
        // when they are accepted.
        world.Hold(QuestWorld.Herb, 2);
        var raised = new List<int>();
        world.Quests.onActiveQuestChanged.AddListener((id, _, _, _) => raised.Add(id));
        // Puts the secondary quest in the log first, so that the empty log checked below proves it
        // was removed, whereas quest 1 was never added.
        world.Log.AddQuest(new QuestReference(3));

        world.Log.AcceptQuest(world.Master.Find(1)!, false, false);
        world.Log.AcceptQuest(child, false, false);

        Assert.Equal((S.Completed, S.Completed), (world.Quests.GetQuestState(1), world.Quests.GetQuestState(3)));
        Assert.Empty(world.Log.quests);
        // The active quest event is still raised for quest 1, although the log never held it.
        Assert.Contains(1, raised);
    }

    [Fact]
    public void Declining_fails_the_quest_and_gives_it_the_provider_of_the_window_it_was_declined_in()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ActionCount, 3));
        var window = world.Player.AddComponent<FakeQuestWindow>();
        window.CurrentProvider = new NamedTarget("Elder", Provider: true);
        world.Log.inventory = window;
        // Gives the log a frame with the window in place before the window's events are used.
        world.Runtime.Step();
        var declined = new List<vQuest>();
        world.Log.onDeclineQuest.AddListener(declined.Add);
        world.Log.AcceptQuest(quest, false, false);
        Assert.Contains(quest, window.CurrentQuests);

        // Declines through the window's event and not through the log's own method, so the test
        // also shows that the log listens to the window.
        window.OnDeclineQuest.Invoke(quest);

        Assert.Equal(S.Failed, world.Quests.GetQuestState(1));
        Assert.False(world.Quests.IsQuestAccepted(1));
        Assert.DoesNotContain(quest, window.CurrentQuests);
        Assert.Equal(new[] { quest }, declined);
        Assert.Equal("Elder", quest.ProviderName);
    }

    [Fact]
    public void Without_a_window_quests_are_accepted_and_declined_and_the_missing_window_is_reported_once()
    {
        using var world = new QuestWorld();
        var first = world.Quest(1, vQuestType.Generic, (A.ActionCount, 3));
        var second = world.Quest(2, vQuestType.Generic, (A.ActionCount, 3));

        world.Log.AcceptQuest(first, false, false);
        world.Log.AcceptQuest(second, false, false);
        world.Log.DeclineQuest(first);

        Assert.Equal((S.Failed, S.InProgress), (world.Quests.GetQuestState(1), world.Quests.GetQuestState(2)));
        // Three calls ran without a window, yet exactly one warning may mention it.
        Assert.Single(world.Runtime.Log.Messages(LogLevel.Warning), w => w.Contains("no quest window"));
    }

    [Fact]
    public void A_start_quest_keeps_the_master_attributes_unless_the_reference_carries_as_many()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ActionCount, 2), (A.Duration, 5));
        world.Quest(2, vQuestType.Generic, (A.ActionCount, 2), (A.Duration, 5));
        // The master quests carry two attributes each. Three in the reference do not match that
        // count, so quest 1 keeps the master's 2 and 5; two do match, so quest 2 takes 9 and 1.
        var three = new List<vQuestAttribute> { new(A.ActionCount, 9), new(A.Duration, 1), new(A.Parallel, 1) };
        var two = new List<vQuestAttribute> { new(A.ActionCount, 9), new(A.Duration, 1) };

        world.Log.AddQuest(new QuestReference(1) { attributes = three });
        world.Log.AddQuest(new QuestReference(2) { attributes = two });
        // Id 2 is already in the log and id 99 is not in the master list, so neither of these
        // calls adds anything.
        world.Log.AddQuest(new QuestReference(2));
        world.Log.AddQuest(new QuestReference(99));

        Assert.Equal(new[] { 1, 2 }, world.Log.quests.Select(q => q.id));
        Assert.Equal(new[] { 2, 5 }, world.Log.quests[0].attributes.Select(a => a.value));
        Assert.Equal(new[] { 9, 1 }, world.Log.quests[1].attributes.Select(a => a.value));
        Assert.Equal("Quest1", world.Log.quests[0].Name);
    }

    [Fact]
    public void The_countdown_counts_real_seconds_only_while_the_game_runs_and_its_quest_is_tracked_and_fails_it_when_time_is_up()
    {
        using var world = new QuestWorld();
        // With ScriptedCountDownEnabled at 0 the clock starts on acceptance; without that
        // attribute it would wait for a CountDown call.
        var timed = world.Quest(1, vQuestType.Gather, (A.QuestAmount, 3), (A.Duration, 2), (A.ScriptedCountDownEnabled, 0));
        timed.Name = "Race";
        world.Quest(2, vQuestType.Generic, (A.ActionCount, 5));
        var lines = ShowLines(world);
        world.Log.AcceptQuest(timed);
        Assert.Equal(1, world.Quests.ActiveQuest);

        world.Runtime.StepSeconds(1);
        float counted = world.Quests.GetElapsedDuration(1);
        Assert.InRange(counted, 0.95f, 1.02f);
        Assert.Matches(@"^Race : Objective 1 0/3 00:01:\d{3}$", lines.Staying.Single());
        // a herb picked while the clock runs shows in the line, with the clock after it
        world.Hold(QuestWorld.Herb, 1);
        world.Log.UpdateQuest(timed);
        world.Runtime.Step();
        // One more frame can take the remaining time just below a second, so the clock may read
        // 00:01 or 00:00.
        Assert.Matches(@"^Race : Objective 1 1/3 00:0[01]:\d{3}$", lines.Staying.Single());

        counted = world.Quests.GetElapsedDuration(1);
        world.Runtime.Time.TimeScale = 0;
        world.Runtime.StepSeconds(5);
        Assert.Equal(counted, world.Quests.GetElapsedDuration(1));

        world.Runtime.Time.TimeScale = 1;
        // Tracking another quest stops the clock of quest 1 although that quest is still in
        // progress.
        world.Quests.activeQuestID = 2;
        world.Runtime.StepSeconds(5);
        Assert.Equal(counted, world.Quests.GetElapsedDuration(1));

        world.Quests.activeQuestID = 1;
        // At least 0.95 seconds are already counted, and 1.2 more go past the limit of 2.
        world.Runtime.StepSeconds(1.2f);
        Assert.Equal(S.Failed, world.Quests.GetQuestState(1));
        Assert.Contains("Race : Failed", lines.Fading);
    }

    [Fact]
    public void Starting_a_second_countdown_stops_the_first_which_keeps_its_time()
    {
        using var world = new QuestWorld();
        var parent = world.Quest(1, vQuestType.Multiple);
        var a = world.Quest(2, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 30));
        var b = world.Quest(3, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 30));
        world.Children(parent, a, b);
        world.Set(1, S.InProgress, true);
        world.Set(2, S.InProgress, true);
        world.Set(3, S.InProgress, true);
        // The parent is the active quest, and the clocks of its secondary quests count all the
        // same.
        world.Quests.activeQuestID = 1;

        world.Log.StartCountDown(2);
        world.Runtime.StepSeconds(1);
        world.Log.StartCountDown(3);
        world.Runtime.StepSeconds(1);

        // Quest 2 ran during the first second only; had its countdown gone on beside the second
        // one, it would read about 2.
        Assert.InRange(world.Quests.GetElapsedDuration(2), 0.95f, 1.02f);
        Assert.InRange(world.Quests.GetElapsedDuration(3), 0.95f, 1.02f);
    }

    [Fact]
    public void A_scripted_countdown_needs_the_quest_accepted_and_starts_only_with_the_flag()
    {
        using var world = new QuestWorld();
        // Carries no ScriptedCountDownEnabled, which counts as on, so its clock waits for an
        // explicit CountDown call.
        var scripted = world.Quest(1, vQuestType.Generic, (A.Duration, 30));
        var byState = world.Quest(2, vQuestType.Generic, (A.Duration, 30), (A.ScriptedCountDownEnabled, 0));

        var error = Assert.Throws<InvalidOperationException>(() => world.Log.CountDown(scripted));
        Assert.Equal("Quest needs to be accepted before countdown is started", error.Message);

        world.Set(1, S.InProgress, true);
        world.Set(2, S.InProgress, true);
        world.Quests.activeQuestID = 1;
        world.Log.CountDown(byState);
        world.Runtime.StepSeconds(0.5f);
        // Being accepted and active is not enough: the clock of quest 1 stays at 0 until CountDown
        // is called for it.
        Assert.Equal(0, world.Quests.GetElapsedDuration(1));
        world.Log.CountDown(scripted);
        world.Runtime.StepSeconds(0.5f);
        Assert.True(world.Quests.GetElapsedDuration(1) > 0);
    }

    [Fact]
    public void Loading_a_game_shows_the_active_quest_again_and_restarts_the_countdowns_that_ran()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 30));
        world.Set(1, S.InProgress, true);
        // Stands for 10 seconds counted before the save; the result near 11 shows that the clock
        // goes on from there and does not begin again at zero.
        world.Quests.UpdateElapsedDuration(1, 10);
        world.Quests.activeQuestID = 1;

        world.Quests.ForceStartQuests();
        world.Runtime.StepSeconds(1);

        Assert.InRange(world.Quests.GetElapsedDuration(1), 10.95f, 11.02f);
    }
}
