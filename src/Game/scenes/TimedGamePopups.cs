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
    public const string ExperienceRowName = "ExperienceRow";
    public const string ExperienceAmountName = "ExperienceAmountText";
    public const string ExperienceLevelName = "ExperienceLevelText";

    /// <summary>A reward tile: a white rounded square with the reward's icon and a caption under it.</summary>
    public static Template RewardTile() => Template.FromBuilder("RewardTile", parent =>
    {
        var (tile, display) = TileFace(parent!, 96);
        display.icon = Widgets.Icon(tile.Transform, "Icon", "star", 60);
        display.icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(60, 60));
        display.text = GamesUi.Label(tile.Transform, "Amount", "", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(92, 26), 20);
        display.text.Color = GamesUi.Accent;
        display.text.Wrap = false;
        return tile.SceneObject;
    });

    /// <summary>A reward the entry popup promises: its icon with its name and amount under it ("Apple × 2").</summary>
    public static Template EntryRewardTile() => Template.FromBuilder("EntryRewardTile", parent =>
    {
        var (tile, display) = TileFace(parent!, 112);
        display.icon = Widgets.Icon(tile.Transform, "Icon", "star", 56);
        display.icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(56, 56));
        display.text = GamesUi.Label(tile.Transform, "Caption", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(106, 24), 16);
        display.text.Color = UiPalette.TextDark;
        display.text.Wrap = false;
        return tile.SceneObject;
    });

    /// <summary>The white rounded square both reward tiles are made on, with the display that fills it.</summary>
    private static (Image Tile, PlaygroundRewardDisplay Display) TileFace(Transform parent, float size)
    {
        var tile = Widgets.Panel(parent, "RewardTile", new Vector2(size, size));
        tile.Color = Color.White;
        tile.Shadow = false;
        tile.BorderWidth = 2;
        tile.CornerRadius = 16;
        tile.RaycastTarget = false;
        return (tile, tile.SceneObject.AddComponent<PlaygroundRewardDisplay>());
    }

    /// <summary>A row that lays reward tiles out side by side, centred.</summary>
    private static Transform TileRow(Transform parent, string name, float y, float width, float height = 96)
    {
        var row = Widgets.Element(parent, name, new Vector2(width, height));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(width, height));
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
        popup.RewardContent = TileRow(panel.Transform, "RewardContent", -316, size.X - 40, 112);
        popup.RewardItemTemplate = EntryRewardTile();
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
        popup.ShortfallText = GamesUi.Label(panel.Transform, "ShortfallText", "", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(size.X - 80, 28), 20);
        popup.ShortfallText.Color = Shell.Utility.HexToColor("B3261E");
        popup.ShortfallText.SceneObject.SetActive(false);
        return panel.SceneObject;
    });

    /// <summary>
    /// The result popup: the coins earned with the ad that doubles them and the way home, or (item mode)
    /// the rewards collected and an OK; under either, the experience the round paid with the level bar.
    /// The card stacks only the lines it shows and fits its height to them, so one or two items leave
    /// no hole. There is no close button: the round is over, the way out is home.
    /// </summary>
    public static Template ResultPopup() => Template.FromBuilder("PlayResultPopup", parent =>
    {
        const float width = 620;
        var (popup, panel) = GamesUi.Popup<PlayResultHandler>(parent, "PlayResultPopup", "Time's up!", new Vector2(width, 520), closeButton: false);
        var stack = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        stack.Padding = new Padding(30, 30, 26, 34);
        stack.ChildAlignment = Alignment.TopCenter;
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var coinRow = Widgets.Element(panel.Transform, "CoinRow", new Vector2(400, 112));
        popup.CoinCaption = GamesUi.Label(coinRow.Transform, "CoinCaption", PlayResultHandler.CoinsCollectedCaption, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 28), 22);
        popup.CoinCaption.Color = GamesUi.Muted;
        // the icon and the number as one centred group, however long the number
        var line = Widgets.Element(coinRow.Transform, "CoinLine", new Vector2(400, 72));
        line.Place(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(400, 72));
        var group = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 14;
        group.ChildAlignment = Alignment.MiddleCenter;
        Widgets.Icon(line.Transform, "CoinIcon", "coin", 64).RaycastTarget = false;
        popup.CoinRewardText = Widgets.Label(line.Transform, "CoinRewardText", "0", new Vector2(60, 72), 56, Alignment.MiddleCenter);
        popup.CoinRewardText.Color = UiPalette.TextDark;
        popup.CoinRewardText.Wrap = false;
        popup.CoinRewardText.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        popup.CoinRow = coinRow.SceneObject;

        popup.RewardItemContent = TileRow(panel.Transform, "RewardItemContent", 0, width - 60);
        popup.RewardItemTemplate = RewardTile();
        var nothing = GamesUi.Label(panel.Transform, "NothingNote", "Nothing this time. Strike the loot in the field to knock it loose!",
            new Vector2(0.5f, 1), Vector2.Zero, new Vector2(width - 100, 64), 22);
        nothing.SceneObject.SetActive(false);
        popup.NothingNote = nothing.SceneObject;

        popup.ExperienceRow = ExperienceRow(panel.Transform, width - 120);

        var ad = RewardedAdsButton.Create(panel.Transform, "RewardedAdsButton", DoubleCaption, new Vector2(300, 72));
        ad.AdID = AD_ID.DOUBLE_REWARDS;
        popup.RewardedAdsButton = ad;

        var home = GamesUi.Button(panel.Transform, "HomeButton", HomeCaption, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(240, Widgets.ButtonHeight));
        home.GetComponent<Image>()!.Color = Shell.Utility.HexToColor("F29E4C");
        popup.HomeButton = home;
        popup.OkButton = GamesUi.Button(panel.Transform, "OkButton", "OK", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(240, Widgets.ButtonHeight));
        popup.OkButton.SceneObject.SetActive(false);
        return panel.SceneObject;
    });

    /// <summary>"Experience" over the amount and the level, with the level bar under them.</summary>
    private static ResultExperienceRow ExperienceRow(Transform panel, float width)
    {
        var row = Widgets.Element(panel, ExperienceRowName, new Vector2(width, 104));
        var caption = GamesUi.Label(row.Transform, "ExperienceCaption", "Experience", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(width, 28), 22);
        caption.Color = GamesUi.Muted;
        var amount = GamesUi.Label(row.Transform, ExperienceAmountName, "", new Vector2(0, 1), new Vector2(width / 4, -50), new Vector2(width / 2, 40), 32, Alignment.MiddleLeft);
        amount.Color = GamesUi.Accent;
        amount.Wrap = false;
        var level = GamesUi.Label(row.Transform, ExperienceLevelName, "", new Vector2(1, 1), new Vector2(-width / 4, -50), new Vector2(width / 2, 40), 26, Alignment.MiddleRight);
        level.Wrap = false;
        var bar = SceneKit.ProgressBar(row.Transform, "ExperienceBar", new Vector2(width, 22), 1);
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(width, 22));
        if (bar.FillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.Color = Shell.Utility.HexToColor("7BC67E");
        bar.Value = 0;
        var display = row.SceneObject.AddComponent<ResultExperienceRow>();
        display.AmountText = amount;
        display.LevelText = level;
        display.Bar = bar;
        row.SceneObject.SetActive(false);
        return display;
    }
}
