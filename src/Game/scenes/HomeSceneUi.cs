using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;
using Data = Tovlabrin.Game.Shell.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>What the home and the first run share of the economy: the balances, the inventory and the handler that pays.</summary>
internal sealed record HomeEconomy(EconomyContent Content, IntVar Gems, IntVar Coins, ItemManager Items, UserInventoryHandler Handler);

/// <summary>
/// The interface pieces of the home, the first run and the shell's home, in the game's look:
/// cream panels, green confirm buttons, round icon buttons that squash, counters with icons.
/// Positions are in the 1280 × 800 reference, y up.
/// </summary>
internal static class HomeSceneUi
{
    public static readonly Color Ink = UiPalette.TextDark;
    public static readonly Color Accent = Utility.HexToColor("E4572E");
    public static readonly Color CloseRed = GameColours.FoeRed;
    public static readonly Color Chip = new(0.23f, 0.19f, 0.26f, 0.78f);
    public static readonly Color TabIdle = Utility.HexToColor("9A8FA0");

    // the sound levels of the settings; the identifiers name their variables for the sliders, so they never change
    private const string SoundFxGuid = "5a0c2f7e-8d41-4b6a-9e3c-7f12a4d8c6b1";
    private const string MusicGuid = "c41e9b27-3f6d-4a85-b0e2-9d7a15c3f48e";
    public const float DefaultLevel = PlayerSettings.DefaultLevel;

    public static FloatVar SoundFxLevel(Runtime runtime) => SettingVariable(runtime, SoundFxGuid, "SoundFxLevel", PlayerSettings.Of(runtime).EffectsVolume);

    public static FloatVar MusicLevel(Runtime runtime) => SettingVariable(runtime, MusicGuid, "MusicLevel", PlayerSettings.Of(runtime).MusicVolume);

    /// <summary>
    /// A slider's variable that is a view of a player setting: it starts at the stored value, a move
    /// of the slider stores the setting at once, and a change made elsewhere (another panel) moves it.
    /// </summary>
    private static FloatVar SettingVariable(Runtime runtime, string guid, string name, Setting<float> setting) =>
        VariableRegistry.Of(runtime).GetOrCreate<FloatVar>(guid, v =>
        {
            v.Name = name;
            v.Value = setting.Value;
            v.OnValueChanged.AddListener(level => setting.Value = level);
            setting.Changed.AddListener(level => v.Value = level);
        });

    /// <summary>The balances, the saved variables (the balances), the sound levels, the inventory and the inventory handler of a scene.</summary>
    public static HomeEconomy Economy(Runtime runtime)
    {
        var content = EconomyContent.Of(runtime);
        var gems = content.GemBalance(runtime);
        var coins = content.CoinBalance(runtime);
        var variables = new VariableManager
        {
            Name = "HomeVariables",
            Variables = new List<ScriptableVar> { gems, coins },
        }
            .Limit(gems, 0, int.MaxValue).Limit(coins, 0, int.MaxValue);
        new SceneObject("VariablePersistence").AddComponent<VariablePersistence>().VariableManager = variables;

        var (items, handler) = Inventory(runtime, content, gems, coins);
        return new HomeEconomy(content, gems, coins, items, handler);
    }

