/*
 * Exercises the built quest and vendor window through its slots and buttons, as a player would use
 * it. WindowWorld puts the window, a quest giver, a vendor and two currencies on top of a
 * QuestWorld, and the tests set quest states or money, open a page, submit a slot and read which
 * buttons are usable. Submitting a slot makes the choice that the Accept, Decline, Buy and Sell
 * buttons then act on. Frames are stepped after most openings and before the first use of the
 * world, so that the components can start and the pages can fill.
 */
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using A = Tovlabrin.Game.RpgPack.Quests.vQuestAttributes;
using S = Tovlabrin.Game.RpgPack.Quests.vQuestState;

namespace Tovlabrin.Game.Tests.RpgPack.Givers;

/// <summary>The quest world with the built window, a giver and a vendor selling potions for gold.</summary>
internal sealed class WindowWorld : IDisposable
{
    /// <summary>
    /// Item ids of the two coins in the catalogue. They are separate from the currency indexes 0
    /// and 1 that the coins carry as attributes.
    /// </summary>
    public const int Gold = 50, Silver = 51;
    public readonly QuestWorld World = new();

    public WindowWorld()
    {
        World.Catalogue.items.Add(Money(Gold, "Gold Coin", 0));
        World.Catalogue.items.Add(Money(Silver, "Silver Coin", 1));
        Widgets.EventSystem();
        Window = QuestVendorWindowBuilder.Build();
        // The log needs the window because accepting an offer and opening the log both work
        // through this one inventory.
        World.Log.inventory = Window;
        Giver = new SceneObject("QuestGiver").AddComponent<vQuestProvider>();
        Giver.questListData = World.Master;
        Vendor = new SceneObject("Merchant").AddComponent<vItemSeller>();
        Vendor.itemListData = World.Catalogue;
        // Ten potions, bought at 10 gold and sold back at 4. The trade test counts on the stock
        // being larger than its money can pay for, so that money sets the limit.
        Vendor.vendorItems.Add(new ItemRef(QuestWorld.Potion, 10) { attributes = { new(ItemAttributeKind.CurrencyIndexInManager, 0), new(ItemAttributeKind.BuyPriceFromVendor, 10), new(ItemAttributeKind.SellPriceToVendor, 4) } });
        // Herbs are priced but out of stock, which gives the tests an entry that cannot be bought
        // however much gold is held.
        Vendor.vendorItems.Add(new ItemRef(QuestWorld.Herb, 0) { attributes = { new(ItemAttributeKind.CurrencyIndexInManager, 0), new(ItemAttributeKind.BuyPriceFromVendor, 2), new(ItemAttributeKind.SellPriceToVendor, 1) } });
        var currencies = new SceneObject("Currencies").AddComponent<QuestSystemCurrencyManager>();
        // Gold is added before Silver so that the list positions match the indexes 0 and 1 given
        // to the coins above. The rate of 10 is what the money line shows as "1 Gold = 10 Silver".
        currencies.currencies.Add(new Currency { name = "Gold", conversionRates = { new Conversion { currency = "Silver", SellingRate = 10, BuyingRate = 10 } } });
        currencies.currencies.Add(new Currency { name = "Silver" });
        new SceneObject("Vendors").AddComponent<vVendorManager>();
    }

    private static InventoryItem Money(int id, string name, int index) => new()
    {
        id = id, name = name, type = ItemType.Currency, maxStack = 9999,
        attributes = { new ItemAttribute(ItemAttributeKind.CurrencyIndexInManager, index) },
    };

    public vCustomInventory Window { get; }
    public vQuestProvider Giver { get; }
    public vItemSeller Vendor { get; }

    /// <summary>
    /// Makes a quest and ties it to the giver from both sides: the quest carries the giver's name,
    /// and the giver's list refers to the quest's id. Quests made directly with World.Quest skip
    /// this and so are not on the giver's list.
    /// </summary>
    public vQuest Given(int id, vQuestType type, params (A, int)[] attributes)
    {
        var quest = World.Quest(id, type, attributes);
        quest.providerName = Giver.Name;
        Giver.providerQuests.Add(new QuestReference(id));
        return quest;
    }

    public void Step(int frames = 1) => World.Runtime.StepFrames(frames);

    /// <summary>
    /// Looks an object up by name in the running scenes. A missing object throws here, while a
    /// missing component comes back as null and only fails where the test uses it.
    /// </summary>
    public T Find<T>(string name) where T : class => World.Runtime.Scenes.FindObject(name)!.GetComponent<T>()!;

    /// <summary>
    /// Any page other than QuestProvider gives the quest log's display.
    /// </summary>
    public vQuestWindowDisplay Display(InventoryPage page) =>
        (page == InventoryPage.QuestProvider ? Window.questProviderPage : Window.questLogPage)!.GetComponent<vQuestWindowDisplay>()!;

    /// <summary>
    /// Single makes this throw when the page lists the quest twice or not at all, so finding a slot
    /// also checks that it is listed exactly once.
    /// </summary>
    public vQuestSlot Slot(InventoryPage page, int id) => Display(page).questWindow!.slots.Single(s => s.quest!.id == id);

