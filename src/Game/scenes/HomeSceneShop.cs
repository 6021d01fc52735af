using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// What the home adds for rewards and the store: the shop's gem tab (the gem packs and the weekly
/// VIP, bought through the store's dialog), the flying icons of every grant towards the counters,
/// and the rewarded ad that spins the reward wheel early.
/// </summary>
internal static class HomeSceneShop
{
    public const string GemsTab = "Gems";
    public const string GemsList = "ShopListGems";
    public const string RewardAdButton = "RewardAdButton";
    public const string RewardAdCaption = "Spin now";

    /// <summary>
    /// The first tab of the shop: a tile per store product. Adds its caption and page to
    /// <paramref name="panel"/>'s tab lists, so it must come before the other tabs.
    /// </summary>
    public static void AddGemsTab(PanelShop panel, HomeEconomy economy, float tabX)
    {
        var card = panel.Transform;
        var caption = HomeSceneUi.Label(card, "Tab" + GemsTab, GemsTab, new Vector2(0.5f, 1), new Vector2(tabX, -118), new Vector2(180, 48), 28);
        caption.Color = panel.colorFocus;
        caption.RaycastTarget = true;
        int index = panel.textTap.Count;
        caption.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.Click_Tap(index));
        panel.textTap.Add(caption);

        var page = Widgets.ScrollView(card, GemsList, Vector2.Zero);
        page.RectTransform.StretchToParent();
        page.RectTransform.OffsetMin = new Vector2(24, 24);
        page.RectTransform.OffsetMax = new Vector2(-24, -150);
        ShopPanel.Fill(page.RectTransform, economy.Handler);
        panel.scrollRect.Add(page);
    }

    public const string HistoryTab = "History";
    public const string HistoryList = "ShopListHistory";

    /// <summary>The shop's last tab: the coin and gem history.</summary>
    public static void AddHistoryTab(PanelShop panel, float tabX)
    {
        var card = panel.Transform;
        var caption = HomeSceneUi.Label(card, "Tab" + HistoryTab, HistoryTab, new Vector2(0.5f, 1), new Vector2(tabX, -118), new Vector2(180, 48), 28);
        caption.Color = panel.colorDefault;
        caption.RaycastTarget = true;
        int index = panel.textTap.Count;
        caption.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.Click_Tap(index));
        panel.textTap.Add(caption);

        var list = Widgets.ScrollView(card, HistoryList, Vector2.Zero);
        list.RectTransform.StretchToParent();
        list.RectTransform.OffsetMin = new Vector2(24, 30);
        list.RectTransform.OffsetMax = new Vector2(-24, -160);
        var empty = HomeSceneUi.Label(list.Transform, "EmptyNote", LedgerList.EmptyText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 80), 24);
        SceneKit.Configure<LedgerList>(list.SceneObject, l =>
        {
            l.Content = list.Content;
            l.EmptyNote = empty;
        });
        list.SceneObject.SetActive(false);
        panel.scrollRect.Add(list);
    }

    /// <summary>
    /// Every grant of the home's inventory handler (the reward wheel, the shop, an ad's reward) flies
    /// its icons to the counter it raises: gems and coins to their pills, items to the inventory button.
    /// </summary>
    public static CollectItemRenderer FlyGrantsToCounters(Runtime runtime, HomeEconomy economy, Shell.Ui.StatusBar status)
    {
        var inventory = runtime.Scenes.FindObjectIncludingInactive("InventoryButton")?.Transform;
        return CollectBursts.Install(runtime, economy.Handler, IconOf(status.statusGem), IconOf(status.statusGold), inventory);
    }

    private static Transform? IconOf(SceneObject? pill) => pill?.Transform.Find("Icon") ?? pill?.Transform;

    /// <summary>
    /// While the reward wheel's timer runs, a rewarded ad under it opens the wheel at once. It is
    /// one offer per visit: the button goes once its ad is over, and the next visit brings it back.
    /// </summary>
    public static RewardedAdsButton RewardAd(Transform homePage, TimerButton timer)
    {
        // clear of the window's right edge with its shadow, whatever the window's shape
        var holder = Widgets.Element(homePage, RewardAdButton + "Holder", new Vector2(176, 50));
        holder.Place(new Vector2(1, 0.5f), new Vector2(-120, -94), new Vector2(176, 50));
        var ad = RewardedAdsButton.Create(holder.Transform, RewardAdButton, RewardAdCaption, new Vector2(176, 50));
        ad.RectTransform.StretchToParent();
        ad.AdID = AD_ID.TIMED_REWARD;
        ad.RewardEvent.AddListener(() => ad.Runtime.Scenes.FindObjectOfType<TimedRewardHandler>()?.OpenPopup());
        var offer = holder.SceneObject.AddComponent<RewardAdOffer>();
        offer.Timer = timer;
        offer.Button = ad;
        ad.OnCloseEvent.AddListener(offer.Spent);
        return ad;
    }
}

/// <summary>Shows the wheel's ad only while the free spin is still counting down, and not again once used.</summary>
internal sealed class RewardAdOffer : Behaviour
{
    public TimerButton? Timer;
    public RewardedAdsButton? Button;
    private bool _spent;

    public void Spent() => _spent = true;

    protected override void OnFrame()
    {
        if (!IsAlive(Button)) return;
        bool show = !_spent && IsAlive(Timer) && !Timer!.IsExpired;
        if (Button!.SceneObject.ActiveSelf != show) Button.SceneObject.SetActive(show);
    }
}
