/*
 * Lays out the two popups that can follow a dig, as templates whose builders make the objects
 * under a given parent. LootOffer and NoLoot both start from GamesUi.Popup, which gives the panel,
 * its heading and the popup component on the same object, then add their own content and return
 * that object. The offer leaves its name, amount and odds empty and hands the widgets to
 * LootOfferPopup, LootItemManager and ItemSlot through their fields, together with the row
 * template from OddsRow.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>The two popups of digging: the offer of what was dug up, with the table's odds, and the word that nothing was.</summary>
internal static class GamesLootPopups
{
    public const string ClaimCaption = "Claim";

    public static Template LootOffer() => Template.FromBuilder("LootOfferPopup", parent =>
    {
        // A null parent is allowed here, because GamesUi.Popup then makes a "Popups" object to
        // hold the panel.
        var (popup, panel) = GamesUi.Popup<LootOfferPopup>(parent, "LootOfferPopup", "You dug something up!", new Vector2(620, 640));

        var slotBack = Widgets.Panel(panel.Transform, "ItemSlot", new Vector2(128, 128));
        slotBack.Color = Color.White;
        slotBack.Shadow = false;
        slotBack.BorderWidth = 2;
        slotBack.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(128, 128));
        var slot = slotBack.SceneObject.AddComponent<ItemSlot>();
        slot.icon = Widgets.Icon(slotBack.Transform, "Icon", "star", 96);
        slot.amountText = GamesUi.Label(slotBack.Transform, "Amount", "", new Vector2(1, 0), new Vector2(-22, 18), new Vector2(40, 28), 22);
        popup.slot = slot;
        popup.ItemName = GamesUi.Label(panel.Transform, "ItemName", "", new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(520, 40), 28);

        var heading = GamesUi.Label(panel.Transform, "OddsHeading", "Chances of a dig", new Vector2(0.5f, 1), new Vector2(0, -306), new Vector2(520, 30), 20);
        heading.Color = GamesUi.Muted;
        var odds = Widgets.Element(panel.Transform, "Odds", new Vector2(440, 230));
        odds.Place(new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(440, 230));
        // Seven rows of 30 with gaps of 2 need 7 × 30 + 6 × 2 = 222 of the 230 units; an eighth
        // would need 254 and outgrow the area.
        var layout = odds.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2;
        layout.StretchChildrenAcross = true;
        popup.OddsContent = odds.Transform;
        popup.OddsRowTemplate = OddsRow();

        var claim = RewardedAdsButton.Create(panel.Transform, "ClaimButton", ClaimCaption, new Vector2(260, Widgets.ButtonHeight));
        claim.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(260, Widgets.ButtonHeight));
        claim.AdID = AD_ID.DIG_LOOT_REWARD;
        // The manager sits on the panel's own object beside LootOfferPopup, and gets the button
        // only after its ad id is set.
        panel.SceneObject.AddComponent<LootItemManager>().claimButton = claim;
        return panel.SceneObject;
    });

    private static Template OddsRow() => Template.FromBuilder("OddsRow", parent =>
    {
        // There is no fallback for a null parent as in the popups, so a row has to be created
        // under one, such as OddsContent.
        var row = Widgets.Element(parent!, "OddsRow", new Vector2(440, 30));
        var view = row.SceneObject.AddComponent<LootOddsRow>();
        // Made before the icon and texts so that it lies behind them; its zero size is replaced
        // when it is stretched over the row.
        var mark = Widgets.Panel(row.Transform, "Drawn", Vector2.Zero);
        mark.Color = GamesUi.Highlight;
        mark.Shadow = false;
        mark.CornerRadius = 10;
        mark.RaycastTarget = false;
        mark.RectTransform.StretchToParent();
        view.drawnMark = mark;
        view.icon = Widgets.Icon(row.Transform, "Icon", "star", 24);
        view.icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(24, 24));
        view.caption = GamesUi.Label(row.Transform, "Caption", "", new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(300, 28), 20, Alignment.MiddleLeft);
        view.percent = GamesUi.Label(row.Transform, "Percent", "", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(90, 28), 20, Alignment.MiddleRight);
        return row.SceneObject;
    });

    public static Template NoLoot() => Template.FromBuilder("NoLootPopup", parent =>
    {
        var (popup, panel) = GamesUi.Popup<Popup>(parent, "NoLootPopup", "Nothing here...", new Vector2(540, 340));
        Widgets.Icon(panel.Transform, "Shovel", "shovel", 80).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(80, 80));
        GamesUi.Label(panel.Transform, "Message", "Your dragon dug and dug, but found nothing. Try another spot!",
            new Vector2(0.5f, 0.5f), new Vector2(0, -48), new Vector2(460, 60), 22);
        var ok = GamesUi.Button(panel.Transform, "OkButton", "OK", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, Widgets.ButtonHeight));
        // The popup's CloseButton is already the red one from GamesUi.Popup, so OK needs its own
        // listener to close.
        ok.OnClick.AddListener(popup.Close);
        return panel.SceneObject;
    });
}