    public void Dispose() => World.Dispose();
}

public class WindowTests
{
    [Fact]
    public void The_offer_greys_taken_quests_describes_rewards_and_accepting_puts_the_quest_in_the_log()
    {
        using var w = new WindowWorld();
        var herbs = w.Given(1, vQuestType.Gather, (A.QuestAmount, 3));
        herbs.description = "Bring three herbs.";
        w.World.Reward(herbs, QuestWorld.Potion, 2);
        // This reward must leave no line in the description: the text expected below names only
        // the potions.
        herbs.rewardItemReferenceList.Add(new ItemRef(404, 1));
        w.Given(2, vQuestType.Generic, (A.QuestCanBeDeclined, 1), (A.AutoComplete, 0));
        var child = w.World.Quest(3, vQuestType.Generic);
        w.World.Children(w.Given(4, vQuestType.Multiple), child);
        w.Step();
        // Taking quest 2 only after the giver has it on its list makes it the one greyed entry,
        // between quests 1 and 4 which are still free.
        w.World.Set(2, S.InProgress, accepted: true);

        w.Giver.DoAction();
        w.Step();
        var offer = w.Display(InventoryPage.QuestProvider);
        // a secondary quest is never listed by itself
        Assert.Equal(new[] { 1, 2, 4 }, offer.questWindow!.slots.Select(s => s.quest!.id));
        Assert.Equal(new[] { true, false, true }, offer.questWindow.slots.Select(s => s.isValid));
        Assert.False(w.Slot(InventoryPage.QuestProvider, 2).button!.Interactable);
        // The description is the quest's own text followed by a rewards heading and one "name :
        // amount" line, here for two potions.
        offer.questWindow.SetDescription(w.Slot(InventoryPage.QuestProvider, 1));
        Assert.Equal("Bring three herbs.\n\nREWARDS\n\nPotion : 2", offer.questWindow.questText!.Content);

        // Submitting fixes the choice and makes Accept usable; merely selecting a slot, as happens
        // further down, must not replace it.
        offer.OnSubmit(w.Slot(InventoryPage.QuestProvider, 1));
        var accept = w.Find<Button>("AcceptButton");
        Assert.True(accept.IsInteractable());
        // pointing at another entry on the way to the button does not change what is accepted
        offer.OnSelectSlot(w.Slot(InventoryPage.QuestProvider, 4));
        accept.OnClick.Invoke();

        Assert.True(w.World.Quests.IsQuestAccepted(1));
        Assert.False(w.World.Quests.IsQuestAccepted(4));
        // The offer is still open at this point, so its entry has to turn grey on acceptance, with
        // no frame stepped in between.
        Assert.False(w.Slot(InventoryPage.QuestProvider, 1).isValid);
        Assert.Contains(w.World.Log.quests, q => q.id == 1);
    }

    /// <summary>
    /// The first row is the base case and every other row changes one condition of it. Not
    /// declinable, or already pending a reward, takes away Decline; being active already, or a
    /// timed quest running, takes away Set active.
    /// </summary>
    [Theory]
    // state, can be declined, active, a timed quest running → Decline usable, Set active usable
    [InlineData(S.InProgress, true, false, false, true, true)]
    [InlineData(S.InProgress, false, false, false, false, true)]
    [InlineData(S.PendingReward, true, false, false, false, true)]
    [InlineData(S.InProgress, true, true, false, true, false)]
    [InlineData(S.InProgress, true, false, true, true, false)]
    public void The_log_offers_decline_and_set_active_as_the_rules_allow(S state, bool declinable, bool active, bool timedRunning, bool decline, bool setActive)
    {
        using var w = new WindowWorld();
        w.Given(1, vQuestType.Generic, (A.QuestCanBeDeclined, declinable ? 1 : 0), (A.AutoComplete, 0));
        // A second quest that is not on the giver's list. It matters only in the row where a timed
        // quest runs.
        w.World.Quest(2, vQuestType.Generic, (A.Duration, 60));
        w.Step();
        w.World.Log.AddQuest(new QuestReference(1));
        // Set comes after AddQuest so that the state named by the row is the one the log finds
        // when it opens.
        w.World.Set(1, state, accepted: true);
        if (active) w.World.Quests.activeQuestID = 1;
        if (timedRunning)
        {
            w.World.Set(2, S.InProgress, accepted: true);
            // With 5 elapsed out of a duration of 60, the timed quest counts as still running.
            w.World.Quests.UpdateElapsedDuration(2, 5);
        }

        w.Window.OpenQuestLog();
        w.Step();
        var log = w.Display(InventoryPage.QuestLog);
        log.OnSubmit(w.Slot(InventoryPage.QuestLog, 1));

        Assert.Equal((decline, setActive), (w.Find<Button>("DeclineButton").Interactable, w.Find<Button>("SetActiveButton").Interactable));
    }

