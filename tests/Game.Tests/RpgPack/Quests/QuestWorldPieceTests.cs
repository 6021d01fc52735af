/*
 * Tests the scene components that lead a player's actions to the quest registry: targets, item
 * pick-ups, countdown triggers and action volumes. A test gives the component its quest, puts the
 * record into a state and then calls the trigger method itself, with no physics contact needed.
 * Delays, arriving items and countdowns need time, so the runtime is stepped before results are
 * read. For action volumes, NoticeBoard builds the volume, Listener puts vGenericQuestAction on
 * the player, and PressE or a delay makes it act.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

public class QuestWorldPieceTests
{
    /// <summary>
    /// Reuses a collider the object already has, so calling it again for the same object returns
    /// that one and adds no second.
    /// </summary>
    private static Collider Body(SceneObject owner) => owner.GetComponent<Collider>() ?? owner.AddComponent<SphereCollider>();

    [Fact]
    public void A_target_evaluates_its_quest_as_the_one_that_acted_but_leaves_a_failed_quest_alone()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Discover);
        var well = new SceneObject("Well").AddComponent<vQuestTarget>();
        well.quest = quest;
        var raised = new List<IQuestTarget?>();
        well.onProviderVendorTargetActionEvent.AddListener((_, _, t) => raised.Add(t));

        // The failed state comes first, on the same target and listener. The empty list then shows
        // that the event was held back, since the second action does raise it.
        world.Set(1, S.Failed, false);
        well.OnTargetAction();
        Assert.Empty(raised);

        world.Set(1, S.InProgress, true);
        well.OnTargetAction();
        Assert.Equal(S.Completed, world.Quests.GetQuestState(1));
        // The target passes itself along as the one that acted, which is what completes a Discover
        // quest; a null target would leave it in progress.
        Assert.Equal(new IQuestTarget?[] { well }, raised);
    }

    /// <summary>
    /// The player holds 1 herb and the pick-up carries 2, just enough for the 3 required.
    /// Evaluating before those 2 arrive would see 1 of 3, so completion after a single pick-up
    /// shows that the evaluation waits for them.
    /// </summary>
    [Fact]
    public void A_quest_pick_up_hands_its_items_over_and_counts_them_once_they_have_arrived()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Gather, (A.QuestAmount, 3));
        world.Set(1, S.InProgress, true);
        world.Hold(QuestWorld.Herb, 1);
        var herb = new SceneObject("Herb1");
        new SceneObject("Model", herb.Transform);
        herb.AddComponent<SphereCollider>().IsTrigger = true;
        var items = herb.AddComponent<ItemCollection>();
        items.items.Add(new ItemRef(QuestWorld.Herb, 2));
        herb.AddComponent<ItemPickup>().AutoAction = true;
        herb.AddComponent<vQuestTarget>().quest = quest;
        var pickUp = herb.AddComponent<vQuestItemCollection>();
        world.Runtime.Step();
        // Counts pieces, not entries: the collection has one entry with an amount of 2.
        Assert.Equal(2, pickUp.amountInCollection);

        herb.GetComponent<ItemPickup>()!.OnTriggerEnter(Body(world.Player));
        // Checked before another frame runs: the model disappears at once, while the herb object
        // lives on until its items have been handed over.
        Assert.False(herb.Transform.GetChild(0).SceneObject.ActiveSelf);
        world.Runtime.StepFrames(3);

        Assert.Equal(3, world.Items.GetAmount(QuestWorld.Herb));
        Assert.Equal(S.Completed, world.Quests.GetQuestState(1));
        Assert.True(herb.IsDestroyed);
    }

    /// <summary>
    /// Null leaves the attribute off the quest altogether, and that behaves like 1. An explicit 0
    /// turns the trigger off, and then it isn't marked as triggered either.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_countdown_trigger_starts_the_countdown_once_when_the_countdown_is_scripted(int? scripted, bool starts)
    {
        using var world = new QuestWorld();
        // ActionCount 5 keeps a single counted action from completing the quest, so that it can
        // stay in progress while the time is measured.
        var quest = scripted is { } value
            ? world.Quest(1, vQuestType.Generic, (A.Duration, 30), (A.ActionCount, 5), (A.ScriptedCountDownEnabled, value))
            : world.Quest(1, vQuestType.Generic, (A.Duration, 30), (A.ActionCount, 5));
        world.Set(1, S.InProgress, true);
        world.Quests.activeQuestID = 1;
        var trigger = new SceneObject("Start line").AddComponent<vTriggerCountDown>();
        trigger.quest = quest;
        world.Runtime.Step();

        trigger.Fire(world.Player);
        world.Runtime.StepSeconds(0.5f);

        // Elapsed time serves as the sign of a running countdown: it stays at 0 unless something
        // advances it during the half second above.
        Assert.Equal(starts, world.Quests.GetElapsedDuration(1) > 0);
        Assert.Equal(starts, trigger.triggered);
    }

    /// <summary>
    /// Keeps the two halves of a notice board together: the listener is handed the collider, while
    /// the assertions look at the volume.
    /// </summary>
    private sealed class Board
    {
        public required vTriggerGenericQuestAction Volume;
        public required Collider Collider;
    }

    /// <summary>
    /// The board isn't stepped here, so a test can finish its setup first. Without arguments the
    /// volume waits for the button and acts without delay.
    /// </summary>
    private static Board NoticeBoard(QuestWorld world, vQuest quest, vQuestTriggerType type, bool auto = false, float delay = 0)
    {
        var board = new SceneObject("NoticeBoard") { Tag = "questAction" };
        var volume = board.AddComponent<vTriggerGenericQuestAction>();
        volume.quest = quest;
        volume.triggerType = type;
        volume.autoAction = auto;
        volume.ActionDelay = delay;
        return new Board { Volume = volume, Collider = Body(board) };
    }

    /// <summary>
    /// The step gives the new component a frame on the player before a test reports a collider to
    /// it. Call it after the quests and records are in place.
    /// </summary>
    private static vGenericQuestAction Listener(QuestWorld world)
    {
        var listener = world.Player.AddComponent<vGenericQuestAction>();
        world.Runtime.Step();
        return listener;
    }

    /// <summary>
    /// Taps the key, lets one frame see it and then begins a new input frame, so that one call
    /// stands for one press and doesn't leak into later steps.
    /// </summary>
    private static void PressE(QuestWorld world, Key key = Key.E)
    {
        world.Runtime.Input.Tap(key);
        world.Runtime.Step();
        world.Runtime.Input.BeginFrame();
    }

    /// <summary>
    /// Failure works on a quest that was never accepted, and Complete on such a quest ends as
    /// NotAcceptedButComplete. ActionCount 5 keeps the accepting kinds at InProgress instead of
    /// completing straight away.
    /// </summary>
    [Theory]
    [InlineData(vQuestTriggerType.AcceptOnly, S.InProgress)]
    [InlineData(vQuestTriggerType.AcceptAndCountDown, S.InProgress)]
    [InlineData(vQuestTriggerType.Failure, S.Failed)]
    [InlineData(vQuestTriggerType.Complete, S.NotAcceptedButComplete)]
    public void The_action_button_in_a_volume_does_what_the_volume_says_once(vQuestTriggerType type, S expected)
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 60));
        var board = NoticeBoard(world, quest, type);
        var listener = Listener(world);

        listener.OnTriggerEnter(board.Collider);
        world.Runtime.StepFrames(2);
        // Two frames inside the volume without a press must do nothing; otherwise the press below
        // would prove nothing.
        Assert.Equal(S.NotStarted, world.Quests.GetQuestState(1));
        PressE(world);

        Assert.Equal(expected, world.Quests.GetQuestState(1));
        Assert.True(board.Volume.triggeredOnce);
        // the countdown runs only for the kind that asks for it
        world.Runtime.StepSeconds(0.5f);
        // The quest has a Duration of 60 in each row, so a limit alone doesn't start the clock:
        // with AcceptOnly the elapsed time stays 0.
        Assert.Equal(type == vQuestTriggerType.AcceptAndCountDown, world.Quests.GetElapsedDuration(1) > 0);
    }

    /// <summary>
    /// One volume is used for all three presses. Its reaction to PadY at the end shows that the
    /// earlier keys were refused, not that the volume was out of reach or used up.
    /// </summary>
    [Fact]
    public void The_pad_Y_button_is_the_action_button_too_and_other_keys_are_not()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ActionCount, 5));
        var board = NoticeBoard(world, quest, vQuestTriggerType.AcceptOnly);
        var listener = Listener(world);
        listener.OnTriggerEnter(board.Collider);

        PressE(world, Key.A);
        Assert.False(board.Volume.triggeredOnce);
        // A jumps on a pad: a use must not also be a jump
        PressE(world, Key.PadA);
        Assert.False(board.Volume.triggeredOnce);
        PressE(world, Key.PadY);
        Assert.True(board.Volume.triggeredOnce);
    }

    /// <summary>
    /// With a delay of 1 second nothing has happened after about 0.5, and the quest has started
    /// after about 1.1. The player leaves after the first frame, so the pending action must not
    /// depend on the listener still holding the volume.
    /// </summary>
    [Fact]
    public void An_automatic_volume_fires_by_itself_after_its_delay_even_when_the_player_has_left()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Generic, (A.ActionCount, 5));
        var board = NoticeBoard(world, quest, vQuestTriggerType.AcceptOnly, auto: true, delay: 1);
        var listener = Listener(world);

        listener.OnTriggerEnter(board.Collider);
        world.Runtime.Step();
        listener.OnTriggerExit(board.Collider);
        world.Runtime.StepSeconds(0.5f);
        Assert.Equal(S.NotStarted, world.Quests.GetQuestState(1));
        world.Runtime.StepSeconds(0.6f);

        Assert.Equal(S.InProgress, world.Quests.GetQuestState(1));
        // Leaving has cleared the listener's current volume, and the late action must not put it
        // back.
        Assert.Null(listener.genericQuestTriggerAction);
    }

    /// <summary>
    /// Quests 1 and 2 have no parent in common, so quest 2's volume is blocked while quest 1 is on
    /// the clock.
    /// </summary>
    [Fact]
    public void A_volume_for_another_tree_waits_while_a_timed_quest_runs_and_never_fires_for_a_completed_quest()
    {
        using var world = new QuestWorld();
        world.Quest(1, vQuestType.Generic, (A.ActionCount, 5), (A.Duration, 60));
        var other = world.Quest(2, vQuestType.Generic, (A.ActionCount, 5));
        var done = world.Quest(3, vQuestType.Generic);
        world.Set(1, S.InProgress, true);
        world.Set(3, S.Completed, true);
        // Elapsed time above zero is what makes the timed quest count as running; without it the
        // volume wouldn't be held back.
        world.Quests.UpdateElapsedDuration(1, 1);
        world.Quests.activeQuestID = 1;
        var board = NoticeBoard(world, other, vQuestTriggerType.AcceptOnly);
        var listener = Listener(world);
        listener.OnTriggerEnter(board.Collider);

        PressE(world);
        Assert.False(board.Volume.triggeredOnce);

        // Ending the timed quest frees the volume. The player never left it, so the second press
        // works without entering again.
        world.Set(1, S.Completed, true);
        PressE(world);
        Assert.Equal(S.InProgress, world.Quests.GetQuestState(2));

        // Quest 3 is completed from the start and no timed quest is running any more, so its own
        // state is what stops this volume.
        var finished = NoticeBoard(world, done, vQuestTriggerType.Complete);
        listener.OnTriggerEnter(finished.Collider);
        PressE(world);
        Assert.False(finished.Volume.triggeredOnce);
    }
}
