/*
 * Builds a scene for trying out purchases, grants and the inventory. Register hands Build to the
 * scene registry; Build prepares the balances and the purchase handler first, then the status bar,
 * shop and inventory panel that use them. The same gem and coin variables go to persistence, the
 * handler and the counters, so all of them work on one pair of balances. A tap in the shop goes
 * through the handler and reports in the status line, while the inventory list redraws itself when
 * the item manager announces a change.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// A bench for the economy: the gem and coin counters, buttons that buy and grant the game's in-app
/// items (one far too dear, to show the insufficient-balance popup) and the inventory they fill.
/// </summary>
public static class EconomyLabScene
{
    public const string SceneName = "EconomyLab";

    /// <summary>The shop's buttons: object name, caption, in-app item.</summary>
    public static readonly IReadOnlyList<(string Button, string Caption, string Item)> ShopButtons = new[]
    {
        ("BuyCoinsButton", "100 coins for 10 gems", "Coins100For10Gems"),
        ("BuyFoodButton", "3 food plates: 60 coins", "FoodPlates3"),
        ("BuyXpBookButton", "XP book: 15 gems", "XpBookForGems"),
        ("RenameButton", "Rename: 20 gems", "RenamePrice"),
        ("PlaygroundButton", "Playground: 30 coins", "PlaygroundEntryPrice"),
        ("ReviveButton", "Revive: 5 gems", "RevivalPrice"),
        ("RoyalFeastButton", "Royal feast: 500 gems", "RoyalFeast"),
        ("FreeApplesButton", "Free: 3 apples", "RewardApples3"),
        ("FreeCoinsButton", "Free: 50 coins", "Reward50Coins"),
        ("FreeGemsButton", "Free: 5 gems", "Reward5Gems"),
    };

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var content = EconomyContent.Of(runtime);
        var gems = content.GemBalance(runtime);
        var coins = content.CoinBalance(runtime);
        // The pop sound stands for the whole generated set: if it is already there, registration
        // is skipped, so building the scene again does not repeat it.
        if (!runtime.Resources.Contains(GeneratedSounds.Folder + "pop")) GeneratedSounds.Register(runtime.Resources);

        // Both balances are limited to the range from 0 to int.MaxValue.
        var variables = new VariableManager { Name = "EconomyLabVariables", Variables = new List<ScriptableVar> { gems, coins } }.Limit(gems, 0, int.MaxValue).Limit(coins, 0, int.MaxValue);
        new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager = variables;

        var (itemManager, handler) = HomeSceneUi.Inventory(runtime, content, gems, coins);

        Widgets.EventSystem();
        var canvas = Widgets.Canvas("LabCanvas");
        var backdrop = Widgets.Panel(canvas.Transform, "Backdrop", Vector2.Zero);
        backdrop.Color = Color.FromBytes(0xCF, 0xE8, 0xF2);
        backdrop.CornerRadius = 0;
        backdrop.Shadow = false;
        // The backdrop covers the whole canvas, so it is kept from catching taps.
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.StretchToParent();

        StatusBar(canvas.Transform, gems, coins);
        // Shop hands back its status label, which starts empty; the opening hint is written once
        // the panels stand.
        var status = Shop(canvas.Transform, content, handler);
        InventoryPanel(canvas.Transform, itemManager);
        status.Content = "Tap a button to buy or to be given something.";
    }

    private static void StatusBar(Transform canvas, IntVar gems, IntVar coins)
    {
        var bar = Widgets.Panel(canvas, "StatusBar", Vector2.Zero);
        bar.CornerRadius = 0;
        // Both anchors lie on the top edge, from left corner to right. The bar therefore takes the
        // canvas width, with 0 added by SizeDelta, and the top pivot makes its 88 units of height
        // hang down from the edge.
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, 88);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;

        var title = Widgets.Label(bar.Transform, "Title", "Economy Lab", new Vector2(400, 56), 34, Alignment.MiddleLeft);
        title.Color = UiPalette.TextDark;
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(236, 0), new Vector2(400, 56));

        // Both counters are measured from the right edge, so the gems, at -340, stand 210 units
        // left of the coins at -130.
        HomeSceneUi.Counter(bar.Transform, "CoinCounter", "coin", coins, new Vector2(1, 0.5f), new Vector2(-130, 0));
        HomeSceneUi.Counter(bar.Transform, "GemCounter", "gem", gems, new Vector2(1, 0.5f), new Vector2(-340, 0));
    }

    /// <summary>
    /// Builds the shop panel with one button per ShopButtons entry and returns the status label
    /// that the click handlers write to.
    /// </summary>
    private static Text Shop(Transform canvas, EconomyContent content, UserInventoryHandler handler)
    {
        var panel = Widgets.Panel(canvas, "Shop", new Vector2(700, 660));
        panel.RectTransform.Place(new Vector2(0, 0), new Vector2(390, 370), new Vector2(700, 660));
        var heading = Widgets.Label(panel.Transform, "Heading", "Shop", new Vector2(640, 48), 32, Alignment.MiddleLeft);
        heading.Color = UiPalette.TextDark;
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(640, 48));

        var grid = Widgets.Element(panel.Transform, "Buttons", new Vector2(656, 440));
        grid.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(656, 440));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Two cells of 320 and one gap of 16 make 656, the width of the grid. Ten entries in two
        // columns fill five rows; more entries need a look at the grid's height of 440 and the
        // status line below it.
        layout.CellSize = new Vector2(320, Widgets.ButtonHeight);
        layout.Spacing = new Vector2(16, 16);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;

        var status = Widgets.Label(panel.Transform, "StatusLine", "", new Vector2(640, 64), 22, Alignment.MiddleLeft);
        status.Color = UiPalette.TextDark;
        status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(640, 64));

        foreach (var (buttonName, caption, itemName) in ShopButtons)
        {
            // Looked up once per button during the build, so a tap uses the item already held.
            // Item, caption and status are captured by the click handler, and each pass of the
            // loop has its own item and caption.
            var item = content.InAppItems[itemName];
            var button = Widgets.Button(grid.Transform, buttonName, caption, new Vector2(320, Widgets.ButtonHeight));
            var label = button.GetComponentInChildren<Text>()!;
            label.FontSize = 22;
            button.OnClick.AddListener(() =>
            {
                // Starts false on every tap and turns true only if the handler calls back. The
                // status is written as soon as PurchaseInAppItem returns, so the callback has to
                // come before that to count. A granted XP book reads "Done: XP book: 15 gems.", a
                // refused one "Not bought: XP book: 15 gems."
                bool granted = false;
                handler.PurchaseInAppItem(item, () => granted = true, collectAnim: false);
                status.Content = (granted ? "Done: " : "Not bought: ") + caption + ".";
            });
        }
        return status;
    }

    private static void InventoryPanel(Transform canvas, ItemManager itemManager)
    {
        var panel = Widgets.Panel(canvas, "Inventory", new Vector2(480, 660));
        panel.RectTransform.Place(new Vector2(1, 0), new Vector2(-280, 370), new Vector2(480, 660));
        var heading = Widgets.Label(panel.Transform, "Heading", "Inventory", new Vector2(420, 48), 32, Alignment.MiddleLeft);
        heading.Color = UiPalette.TextDark;
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 48));

        var scroll = Widgets.ScrollView(panel.Transform, "InventoryList", new Vector2(440, 560));
        scroll.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(440, 560));
        scroll.GetComponent<Image>()!.Color = Color.White;

        // The note belongs to the panel, not to the scroll content: the list destroys the
        // content's children on each rebuild and counts them as rows.
        var empty = Widgets.Label(panel.Transform, "EmptyNote", "Nothing yet. Buy or claim something!", new Vector2(420, 40), 22);
        empty.Color = UiPalette.Placeholder;
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(420, 40));

        var list = panel.SceneObject.AddComponent<EconomyLabInventoryList>();
        list.Content = scroll.Content;
        list.EmptyNote = empty;
        // Assigned last because this setter subscribes and draws the first rows, for which Content
        // and EmptyNote must already be in place.
        list.ItemManager = itemManager;
    }
}
