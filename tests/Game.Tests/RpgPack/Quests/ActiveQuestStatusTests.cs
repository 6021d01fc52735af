/*
 * Checks what the quest display on the HUD says, and which quest is active, as quests progress,
 * fail or change places. A test builds quests in a QuestWorld, creates a display, sets the states
 * and the active quest, and then either calls the quest log or raises onActiveQuestChanged itself.
 * The outcome is read from the display's lines, Objective for what stays and Custom for the
 * passing reports, and from ActiveQuest, where -1 means none.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class ActiveQuestStatusTests
{
    /// <summary>
    /// The display is never handed to the world; it picks up the changes by itself. It therefore
    /// has to exist before the call or event whose lines are checked.
    /// </summary>
    private static vQuestStatusDisplay Display() => vQuestStatusDisplay.Create(Widgets.Canvas("Hud").Transform);

    /// <summary>
    /// 75.25 seconds are 1 minute, 15 seconds and 250 milliseconds. 5400 stay 90 minutes instead of
    /// becoming hours, and time below zero reads as zero.
    /// </summary>
    [Theory]
    [InlineData(75.25f, "01:15:250")]
    [InlineData(5400f, "90:00:000")]
    [InlineData(0.5f, "00:00:500")]
    [InlineData(-1f, "00:00:000")]
    public void The_time_left_reads_minutes_seconds_and_milliseconds_with_all_the_minutes(float seconds, string expected) =>
        Assert.Equal(expected, vQuestDisplayElement.FormatRemaining(seconds));

    /// <summary>
    /// The provider being the target as well makes it a return; a different target is somebody to
    /// go to.
    /// </summary>
    [Theory]
    // provider, target, turn-in line
    [InlineData("Elder", "Elder", "Return to Elder.")]
    [InlineData("Elder", "Smith", "Go to Smith.")]
    public void A_quest_waiting_for_its_reward_says_where_to_turn_it_in(string provider, string target, string line)
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.AutoComplete, 0));
        quest.Name = "Errand";
        quest.providerName = provider;
        quest._targetName = target;
        var display = Display();
        world.Set(1, S.InProgress, true);
        world.Quests.activeQuestID = 1;

        // With AutoComplete at 0 the finished quest does not close itself: this call takes it from
        // InProgress to PendingReward, and that state brings up the turn-in line.
        world.Log.UpdateQuest(quest);

        Assert.Equal(S.PendingReward, world.Quests.GetQuestState(1));
        Assert.Equal(new[] { line }, display.Lines(QuestDisplayComponent.Objective));
        Assert.Equal(new[] { "Errand Updated" }, display.Lines(QuestDisplayComponent.Custom));
    }

    [Fact]
    public void A_running_timed_quest_keeps_the_active_quest_and_others_are_reported_only_as_fading_lines_when_asked()
    {
        using var world = new QuestWorld();
        // The Duration makes this quest a timed one, and that is what lets it hold its place
        // against quest 2.
        var timed = world.Quest(1, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 60));
        timed.Name = "Race";
        var other = world.Quest(2, vQuestType.Generic, (A.ActionCount, 5));
        other.Name = "Chores";
        var display = Display();
        world.Set(1, S.InProgress, true);
        world.Set(2, S.InProgress, true);
        world.Quests.activeQuestID = 1;

        // The second argument asks for a report. It is false here, so quest 2 neither becomes
        // active nor leaves a line.
        world.Quests.onActiveQuestChanged.Invoke(2, false, false, true);
        Assert.Equal(1, world.Quests.ActiveQuest);
        Assert.Empty(display.Lines(QuestDisplayComponent.Custom));

        world.Quests.onActiveQuestChanged.Invoke(2, true, true, true);
        Assert.Equal(1, world.Quests.ActiveQuest);
        // the accepted line names the quest that stayed active
        Assert.Equal(new[] { "Race : Accepted " }, display.Lines(QuestDisplayComponent.Custom));

        // With the third argument false the report is an update, and it names quest 2 itself.
        world.Quests.onActiveQuestChanged.Invoke(2, true, false, false);
        // Contains, because the accepted line may not have faded yet.
        Assert.Contains("Chores : Updated", display.Lines(QuestDisplayComponent.Custom));
    }

    [Fact]
    public void Making_another_quest_active_clears_the_staying_lines_and_shows_its_secondary_quests()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ActionCount, 5));
        var parent = world.Quest(2, vQuestType.Multiple);
        var child = world.Quest(3, vQuestType.Generic, (A.ActionCount, 4));
        child.Name = "Fetch";
        child.objective = "Carry water";
        world.Children(parent, child);
        var display = Display();
        foreach (int id in new[] { 1, 2, 3 }) world.Set(id, S.InProgress, true);
        // One of the four actions is done, which gives the "1/4" in the expected line.
        world.Record(3).currentActionCount = 1;
        world.Quests.onActiveQuestChanged.Invoke(1, true, false, true);
        // The line of quest 1 must be there first, or its absence below would prove nothing.
        Assert.Single(display.Lines(QuestDisplayComponent.Objective));

        // The event names the child, but its parent, quest 2, becomes active. The objective lines
        // then list the children as name, objective and count.
        world.Quests.onActiveQuestChanged.Invoke(3, true, false, true);

        Assert.Equal(2, world.Quests.ActiveQuest);
        Assert.Equal(new[] { "Fetch : Carry water 1/4" }, display.Lines(QuestDisplayComponent.Objective));
    }

    [Fact]
    public void A_secondary_quest_failing_its_parent_makes_the_parent_line_end_in_Failed()
    {
        using var world = new QuestWorld();
        var parent = world.Quest(1, vQuestType.Multiple);
        parent.Name = "Tour";
        world.Children(parent, world.Quest(2, vQuestType.Generic, (A.HasImpactOnParent, 1)));
        var display = Display();
        world.Set(1, S.InProgress, true);
        // The child alone is failed and the parent stays in progress, so "Failed" in the parent's
        // line has to come from HasImpactOnParent.
        world.Set(2, S.Failed, false);
        world.Quests.activeQuestID = 1;

        world.Quests.onActiveQuestChanged.Invoke(1, true, false, false);

        Assert.Equal(new[] { "Tour : Failed" }, display.Lines(QuestDisplayComponent.Custom));
    }

    /// <summary>
    /// Quests 3 and 4 are both running; 3 is expected because it comes next after 1. Without the
    /// option no quest is active afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, -1)]
    public void When_the_active_quest_fails_its_trackers_are_restored_and_the_next_quest_follows_if_asked(bool goToNext, int next)
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ActionCount, 5));
        world.Quest(3, vQuestType.Generic, (A.ActionCount, 5));
        world.Quest(4, vQuestType.Generic, (A.ActionCount, 5));
        var gate = new SceneObject("Gate");
        gate.AddComponent<vQuestTracker>().questID = 1;
        world.Log.goToNextQuestInListOnFailure = goToNext;
        foreach (int id in new[] { 1, 3, 4 }) world.Set(id, S.InProgress, true);
        world.Quests.activeQuestID = 1;
        // A frame runs with the gate still active, so its tracker has been in play before the gate
        // is switched off.
        world.Runtime.Step();
        gate.SetActive(false);

        world.Log.DeclineQuest(world.Master.Find(1)!);

        // Nothing in the test turns the gate on again, so declining the quest must have restored
        // it.
        Assert.True(gate.ActiveSelf);
        Assert.Equal(next, world.Quests.ActiveQuest);
    }

    [Fact]
    public void A_quest_that_moves_the_player_on_failure_needs_a_reload_location()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ActionCount, 5), (A.ReloadAtSpecifiedLocationOnDecline, 1));
        // Quest 2 differs from quest 1 in having a location set, which isolates the missing
        // location as the cause of the error.
        world.Quest(2, vQuestType.Generic, (A.ActionCount, 5), (A.ReloadAtSpecifiedLocationOnDecline, 1)).reloadLocationOnDecline = new Vector3(4, 0, 9);
        world.Set(1, S.InProgress, true);
        world.Set(2, S.InProgress, true);

        world.Quests.activeQuestID = 1;
        world.Log.DeclineQuest(quest);
        Assert.Contains("Unable to find reload location", world.Errors);
        // Without a location the decline stops early and quest 1 stays active, so the second half
        // has to set the active quest itself.
        Assert.Equal(1, world.Quests.ActiveQuest);

        world.Quests.activeQuestID = 2;
        world.Log.DeclineQuest(world.Master.Find(2)!);
        Assert.Equal(new Vector3(4, 0, 9), world.Player.Transform.Position);
    }
}
