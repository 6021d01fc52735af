/*
 * Builds the whole home scene in code: the garden and its creature, the canvas with status bar and
 * panels, and the popups and watchers around them. Register ties Build to the scene's name, and
 * Build makes each part and passes it to the parts that need it, with one economy and one set of
 * dragon kinds shared between them. The order of its steps matters, because sibling order on the
 * canvas decides what covers what, and some parts refer to others that do not exist yet. Those are
 * reached through functions or looked up on a tap, above all the shell controller, which is added
 * only once its panels are complete.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;
using Data = Tovlabrin.Game.Shell.Data;
using GameCtrHome = Tovlabrin.Game.Shell.CtrHome;
using ShellCtrHome = Tovlabrin.Game.Shell.Ui.CtrHome;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "HomeScene": the garden where the player's creature wanders, with the status bar (badge,
/// gems, coins), the way to the timed games, the shop, the inventory, the heroes page, the
/// missions, the sound settings and the reward wheel's timer.
/// </summary>
public static class HomeScene
{
    public const string Name = Data.scene_home;

    /// <summary>The panels by index; the status table of the home decides what each shows on the status bar.</summary>
    public const int HomePanel = 0, ShopPanel = 1, InventoryPanel = 2, HeroesPanel = 3, MissionsPanel = 4, SettingsPanel = 5;

    /// <summary>
    /// Keys the wheel's countdown. RewardTimer gives this id and RewardInterval to the button, and
    /// HomeAwayReport asks DailyRewards for the time left with the same pair, so both places must
    /// keep using these fields or the away card would report on a different timer.
    /// </summary>
    public const string RewardTimerId = "HomeRewardWheel";
    public static readonly TimeSpan RewardInterval = TimeSpan.FromHours(4);

    /// <summary>What the reward wheel hands out, one segment each, clockwise from the top.</summary>
    public static readonly IReadOnlyList<string> WheelRewards = new[] { "Reward50Coins", "Reward2Gems", "RewardApples3", "Reward10Coins", "Reward5Gems", "RewardXpBook" };

    /// <summary>The shop's tabs and what each sells.</summary>
    public static readonly IReadOnlyList<(string Tab, string[] Items)> ShopTabs = new[]
    {
        ("Coins", new[] { "Coins100For10Gems" }),
        ("Food", new[] { "FoodPlates3", "RoyalFeast" }),
        ("Books", new[] { "XpBookForGems" }),
    };

    /// <summary>
    /// Only stores the builder under the scene's name; nothing is made until the scene system calls
    /// it. The argument it passes is ignored, since Build works from the captured runtime.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_home");
        var economy = HomeSceneUi.Economy(runtime);
        // The same set of kinds goes to the garden controller, the name label, the heroes page and
        // the care tools, so the creature that walks about and the one described on the panels
        // come from one list.
        var kinds = HomeSceneGarden.WanderingKinds(DragonContentLoader.LoadDefault());
        // Adds the kinds' portraits to the shared UI icons before the panels that draw from those
        // icons are built.
        DragonPortraits.Register(UiSystem.Of(runtime).Icons, kinds);

        HomeSceneGarden.Build(runtime, eye: new Vector3(0, 3.4f, -8.6f), lookAt: new Vector3(0, 0.9f, 0.6f));
        // Left at the origin, near the point the camera looks at. The camera stands at z = -8.6,
        // so the half turn about y below is what points the creature towards it.
        var start = new SceneObject("StartPos");
        // facing the camera, so the player meets the creature face to face
        start.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        var firstSpot = new SceneObject("AiFirstDestination");
        firstSpot.Transform.Position = new Vector3(1.6f, 0, 1.4f);
        var garden = SceneKit.Configure<GameCtrHome>(new SceneObject("HomeController"), c =>
        {
            c.startPos = start.Transform;
            c.dragonDatabase = kinds;
            c.aiFirstDestination = firstSpot;
        });

        var canvas = Widgets.Canvas("HomeCanvas");
        // Subscribes to the garden's Respawned event straight after the controller is made; a
        // respawn raised before this would leave the label without a target or text. Being the
        // canvas's first child, the chip also lies under the panels and the status bar that
        // follow.
        NameLabel(canvas.Transform, garden, kinds);
        var panels = Widgets.Element(canvas.Transform, "Panels", Vector2.Zero);
        panels.StretchToParent();
        var status = StatusBar(runtime, canvas.Transform, economy);

        // Created empty so that the menu buttons can capture it now; its controller is added
        // further down, when the list of panels it needs is complete.
        var shell = new SceneObject("CtrHome");
        var home = HomePanelWithMenus(runtime, panels.Transform, shell);
        var gift = HomeSceneRewards.DailyGiftButton(home.Transform, economy);
        var shop = Shop(panels.Transform, economy);
        // The controller is passed as a function because GetComponent would still find nothing at
        // this point; the function must not be called before the controller has been configured
        // below.
        HomeSceneRewards.Offers(runtime, () => shell.GetComponent<ShellCtrHome>(), shop, gift);
        HomeSceneRewards.MissionsBadge(runtime);
        var inventory = HomeSceneUi.Panel<PanelInventory>(panels.Transform, "PanelInventory", "Inventory");
        // The order must match the panel constants, since the menu buttons send those numbers to
        // Click_Panel: ShopPanel is 1, so the shop has to be the second entry. A new panel needs
        // both a constant and an entry at that index.
        var list = new List<PanelBase>
        {
            home,
            shop,
            inventory,
            Heroes(panels.Transform, kinds),
            Missions(panels.Transform, economy),
            Settings(runtime, panels.Transform),
        };
        SceneKit.Configure<ShellCtrHome>(shell, c =>
        {
            c.statusBar = status;
            c.panelBase = list;
        });

        var levelUps = SceneKit.Configure<LevelUpWatch>(new SceneObject("LevelUpWatch"), w => w.LevelUpPopup = Opener("LevelUpPopupOpener", HomeSceneUi.LevelUpPopup()));
        // The badge display is passed as a lookup that runs on each call, not as an object, so the
        // care tools find whichever one is in the scene at that moment.
        HomeSceneCare.Build(runtime, canvas.Transform, inventory, economy, garden, kinds, () => runtime.Scenes.FindObjectOfType<UserBadgeDisplay>(), levelUps);
        // ToList looks the names up now, while the scene is built, instead of when the wheel is
        // first opened. The order is kept, so segment 0 is Reward50Coins.
        var rewards = WheelRewards.Select(name => economy.Content.InAppItems[name]).ToList();
        SceneKit.Configure<TimedRewardHandler>(new SceneObject("TimedRewardHandler"), h => h.PopupTemplate = HomeSceneUi.RewardWheelPopup(runtime, rewards));
        HomeSceneShop.FlyGrantsToCounters(runtime, economy, status);
    }

    /// <summary>
    /// Unlike GamesUi.Opener, this sets no sorting orders, so popups opened through it keep the
    /// PopupOpener's own.
    /// </summary>
    private static PopupOpener Opener(string name, Template template)
    {
        var opener = new SceneObject(name).AddComponent<PopupOpener>();
        opener.PopupTemplate = template;
        return opener;
    }

    /// <summary>The kind's name in a chip that floats over the creature wherever it walks.</summary>
    private static void NameLabel(Transform canvas, GameCtrHome garden, DragonDatabase kinds)
    {
        var chip = Widgets.Panel(canvas, "CreatureLabel", new Vector2(170, 36));
        chip.Color = HomeSceneUi.Chip;
        chip.Shadow = false;
        chip.CornerRadius = 18;
        chip.RaycastTarget = false;
        var text = Widgets.Label(chip.Transform, "Text", "", Vector2.Zero, 20);
        text.Color = UiPalette.TextLight;
        text.Wrap = false;
        text.RectTransform.StretchToParent(4);
        var label = chip.SceneObject.AddComponent<FollowLabel>();
        // Runs at each respawn and points the one chip at the new model, so no label is left
        // following a creature that has been replaced.
        garden.Respawned.AddListener(model =>
        {
            // Inactive children are searched too, so a model that is still hidden is found.
            // Without a DragonModel the shape is null and the fallbacks below apply.
            var shape = model.GetComponentInChildren<DragonModel>(includeInactive: true)?.Shape;
            label.Target = model.Transform;
            // Floats 0.45 above the top of the creature: a height of 2 gives 2.45, and a model
            // without a shape counts as 1.6 high and gives 2.05.
            label.WorldOffset = new Vector3(0, (shape?.Height ?? 1.6f) + 0.45f, 0);
            text.Content = shape?.Kind ?? "";
        });
    }

    private static Shell.Ui.StatusBar StatusBar(Runtime runtime, Transform canvas, HomeEconomy economy)
    {
        var bar = Widgets.Element(canvas, "StatusBar", Vector2.Zero);
        // The anchors span the canvas's top edge and the pivot is on the bar's own top edge, so a
        // size delta of (0, 96) means the full canvas width and 96 units hanging down, whatever
        // the screen's shape.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 96);
        bar.AnchoredPosition = Vector2.Zero;

        Badge(bar.Transform, economy);
        // no energy counter: nothing in the game spends it, so a number that only grew with the level told the player nothing
        var gemPill = HomeSceneUi.Counter(bar.Transform, "StatusGem", "gem", economy.Gems, new Vector2(1, 0.5f), new Vector2(-315, 0));
        // Both pills are measured from the right edge, 120 units in for coins and 315 for gems, so
        // they stay 195 apart at any width.
        var goldPill = HomeSceneUi.Counter(bar.Transform, "StatusGold", "coin", economy.Coins, new Vector2(1, 0.5f), new Vector2(-120, 0));
        var status = bar.SceneObject.AddComponent<Shell.Ui.StatusBar>();
        status.statusGem = gemPill.SceneObject;
        status.statusGold = goldPill.SceneObject;
        return status;
    }

    /// <summary>The player's name and the creature's level, top left; a tap offers a rename for the rename price.</summary>
    private static void Badge(Transform bar, HomeEconomy economy)
    {
        var badge = Widgets.Panel(bar, "UserBadge", new Vector2(300, 70));
        badge.CornerRadius = 35;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(174, 0), new Vector2(300, 70));
        // The button is on the badge itself, so the whole badge takes the tap; the avatar gives up
        // its raycast so as not to catch taps meant for it.
        var button = badge.SceneObject.AddComponent<ButtonBase>();
        var avatar = Widgets.Panel(badge.Transform, "Avatar", new Vector2(58, 58));
        avatar.Shape = ImageShape.Circle;
        avatar.Color = Utility.HexToColor("FFB347");
        avatar.Shadow = false;
        avatar.RaycastTarget = false;
        avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(58, 58));
        var icon = Widgets.Icon(avatar.Transform, "Icon", "user", 40);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        // Clipped because the player chooses the name and it may be longer than the 180 units
        // there are.
        var name = HomeSceneUi.ClippedLabel(badge.Transform, "UserNameText", new Vector2(0, 0.5f), new Vector2(160, 12), new Vector2(180, 32), 24);
        var levelCaption = HomeSceneUi.Label(badge.Transform, "LevelCaption", "Level", new Vector2(0, 0.5f), new Vector2(110, -16), new Vector2(80, 24), 18, Alignment.MiddleLeft);
        levelCaption.Color = HomeSceneUi.TabIdle;
        var level = HomeSceneUi.Label(badge.Transform, "LevelText", "", new Vector2(0, 0.5f), new Vector2(150, -16), new Vector2(60, 24), 18, Alignment.MiddleLeft);
        level.Color = HomeSceneUi.Accent;
        var opener = badge.SceneObject.AddComponent<PopupOpener>();
        opener.PopupTemplate = HomeSceneUi.NamePopup(economy.Content.InAppItems["RenamePrice"]);
        // The popup opener is made first because the display takes it here; the button can be
        // wired only afterwards, as its listener is a method of this display.
        var display = SceneKit.Configure<UserBadgeDisplay>(badge.SceneObject, d =>
        {
            d.EnterUserNamePopup = opener;
            d.UserNameText = name;
            d.LevelText = level;
        });
        button.OnClick.AddListener(display.EditUserName);
    }

    /// <summary>Panel 0: the garden itself, with the menus around it.</summary>
    private static PanelHome HomePanelWithMenus(Runtime runtime, Transform panels, SceneObject shell)
    {
        var page = Widgets.Element(panels, "PanelHome", Vector2.Zero);
        page.StretchToParent();
        var home = page.SceneObject.AddComponent<PanelHome>();

        // the timed games, down the left side; each opens the entry popup, which takes the price and goes in
        var entry = GamesUi.Opener("EnterPlaygroundPopupOpener", TimedGamePopups.EnterPopup(PlaygroundDatabase.Of(runtime)));
        // One opener serves all three games: the prepare step runs on the popup at each opening
        // and sets it up for the chosen game. The cast relies on the template being the EnterPopup
        // given to the opener above.
        void Offer(Action<EnterPlaygroundPopup> prepare) => entry.OpenPopup(p => prepare((EnterPlaygroundPopup)p));
        var games = new (string Name, string Icon, string Caption, Action Go)[]
        {
            ("PlaygroundButton", "play", "Playground", () => Offer(p => p.PrepareForPlayground())),
            ("FarmButton", "food", "Farm", () => Offer(p => p.PrepareForFarm())),
            ("BattleButton", "trophy", "Battle", () => Offer(p => p.PrepareForBattle())),
        };
        for (int i = 0; i < games.Length; i++)
        {
            var g = games[i];
            // Each button sits 130 units below the last: y is 150, 20 and -110 for the three
            // games.
            var button = HomeSceneUi.MenuButton(page.Transform, g.Name, g.Icon, g.Caption, new Vector2(0, 0.5f), new Vector2(84, 150 - i * 130));
            button.OnClick.AddListener(SceneKit.Click);
            button.OnClick.AddListener(g.Go);
        }

        var menus = new (string Name, string Icon, string Caption, int Panel)[]
        {
            ("ShopButton", "shop", "Shop", ShopPanel),
            ("InventoryButton", "chest", "Inventory", InventoryPanel),
            ("HeroesButton", "user", "Heroes", HeroesPanel),
            ("MissionsButton", "book", "Missions", MissionsPanel),
            ("SettingsButton", "settings", "Settings", SettingsPanel),
        };
        for (int i = 0; i < menus.Length; i++)
        {
            var m = menus[i];
            // The 2 is the middle index of five menus, which centres the row: x runs -264, -132,
            // 0, 132, 264. With another number of menus it has to change, or the row sits off
            // centre.
            var button = HomeSceneUi.MenuButton(page.Transform, m.Name, m.Icon, m.Caption, new Vector2(0.5f, 0), new Vector2((i - 2) * 132, 66));
            int panel = m.Panel;
            button.OnClick.AddListener(SceneKit.Click);
            // The controller does not exist yet while this runs, so it is looked up at each tap;
            // if there is none, the tap does nothing.
            button.OnClick.AddListener(() => shell.GetComponent<ShellCtrHome>()?.Click_Panel(panel));
        }

        RewardTimer(page.Transform);
        return home;
    }

    /// <summary>The reward wheel's button: counts down, and opens the wheel once the time has run out.</summary>
    private static void RewardTimer(Transform page)
    {
        var button = HomeSceneUi.MenuButton(page, "RewardButton", "star", "Free reward", new Vector2(1, 0.5f), new Vector2(-92, 60), 92);
        var time = HomeSceneUi.ButtonChip(button, "TimeChip", "Time", -18, 34, 20);
        button.OnClick.AddListener(SceneKit.Click);
        // The component goes on the button's own object and takes over the chip's text, replacing
        // the "Time" it starts with.
        var timer = SceneKit.Configure<TimerButton>(button.SceneObject, t =>
        {
            t.Id = RewardTimerId;
            t.Interval = RewardInterval;
            t.TimeText = time;
            t.ReadyText = "Spin now!";
        });
        HomeSceneShop.RewardAd(page, timer);
    }

    private static PanelShop Shop(Transform panels, HomeEconomy economy)
    {
        var panel = HomeSceneUi.Panel<PanelShop>(panels, "PanelShop", "Shop");
        var card = panel.Transform;
        var focus = Widgets.Panel(card, "Focus", new Vector2(180, 48));
        focus.Color = Utility.HexToColor("FFE0B2");
        focus.Shadow = false;
        focus.CornerRadius = 24;
        focus.RaycastTarget = false;
        focus.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-220, -118), new Vector2(180, 48));
        panel.focus = focus.Transform;
        panel.colorDefault = HomeSceneUi.TabIdle;
        panel.colorFocus = HomeSceneUi.Accent;
        // the gem packs and the VIP come first; the tabs after them sell for gems and coins
        // the gem packs, the selling tabs and the History
        int tabs = ShopTabs.Count + 2;
        // Centres the tabs around x = 0, 196 units apart: with five, the positions are -392, -196,
        // 0, 196 and 392. Dividing by 2f matters for an even count, where integer division would
        // shift the whole row by half a tab.
        float TabX(int t) => (t - (tabs - 1) / 2f) * 196;
        focus.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(TabX(0), -118), new Vector2(180, 48));
        // Has to come before the loop. The panel's captions and lists are matched by index, and
        // the loop's t + 1 counts on this tab having taken index 0 in both.
        HomeSceneShop.AddGemsTab(panel, economy, TabX(0));
        for (int t = 0; t < ShopTabs.Count; t++)
        {
            var (tab, items) = ShopTabs[t];
            var caption = HomeSceneUi.Label(card, "Tab" + tab, tab, new Vector2(0.5f, 1), new Vector2(TabX(t + 1), -118), new Vector2(180, 48), 28);
            caption.Color = panel.colorDefault;
            // The caption itself is the tap target, as the tab has no separate image behind it.
            caption.RaycastTarget = true;
            // A copy for the listener, because all passes of a for loop share one t. Using t + 1
            // directly, each tab would call Click_Tap(4) after the loop, which is the History tab.
            int index = t + 1;
            caption.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.Click_Tap(index));
            panel.textTap.Add(caption);

            var list = Widgets.ScrollView(card, "ShopList" + tab, Vector2.Zero);
            list.RectTransform.StretchToParent();
            // Keeps 40 units free at the sides, 30 at the foot and, with the next line, 160 at the
            // top for the heading and the row of tabs.
            list.RectTransform.OffsetMin = new Vector2(40, 30);
            list.RectTransform.OffsetMax = new Vector2(-40, -160);
            foreach (var itemName in items) ShopRow(list.Content!.Transform, economy, economy.Content.InAppItems[itemName]);
            // Each selling list starts hidden, since the highlight begins on the gems tab;
            // Click_Tap finds the list later through scrollRect.
            list.SceneObject.SetActive(false);
            panel.scrollRect.Add(list);
        }
        // Added last so that its place in the panel's lists matches its position as the last tab,
        // index 4 of five.
        HomeSceneShop.AddHistoryTab(panel, TabX(tabs - 1));
        return panel;
    }

    private static void ShopRow(Transform content, HomeEconomy economy, InAppItem item)
    {
        var row = Widgets.Panel(content, "Offer " + item.Name, new Vector2(0, 84));
        row.Color = Color.White;
        row.Shadow = false;
        row.CornerRadius = 14;
        var icon = Widgets.Icon(row.Transform, "Icon", item.Sprite ?? "star", 56);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
        // Currency reads like "100 coins", anything other than GEM being worded as coins. Goods
        // read like "3 × name" with the catalogue's name, or the offer's own name if the catalogue
        // does not have the item.
        string what = item.GrantsCurrency
            ? $"{item.Count} {(item.Id == InAppItemId.GEM ? "gems" : "coins")}"
            : $"{item.Count} × {economy.Content.Items.Find(item.CatalogItemId)?.name ?? item.Name}";
        HomeSceneUi.Label(row.Transform, "Caption", what, new Vector2(0, 0.5f), new Vector2(290, 0), new Vector2(400, 40), 26, Alignment.MiddleLeft);
        // The invariant culture keeps the price's digits and sign the same whatever language the
        // device is set to.
        var buy = HomeSceneUi.TextButton(row.Transform, "BuyButton", item.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(170, 60));
        buy.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(170, 60));
        var caption = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Alignment = Alignment.MiddleLeft;
        // Leaves the left 66 units of the button to the price icon, which is placed at x = 38 and
        // is 36 wide.
        caption.RectTransform.OffsetMin = new Vector2(66, 8);
        var price = Widgets.Icon(buy.Transform, "PriceIcon", item.CostItemSprite ?? "coin", 36);
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(36, 36));
        // No balance is checked here; the handler gets the offer and decides on the purchase. Each
        // row's listener keeps its own item, as it is a parameter of this method.
        buy.OnClick.AddListener(() => economy.Handler.PurchaseInAppItem(item));
    }

    private static PanelHeroes Heroes(Transform panels, DragonDatabase kinds)
    {
        var panel = HomeSceneUi.Panel<PanelHeroes>(panels, "PanelHeroes", "Your dragon");
        var card = panel.Transform;
        var portrait = Widgets.Icon(card, "Portrait", "egg", 180);
        portrait.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 30), new Vector2(180, 180));
        var title = HomeSceneUi.Label(card, "TitleText", "", new Vector2(0, 0.5f), new Vector2(170, -100), new Vector2(320, 40), 24);
        title.Wrap = false;
        var level = HomeSceneUi.Label(card, "LevelText", "", new Vector2(0, 0.5f), new Vector2(170, -140), new Vector2(300, 32), 22);
        level.Color = HomeSceneUi.Accent;
        HomeSceneUi.Label(card, "StatsHeading", "Statistics", new Vector2(0.5f, 1), new Vector2(40, -110), new Vector2(260, 36), 26, Alignment.MiddleLeft).Color = HomeSceneUi.Accent;
        var stats = HomeSceneUi.Label(card, "StatsText", "", new Vector2(0.5f, 1), new Vector2(40, -260), new Vector2(260, 240), 24, Alignment.TopLeft);
        HomeSceneUi.Label(card, "SkillsHeading", "Skills", new Vector2(0.5f, 1), new Vector2(320, -110), new Vector2(260, 36), 26, Alignment.MiddleLeft).Color = HomeSceneUi.Accent;
        var skills = HomeSceneUi.Label(card, "SkillsText", "", new Vector2(0.5f, 1), new Vector2(320, -280), new Vector2(260, 280), 24, Alignment.TopLeft);
        // The sheet sits on the panel's object and is given the widgets laid out above, which hold
        // only an egg and empty texts until it fills them.
        SceneKit.Configure<HeroSheet>(panel.SceneObject, s =>
        {
            s.dragonDatabase = kinds;
            s.Portrait = portrait;
            s.TitleText = title;
            s.LevelText = level;
            s.StatsText = stats;
            s.SkillsText = skills;
        });
        return panel;
    }

    /// <summary>The missions: three tabs down the left, each with its list of missions to do and claim.</summary>
    private static PanelMission Missions(Transform panels, HomeEconomy economy)
    {
        // The panel matches a tab's anchor, caption, icon, both sprites and list by index, so each
        // pass of the loop must add exactly one entry to each of those lists.
        var panel = HomeSceneUi.Panel<PanelMission>(panels, "PanelMission", "Missions");
        var card = panel.Transform;
        var tabs = new (string Name, string Idle, string Active, MissionPeriod Period)[]
        {
            ("Daily", "clock", "clock", MissionPeriod.Daily),
            ("Weekly", "star", "star", MissionPeriod.Weekly),
            ("Awards", "trophy", "trophy", MissionPeriod.Award),
        };
        var focus = Widgets.Panel(card, "Focus", new Vector2(220, 64));
        focus.Color = Utility.HexToColor("FFE0B2");
        focus.Shadow = false;
        focus.CornerRadius = 20;
        focus.RaycastTarget = false;
        focus.RectTransform.Place(new Vector2(0, 1), new Vector2(150, -150), new Vector2(220, 64));
        panel.focus = focus.Transform;
        panel.colorDefault = HomeSceneUi.TabIdle;
        panel.colorFocus = HomeSceneUi.Accent;
        for (int t = 0; t < tabs.Length; t++)
        {
            var tab = tabs[t];
            var anchor = Widgets.Element(card, "Tab" + tab.Name, new Vector2(220, 64));
            // Tabs go down in steps of 84: y is -150, -234 and -318. The first equals the
            // highlight's own position above, so the two must move together.
            anchor.Place(new Vector2(0, 1), new Vector2(150, -150 - t * 84), new Vector2(220, 64));
            // A plain element draws nothing that could be hit, so a fully transparent image gives
            // the whole tab area a surface for taps.
            var hit = anchor.SceneObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            int index = t;
            anchor.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.Click_Tap(index));
            var icon = Widgets.Icon(anchor.Transform, "Icon", tab.Idle, 40);
            icon.Color = HomeSceneUi.Accent;
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(40, 40));
            var caption = HomeSceneUi.Label(anchor.Transform, "Caption", tab.Name, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(140, 40), 26, Alignment.MiddleLeft);
            // The first tab is drawn as chosen from the start, in step with the highlight's
            // position and with its list being the only one left active below.
            caption.Color = t == 0 ? panel.colorFocus : panel.colorDefault;
            panel.menuTransform.Add(anchor.Transform);
            panel.textTap.Add(caption);
            panel.iconTap.Add(icon);
            panel.spriteDefault.Add(tab.Idle);
            panel.spriteActive.Add(tab.Active);

            var list = Widgets.ScrollView(card, "Missions" + tab.Name, Vector2.Zero);
            list.RectTransform.StretchToParent();
            // The left inset of 290 clears the column of tabs. The 70 at the foot leaves room for
            // the reset text, which is placed 22 units below the list's lower edge, 48 above the
            // card's.
            list.RectTransform.OffsetMin = new Vector2(290, 70);
            list.RectTransform.OffsetMax = new Vector2(-40, -110);
            // under the list, and hidden with it
            var reset = HomeSceneUi.Label(list.Transform, "ResetText", "", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(600, 30), 20);
            reset.Color = HomeSceneUi.TabIdle;
            // The view is set up while its list is still active; the lists of the other two tabs
            // are switched off only after this.
            SceneKit.Configure<MissionListView>(list.SceneObject, v =>
            {
                v.period = tab.Period;
                v.Content = list.Content;
                v.ResetText = reset;
                v.handler = economy.Handler;
            });
            list.SceneObject.SetActive(t == 0);
            panel.scrollRect.Add(list);
        }
        return panel;
    }

    /// <summary>Sound settings: effect and music levels from 0 to 100, kept with the saved variables.</summary>
    private static PanelSettings Settings(Runtime runtime, Transform panels)
    {
        var panel = HomeSceneUi.Panel<PanelSettings>(panels, "PanelSettings", "Settings");
        var card = panel.Transform;
        // The last argument is the height on the card, measured from its middle. The rows share
        // that one column: 150 and 30 here, then -80 for the assists and -262 for the profile
        // buttons.
        var (fx, fxIcons) = LevelSlider(card, "SliderBarSoundFx", "Sound effects", "sound", HomeSceneUi.SoundFxLevel(runtime), 150);
        var (music, musicIcons) = LevelSlider(card, "SliderBarMusic", "Music", "music", HomeSceneUi.MusicLevel(runtime), 30);
        panel.sliderBarSoundFx = fx;
        panel.sliderBarMusic = music;
        panel.imageSoundFx = fxIcons;
        panel.imageMusic = musicIcons;
        SettingsAssists.Add(card, PlayerSettings.Of(runtime), -80);
        ProfileButtons(card, -262);
        return panel;
    }

    public const string ExportProfileButton = "ExportProfileButton", ImportProfileButton = "ImportProfileButton";

    /// <summary>Export profile and Import profile, side by side at the foot of the settings.</summary>
    private static void ProfileButtons(Transform card, float y)
    {
        // One opener is shared by both buttons. Prepare tells the popup at each opening whether to
        // import or export, so neither button depends on how it was last used.
        var opener = Opener("ProfilePopupOpener", ProfilePopup.CreateTemplate());
        foreach (var (name, caption, importing, x) in new[] { (ExportProfileButton, ProfilePopup.ExportCaption, false, -150f), (ImportProfileButton, ProfilePopup.ImportCaption, true, 150f) })
        {
            var button = HomeSceneUi.TextButton(card, name, caption, new Vector2(260, 60));
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(260, 60));
            button.OnClick.AddListener(SceneKit.Click);
            // The foreach variables are new in each pass, so each listener keeps its own value of
            // importing without a copy.
            button.OnClick.AddListener(() => opener.OpenPopup(p => ((ProfilePopup)p).Prepare(importing)));
        }
    }

    /// <summary>
    /// Builds one level row around y and returns its slider with the two icons, muted at index 0
    /// and sounding at index 1. Settings passes both on to its panel, so a change to that order
    /// reaches the panel too.
    /// </summary>
    internal static (SliderBar, List<SceneObject>) LevelSlider(Transform card, string name, string caption, string icon, FloatVar level, float y)
    {
        // Both icons occupy the same spot, so only one of them should be visible at a time; this
        // method leaves that choice to the code that receives the list.
        var muted = Widgets.Icon(card, name + "Muted", icon + "-muted", 64);
        muted.Color = HomeSceneUi.TabIdle;
        muted.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-380, y), new Vector2(64, 64));
        var on = Widgets.Icon(card, name + "On", icon, 64);
        on.Color = HomeSceneUi.Accent;
        on.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-380, y), new Vector2(64, 64));
        HomeSceneUi.Label(card, name + "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(-120, y + 48), new Vector2(480, 36), 26, Alignment.MiddleLeft);

        var slider = Widgets.Slider(card, name, 0, 100, new Vector2(480, 28));
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, y), new Vector2(480, 28));
        // the bar's caption is the first child of its second child
        var value = Widgets.Element(slider.Transform, "Value", new Vector2(90, 44));
        value.Place(new Vector2(1, 0.5f), new Vector2(70, 0), new Vector2(90, 44));
        // A new child goes to the end, behind the parts the slider came with, so it is moved to
        // index 1, where the bar expects it. Adding or moving children of the slider after this
        // could break that lookup.
        value.Transform.SetSiblingIndex(1);
        var text = Widgets.Label(value.Transform, "Text", "", Vector2.Zero, 30);
        text.RectTransform.StretchToParent();
        text.Outline = false;
        // The reference wraps the level variable handed in by the caller, so the bar works on that
        // variable and not on a separate number.
        var bar = SceneKit.Configure<SliderBar>(slider.SceneObject, b => b.valueRef = new FloatReference(level));
        return (bar, new List<SceneObject> { muted.SceneObject, on.SceneObject });
    }
}
