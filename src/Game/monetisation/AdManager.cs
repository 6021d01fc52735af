using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Monetisation;

/// <summary>
/// Keeps one loaded rewarded ad of each kind, reloads it after every view or failure, and reports
/// each ad's life to analytics. Buttons ask it to show an ad; when none is ready the player gets the
/// reward anyway, because a missing network must never cost a reward.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    public RewardedAd? digLootAd;
    public RewardedAd? doubleRewardsAd;
    public RewardedAd? timedRewardAd;
    public AD_ID currentAd;

    // the close callback of the ad on screen: the reload destroys the ad (and with it every listener
    // on its events), so the callback is kept here and run after the reload, where the ad's own
    // listeners would have run it
    private readonly Dictionary<RewardedAd, Action> _closeCallbacks = new();

    /// <summary>
    /// Starts the ad network once, after the first scene of the run has loaded, and loads the three
    /// ads. Installing it twice on one runtime does nothing more.
    /// </summary>
    public static void StartAfterFirstScene(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var start = runtime.Service<GameStart>();
        if (start.Installed) return;
        start.Installed = true;
        void OnLoaded(Scene _)
        {
            runtime.Scenes.SceneLoaded -= OnLoaded;
            var ads = MobileAds.Of(runtime);
            ads.RaiseEventsOnMainThread = true;
            // nothing waits on the answer: loads queue behind initialisation inside the SDK
            ads.Initialize(_ => { });
            Instance.Init();
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    private sealed class GameStart
    {
        public bool Installed;
    }

    private MobileAds Ads => MobileAds.Of(Runtime);

    private AnalyticsService Analytics => AnalyticsService.Of(Runtime);

    public void Init()
    {
        CreateAndLoadRewardedAd(Data.AdsConstants.DIG_LOOT_REWARD);
        CreateAndLoadRewardedAd(Data.AdsConstants.DOUBLE_REWARDS);
        CreateAndLoadRewardedAd(Data.AdsConstants.TIMED_REWARD);
    }

    public void CreateAndLoadRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (SlotOf(adUnitId) is { } slot && GetSlot(slot) is { } old)
        {
            old.Destroy();
            _closeCallbacks.Remove(old);
            SetSlot(slot, null);
        }

        Ads.LoadRewardedAd(adUnitId, CreateAdRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                Analytics.AdOffer(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId, new Dictionary<string, object> { ["loaded"] = true, ["message"] = "success" });
                if (SlotOf(adUnitId) is not { } target)
                {
                    // nobody could ever show it, so it must not hold on to the network's resources
                    ad.Destroy();
                    return;
                }
                SetSlot(target, ad);
                RegisterAdEvents(adUnitId, ad);
            }
            else
            {
                var message = error?.ToString() ?? "The network answered without an ad.";
                Analytics.AdOffer(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId, new Dictionary<string, object> { ["loaded"] = false, ["message"] = message });
            }
        });
    }

    public void RegisterAdEvents(string adUnitId, RewardedAd rewardedAd)
    {
        rewardedAd.Opened.AddListener(() => Analytics.AdStart(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId));
        rewardedAd.FailedToShow.AddListener(error =>
        {
            Analytics.AdOffer(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId,
                new Dictionary<string, object> { ["loaded"] = true, ["shown"] = false, ["message"] = error.ToString() });
            ReloadThenRunCloseCallback(adUnitId, rewardedAd);
        });
        rewardedAd.Paid.AddListener(_ => Analytics.AdComplete(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId));
        rewardedAd.Closed.AddListener(() =>
        {
            Analytics.AdSkip(true, AdvertisingNetwork.SimulatedAdNetwork, adUnitId);
            ReloadThenRunCloseCallback(adUnitId, rewardedAd);
        });
    }

    private void ReloadThenRunCloseCallback(string adUnitId, RewardedAd ad)
    {
        _closeCallbacks.Remove(ad, out var onAdClosed);
        CreateAndLoadRewardedAd(adUnitId);
        // a show that failed also ends here: whoever stopped the game for the ad gets it back
        onAdClosed?.Invoke();
    }

    public RewardedAd? GetRewardedAd(AD_ID adId) => adId switch
    {
        AD_ID.TIMED_REWARD => timedRewardAd,
        AD_ID.DOUBLE_REWARDS => doubleRewardsAd,
        _ => digLootAd,
    };

    public void UserChoseToWatchAd(AD_ID adId, Action onEarnedReward, Action onAdClosed)
    {
        ArgumentNullException.ThrowIfNull(onEarnedReward);
        ArgumentNullException.ThrowIfNull(onAdClosed);
        currentAd = adId;
        var ad = GetRewardedAd(adId);
        if (ad is not null && ad.CanShowAd())
        {
            _closeCallbacks[ad] = onAdClosed;
            ad.Show(_ => onEarnedReward());
            return;
        }
        // without a ready ad the player is rewarded without watching, and the moment ends as a view
        // would: reward first, then the close that gives the game its time back
        onEarnedReward();
        onAdClosed();
    }

    public AdRequest CreateAdRequest() => AdRequest.Default;

    private static AD_ID? SlotOf(string adUnitId)
    {
        if (adUnitId == Data.AdsConstants.DIG_LOOT_REWARD) return AD_ID.DIG_LOOT_REWARD;
        if (adUnitId == Data.AdsConstants.DOUBLE_REWARDS) return AD_ID.DOUBLE_REWARDS;
        if (adUnitId == Data.AdsConstants.TIMED_REWARD) return AD_ID.TIMED_REWARD;
        return null;
    }

    private RewardedAd? GetSlot(AD_ID slot) => GetRewardedAd(slot);

    private void SetSlot(AD_ID slot, RewardedAd? ad)
    {
        switch (slot)
        {
            case AD_ID.TIMED_REWARD: timedRewardAd = ad; break;
            case AD_ID.DOUBLE_REWARDS: doubleRewardsAd = ad; break;
            default: digLootAd = ad; break;
        }
    }
}