    [Fact]
    public void A_log_entry_in_progress_lists_its_secondary_quests_with_their_states()
    {
        using var w = new WindowWorld();
        var parent = w.Given(1, vQuestType.Multiple);
        var first = w.World.Quest(2, vQuestType.Generic);
        var second = w.World.Quest(3, vQuestType.Generic);
        w.World.Children(parent, first, second);
        w.Step();
        w.World.Log.AddQuest(new QuestReference(1));
        // The parent has to be in progress itself, and its children get different states so that
        // each line of the description can be told apart.
        w.World.Set(1, S.InProgress, accepted: true);
        w.World.Set(2, S.Completed, accepted: true);
        w.World.Set(3, S.InProgress, accepted: true);

        w.Window.OpenQuestLog();
        var log = w.Display(InventoryPage.QuestLog);
        log.questWindow!.SetDescription(w.Slot(InventoryPage.QuestLog, 1));

        // The description writes a child's state in capitals without a space, while the slot's own
        // state text is spaced as "In Progress".
        Assert.Equal("Objective 2 [COMPLETED]\nObjective 3 [INPROGRESS]", log.questWindow.questText!.Content);
        Assert.Equal("In Progress", w.Slot(InventoryPage.QuestLog, 1).questStateText!.Content);
    }

    [Fact]
    public void The_vendor_page_trades_within_what_the_player_can_afford_and_shows_the_money()
    {
        using var w = new WindowWorld();
        w.Step();
        // 25 gold pays for two potions at 10 but not for three, which sets the upper limit of the
        // amount window below.
        w.World.Hold(WindowWorld.Gold, 25);
        w.Vendor.DoAction();
        w.Step();
        var stock = w.Window.vendorPage!.GetComponent<vVendorItemWindowDisplay>()!;
        var slots = stock.itemWindow!.Slots;
        // The slots follow the order of the vendor's items, so slot 0 is the potion and slot 1 the
        // herb in the rest of the test.
        Assert.Equal(new[] { ("10", "10 Gold"), ("0", "2 Gold") }, slots.Select(s => (s.amountText!.Content, s.Transform.Find("Price")!.SceneObject.GetComponent<Text>()!.Content)));
        Assert.Equal("Your money: 25 Gold, 0 Silver   (1 Gold = 10 Silver)", w.Find<Text>("MoneyLine").Content);

        // The herb costs only 2 of the 25 gold, but none is in stock and the player holds none, so
        // neither button is usable.
        stock.OnSubmit(slots[1]);
        Assert.Equal((false, false), (w.Find<Button>("BuyButton").Interactable, w.Find<Button>("SellButton").Interactable));
        stock.OnSubmit(slots[0]);
        Assert.Equal((true, false), (w.Find<Button>("BuyButton").Interactable, w.Find<Button>("SellButton").Interactable));

        w.Find<Button>("BuyButton").OnClick.Invoke();
        var buy = w.Find<vVendorItemAmountWindow>("BuyAmountWindow");
        Assert.Equal("01", buy.amountDisplay!.Content);
        // Four steps up from 1 would give 5; the amount stops at 2 because 25 gold does not cover
        // a third potion.
        for (int i = 0; i < 4; i++) buy.ChangeBuyVendorAmount(1);
        Assert.Equal("02", buy.amountDisplay.Content);
        // Two steps down from 2 would give 0; the amount stops at 1, so a trade of nothing cannot
        // be chosen.
        buy.ChangeBuyVendorAmount(-1);
        buy.ChangeBuyVendorAmount(-1);
        Assert.Equal("01", buy.amountDisplay.Content);
        // Back up to 2 before confirming: 25 gold less 20 leaves 5, and the stock falls from 10 to
        // 8.
        buy.ChangeBuyVendorAmount(1);
        buy.Confirm();

        Assert.Equal((5, 2, "8"), (w.World.Items.GetAmount(WindowWorld.Gold), w.World.Items.GetAmount(QuestWorld.Potion), slots[0].amountText!.Content));
        Assert.Equal("Your money: 5 Gold, 0 Silver   (1 Gold = 10 Silver)", w.Find<Text>("MoneyLine").Content);
        // The buttons swap without a new submit: 5 gold no longer pays for a potion at 10, and
        // there are now two potions to sell.
        Assert.Equal((false, true), (w.Find<Button>("BuyButton").Interactable, w.Find<Button>("SellButton").Interactable));

        w.Find<Button>("SellButton").OnClick.Invoke();
        var sell = w.Find<vVendorItemAmountWindow>("SellAmountWindow");
        // When selling, the limit is what the player holds, so three steps up from 1 stop at 2.
        // Two potions at 4 bring the gold from 5 to 13.
        for (int i = 0; i < 3; i++) sell.ChangeSellVendorAmount(1);
        Assert.Equal("02", sell.amountDisplay!.Content);
        sell.Confirm();
        Assert.Equal((13, 0), (w.World.Items.GetAmount(WindowWorld.Gold), w.World.Items.GetAmount(QuestWorld.Potion)));
    }
}
