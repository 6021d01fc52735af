/*
 * Checks which quests a giver offers and what pressing the action key does at a giver or a vendor.
 * A press either turns in one quest waiting there and opens no page, or opens the offer or the
 * stock. Quest states are set directly after the first frame, which spares the tests from playing
 * the quests through. The window's page and the quest states together show which of the two
 * happened.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Vendors;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Givers;

public class ProviderTests
{
    [Fact]
    public void A_quest_is_offered_from_the_moment_all_its_prerequisites_are_completed()
    {
        using var g = new GiverWorld();
        g.Given(1, vQuestType.Generic);
        var chained = g.Given(2, vQuestType.Generic);
        // Quest 3 exists in the world but isn't given by this giver, so it can serve as a
        // prerequisite without ever showing up in the offer.
        g.World.Quest(3, vQuestType.Generic);
        chained.dependencyQuestListData = g.World.Master;
        chained.dependencyQuestReferenceList.Add(new QuestReference(1));
        chained.dependencyQuestReferenceList.Add(new QuestReference(3));
        g.Start();

        Assert.Equal(new[] { 1 }, g.Giver.QuestsProvided.Select(q => q.id));
        g.World.Set(1, S.Completed, accepted: true);
        // One prerequisite completed and one in progress isn't enough. Quest 1 stays in the list
        // although it is completed, so the list doesn't depend on a quest's own state here.
        g.World.Set(3, S.InProgress, accepted: true);
        Assert.Equal(new[] { 1 }, g.Giver.QuestsProvided.Select(q => q.id));
        g.World.Set(3, S.Completed, accepted: true);
        Assert.Equal(new[] { 1, 2 }, g.Giver.QuestsProvided.Select(q => q.id));
    }

    /// <summary>
    /// A turn-in happens only in the first row: the quest is pending, its target is this giver and
    /// it doesn't complete by itself. Changing any one of these leaves the state alone and opens
    /// the offer, while external handling opens no page at all.
    /// </summary>
    public static TheoryData<string, S, string, bool, bool, S, InventoryPage> Actions => new()
    {
        // case, state of the giver's quest, its turn-in target, auto-complete, handled externally → its state after E, the page opened
        { "waiting here for its reward", S.PendingReward, "Giver", false, false, S.Completed, InventoryPage.None },
        { "waiting for its reward elsewhere", S.PendingReward, "Ruins", false, false, S.PendingReward, InventoryPage.QuestProvider },
        { "turned in already", S.Completed, "Giver", false, false, S.Completed, InventoryPage.QuestProvider },
        { "in progress", S.InProgress, "Giver", false, false, S.InProgress, InventoryPage.QuestProvider },
        { "in progress, handled by the scene", S.InProgress, "Giver", false, true, S.InProgress, InventoryPage.None },
        { "completing by itself", S.PendingReward, "Giver", true, false, S.PendingReward, InventoryPage.QuestProvider },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_action_turns_in_a_quest_waiting_here_or_else_opens_the_offer(string @case, S state, string target, bool autoComplete, bool external, S after, InventoryPage page)
    {
        using var g = new GiverWorld();
        // Naming the attributes argument skips the target type, which stays a quest provider.
        g.Given(1, vQuestType.Generic, target, attributes: (A.AutoComplete, autoComplete ? 1 : 0));
        g.Giver.questsHandledExternally = external;
        int externalCalls = 0;
        // Counts the calls to show that the scene's handler runs exactly once when it is in charge
        // and not at all otherwise.
        g.Giver.ManageQuestExternally.AddListener(() => externalCalls++);
        g.Start();
        g.World.Set(1, state, accepted: true);
        g.Quests.activeQuestID = 1;

        g.Giver.DoAction();

        // Passes the row's description as the message, so a failure names its case.
        Assert.True(after == g.Quests.GetQuestState(1), @case);
        Assert.Equal(page, g.Window.Page);
        Assert.Equal(external ? 1 : 0, externalCalls);
        if (page == InventoryPage.QuestProvider) Assert.Same(g.Giver, g.Window.Provider);
    }

    [Fact]
    public void A_quest_is_turned_in_once_and_the_next_press_opens_the_offer()
    {
        using var g = new GiverWorld();
        g.Given(1, vQuestType.Generic, "Giver", attributes: (A.AutoComplete, 0));
        g.Given(2, vQuestType.Generic, "Giver", attributes: (A.AutoComplete, 0));
        g.Start();
        g.World.Set(1, S.PendingReward, accepted: true);
        g.World.Set(2, S.PendingReward, accepted: true);
        // Quest 2 is active although quest 1 was added first, so the first press shows that the
        // active quest goes first and that one press turns in one quest.
        g.Quests.activeQuestID = 2;

        g.Giver.DoAction();
        Assert.Equal((S.PendingReward, S.Completed), (g.Quests.GetQuestState(1), g.Quests.GetQuestState(2)));
        Assert.Equal(InventoryPage.None, g.Window.Page);

        // a quest waiting here that is not the active one is not left hanging either
        g.Giver.DoAction();
        Assert.Equal(S.Completed, g.Quests.GetQuestState(1));

        // Quest 2 goes back to waiting after it was turned in, and the press now opens the offer
        // instead of completing it again. The turn-in is therefore remembered apart from the
        // quest's state.
        g.World.Set(2, S.PendingReward, accepted: true);
        g.Giver.DoAction();
        Assert.Equal(S.PendingReward, g.Quests.GetQuestState(2));
        Assert.Equal(InventoryPage.QuestProvider, g.Window.Page);
    }

    [Fact]
    public void A_vendor_takes_in_its_waiting_quest_on_the_first_press_and_opens_its_stock_on_the_next()
    {
        using var g = new GiverWorld();
        // The giver hands this quest out, but its target is the merchant and of the vendor type,
        // so the turn-in belongs to the vendor.
        g.Given(1, vQuestType.Generic, "Merchant", vQuestTargetType.vItemSeller, (A.AutoComplete, 0));
        // The vendor keeps its own list of quest references, apart from the giver's.
        g.Vendor.vendorQuests.Add(new QuestReference(1));
        g.Start();
        g.World.Set(1, S.PendingReward, accepted: true);

        g.Vendor.DoAction();
        Assert.Equal(S.Completed, g.Quests.GetQuestState(1));
        Assert.Equal(InventoryPage.None, g.Window.Page);

        g.Vendor.DoAction();
        Assert.Equal(InventoryPage.Vendor, g.Window.Page);
        Assert.Same(g.Vendor, g.Window.Vendor);
    }
}