    /// <summary>
    /// The player's item manager (loaded from the store) and the inventory handler that spends and
    /// grants the balances, with its pop sound and insufficient-balance popup.
    /// </summary>
    public static (ItemManager Items, UserInventoryHandler Handler) Inventory(Runtime runtime, EconomyContent content, IntVar gems, IntVar coins)
    {
        var player = new SceneObject("Player");
        var items = player.AddComponent<ItemManager>();
        items.ItemListData = content.Items;
        items.SaveKey = Data.INVENTORY_DATA_PREFS_KEY;
        new SceneObject("InventoryLoader", player.Transform).AddComponent<InventoryItemLoader>();

        var handlerObject = new SceneObject("UserInventoryHandler");
        var pop = handlerObject.AddComponent<AudioSource>();
        pop.Clip = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "pop");
        pop.PlayOnCreate = false;
        var handler = handlerObject.AddComponent<UserInventoryHandler>();
        handler.GemReference = new IntReference(gems);
        handler.CoinReference = new IntReference(coins);
        handler.itemManager = items;
        handler.PopAudioSource = pop;
        handler.PopupTemplate = InsufficientBalancePopup.CreateTemplate();
        handler.BackgroundSortingOrder = Data.SortingOrder.PopupBackground;
        handler.SortingOrder = Data.SortingOrder.Foreground;
        return (items, handler);
    }

    /// <summary>A white pill with an icon and a number that follows a balance.</summary>
    public static Image Counter(Transform parent, string name, string icon, IntVar? balance, Vector2 anchor, Vector2 position, string fixedText = "")
    {
        var pill = Widgets.Panel(parent, name, new Vector2(180, 56));
        pill.Color = Color.White;
        pill.CornerRadius = 28;
        pill.BorderWidth = 2;
        pill.RectTransform.Place(anchor, position, new Vector2(180, 56));
        var image = Widgets.Icon(pill.Transform, "Icon", icon, 44);
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(44, 44));
        var value = Widgets.Label(pill.Transform, "Value", fixedText, new Vector2(112, 44), 26, Alignment.MiddleRight);
        value.Color = Ink;
        value.Wrap = false;
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-74, 0), new Vector2(112, 44));
        if (balance is not null)
        {
            var counter = pill.SceneObject.AddComponent<BalanceCounter>();
            counter.Label = value;
            counter.Variable = balance;
        }
        return pill;
    }

    /// <summary>A round icon button that squashes, with a caption chip under it.</summary>
    /// <summary>A pill under a menu button (beside its caption) for a short line such as a countdown; returns its label.</summary>
    public static Text ButtonChip(ButtonBase button, string name, string labelName, float y, float height, float fontSize)
    {
        var chip = Widgets.Panel(button.Transform.Parent!, name, new Vector2(132, height));
        chip.Color = Accent;
        chip.Shadow = false;
        chip.CornerRadius = height / 2;
        chip.RaycastTarget = false;
        chip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(132, height));
        var label = Widgets.Label(chip.Transform, labelName, "", Vector2.Zero, fontSize);
        label.Color = UiPalette.TextLight;
        label.Wrap = false;
        label.RectTransform.StretchToParent(2);
        return label;
    }

    public static ButtonBase MenuButton(Transform parent, string name, string icon, string caption, Vector2 anchor, Vector2 position, float size = 76)
    {
        var holder = Widgets.Element(parent, name + "Holder", new Vector2(size + 40, size + 34));
        holder.Place(anchor, position, new Vector2(size + 40, size + 34));
        var button = IconButton(holder.Transform, name, icon, size, Utility.HexToColor("FFB347"));
        button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -size / 2), new Vector2(size, size));
        var label = Widgets.Label(holder.Transform, "Caption", caption, new Vector2(size + 40, 26), 18);
        label.Color = Color.White;
        label.Outline = true;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 13), new Vector2(size + 40, 26));
        return button;
    }

    public static ButtonBase IconButton(Transform parent, string name, string icon, float size, Color colour)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.Color = colour;
        image.Shape = ImageShape.Circle;
        image.Shadow = true;
        image.BorderWidth = 3;
        image.BorderColor = new Color(1, 1, 1, 0.9f);
        var button = image.SceneObject.AddComponent<ButtonBase>();
        button.buttonAnimType = ButtonAnimationtype.Back;
        var glyph = Widgets.Icon(image.Transform, "Icon", icon, size * 0.62f);
        glyph.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return button;
    }

    /// <summary>A green squashing button with a white caption.</summary>
    public static ButtonBase TextButton(Transform parent, string name, string caption, Vector2 size, Color? colour = null)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.RectTransform.SizeDelta = size;
        image.Color = colour ?? UiPalette.Confirm;
        image.CornerRadius = 16;
        image.Shadow = true;
        var button = image.SceneObject.AddComponent<ButtonBase>();
        button.buttonAnimType = ButtonAnimationtype.Elastic;
        var label = Widgets.Label(image.Transform, "Text", caption, Vector2.Zero, 26);
        label.Color = UiPalette.TextLight;
        label.Wrap = false;
        label.RectTransform.StretchToParent(8);
        return button;
    }

    public static Button CloseButton(Transform parent, float size = 56)
    {
        var close = IconButton(parent, "CloseButton", "close", size, CloseRed);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-size / 2 - 12, -size / 2 - 12), new Vector2(size, size));
        return close;
    }

    /// <summary>A full-screen panel of the home: a big card with a heading and a close button that brings back the home panel.</summary>
    public static T Panel<T>(Transform parent, string name, string heading) where T : PanelBase, new()
    {
        var card = Widgets.Panel(parent, name, Vector2.Zero);
        card.RectTransform.StretchToParent();
        card.RectTransform.OffsetMin = new Vector2(140, 40);
        card.RectTransform.OffsetMax = new Vector2(-140, -112);
        var title = Widgets.Label(card.Transform, "Heading", heading, new Vector2(600, 56), 38);
        title.Color = Accent;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(600, 56));
        var panel = card.SceneObject.AddComponent<T>();
        var close = CloseButton(card.Transform);
        close.OnClick.AddListener(panel.Close);
        card.SceneObject.SetActive(false);
        return panel;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Widgets.Label(parent, name, content, size, fontSize, alignment);
        label.Color = Ink;
        label.RectTransform.Place(anchor, position, size);
        return label;
    }

    /// <summary>
    /// A one-line label for what the player typed (a name): left-aligned, cut at its box's edge
    /// instead of running over what lies beside it.
    /// </summary>
    public static Text ClippedLabel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var box = Widgets.Element(parent, name + "Box", size);
        box.Place(anchor, position, size);
        box.SceneObject.AddComponent<RectMask>();
        var label = Widgets.Label(box.Transform, name, "", size, fontSize, Alignment.MiddleLeft);
        label.Color = Ink;
        label.Wrap = false;
        label.RectTransform.StretchToParent();
        return label;
    }

    // ---- popups ----

    /// <summary>The name popup: a field, the first naming's OK button, the rename's price button and close button, and a message box.</summary>
    public static Template NamePopup(InAppItem? cost) => Template.FromBuilder("NamePopup", parent => BuildNamePopup(parent!, cost));

    private static SceneObject BuildNamePopup(Transform parent, InAppItem? cost)
    {
        var panel = Widgets.Panel(parent, "NamePopup", new Vector2(600, 420));
        var popup = panel.SceneObject.AddComponent<Popup>();
        var handler = panel.SceneObject.AddComponent<NamePopupHandler>();
        Label(panel.Transform, "Title", "What is your name?", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(520, 52), 34).Color = Accent;
        Label(panel.Transform, "Hint", "Your dragon will know you by it.", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(520, 32), 22);

        var field = Widgets.InputField(panel.Transform, "UserName", "Type a name", new Vector2(440, 60));
        field.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(440, 60));

        var box = Widgets.Panel(panel.Transform, "MessageBox", new Vector2(460, 40));
        box.Color = Utility.HexToColor("FDE2E1");
        box.Shadow = false;
        box.CornerRadius = 10;
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(460, 40));
        var message = Label(box.Transform, "ErrorMessage", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 32), 20);
        message.Color = Utility.HexToColor("B3261E");
        box.SceneObject.SetActive(false);

        var ok = TextButton(panel.Transform, "OkButton", "OK", new Vector2(240, Widgets.ButtonHeight));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, Widgets.ButtonHeight));
        ok.OnClick.AddListener(handler.ConfirmNameChange);

        var pay = TextButton(panel.Transform, "CostButton", "", new Vector2(240, Widgets.ButtonHeight));
        pay.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, Widgets.ButtonHeight));
        var caption = pay.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Content = "Rename";
        caption.Alignment = Alignment.MiddleLeft;
        caption.RectTransform.OffsetMin = new Vector2(24, 8);
        var price = Widgets.Icon(pay.Transform, "PriceIcon", cost?.CostItemSprite ?? "gem", 36);
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(36, 36));
        var priceText = Label(pay.Transform, "CostText", "", new Vector2(1, 0.5f), new Vector2(-84, 0), new Vector2(60, 40), 26, Alignment.MiddleRight);
        priceText.Color = UiPalette.TextLight;
        pay.OnClick.AddListener(handler.ConfirmNameChange);

        var close = CloseButton(panel.Transform);

        handler.UserName = field;
        handler.OkButton = ok;
        handler.CostButton = pay;
        handler.CloseButton = close;
        handler.CostText = priceText;
        handler.CostIcon = price;
        handler.ErrorMessage = message;
        handler.Cost = cost;
        handler.popup = popup;
        return panel.SceneObject;
    }

    /// <summary>The level-up popup: a star, the new level and an OK button.</summary>
    public static Template LevelUpPopup() => Template.FromBuilder("LevelUpPopup", parent =>
    {
        var panel = Widgets.Panel(parent!, "LevelUpPopup", new Vector2(520, 400));
        var popup = panel.SceneObject.AddComponent<Popup>();
        var manager = panel.SceneObject.AddComponent<LevelUpPopupManager>();
        Label(panel.Transform, "Title", "Level up!", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(440, 56), 40).Color = Accent;
        var star = Widgets.Icon(panel.Transform, "Star", "star", 150);
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(150, 150));
        var level = Label(star.Transform, "LevelText", "", new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(120, 60), 44);
        level.Color = Color.White;
        level.Outline = true;
        Label(panel.Transform, "Line", "Your dragon grew stronger.", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(440, 32), 22);
        var ok = TextButton(panel.Transform, "OkButton", "Hooray!", new Vector2(220, Widgets.ButtonHeight));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(220, Widgets.ButtonHeight));
        ok.OnClick.AddListener(popup.Close);
        popup.CloseButton = CloseButton(panel.Transform);
        manager.LevelText = level;
        return panel.SceneObject;
    });

    /// <summary>
    /// The reward wheel's popup: a wheel of free rewards, a pointer and a spin button. It has no close
    /// button: the reward was claimed with the tap that opened it, so leaving before the spin would lose it.
    /// It closes itself once the reward has been shown.
    /// </summary>
    public const string WheelOddsName = "WheelOdds";

    /// <summary>"Chances: 50 coins 17% · 2 gems 17% · …", in the wheel's order.</summary>
    public static string WheelOdds(IReadOnlyList<InAppItem> rewards, IReadOnlyList<int> percents, Func<int, string?> itemName) =>
        "Chances: " + string.Join(" \u00b7 ", rewards.Select((r, i) => $"{Prize(r, itemName)} {DrawOdds.Text(percents[i])}"));

    private static string Prize(InAppItem r, Func<int, string?> itemName) => r.GrantsCurrency
        ? $"{r.Count} {(r.Id == InAppItemId.GEM ? (r.Count == 1 ? "gem" : "gems") : (r.Count == 1 ? "coin" : "coins"))}"
        : $"{r.Count} \u00d7 {itemName(r.CatalogItemId) ?? CoinLedger.Readable(r.Name)}";

    public static Template RewardWheelPopup(Runtime runtime, IReadOnlyList<InAppItem> rewards) => Template.FromBuilder("RewardWheelPopup", parent =>
    {
        string face = WheelFaces.Register(UiSystem.Of(runtime).Icons, rewards.Count);
        var panel = Widgets.Panel(parent!, "RewardWheelPopup", new Vector2(620, 720));
        var popup = panel.SceneObject.AddComponent<Popup>();
        Label(panel.Transform, "Title", "Free reward!", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(520, 52), 38).Color = Accent;

        var wheelImage = new SceneObject("RewardWheel", panel.Transform).AddComponent<Image>();
        wheelImage.Icon = face;
        wheelImage.RaycastTarget = false;
        wheelImage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(480, 480));
        var wheel = wheelImage.SceneObject.AddComponent<TimedRewardSpinWheel>();
        for (int i = 0; i < rewards.Count; i++)
        {
            var segment = Widgets.Element(wheelImage.Transform, "Segment" + i, new Vector2(120, 120));
            var item = Widgets.Element(segment.Transform, "Reward", new Vector2(110, 110));
            // the wheel turns the offsets but draws icons and text upright: icon and count lie 70 apart
            // along the spoke, so they stay clear of each other at any angle
            var icon = Widgets.Icon(item.Transform, "Icon", rewards[i].Sprite ?? "star", 60);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(60, 60));
            var count = Label(item.Transform, "Count", "", new Vector2(0.5f, 0.5f), new Vector2(0, -44), new Vector2(80, 28), 24);
            count.Color = Color.White;
            count.Outline = true;
            var display = item.SceneObject.AddComponent<TimedRewardDisplay>();
            display.Item = rewards[i];
            display.ItemImage = icon;
            display.ItemCountText = count;
        }
        wheel.ArrangeSegments(160);
        // every prize's chance, from the weights the spin draws with, between the wheel and its button
        var odds = Label(panel.Transform, WheelOddsName, WheelOdds(rewards, DrawOdds.Percentages(wheel.Weights), id => EconomyContent.Of(runtime).Items.Find(id)?.name), new Vector2(0.5f, 0), new Vector2(0, 114), new Vector2(580, 48), 17);
        odds.Color = Ink;

        var pointer = Widgets.Icon(panel.Transform, "Pointer", WheelFaces.PointerIcon, 56);
        pointer.Color = Accent;
        pointer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 272), new Vector2(56, 56));

        var spin = TextButton(panel.Transform, "SpinButton", "Spin!", new Vector2(240, Widgets.ButtonHeight));
        spin.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(240, Widgets.ButtonHeight));
        spin.OnClick.AddListener(wheel.Spin);
        // one spin per claim
        spin.OnClick.AddListener(() => spin.Interactable = false);
        wheel.OnItemGranted.AddListener(popup.Close);
        return panel.SceneObject;
    });
}
