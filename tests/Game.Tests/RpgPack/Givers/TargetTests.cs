/*
 * Checks the scene objects that move a quest forward: a place to discover, an area to escort
 * objects into and a creature to kill. The tests call the trigger methods directly with hand-made
 * colliders, so no physics contact is needed, and the kill goes through the creature's health.
 * Each target gets its quest before the first step, and the quest is put in progress after it.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Givers;

public class TargetTests
{
    /// <summary>
    /// Returns the collider because that is what the trigger methods receive; the tag sits on the
    /// object that carries it.
    /// </summary>
    private static Collider Body(string name, string tag, Transform? parent = null)
    {
        var body = new SceneObject(name, parent) { Tag = tag };
        return body.AddComponent<SphereCollider>();
    }

    /// <summary>
    /// The quest is assigned right after the component is added, so it is in place when the first
    /// step runs.
    /// </summary>
    private static T Target<T>(QuestWorld world, vQuest quest, string name) where T : vQuestTarget, new()
    {
        var target = new SceneObject(name).AddComponent<T>();
        target.quest = quest;
        return target;
    }

    [Fact]
    public void A_discovery_fires_once_for_the_player_while_its_quest_is_in_progress()
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Discover);
        var ruins = Target<vDiscoverQuestTarget>(world, quest, "Ruins");
        world.Runtime.Step();
        var player = world.Player.AddComponent<SphereCollider>();

        // While the quest isn't started even the player has no effect, and the target must not
        // mark itself as triggered, or the later visit would be lost.
        ruins.OnTriggerEnter(Body("Wolf", "Untagged"));
        ruins.OnTriggerEnter(player);
        Assert.Equal((S.NotStarted, false), (world.Quests.GetQuestState(1), ruins.triggered));

        world.Set(1, S.InProgress, accepted: true);
        ruins.OnTriggerEnter(Body("Wolf", "Untagged"));
        Assert.Equal(S.InProgress, world.Quests.GetQuestState(1));
        ruins.OnTriggerEnter(player);
        Assert.Equal((S.Completed, true), (world.Quests.GetQuestState(1), ruins.triggered));
    }

    /// <summary>
    /// With false, a sheep that leaves stays counted, so its return adds nothing: 1, 1, 1, then 2
    /// with the second sheep. With true, leaving takes it off again: 1, 0, 1, 2. The last row shows
    /// that leaving without having entered stays at 0 and that entering twice counts once.
    /// </summary>
    [Theory]
    // may objects leave the area, what happens in turn (+ in, - out; a or b), the counts after each step
    [InlineData(false, "+a -a +a +b", new[] { 1, 1, 1, 2 })]
    [InlineData(true, "+a -a +a +b", new[] { 1, 0, 1, 2 })]
    [InlineData(true, "-a +a +a", new[] { 0, 1, 1 })]
    public void An_escort_counts_each_tagged_object_once_while_it_is_in_the_area(bool cannotLeave, string steps, int[] counts)
    {
        using var world = new QuestWorld();
        var quest = world.Quest(1, vQuestType.Escort, (A.QuestAmount, 2), (A.TargetCannotLeaveArea, cannotLeave ? 1 : 0));
        quest.tagObjectTag = "sheep";
        var pen = Target<vEscortQuestTarget>(world, quest, "Pen");
        pen.destroyAfterEscortQuest = true;
        world.Runtime.Step();
        world.Set(1, S.InProgress, accepted: true);
        var flock = new SceneObject("Flock");
        var sheep = new Dictionary<char, Collider>
        {
            // a sheep's collider may sit on a part of it: the tagged object counts
            ['a'] = Body("Wool", "Untagged", new SceneObject("Sheep A", flock.Transform) { Tag = "sheep" }.Transform),
            ['b'] = Body("Sheep B", "sheep", flock.Transform),
        };

        var seen = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            // The first character of a step gives the direction and the second picks the sheep.
            if (step[0] == '+') pen.OnTriggerEnter(sheep[step[1]]);
            else pen.OnTriggerExit(sheep[step[1]]);
            seen.Add(world.Quests.GetTaggedCount(1));
        }
        // The dog comes after the counts are collected. In the last row, where one sheep is in,
        // counting it would reach 2 and complete the quest, so the state check below exposes a
        // wrong tag match.
        pen.OnTriggerEnter(Body("Dog", "dog"));

        Assert.Equal(counts, seen);
        bool done = counts[^1] == 2;
        Assert.Equal(done ? S.Completed : S.InProgress, world.Quests.GetQuestState(1));
        if (done)
        {
            // The count on the way to the goal must have been shown, not just the completion.
            Assert.Contains("1/2 sheep", world.Hooks.Hud);
            // The area is removed in the step after completion, not within the trigger call.
            world.Runtime.Step();
            Assert.True(pen.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(true, S.PendingReward)]
    [InlineData(false, S.Failed)]
    public void A_kill_evaluates_its_quest_with_the_weapon_the_player_holds(bool withSword, S after)
    {
        using var world = new QuestWorld();
        // Automatic completion is off, so a valid kill stops at the pending reward.
        var quest = world.Quest(1, vQuestType.Assassinate, (A.AutoComplete, 0));
        quest.killWithThis = world.Catalogue.Find(QuestWorld.Sword);
        quest._targetName = "Giver";
        var wolf = new SceneObject("Wolf Leader");
        var health = wolf.AddComponent<NpcController>();
        wolf.AddComponent<vKillQuestTarget>().quest = quest;
        world.Runtime.Step();
        world.Set(1, S.InProgress, accepted: true);
        // The player owns the sword in both cases and equips it in only one, so a weapon that is
        // merely carried must fail the quest.
        world.Hold(QuestWorld.Sword, 1);
        if (withSword) world.Equip(QuestWorld.Sword);

        // Far more damage than needed, so that a single change kills the wolf and triggers the
        // evaluation.
        health.ChangeHealth(-1000);

        Assert.Equal(after, world.Quests.GetQuestState(1));
    }
}
