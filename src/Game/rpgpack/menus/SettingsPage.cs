/*
 * Builds the settings card in code and ties its controls to the player's settings. Build makes the
 * four outer tabs first, since the rows and the key-binding tabs are placed inside their panels,
 * then hands the finished set to the panel and wakes the card. Sliders and the toggle work both
 * ways: moving one writes the setting, and the setting's Changed event writes back without
 * notifying, so the two never call each other in a loop. Positions are offsets from an edge or
 * corner of the parent to the element's centre, which is why half sizes appear in them.
 */
using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;
using Tab = Tovlabrin.Game.RpgPack.Menus.Settings;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// The settings page of the menus, filled with the settings a player expects: the volumes (Game),
/// the mouse (Controls), full screen and the interface's size (Video) and the keys (Key bindings,
/// with Movement, Combat and General inside it). Every control is a view of the process's one store
/// of player settings, so the pet game's settings and this page always show the same values.
/// </summary>
public static class SettingsPage
{
    public static readonly Color Highlight = Color.FromHex("F7C873");
    /// <summary>
    /// Row n is centred 40 + n × 64 below the page's top, so rows 0, 1 and 2 sit at 40, 104 and
    /// 168. Nothing checks that a row still fits the page's height.
    /// </summary>
    private const float RowHeight = 64;

    /// <summary>
    /// Tabs holds the four outer tabs and the three key-binding ones alike, because both are put
    /// into one dictionary.
    /// </summary>
    public sealed record Parts(vSettingsPanel Panel, IReadOnlyDictionary<Tab, vSettingsTab> Tabs, Button Back);

