/*
 * Assembles the window's object tree in code and wires its events, keeping no state beyond
 * constants and colours. Build makes the canvas and the window component first, because the quest
 * and vendor page builders hand that component to the displays they create. Inside a page the
 * order is layout, then display, then the buttons or pop-ups whose listeners call that display.
 * Afterwards control runs through those listeners: a press reaches a display or pop-up, and a page
 * change rewrites the heading. QuestLogButton is separate and needs the window Build returned.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// Builds the quest and vendor window in the game's popup look (a cream rounded panel, the heading in
/// the warm accent, a red close button, green buttons) with its three pages, and the HUD button that
/// opens the quest log. Positions are in the 1280 × 800 reference, y up.
/// </summary>
public static class QuestVendorWindowBuilder
{
    public const int SortingOrder = 150;
    /// <summary>
    /// Leaves 240 units of the reference width and 140 of its height uncovered. The heading and the
    /// money line take their width from it, but the page columns are fixed numbers and must be
    /// reworked by hand if it changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1040, 660);

    private static readonly Color Accent = Hex("E4572E");
    private static readonly Color CloseRed = Hex("E84A5F");
    private static readonly Color Dim = new(0.1f, 0.08f, 0.12f, 0.45f);

    /// <summary>
    /// Throws instead of falling back to a default, so a mistyped colour literal fails as soon as
    /// the static colours are initialised.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>The window, closed, ready for the player's quest log to find.</summary>
    public static vCustomInventory Build()
    {
        var canvas = Widgets.Canvas("QuestVendorWindow", SortingOrder);
        var host = canvas.SceneObject;

        // the panel and its dim are shown while a page is open; the host stays active to hear the L key
        var shade = new SceneObject("Shade", host.Transform).AddComponent<Image>();
        shade.Color = Dim;
        shade.RectTransform.StretchToParent();
        // A child of the shade, so switching the shade on or off takes the panel and its pages
        // along.
        var panel = Widgets.Panel(shade.Transform, "WindowPanel", PanelSize);
        // Starts empty, as the text comes from the page change listener below. The width of 1040 -
        // 160 = 880 keeps 80 units free on each side, which clears the close button in the corner.
        var title = Widgets.Label(panel.Transform, "WindowTitle", "", new Vector2(PanelSize.X - 160, 56), 34);
        title.Color = Accent;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(PanelSize.X - 160, 56));
        var close = Widgets.IconButton(panel.Transform, "CloseWindowButton", "close", 56);
        close.GetComponent<Image>()!.Color = CloseRed;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56));

        // Must exist before the pages are built: they store it in their displays, and components
        // further down find it by searching their parents.
        var window = host.AddComponent<vCustomInventory>();
        window.Panel = shade.SceneObject;
        // One builder makes both quest pages; isProvider selects the buttons, the wording for an
        // empty list and the flags passed to the components.
        window.questProviderPage = QuestPage(panel.Transform, "QuestProviderPage", isProvider: true, window);
        window.questLogPage = QuestPage(panel.Transform, "QuestLogPage", isProvider: false, window);
        window.vendorPage = VendorPage(panel.Transform, window);
        shade.SceneObject.SetActive(false);
        close.OnClick.AddListener(window.CloseWindow);
        // The heading is worked out when the event fires, so Provider or Vendor has to be set by
        // then, or the general heading appears.
        window.onPageChanged.AddListener(page => title.Content = Title(window, page));
        return window;
    }

    /// <summary>A round book button with its key under it, bottom right of the HUD: opens and closes the quest log.</summary>
    public static Button QuestLogButton(Transform hud, vCustomInventory window)
    {
        var button = Widgets.IconButton(hud, "QuestLogButton", "book", 64);
        button.RectTransform.Place(new Vector2(1, 0), new Vector2(-60, 80), new Vector2(64, 64));
        var key = Widgets.Label(button.Transform, "Key", "Quests (L)", new Vector2(140, 24), 16);
        key.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(140, 24));
        key.Color = UiPalette.TextLight;
        key.Outline = true;
        key.Wrap = false;
        // The caption hangs below the button (its centre is 18 under the edge, half its height is
        // 12, so the gap is 6) and must not catch the pointer there.
        key.RaycastTarget = false;
        button.OnClick.AddListener(window.ToggleQuestLog);
        return button;
    }

    /// <summary>
    /// Without a provider or vendor the heading falls back to "Quests" or "Vendor"; a page value
    /// not listed gives an empty heading.
    /// </summary>
    private static string Title(vCustomInventory window, InventoryPage page) => page switch
    {
        InventoryPage.QuestProvider => window.Provider is { } giver ? $"Quests of {Spaced(giver.Name)}" : "Quests",
        InventoryPage.QuestLog => "Quest Log",
        InventoryPage.Vendor => window.Vendor is { } vendor ? Spaced(vendor.Name) : "Vendor",
        _ => "",
    };

    private static string Spaced(string name) => vQuestWindow.InsertSpaceBeforeUpperCAse(name);

    /// <summary>
    /// Builds one quest page: list on the left, description and buttons on the right. The returned
    /// object is what the window keeps as its page, so the display sits on it and the rest lies
    /// beneath it.
    /// </summary>
    private static SceneObject QuestPage(Transform panel, string name, bool isProvider, vCustomInventory window)
    {
        var page = Widgets.Element(panel, name, Vector2.Zero);
        page.StretchToParent();
        // Lowers the top edge by 90 to clear the heading, leaving 660 - 90 = 570 units of height.
        // It follows the stretch, which sets the edges itself. Top offsets below count from this
        // lowered edge.
        page.OffsetMax = new Vector2(0, -90);

        var list = Widgets.ScrollView(page.Transform, "QuestList", new Vector2(420, 500));
        // Offsets are written as margin plus half the size: 36 + 210 puts the 420 wide list from
        // 36 to 456. The description opposite starts at 1040 - 36 - 520 = 484, so the columns are
        // 28 apart.
        list.RectTransform.Place(new Vector2(0, 1), new Vector2(36 + 210, -260), new Vector2(420, 500));
        list.GetComponent<Image>()!.Color = UiPalette.Track;
        var questWindow = list.SceneObject.AddComponent<vQuestWindow>();
        questWindow.isProviderWindow = isProvider;
        questWindow.contentWindow = list.Content;
        // The slot is 28 narrower than the 420 wide list. The builder expects a parent, so slots
        // have to be created under one.
        questWindow.slotTemplate = Template.FromBuilder("QuestSlot", parent => vQuestWindow.DefaultSlot(parent!, 392).SceneObject);

        var descriptionBack = Widgets.Panel(page.Transform, "DescriptionPanel", new Vector2(520, 400));
        descriptionBack.Color = UiPalette.Field;
        descriptionBack.Shadow = false;
        descriptionBack.BorderWidth = 2;
        descriptionBack.RectTransform.Place(new Vector2(1, 1), new Vector2(-36 - 260, -210), new Vector2(520, 400));
        var description = Widgets.Label(descriptionBack.Transform, "QuestDescription", "", Vector2.Zero, 20, Alignment.TopLeft);
        description.Color = UiPalette.TextDark;
        description.RectTransform.StretchToParent(18);
        questWindow.questText = description;

        var options = Widgets.Element(page.Transform, "QuestOptions", new Vector2(520, 72));
        options.Place(new Vector2(1, 0), new Vector2(-36 - 260, 60), new Vector2(520, 72));
        // Places the buttons, which is why they get no position of their own. Two of 220 with a
        // gap of 20 take 460 of the 520 available; a third of that size would not fit.
        var row = options.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = Alignment.MiddleCenter;
        var optionWindow = options.SceneObject.AddComponent<vQuestOptionWindow>();
        optionWindow.isProvider = isProvider;
        // Both state lists are filled on either page; what differs between the pages is
        // isProvider.
        optionWindow.questStatesToDisplayProvider.AddRange(new[] { vQuestState.NotStarted, vQuestState.Failed, vQuestState.NotAcceptedButComplete });
        optionWindow.questStatesToDisplay.AddRange(new[] { vQuestState.InProgress, vQuestState.PendingReward });

        // Created before the buttons because their listeners are bound to this instance's methods.
        var display = page.SceneObject.AddComponent<vQuestWindowDisplay>();
        display.customInventory = window;
        display.questWindow = questWindow;
        display.optionWindow = optionWindow;
        // The same useQuestButton field holds Accept here and Decline on the log page. Only the
        // log page sets setActiveQuestButton, so code reading it has to allow for the provider
        // page.
        if (isProvider)
        {
            optionWindow.useQuestButton = Widgets.Button(options.Transform, "AcceptButton", "Accept", new Vector2(220, 64));
            optionWindow.useQuestButton.OnClick.AddListener(display.AcceptQuest);
        }
        else
        {
            optionWindow.useQuestButton = Widgets.Button(options.Transform, "DeclineButton", "Decline", new Vector2(220, 64));
            optionWindow.useQuestButton.GetComponent<Image>()!.Color = CloseRed;
            optionWindow.useQuestButton.OnClick.AddListener(display.DeclineQuest);
            optionWindow.setActiveQuestButton = Widgets.Button(options.Transform, "SetActiveButton", "Set active", new Vector2(220, 64));
            optionWindow.setActiveQuestButton.OnClick.AddListener(display.UpdateActiveQuest);
        }
        var empty = Widgets.Label(page.Transform, "NoQuests", isProvider ? "Nothing to offer just now." : "No quests yet. Talk to the villagers!", new Vector2(380, 60), 20);
        empty.RectTransform.Place(new Vector2(0, 1), new Vector2(36 + 210, -60), new Vector2(380, 60));
        empty.Color = UiPalette.Placeholder;
        empty.RaycastTarget = false;
        // An assignment, not an added listener: setting this callback elsewhere would replace it
        // and the empty notice would stop following the list. Zero slots shows the notice, one or
        // more hides it.
        questWindow.onCompleteSlotListCallBack = slots => empty.SceneObject.SetActive(slots.Count == 0);
        return page.SceneObject;
    }

    /// <summary>
    /// Builds the trading page: stock on the left, details with Buy and Sell on the right, money
    /// along the bottom. The two amount pop-ups come last because they need the finished display.
    /// </summary>
    private static SceneObject VendorPage(Transform panel, vCustomInventory window)
    {
        var page = Widgets.Element(panel, "VendorPage", Vector2.Zero);
        page.StretchToParent();
        page.OffsetMax = new Vector2(0, -90);

        var stock = Widgets.Panel(page.Transform, "VendorStock", new Vector2(560, 440));
        stock.Color = UiPalette.Track;
        stock.Shadow = false;
        stock.RectTransform.Place(new Vector2(0, 1), new Vector2(36 + 280, -230), new Vector2(560, 440));
        var itemWindow = stock.SceneObject.AddComponent<ItemWindow>();
        // Has to match the size given to DefaultSlot in the template below.
        itemWindow.SlotSize = 112;
        itemWindow.SlotTemplate = Template.FromBuilder("VendorSlot", parent =>
        {
            var slot = ItemWindow.DefaultSlot(parent!, 112);
            // The display finds this label by name from the slot's transform and skips it silently
            // when absent, so renaming or moving it would leave slots without prices.
            var price = Widgets.Label(slot.Transform, vVendorItemWindowDisplay.PriceLabelName, "", new Vector2(100, 24), 18, Alignment.TopLeft);
            price.RectTransform.Place(new Vector2(0, 1), new Vector2(8 + 50, -4 - 12), new Vector2(100, 24));
            price.Color = Accent;
            price.Wrap = false;
            price.RaycastTarget = false;
            return slot.SceneObject;
        });

        var detailBack = Widgets.Panel(page.Transform, "ItemDetail", new Vector2(380, 230));
        detailBack.Color = UiPalette.Field;
        detailBack.Shadow = false;
        detailBack.BorderWidth = 2;
        detailBack.RectTransform.Place(new Vector2(1, 1), new Vector2(-36 - 190, -125), new Vector2(380, 230));
        // Starts with the same prompt the display puts back whenever no item is chosen.
        var detail = Widgets.Label(detailBack.Transform, "ItemDetailText", vVendorItemWindowDisplay.ChoosePrompt, Vector2.Zero, 20, Alignment.TopLeft);
        detail.Color = UiPalette.TextDark;
        detail.RectTransform.StretchToParent(16);

        var options = Widgets.Element(page.Transform, "VendorOptions", new Vector2(380, 72));
        options.Place(new Vector2(1, 1), new Vector2(-36 - 190, -300), new Vector2(380, 72));
        var row = options.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = Alignment.MiddleCenter;
        var optionWindow = options.SceneObject.AddComponent<vVendorItemOptionWindow>();
        optionWindow.BuyItemButton = Widgets.Button(options.Transform, "BuyButton", "Buy", new Vector2(170, 64));
        optionWindow.SellItemButton = Widgets.Button(options.Transform, "SellButton", "Sell", new Vector2(170, 64));

        var money = Widgets.Label(page.Transform, "MoneyLine", "", new Vector2(PanelSize.X - 72, 36), 22, Alignment.MiddleLeft);
        money.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(PanelSize.X - 72, 36));
        money.Color = UiPalette.TextDark;
        money.Wrap = false;
        // If the component is enabled before its text is assigned, its Rebuild simply returns, so
        // the fields can be set afterwards.
        var moneyLine = money.SceneObject.AddComponent<VendorMoneyLine>();
        moneyLine.text = money;
        moneyLine.inventory = window;

        var display = page.SceneObject.AddComponent<vVendorItemWindowDisplay>();
        display.inventory = window;
        display.itemWindow = itemWindow;
        display.optionWindow = optionWindow;
        display.detailText = detail;

        var buy = AmountWindow(page.Transform, "BuyAmountWindow", "How many to buy?", "ConfirmBuyButton", "Buy", isSelling: false, display);
        var sell = AmountWindow(page.Transform, "SellAmountWindow", "How many to sell?", "ConfirmSellButton", "Sell", isSelling: true, display);
        // Both pop-ups share the display's one amount, and opening either resets it to 1. Were the
        // sale left open showing "05", opening the purchase would make its confirm button sell 1,
        // so the other is closed first.
        optionWindow.BuyItemButton.OnClick.AddListener(() => { sell.Close(); buy.Open(); });
        optionWindow.SellItemButton.OnClick.AddListener(() => { buy.Close(); sell.Open(); });
        // the money line follows each trade, as the list does
        display.onRebuilt.AddListener(moneyLine.Rebuild);
        return page.SceneObject;
    }

    /// <summary>
    /// Builds one pop-up, closed, for buying or selling. Both share this layout; isSelling chooses
    /// the object names, the button handlers and, inside the pop-up, the limit and the trade.
    /// </summary>
    private static vVendorItemAmountWindow AmountWindow(Transform page, string name, string heading, string confirmName, string confirmCaption, bool isSelling, vVendorItemWindowDisplay display)
    {
        // At this height, centred 135 below the page top, it spans 10 to 260. That covers the
        // details and ends just above the Buy and Sell row, which starts at 264, so both buttons
        // stay reachable.
        var size = new Vector2(380, 250);
        var back = Widgets.Panel(page, name, size);
        // over the item's details, beside the list, so the list stays in view while choosing
        back.RectTransform.Place(new Vector2(1, 1), new Vector2(-36 - 190, -135), size);
        back.BorderWidth = 2;
        var title = Widgets.Label(back.Transform, "Heading", heading, new Vector2(size.X - 80, 40), 24);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-20, -30), new Vector2(size.X - 80, 40));
        title.Color = Accent;
        title.Wrap = false;
        var close = Widgets.IconButton(back.Transform, name + "Close", "close", 44);
        close.GetComponent<Image>()!.Color = CloseRed;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-12, -12), new Vector2(44, 44));

        // Kept outside the plus and minus group, so the number remains visible when that group is
        // hidden. "01" matches the two-digit form the pop-up writes on opening.
        var amount = Widgets.Label(back.Transform, "AmountDisplay", "01", new Vector2(100, 56), 40);
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(100, 56));
        amount.Color = UiPalette.TextDark;
        // Groups plus and minus so that one switch hides both when the limit is below 2 and "Only
        // one" is shown instead.
        var mult = Widgets.Element(back.Transform, "MultAmountControl", new Vector2(size.X, 64));
        mult.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(size.X, 64));
        var minus = Widgets.IconButton(mult.Transform, isSelling ? "SellAmountMinus" : "BuyAmountMinus", "minus", 56);
        minus.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-110, 0), new Vector2(56, 56));
        var plus = Widgets.IconButton(mult.Transform, isSelling ? "SellAmountPlus" : "BuyAmountPlus", "plus", 56);
        plus.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(56, 56));
        var single = Widgets.Label(back.Transform, "SingleAmountControl", "Only one", new Vector2(200, 28), 18);
        single.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(200, 28));
        single.Color = UiPalette.Placeholder;
        var confirm = Widgets.Button(back.Transform, confirmName, confirmCaption, new Vector2(200, 60));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(200, 60));

        // Switched off before the component is added, so its fields are filled before the pop-up
        // first becomes active.
        back.SceneObject.SetActive(false);
        var popup = back.SceneObject.AddComponent<vVendorItemAmountWindow>();
        // customInventory is not set here; the pop-up searches its parents for it, so it must stay
        // beneath the window's host.
        popup.itemWindowDisplay = display;
        popup.isSelling = isSelling;
        popup.amountDisplay = amount;
        popup.multAmountControl = mult.SceneObject;
        popup.singleAmountControl = single.SceneObject;
        popup.confirmButton = confirm;
        popup.CloseButton = close;
        // The buttons send only a step of one and need no bounds, because the pop-up clamps the
        // new amount against the limit it works out at each press.
        if (isSelling)
        {
            minus.OnClick.AddListener(() => popup.ChangeSellVendorAmount(-1));
            plus.OnClick.AddListener(() => popup.ChangeSellVendorAmount(1));
        }
        else
        {
            minus.OnClick.AddListener(() => popup.ChangeBuyVendorAmount(-1));
            plus.OnClick.AddListener(() => popup.ChangeBuyVendorAmount(1));
        }
        // Confirm trades through the display, whose rebuild then refreshes the list and the money
        // line, and closes the pop-up last.
        confirm.OnClick.AddListener(popup.Confirm);
        return popup;
    }
}
