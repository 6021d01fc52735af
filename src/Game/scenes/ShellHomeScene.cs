/*
 * Builds the shell's home scene in code: background, status bar, ten panels and the controller
 * that ties them together. Build creates the canvas layers first, then fills one list with the
 * panels, and last hands that list, the status bar and the meadow to a CtrHome component. A menu
 * click passes a panel's index to CtrHome, so the index links the Panels table, the menu buttons
 * and the list. The tabbed panels share one strip builder, which reports clicks to the panel's own
 * Click_Tap and returns the widgets the panel's fields need.
 */
using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using ShellData = Tovlabrin.Game.Shell.Ui.Data;
using CtrHome = Tovlabrin.Game.Shell.Ui.CtrHome;
using StatusBar = Tovlabrin.Game.Shell.Ui.StatusBar;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "1_Home", the interface shell's home: the meadow settling into place, the status bar's energy,
/// gem and gold groups, and a menu of ten full-screen panels whose status groups follow the home's
/// status table. Music can be switched off and the sound levels set on the settings panel.
/// </summary>
public static class ShellHomeScene
{
    public const string Name = ShellData.scene_home;

    /// <summary>The panels by index, with their menu icons.</summary>
    public static readonly IReadOnlyList<(string Caption, string Icon)> Panels = new[]
    {
        ("Home", "egg"), ("Shop", "shop"), ("Ranking", "trophy"), ("Heroes", "user"), ("Inventory", "chest"),
        ("Settings", "settings"), ("Battle Pass", "star"), ("Missions", "book"), ("Daily", "clock"), ("Weekly", "heart"),
    };

    /// <summary>
    /// Makes the scene from the canvas down; runtime is needed only for the sound levels on the
    /// settings panel.
    /// </summary>
    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_home");

        var canvas = Widgets.Canvas();
        var meadow = SceneKit.Meadow(canvas.Transform);
        var pages = Widgets.Element(canvas.Transform, "Panels", Vector2.Zero);
        pages.StretchToParent();
        var status = StatusBar(canvas.Transform);
        // The controller's object exists before the panels because the menu buttons capture it,
        // but CtrHome is added to it only at the end, when the panel list is complete.
        var shell = new SceneObject("CtrHome");

