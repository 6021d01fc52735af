using System.Numerics;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>The popups around the timed games: the entry popup of the home and the result popup at time up, with their reward tiles.</summary>
internal static class TimedGamePopups
{
    public const string DoubleCaption = "Double it!";
    public const string HomeCaption = "Home";
    public const string PlayCaption = "Play";

    /// <summary>A reward tile: a white rounded square with the reward's icon and a caption under it.</summary>
    public static Template RewardTile() => Template.FromBuilder("RewardTile", parent =>
    {
        var tile = Widgets.Panel(parent!, "RewardTile", new Vector2(96, 96));
        tile.Color = Color.White;
        tile.Shadow = false;
        tile.BorderWidth = 2;
        tile.CornerRadius = 16;
        tile.RaycastTarget = false;
        var display = tile.SceneObject.AddComponent<PlaygroundRewardDisplay>();
        display.icon = Widgets.Icon(tile.Transform, "Icon", "star", 60);
        display.icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(60, 60));
        display.text = GamesUi.Label(tile.Transform, "Amount", "", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(92, 26), 20);
        display.text.Color = GamesUi.Accent;
        display.text.Wrap = false;
        return tile.SceneObject;
    });

    /// <summary>A row that lays reward tiles out side by side, centred.</summary>
    private static Transform TileRow(Transform parent, string name, float y, float width)
    {
        var row = Widgets.Element(parent, name, new Vector2(width, 96));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(width, 96));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = Alignment.MiddleCenter;
        return row.Transform;
    }

    /// <summary>The entry popup: title, description, what the game can give, the price on the play button, and a close button.</summary>
    public static Template EnterPopup(PlaygroundDatabase games) => Template.FromBuilder("EnterPlaygroundPopup", parent =>
    {
        var size = new Vector2(660, 560);
        var (popup, panel) = GamesUi.Popup<EnterPlaygroundPopup>(parent, "EnterPlaygroundPopup", "", size);
        popup.Title = panel.Transform.Find("Title")!.SceneObject.GetComponent<Text>();
        popup.DescriptionText = GamesUi.Label(panel.Transform, "DescriptionText", "", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(size.X - 80, 120), 22);
        var heading = GamesUi.Label(panel.Transform, "RewardsHeading", "You can win", new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(400, 30), 20);
        heading.Color = GamesUi.Muted;
        popup.RewardContent = TileRow(panel.Transform, "RewardContent", -306, size.X - 80);
        popup.RewardItemTemplate = RewardTile();
        popup.playgroundDatabase = games;

        var ok = GamesUi.Button(panel.Transform, "OkButton", PlayCaption, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(280, 72));
        var caption = ok.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Alignment = Alignment.MiddleLeft;
        caption.RectTransform.OffsetMin = new Vector2(30, 8);
        popup.CostIcon = Widgets.Icon(ok.Transform, "CostIcon", "coin", 40);
        popup.CostIcon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(40, 40));
        popup.CostText = GamesUi.Label(ok.Transform, "CostText", "", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(80, 40), 28, Alignment.MiddleRight);
        popup.CostText.Color = UiPalette.TextLight;
        popup.OkButton = ok;
        return panel.SceneObject;
    });

    /// <summary>
    /// The result popup: the coins earned with the ad that doubles them and the way home, or (item mode)
    /// the rewards collected and an OK. There is no close button: the round is over, the way out is home.
    /// </summary>
    public static Template ResultPopup() => Template.FromBuilder("PlayResultPopup", parent =>
    {
        var size = new Vector2(620, 520);
        var (popup, panel) = GamesUi.Popup<PlayResultHandler>(parent, "PlayResultPopup", "Time's up!", size, closeButton: false);

        var coinRow = Widgets.Element(panel.Transform, "CoinRow", new Vector2(400, 120));
        coinRow.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(400, 120));
        GamesUi.Label(coinRow.Transform, "CoinCaption", "Coins collected", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 28), 22).Color = GamesUi.Muted;
        // the icon and the number as one centred group, however long the number
        var line = Widgets.Element(coinRow.Transform, "CoinLine", new Vector2(400, 72));
        line.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(400, 72));
        var group = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 14;
        group.ChildAlignment = Alignment.MiddleCenter;
        Widgets.Icon(line.Transform, "CoinIcon", "coin", 64).RaycastTarget = false;
        popup.CoinRewardText = Widgets.Label(line.Transform, "CoinRewardText", "0", new Vector2(60, 72), 56, Alignment.MiddleCenter);
        popup.CoinRewardText.Color = UiPalette.TextDark;
        popup.CoinRewardText.Wrap = false;
        popup.CoinRewardText.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        popup.CoinRow = coinRow.SceneObject;

        popup.RewardItemContent = TileRow(panel.Transform, "RewardItemContent", -200, size.X - 60);
        popup.RewardItemTemplate = RewardTile();
        var nothing = GamesUi.Label(panel.Transform, "NothingNote", "Nothing this time. Strike the loot in the field to knock it loose!",
            new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(size.X - 100, 80), 22);
        nothing.SceneObject.SetActive(false);
        popup.NothingNote = nothing.SceneObject;

        var ad = RewardedAdsButton.Create(panel.Transform, "RewardedAdsButton", DoubleCaption, new Vector2(300, 72));
        ad.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(300, 72));
        ad.AdID = AD_ID.DOUBLE_REWARDS;
        popup.RewardedAdsButton = ad;

        var home = GamesUi.Button(panel.Transform, "HomeButton", HomeCaption, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, Widgets.ButtonHeight));
        home.GetComponent<Image>()!.Color = Shell.Utility.HexToColor("F29E4C");
        popup.HomeButton = home;
        popup.OkButton = GamesUi.Button(panel.Transform, "OkButton", "OK", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, Widgets.ButtonHeight));
        popup.OkButton.SceneObject.SetActive(false);
        return panel.SceneObject;
    });
}
