using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.DailyRewards;
using ShellCtrHome = Tovlabrin.Game.Shell.Ui.CtrHome;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// What the home adds to keep a player going: the daily gift over the reward wheel's button, and
/// the ways out of "Not enough!" (the shop's tab for the currency, or a free reward that is ready).
/// </summary>
internal static class HomeSceneRewards
{
    /// <summary>The shop's tabs by the currency they sell: gems first, then coins.</summary>
    public const int GemsTab = 0, CoinsTab = 1;

    public static EarningOffers Offers(Runtime runtime, Func<ShellCtrHome?> shell, PanelShop shop, DailyGiftButton? gift)
    {
        return SceneKit.Configure<EarningOffers>(new SceneObject("EarningOffers"), o =>
        {
            o.OpenShop = currency =>
            {
                // the offer that asked for the money closes too: the player is off to the shop
                foreach (var entry in runtime.Scenes.FindObjectsOfType<World.EnterPlaygroundPopup>()) entry.Close();
                shell()?.Click_Panel(HomeScene.ShopPanel);
                shop.Click_Tap(currency == InAppItemId.GEM ? GemsTab : CoinsTab);
            };
            o.FreeRewardReady = () => Economy.DailyGift.Of(runtime).IsReady || WheelTimer(runtime) is { IsExpired: true };
            o.TakeFreeReward = () =>
            {
                foreach (var entry in runtime.Scenes.FindObjectsOfType<World.EnterPlaygroundPopup>()) entry.Close();
                if (Economy.DailyGift.Of(runtime).IsReady && gift is { IsDestroyed: false }) gift.Claim();
                else WheelTimer(runtime)?.Click();
            };
        });
    }

    /// <summary>A red dot on the missions button with how many missions wait to be claimed.</summary>
    public static MissionClaimBadge? MissionsBadge(Runtime runtime)
    {
        if (runtime.Scenes.FindObjectIncludingInactive("MissionsButton") is not { } button) return null;
        var dot = Widgets.Panel(button.Transform, "MissionsBadge", new Vector2(30, 30));
        dot.Shape = ImageShape.Circle;
        dot.Color = HomeSceneUi.CloseRed;
        dot.Shadow = false;
        dot.BorderWidth = 2;
        dot.BorderColor = Color.White;
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
        var count = Widgets.Label(dot.Transform, "Count", "", Vector2.Zero, 18);
        count.Color = UiPalette.TextLight;
        count.Wrap = false;
        count.RectTransform.StretchToParent();
        return SceneKit.Configure<MissionClaimBadge>(new SceneObject("MissionClaimBadge"), b =>
        {
            b.dot = dot.SceneObject;
            b.count = count;
        });
    }

    private static TimerButton? WheelTimer(Runtime runtime) =>
        runtime.Scenes.FindObjectsOfType<TimerButton>().FirstOrDefault(t => t.Id == HomeScene.RewardTimerId);

    public const string DailyGiftButtonName = "DailyGiftButton";
    public const string DailyGiftItem = Economy.DailyGift.ItemName;

    /// <summary>The gift's round button with a chip under it: the coins on offer, or the time to the next gift.</summary>
    public static DailyGiftButton? DailyGiftButton(Transform page, HomeEconomy economy)
    {
        if (!economy.Content.InAppItems.TryGet(DailyGiftItem, out var gift)) return null;
        var button = HomeSceneUi.MenuButton(page, DailyGiftButtonName, "coin", "Daily gift", new Vector2(1, 0.5f), new Vector2(-92, 222), 80);
        var caption = HomeSceneUi.ButtonChip(button, "GiftChip", "GiftTime", -16, 32, 18);
        button.OnClick.AddListener(SceneKit.Click);
        return SceneKit.Configure<DailyGiftButton>(button.SceneObject, b =>
        {
            b.gift = gift;
            b.button = button;
            b.caption = caption;
            b.handler = economy.Handler;
        });
    }
}