        // The order follows Panels entry for entry: the button made from Panels[7], "Missions",
        // sends 7, and PanelMission is at index 7 here. A panel added to one of the two must go
        // into the other at the same place.
        var list = new List<PanelBase> { HomePanel(pages.Transform, shell) };
        list.Add(Shop(pages.Transform));
        list.Add(Ranking(pages.Transform));
        list.Add(Plain<PanelHeroes>(pages.Transform, "PanelHeroes", "Heroes", "Your dragons and their statistics."));
        list.Add(Plain<PanelInventory>(pages.Transform, "PanelInventory", "Inventory", "What you have collected."));
        list.Add(Settings(runtime, pages.Transform));
        list.Add(Plain<PanelBattlePass>(pages.Transform, "PanelBattlePass", "Battle Pass", "Rewards for every level of the season."));
        list.Add(Missions(pages.Transform));
        list.Add(Plain<PanelRewardDaily>(pages.Transform, "PanelRewardDaily", "Daily reward", "Come back every day for a present."));
        list.Add(Plain<PanelRewardWeek>(pages.Transform, "PanelRewardWeek", "Weekly reward", "Seven days in a row earn a big chest."));
        SceneKit.Configure<CtrHome>(shell, c =>
        {
            c.backGround = meadow.Transform;
            c.statusBar = status;
            c.panelBase = list;
        });
    }

    /// <summary>
    /// The anchors span the parent's top edge, so a SizeDelta of 0 by 96 means full width and 96
    /// high, and the pivot at the top makes the bar hang down from that edge. The method shares its
    /// name with the StatusBar type; where C# expects a type, as in the return type and
    /// AddComponent, the alias is meant.
    /// </summary>
    private static StatusBar StatusBar(Transform canvas)
    {
        var bar = Widgets.Element(canvas, "StatusBar", Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 96);
        bar.AnchoredPosition = Vector2.Zero;
        var status = bar.SceneObject.AddComponent<StatusBar>();
        // The counters are placed from the bar's right end, 195 apart (-510, -315, -120), so they
        // keep their distance to that edge when the width changes. Their numbers are fixed texts,
        // and status receives each group's SceneObject rather than a component.
        status.statusEnerge = HomeSceneUi.Counter(bar.Transform, "StatusEnerge", "energy", null, new Vector2(1, 0.5f), new Vector2(-510, 0), "30").SceneObject;
        status.statusGem = HomeSceneUi.Counter(bar.Transform, "StatusGem", "gem", null, new Vector2(1, 0.5f), new Vector2(-315, 0), "120").SceneObject;
        status.statusGold = HomeSceneUi.Counter(bar.Transform, "StatusGold", "coin", null, new Vector2(1, 0.5f), new Vector2(-120, 0), "4,800").SceneObject;
        return status;
    }

    /// <summary>Panel 0 holds the menu: one button per panel along the bottom, a link and the way back to the title.</summary>
    private static PanelHome HomePanel(Transform pages, SceneObject shell)
    {
        var page = Widgets.Element(pages, "PanelHome", Vector2.Zero);
        page.StretchToParent();
        var home = page.SceneObject.AddComponent<PanelHome>();
        // Starts at 1 because panel 0 is this page itself. With nine buttons, (i - 5) * 124 runs
        // from -496 through 0 for Settings to 496, which centres the row; another panel would need
        // a new middle value.
        for (int i = 1; i < Panels.Count; i++)
        {
            var (caption, icon) = Panels[i];
            // Spaces are taken out of the object's name, so "Battle Pass" gives "MenuBattlePass".
            var button = HomeSceneUi.MenuButton(page.Transform, "Menu" + caption.Replace(" ", ""), icon, caption, new Vector2(0.5f, 0), new Vector2((i - 5) * 124, 66), 72);
            // A for loop has one i for all its closures, so without this copy each button would
            // send 10, the value i has after the loop.
            int index = i;
            button.OnClick.AddListener(SceneKit.Click);
            // CtrHome is looked up at the click, since it does not exist yet while the menu is
            // being built.
            button.OnClick.AddListener(() => shell.GetComponent<CtrHome>()?.Click_Panel(index));
        }
        var promoter = page.SceneObject.AddComponent<Promoter>();
        var link = HomeSceneUi.TextButton(page.Transform, "CommunityButton", "Our community", new Vector2(260, Widgets.ButtonHeight), Utility.HexToColor("5B8DEF"));
        link.RectTransform.Place(new Vector2(0, 1), new Vector2(160, -150), new Vector2(260, Widgets.ButtonHeight));
        link.OnClick.AddListener(() => promoter.OpenURL("https://tovlabrin.example.org/community"));
        var back = HomeSceneUi.TextButton(page.Transform, "ButtonBack", "Back to Title", new Vector2(260, Widgets.ButtonHeight));
        back.RectTransform.Place(new Vector2(0, 1), new Vector2(160, -230), new Vector2(260, Widgets.ButtonHeight));
        back.OnClick.AddListener(SceneKit.Click);
        // Uses the same constant that ShellTitleScene.Name is made from, so the two cannot drift
        // apart.
        back.OnClick.AddListener(() => PlayManager.Instance.LoadScene(ShellData.scene_title));
        return home;
    }

    /// <summary>
    /// Makes a panel with just a heading and one centred line. T is the panel's own component type,
    /// so the five plain panels differ in class though they are built alike.
    /// </summary>
    private static T Plain<T>(Transform pages, string name, string heading, string line) where T : PanelBase, new()
    {
        var panel = HomeSceneUi.Panel<T>(pages, name, heading);
        HomeSceneUi.Label(panel.Transform, "Line", line, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 60), 26);
        return panel;
    }

    /// <summary>
    /// The panel has to exist before its strip, because the strip's buttons capture
    /// panel.Click_Tap. They call it only on a click, after the fields below have been filled from
    /// the strip's result. colorDefault and colorFocus are the same two colours TabStrip gives the
    /// captions at the start.
    /// </summary>
    private static PanelShop Shop(Transform pages)
    {
        var panel = HomeSceneUi.Panel<PanelShop>(pages, "PanelShop", "Shop");
        var tabs = TabStrip(panel.Transform, new[] { "Gems", "Coins", "Packs" }, horizontal: true, panel.Click_Tap);
        panel.focus = tabs.Focus;
        panel.colorDefault = HomeSceneUi.TabIdle;
        panel.colorFocus = HomeSceneUi.Accent;
        panel.textTap = tabs.Captions;
        panel.scrollRect = tabs.Lists;
        return panel;
    }

    /// <summary>
    /// Wired like the shop, but with the tabs down the left side; menuTransform also gets the tabs'
    /// transforms, in tab order.
    /// </summary>
    private static PanelRanking Ranking(Transform pages)
    {
        var panel = HomeSceneUi.Panel<PanelRanking>(pages, "PanelRanking", "Ranking");
        var tabs = TabStrip(panel.Transform, new[] { "Friends", "World", "Season" }, horizontal: false, panel.Click_Tap);
        panel.focus = tabs.Focus;
        panel.colorDefault = HomeSceneUi.TabIdle;
        panel.colorFocus = HomeSceneUi.Accent;
        panel.textTap = tabs.Captions;
        panel.scrollRect = tabs.Lists;
        panel.menuTransform = tabs.Anchors;
        return panel;
    }

    /// <summary>
    /// A vertical strip like the ranking's, with the tabs' icons handed over too.
    /// </summary>
    private static PanelMission Missions(Transform pages)
    {
        var panel = HomeSceneUi.Panel<PanelMission>(pages, "PanelMission", "Missions");
        var tabs = TabStrip(panel.Transform, new[] { "Daily", "Weekly", "Awards" }, horizontal: false, panel.Click_Tap);
        panel.focus = tabs.Focus;
        panel.colorDefault = HomeSceneUi.TabIdle;
        panel.colorFocus = HomeSceneUi.Accent;
        panel.textTap = tabs.Captions;
        panel.scrollRect = tabs.Lists;
        panel.menuTransform = tabs.Anchors;
        panel.iconTap = tabs.Icons;
        // One name per tab, in tab order: Daily has clock and check, Weekly star and check, Awards
        // trophy and check. A fourth tab needs a fourth entry in both lists.
        panel.spriteDefault = new List<string> { "clock", "star", "trophy" };
        panel.spriteActive = new List<string> { "check", "check", "check" };
        return panel;
    }

    /// <summary>
    /// What a tabbed panel needs from its strip. The four lists run in parallel: position i in each
    /// belongs to tab i, while Focus is the one highlight the tabs share.
    /// </summary>
    private sealed record Tabs(Transform Focus, List<Text> Captions, List<ScrollRect> Lists, List<Transform> Anchors, List<Image> Icons);

    /// <summary>Tabs along the top (horizontal) or down the left side, each with its list of a few rows.</summary>
    private static Tabs TabStrip(Transform card, string[] names, bool horizontal, Action<int> select)
    {
        var size = new Vector2(200, 56);
        // Horizontal tabs stand at x = -220, 0 and 220 from the top centre, 20 apart at a width of
        // 200; the i - 1 centres exactly three tabs. Vertical ones stand at y = -150, -230 and
        // -310, 24 apart at a height of 56.
        Vector2 At(int i) => horizontal ? new Vector2((i - 1) * 220, -118) : new Vector2(150, -150 - i * 80);
        var anchor = horizontal ? new Vector2(0.5f, 1) : new Vector2(0, 1);
        // The highlight ignores raycasts, so it cannot take clicks meant for the tab it marks. It
        // starts on tab 0, in line with the accented caption and the one active list.
        var focus = Widgets.Panel(card, "Focus", size);
        focus.Color = Utility.HexToColor("FFE0B2");
        focus.Shadow = false;
        focus.CornerRadius = 20;
        focus.RaycastTarget = false;
        focus.RectTransform.Place(anchor, At(0), size);
        var tabs = new Tabs(focus.Transform, new(), new(), new(), new());
        for (int i = 0; i < names.Length; i++)
        {
            var tab = Widgets.Element(card, "Tab" + names[i], size);
            tab.Place(anchor, At(i), size);
            // The clear image draws nothing but gives the button a surface to hit over the whole
            // tab.
            tab.SceneObject.AddComponent<Image>().Color = Color.Clear;
            // Copied as in the menu: the shared i would be 3 for each tab once the loop over three
            // names has ended.
            int index = i;
            tab.SceneObject.AddComponent<Button>().OnClick.AddListener(() => select(index));
            var icon = Widgets.Icon(tab.Transform, "Icon", "star", 36);
            icon.Color = HomeSceneUi.Accent;
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(36, 36));
            var caption = HomeSceneUi.Label(tab.Transform, "Caption", names[i], new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(130, 40), 26, Alignment.MiddleLeft);
            caption.Color = i == 0 ? HomeSceneUi.Accent : HomeSceneUi.TabIdle;

            var list = Widgets.ScrollView(card, "List" + names[i], Vector2.Zero);
            list.RectTransform.StretchToParent();
            // The insets keep the list clear of the strip. Vertical tabs are centred at x = 150
            // and 200 wide, so they end at 250 and the list starts at 270; horizontal tabs end 146
            // below the top (118 + 28) and the list starts at 160.
            list.RectTransform.OffsetMin = new Vector2(horizontal ? 40 : 270, 30);
            list.RectTransform.OffsetMax = new Vector2(-40, horizontal ? -160 : -110);
            for (int r = 1; r <= 3; r++)
            {
                var row = Widgets.Panel(list.Content!.Transform, "Row", new Vector2(0, 64));
                row.Color = Color.White;
                row.Shadow = false;
                row.CornerRadius = 12;
                HomeSceneUi.Label(row.Transform, "Text", $"{names[i]} · entry {r}", new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(420, 40), 24, Alignment.MiddleLeft);
            }
            // The lists of a strip fill the same area, so only the first starts active; otherwise
            // they would lie on top of one another.
            list.SceneObject.SetActive(i == 0);
            tabs.Captions.Add(caption);
            tabs.Lists.Add(list);
            tabs.Anchors.Add(tab.Transform);
            tabs.Icons.Add(icon);
        }
        return tabs;
    }

    /// <summary>Music on or off (the shell's stored flag), and the sound levels.</summary>
    private static PanelSettings Settings(Runtime runtime, Transform pages)
    {
        var panel = HomeSceneUi.Panel<PanelSettings>(pages, "PanelSettings", "Settings");
        HomeSceneUi.Label(panel.Transform, "MusicSwitchCaption", "Music", new Vector2(0.5f, 0.5f), new Vector2(-160, 120), new Vector2(240, 40), 28, Alignment.MiddleLeft);
        var toggle = MusicSwitch(panel.Transform, new Vector2(120, 120));
        // Added after MusicSwitch has set isOn from the flag, so that first assignment is not
        // written back through this listener.
        toggle.OnValueChanged.AddListener(on => ShellData.IsBgm = on);
        // Each call returns a slider together with its icons, which the panel keeps in separate
        // fields. The heights -10 and -140 continue the step of 130 from the switch at 120.
        var (fx, fxIcons) = HomeScene.LevelSlider(panel.Transform, "SliderBarSoundFx", "Sound effects", "sound", HomeSceneUi.SoundFxLevel(runtime), -10);
        var (music, musicIcons) = HomeScene.LevelSlider(panel.Transform, "SliderBarMusic", "Music volume", "music", HomeSceneUi.MusicLevel(runtime), -140);
        panel.sliderBarSoundFx = fx;
        panel.sliderBarMusic = music;
        panel.imageSoundFx = fxIcons;
        panel.imageMusic = musicIcons;
        return panel;
    }

    /// <summary>The switch's parts in the order it finds them: background (off, on), captions (off, on), handle (base, on).</summary>
    private static Switch MusicSwitch(Transform card, Vector2 position)
    {
        var root = Widgets.Element(card, "MusicSwitch", new Vector2(200, 64));
        root.Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 64));
        // Takes the clicks for the whole switch; the pills and the knob have raycasts turned off
        // so they do not get in its way.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var background = Widgets.Element(root.Transform, "Background", Vector2.Zero);
        background.StretchToParent();
        Pill(background.Transform, "Off", UiPalette.Disabled);
        var on = Pill(background.Transform, "On", UiPalette.Confirm);

        var captions = Widgets.Element(root.Transform, "Captions", Vector2.Zero);
        captions.StretchToParent();
        // The captions stand on opposite sides because the handle covers one of them: at its
        // starting x of -50 it spans -78 to -22, over ON, and leaves OFF, from -9 to 81, readable.
        var off = Widgets.Label(captions.Transform, "TextOff", "OFF", new Vector2(90, 40), 22);
        off.Color = UiPalette.TextLight;
        off.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(90, 40));
        var onText = Widgets.Label(captions.Transform, "TextOn", "ON", new Vector2(90, 40), 22);
        onText.Color = UiPalette.TextLight;
        onText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-36, 0), new Vector2(90, 40));

        var handle = Widgets.Element(root.Transform, "Handle", new Vector2(56, 56));
        handle.Place(new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(56, 56));
        var knob = Widgets.Panel(handle.Transform, "Knob", new Vector2(56, 56));
        knob.Shape = ImageShape.Circle;
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        var knobOn = Widgets.Icon(handle.Transform, "KnobOn", "music", 34);
        knobOn.Color = UiPalette.Confirm;

        // The component comes last, so the children it looks for are already there.
        return SceneKit.Configure<Switch>(root.SceneObject, s => s.isOn = ShellData.IsBgm);
    }

    /// <summary>
    /// Makes one rounded background that fills the switch. A radius of 32 is half the switch's
    /// height of 64, so the ends are half circles.
    /// </summary>
    private static Image Pill(Transform parent, string name, Color colour)
    {
        var pill = Widgets.Panel(parent, name, Vector2.Zero);
        pill.RectTransform.StretchToParent();
        pill.Color = colour;
        pill.Shadow = false;
        pill.CornerRadius = 32;
        pill.RaycastTarget = false;
        return pill;
    }
}