    /// <summary>Builds the page in a card of <paramref name="size"/> under <paramref name="parent"/>; <paramref name="back"/> is the Back button's action.</summary>
    public static Parts Build(Runtime runtime, Transform parent, Vector2 size, Action back)
    {
        var settings = PlayerSettings.Of(runtime);
        // Stored key choices are applied here, before any key row reads the key it shows.
        var keys = RpgKeyBindings.Of(runtime);
        var card = MenuLook.Card(parent, "SettingsCard", size);
        // woken once its tabs are in place, so the panel opens on its first tab
        card.SceneObject.SetActive(false);
        MenuLook.Heading(card.Transform, "Settings", size.X - 80);
        var panel = card.SceneObject.AddComponent<vSettingsPanel>();
        var tabs = new Dictionary<Tab, vSettingsTab>();
        // The space left beside the tab column and between heading and Back button. A 1000 × 700
        // card gives 700 × 500. The sliders take this width less 420, so the card has to be wider
        // than 720 for them to have any width.
        var area = new Vector2(size.X - 300, size.Y - 200);

        var tabSpecs = new (Tab Tab, string Caption, Action Open)[]
        {
            (Tab.Game, "Game", panel.DisplayGameSettings),
            (Tab.Controls, "Controls", panel.DisplayControlSettings),
            (Tab.Video, "Video", panel.DisplayVideoSettings),
            (Tab.KeyBindings, "Key bindings", panel.DisplayKeyBindings),
        };
        for (int i = 0; i < tabSpecs.Length; i++)
        {
            var (tab, caption, open) = tabSpecs[i];
            var button = TabButton(card.Transform, tab + "Tab", caption, new Vector2(200, 60));
            // Buttons are 60 high and 76 apart, which leaves gaps of 16; the fourth is centred at
            // -130 - 3 × 76 = -358.
            button.RectTransform.Place(new Vector2(0, 1), new Vector2(140, -130 - i * 76), new Vector2(200, 60));
            button.GetComponent<Button>()!.OnClick.AddListener(open);
            var page = Page(card.Transform, tab + "Panel", area);
            // Anchored to the card's right edge with a margin of 30. In a 1000 wide card the page
            // spans 270 to 970, and the tab buttons end at 240.
            page.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-area.X / 2 - 30, -20), area);
            tabs[tab] = MakeTab(page.SceneObject, button, tab);
        }

        VolumeRows(tabs[Tab.Game].panel!.Transform, area, settings);
        Row(tabs[Tab.Controls].panel!.Transform, area, 0, "Mouse sensitivity", settings.MouseSensitivity, v => v.ToString("0.0", CultureInfo.CurrentCulture) + "×");
        var fullScreen = RowLabel(tabs[Tab.Video].panel!.Transform, area, 0, "Full screen");
        // The toggle gets the stored value before its listener is added, so building the page
        // writes nothing to the setting.
        var toggle = Widgets.Toggle(fullScreen.Transform.Parent!, "FullScreenToggle", settings.FullScreen.Value);
        toggle.RectTransform.Place(new Vector2(0, 1), new Vector2(290, -40), new Vector2(48, 48));
        toggle.OnValueChanged.AddListener(on => settings.FullScreen.Value = on);
        // The setting's event keeps this listener after the page is gone, so a destroyed toggle is
        // skipped.
        settings.FullScreen.Changed.AddListener(on => { if (Component.IsAlive(toggle)) toggle.SetIsOnWithoutNotify(on); });
        PercentRow(tabs[Tab.Video].panel!.Transform, area, 1, "Interface size", settings.UiScale, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale);

        // Runs after the loop, because it builds inside the key-binding tab's panel, and before
        // AddRange, because it adds three more tabs that the panel must receive too.
        KeyBindingTabs(tabs, panel, keys, area);
        panel.tabs.AddRange(tabs.Values);

        var backButton = MenuLook.Button(card.Transform, "BackButton", "Back", 40, back, 200, MenuLook.Secondary);
        // Replaces the centred position MenuLook.Button gave it: the button moves to the bottom
        // left, in line with the tab column.
        backButton.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 60), new Vector2(200, Widgets.ButtonHeight));
        card.SceneObject.SetActive(true);
        return new Parts(panel, tabs, backButton);
    }

    private static void VolumeRows(Transform page, Vector2 area, PlayerSettings settings)
    {
        // Rounds to a whole number and adds no percent sign.
        static string Percent(float v) => v.ToString("0", CultureInfo.CurrentCulture);
        Row(page, area, 0, "Master volume", settings.MasterVolume, Percent);
        Row(page, area, 1, "Music", settings.MusicVolume, Percent);
        Row(page, area, 2, "Sound effects", settings.EffectsVolume, Percent);
    }

    /// <summary>
    /// Fills the key-binding tab with three inner tabs, a reset button and one message label shared
    /// by every key row. The inner tabs go into the caller's dictionary.
    /// </summary>
    private static void KeyBindingTabs(Dictionary<Tab, vSettingsTab> tabs, vSettingsPanel panel, Platform.UI.KeyBindingSettings keys, Vector2 area)
    {
        var parent = tabs[Tab.KeyBindings].panel!.Transform;
        // The 150 taken off the height is 82 above for the inner tab buttons and 68 below for the
        // message and the reset button. An area of 700 × 500 gives 680 × 350.
        var subArea = new Vector2(area.X - 20, area.Y - 150);
        var message = Widgets.Label(parent, "KeyMessage", "", new Vector2(area.X - 260, 32), 18, Alignment.MiddleLeft);
        // Starts 20 from the left and ends where the reset button begins: in a 700 wide area it
        // spans 20 to 460, and the button 460 to 680.
        message.RectTransform.Place(new Vector2(0, 0), new Vector2((area.X - 260) / 2 + 20, 46), new Vector2(area.X - 260, 32));
        message.Color = Color.FromHex("C0392B");
        var reset = Widgets.Button(parent, "ResetKeysButton", "Reset to defaults", new Vector2(220, Widgets.ButtonHeight));
        reset.RectTransform.Place(new Vector2(1, 0), new Vector2(-130, 46), new Vector2(220, Widgets.ButtonHeight));
        reset.GetComponent<Image>()!.Color = MenuLook.Secondary;
        reset.OnClick.AddListener(() =>
        {
            keys.ResetToDefaults();
            // A message left by an earlier key change no longer applies after a reset.
            message.Content = "";
        });

        var subs = new (Tab Tab, string Caption, Action Open)[]
        {
            (Tab.Movement, "Movement", panel.DisplayMovementKeyBindings),
            (Tab.Combat, "Combat", panel.DisplayCombatKeyBindings),
            (Tab.General, "General", panel.DisplayGeneralKeyBindings),
        };
        for (int i = 0; i < subs.Length; i++)
        {
            var (tab, caption, open) = subs[i];
            var button = TabButton(parent, tab + "Tab", caption, new Vector2(170, 52));
            // Buttons are 170 wide and 186 apart, so the third ends at 562 and the area must be at
            // least that wide.
            button.RectTransform.Place(new Vector2(0, 1), new Vector2(105 + i * 186, -36), new Vector2(170, 52));
            button.GetComponent<Button>()!.OnClick.AddListener(open);
            // inside the key-bindings tab's panel, so choosing one keeps that tab open
            var page = Widgets.Element(parent, tab + "Panel", subArea);
            page.Place(new Vector2(0.5f, 1), new Vector2(0, -82 - subArea.Y / 2), subArea);
            tabs[tab] = MakeTab(page.SceneObject, button, tab);
            // Numbering starts again for each tab. In matches a key's group with the tab's enum
            // name, so a key whose group names none of these three tabs gets no row.
            int row = 0;
            foreach (var action in RpgKeyBindings.In(tab)) KeyRow(page.Transform, subArea, row++, action, keys, message);
        }
    }

    private static void KeyRow(Transform page, Vector2 area, int row, RebindableKey action, Platform.UI.KeyBindingSettings keys, Text message)
    {
        // two columns of rows, so the eight movement keys fit without scrolling
        int perColumn = Math.Max(1, (int)(area.Y / 52));
        float columnWidth = area.X / 2;
        int column = row / perColumn;
        float y = -24 - (row % perColumn) * 52;
        var label = Widgets.Label(page, ObjectName(action.Label) + "Label", action.Label, new Vector2(columnWidth - 170, 44), 20, Alignment.MiddleLeft);
        // In a 340 wide column the label spans 10 to 180 and the key button 190 to 330.
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(column * columnWidth + (columnWidth - 170) / 2 + 10, y), new Vector2(columnWidth - 170, 44));
        label.Color = UiPalette.TextDark;
        var button = Widgets.Button(page, ObjectName(action.Label) + "Key", KeyBindingSettings.KeyName(keys.KeyOf(action)), new Vector2(140, 44));
        button.RectTransform.Place(new Vector2(0, 1), new Vector2(column * columnWidth + columnWidth - 80, y), new Vector2(140, 44));
        var image = button.GetComponent<Image>()!;
        image.Color = UiPalette.Field;
        image.BorderWidth = 2;
        image.Shadow = false;
        // The card is still inactive while its rows are built, so the search has to include
        // inactive objects.
        var caption = button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Color = UiPalette.TextDark;
        caption.FontSize = 20;
        // A press goes to this component, which is given the row's key, the shared store, the
        // row's own caption to update and the common message label.
        var rebind = button.SceneObject.AddComponent<vKeyRebindButton>();
        rebind.action = action;
        rebind.store = keys;
        rebind.caption = caption;
        rebind.message = message;
        button.OnClick.AddListener(rebind.Listen);
    }

    /// <summary>A row: the setting's name, a slider bound to it both ways, and its value.</summary>
    private static Slider Row(Transform page, Vector2 area, int row, string name, Setting<float> setting, Func<float, string> shown)
    {
        var label = RowLabel(page, area, row, name);
        // The label was made directly under the page, so its parent is the page and the slider and
        // value share its coordinates.
        var holder = label.Transform.Parent!;
        var (min, max) = Range(setting);
        var slider = Widgets.Slider(holder, ObjectName(name) + "Slider", min, max, new Vector2(area.X - 420, 24));
        // Begins at 250, just past the label's end at 240. With an area 700 wide the slider spans
        // 250 to 530 and the value 595 to 685.
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(250 + (area.X - 420) / 2, -40 - row * RowHeight), new Vector2(area.X - 420, 24));
        var value = Widgets.Label(holder, ObjectName(name) + "Value", shown(setting.Value), new Vector2(90, 40), 20, Alignment.MiddleRight);
        value.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -40 - row * RowHeight), new Vector2(90, 40));
        value.Color = UiPalette.TextDark;
        // Set before the listener is added and without notifying, so showing the stored value does
        // not write it back.
        slider.SetValueWithoutNotify(setting.Value);
        slider.OnValueChanged.AddListener(v => setting.Value = v);
        // The value text is rewritten only here: a drag reaches it through the setting, as does a
        // change made elsewhere. The check on the slider covers the text too, since both belong to
        // the same page.
        setting.Changed.AddListener(v =>
        {
            if (!Component.IsAlive(slider)) return;
            slider.SetValueWithoutNotify(v);
            value.Content = shown(v);
        });
        return slider;
    }

    /// <summary>A row for a setting in whole percent (the interface size): the slider moves in steps of ten.</summary>
    private static Slider PercentRow(Transform page, Vector2 area, int row, string name, Setting<int> setting, int min, int max)
    {
        static string Shown(int percent) => percent.ToString(CultureInfo.CurrentCulture) + "%";
        var label = RowLabel(page, area, row, name);
        var holder = label.Transform.Parent!;
        var slider = Widgets.Slider(holder, ObjectName(name) + "Slider", min, max, new Vector2(area.X - 420, 24));
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(250 + (area.X - 420) / 2, -40 - row * RowHeight), new Vector2(area.X - 420, 24));
        var value = Widgets.Label(holder, ObjectName(name) + "Value", Shown(setting.Value), new Vector2(90, 40), 20, Alignment.MiddleRight);
        value.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -40 - row * RowHeight), new Vector2(90, 40));
        value.Color = UiPalette.TextDark;
        // Shown as stored, without rounding: a stored 95 stays 95% until the slider is moved.
        slider.SetValueWithoutNotify(setting.Value);
        // Rounds to the nearest ten: 94 becomes 90 and 96 becomes 100. Halves go to the even ten,
        // so 85 gives 80 and 95 gives 100. The result is sure to stay between min and max only if
        // both are multiples of ten.
        slider.OnValueChanged.AddListener(v => setting.Value = (int)MathF.Round(v / 10f) * 10);
        setting.Changed.AddListener(v =>
        {
            if (!Component.IsAlive(slider)) return;
            slider.SetValueWithoutNotify(v);
            value.Content = Shown(v);
        });
        return slider;
    }

    /// <summary>
    /// Chooses the slider's limits by the setting's key. Any other key gets the volume limits, so a
    /// new decimal setting with its own range needs a case here.
    /// </summary>
    private static (float Min, float Max) Range(Setting<float> setting) => setting.Key switch
    {
        "settings.mouseSensitivity" => (PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity),
        _ => (PlayerSettings.MinLevel, PlayerSettings.MaxLevel),
    };

    /// <summary>A caption as an object name: no blanks, so scripts and tests can name it ("Walk forward" → "WalkForward").</summary>
    public static string ObjectName(string caption) =>
        string.Concat(caption.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>
    /// The label spans 20 to 240 from the page's left edge; controls in the same row must start
    /// after that. Callers reach the page through the label's parent.
    /// </summary>
    private static Text RowLabel(Transform page, Vector2 area, int row, string name)
    {
        var label = Widgets.Label(page, ObjectName(name) + "Label", name, new Vector2(220, 40), 22, Alignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(130, -40 - row * RowHeight), new Vector2(220, 40));
        label.Color = UiPalette.TextDark;
        return label;
    }

    /// <summary>
    /// Only styles the frame; the caller places it.
    /// </summary>
    private static Image Page(Transform parent, string name, Vector2 size)
    {
        var page = Widgets.Panel(parent, name, size);
        page.Color = UiPalette.Field;
        page.Shadow = false;
        page.CornerRadius = 14;
        page.BorderWidth = 2;
        page.BorderColor = UiPalette.PanelEdge;
        return page;
    }

    /// <summary>A tab's button: a light face, the highlight behind its caption while chosen.</summary>
    private static vSettingsTabButton TabButton(Transform parent, string name, string caption, Vector2 size)
    {
        var face = Widgets.Panel(parent, name, size);
        face.Color = MenuLook.TabIdle;
        face.CornerRadius = 14;
        face.Shadow = false;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Made before the label so that it lies behind the text.
        var highlight = Widgets.Panel(face.Transform, "Highlight", Vector2.Zero);
        highlight.Color = Highlight;
        highlight.CornerRadius = 14;
        highlight.Shadow = false;
        // Neither the highlight nor the label takes the pointer, so presses reach the face, which
        // is the button's graphic.
        highlight.RaycastTarget = false;
        highlight.RectTransform.StretchToParent();
        // Starts hidden; the tab button holds it as its background, to be shown when the tab is
        // chosen.
        highlight.SceneObject.SetActive(false);
        var label = Widgets.Label(face.Transform, "Text", caption, Vector2.Zero, 22);
        label.Color = UiPalette.TextDark;
        label.RaycastTarget = false;
        label.RectTransform.StretchToParent(6);
        var tabButton = face.SceneObject.AddComponent<vSettingsTabButton>();
        tabButton.button = button;
        tabButton.background = highlight;
        return tabButton;
    }

    /// <summary>
    /// Puts the tab component on the page itself and records that page as its panel, which is why
    /// callers can read panel without a null check. The page is left inactive until its tab is
    /// opened.
    /// </summary>
    private static vSettingsTab MakeTab(SceneObject page, vSettingsTabButton button, Tab tab)
    {
        var component = page.AddComponent<vSettingsTab>();
        component.button = button;
        component.panel = page;
        component.setting = tab;
        page.SetActive(false);
        return component;
    }
}
