/*
 * Sets up a bench scene around two shared balances, gems and coins, taken from the runtime's
 * economy. The status bar shows them and yields its icons, the inventory handler refers to them
 * and gets those icons as targets for its bursts, and the shop panel and the ad button both pay
 * out through that one handler. This fixes the order in Build: balances, bar, handler, then the
 * shop and the ad offer.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// A bench for the shop: the gem and coin counters over the shop panel, the store's dialog and the
/// gem burst of a bought pack, plus a rewarded-ad button that doubles a small coin reward.
/// </summary>
public static class ShopLabScene
{
    public const string SceneName = "ShopLab";
    public const string AdButtonName = "WatchAdButton";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var economy = EconomyContent.Of(runtime);
        var gems = economy.GemBalance(runtime);
        var coins = economy.CoinBalance(runtime);

        // Both balances are limited to 0 to int.MaxValue, and the manager that holds them with
        // their limits is handed to the persistence component.
        var variables = new VariableManager { Name = "ShopLabVariables", Variables = new List<ScriptableVar> { gems, coins } }.Limit(gems, 0, int.MaxValue).Limit(coins, 0, int.MaxValue);
        new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager = variables;

        Widgets.EventSystem();
        var canvas = Widgets.Canvas("ShopCanvas");
        var backdrop = new SceneObject("Backdrop", canvas.Transform).AddComponent<Image>();
        backdrop.Color = Color.FromBytes(0xCF, 0xE8, 0xF2);
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.StretchToParent();

        var bar = StatusBar(canvas.Transform, gems, coins, out var gemIcon, out var coinIcon);
        var handler = Handler(runtime, gems, coins, gemIcon, coinIcon);

        var shop = Widgets.Panel(canvas.Transform, "ShopPanel", new Vector2(1160, 560));
        // The panel gets its size before Fill, which works out the tiles from it: once laid out,
        // 1160 less 16 at each side and three gaps of 16 leaves 270 for each of 4 columns, which
        // Fill caps at 260.
        shop.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 416), new Vector2(1160, 560));
        ShopPanel.Fill(shop.RectTransform, handler);

        AdOffer(canvas.Transform, bar, handler, economy);
    }

    /// <summary>
    /// Besides the bar this hands back the two icons, which exist only once the counters are built
    /// and which Handler needs as targets.
    /// </summary>
    private static RectTransform StatusBar(Transform canvas, IntVar gems, IntVar coins, out Transform gemIcon, out Transform coinIcon)
    {
        var bar = Widgets.Panel(canvas, "StatusBar", Vector2.Zero);
        bar.CornerRadius = 0;
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, 88);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;

        var title = Widgets.Label(bar.Transform, "Title", "Shop", new Vector2(300, 56), 34, Alignment.MiddleLeft);
        title.Color = UiPalette.TextDark;
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(300, 56));

        coinIcon = Counter(bar.Transform, "CoinCounter", "coin", coins, new Vector2(-130, 0));
        gemIcon = Counter(bar.Transform, "GemCounter", "gem", gems, new Vector2(-340, 0));
        return bar.RectTransform;
    }

    /// <summary>The home's counter pill, its number kept by the number adapter the shop shows off; returns the icon the rewards fly to.</summary>
    private static Transform Counter(Transform bar, string name, string icon, IntVar balance, Vector2 fromRight)
    {
        var pill = HomeSceneUi.Counter(bar, name, icon, null, new Vector2(1, 0.5f), fromRight);
        var counter = pill.SceneObject.AddComponent<IntToText>();
        counter.textMesh = pill.Transform.Find("Value")!.SceneObject.GetComponent<Text>();
        // Written once directly, because OnValueChanged reports later changes and not the value
        // the balance already has.
        counter.ToText(balance.Value);
        balance.OnValueChanged.AddListener(counter.ToText);
        return pill.Transform.Find("Icon")!;
    }

    private static UserInventoryHandler Handler(Runtime runtime, IntVar gems, IntVar coins, Transform gemIcon, Transform coinIcon)
    {
        var handler = new SceneObject("UserInventoryHandler").AddComponent<UserInventoryHandler>();
        // The references are made from the same variables the counters listen to, so a grant shows
        // in the bar without a further call.
        handler.GemReference = new IntReference(gems);
        handler.CoinReference = new IntReference(coins);
        // The bar has no inventory icon, so the gem icon serves as that target too.
        CollectBursts.Install(runtime, handler, gemIcon, coinIcon, inventoryTarget: gemIcon);
        return handler;
    }

    private static void AdOffer(Transform canvas, RectTransform bar, UserInventoryHandler handler, EconomyContent economy)
    {
        var reward = economy.InAppItems["Reward50Coins"];
        var ad = RewardedAdsButton.Create(canvas, AdButtonName, "Watch an ad: +50 coins", new Vector2(360, Widgets.ButtonHeight));
        ad.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(360, Widgets.ButtonHeight));
        ad.AdID = AD_ID.DOUBLE_REWARDS;
        ad.RewardEvent.AddListener(() =>
        {
            // The shop's view sets StartPos on this same handler when a pack is bought, so it is
            // set anew before each payout; otherwise it could still hold the position of the last
            // pack's button.
            handler.StartPos = ad.Transform.Position;
            handler.PurchaseInAppItem(reward);
        });
    }
}
