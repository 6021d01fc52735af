/*
 * Runs one gather quest from acceptance to reward on a LevelRig player, where the rule tests use
 * recording hooks. The quest and its item go into the lists first, then the log is added and given
 * its master list, and after a frame the registry is fetched. Adding herbs doesn't evaluate the
 * quest by itself in this test, so each addition is followed by UpdateQuest.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.Tests.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.UI;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Quests;

/// <summary>The quest system on the add-on's real player: level manager, item manager and HUD, no stand-ins.</summary>
public class QuestRewardWiringTests
{
    /// <summary>
    /// The quest wants 3 herbs. With 2 held the first evaluation shows 2/3 Herb, and with the third
    /// the next one completes it, giving 30 experience and one sword.
    /// </summary>
    [Fact]
    public void Completing_a_quest_fills_the_experience_bar_grants_the_reward_and_lists_it_on_the_HUD()
    {
        using var rig = new LevelRig();
        var rewards = ItemCollectionDisplay.Create(Widgets.Canvas("Rewards").Transform);
        rig.Items.ItemListData!.items.Add(new InventoryItem { id = 7, name = "Herb", maxStack = 99 });
        var master = new vQuestListData { Name = "Quests" };
        // Find(7) works here because the herb was added to the item list just above; the quest
        // holds the item it returns.
        var quest = new vQuest { Name = "Herbs", id = 1, type = vQuestType.Gather, gatherItem = rig.Items.ItemListData.Find(7), rewardItemListData = rig.Items.ItemListData };
        quest.attributes.Add(new vQuestAttribute(A.QuestAmount, 3));
        quest.attributes.Add(new vQuestAttribute(A.ExperienceGained, 30));
        quest.rewardItemReferenceList.Add(new ItemRef(LevelRig.Sword, 1));
        master.quests.Add(quest);
        var log = rig.Player.SceneObject.AddComponent<vQuestManager>();
        log.keepAcrossSceneLoads = false;
        log.questListData = master;
        rig.Runtime.Step();
        var quests = vQuestSystemManager.Instance;
        quests.UpdateQuestAccepted(1, true);

        rig.Items.AddItem(new ItemRef(7, 2));
        quests.UpdateQuest(1, null, null);
        Assert.Equal("2/3 Herb", rig.Messages.LastText);

        rig.Items.AddItem(new ItemRef(7, 1));
        quests.UpdateQuest(1, null, null);

        Assert.Equal(S.Completed, quests.GetQuestState(1));
        Assert.Equal(30, rig.Manager.CurrentExperience);
        // The experience text has to be the latest message, replacing the 2/3 Herb line.
        Assert.Equal("30 XP Gained", rig.Messages.LastText);
        Assert.Equal(1, rig.Items.GetAmount(LevelRig.Sword));
        Assert.Equal("Rewarded : 1 Sword", rewards.LastText);
    }
}
