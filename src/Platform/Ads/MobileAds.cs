using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Ads;

/// <summary>
/// The mobile advertising SDK as the game sees it, backed by a local simulated network: initialise,
/// load rewarded ads by ad-unit identifier, show them full screen. One per runtime. Every callback
/// and event is delivered by this frame system, so it always arrives on the main thread, in a frame,
/// and never inside the call that caused it.
/// </summary>
public sealed class MobileAds : IFrameSystem
{
    public static readonly Reward StandardReward = new("reward", 1);

    private readonly AdEventQueue _queue = new();
    private readonly SimulatedAdNetwork _network;
    private AdSettings _settings;
    private RewardedAd? _presentedAd;

    public MobileAds(Runtime runtime, AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _network = new SimulatedAdNetwork(runtime.Random);
        _settings = settings.Validated();
    }

    /// <summary>The runtime's SDK; made on first use with the settings of "ads.json" in the data directory.</summary>
    public static MobileAds Of(Runtime runtime) => runtime.Service(() => new MobileAds(runtime, ReadSettings(runtime)));

    public static MobileAds Current => Of(Runtime.Current);

    public FramePhase Phase => FramePhase.Input;

    public string NetworkName => SimulatedAdNetwork.Name;

    /// <summary>The network's behaviour; a new value must pass <see cref="AdSettings.Validated"/>.</summary>
    public AdSettings Settings
    {
        get => _settings;
        set => _settings = (value ?? throw new ArgumentNullException(nameof(value))).Validated();
    }

    /// <summary>
    /// Whether events arrive on the main thread. They always do here: the network lives in the frame
    /// loop. Asking for anything else is refused rather than quietly ignored.
    /// </summary>
    public bool RaiseEventsOnMainThread
    {
        get => true;
        set
        {
            if (!value) throw new NotSupportedException("This ad network delivers every event from the frame loop, on the main thread; it cannot deliver them elsewhere.");
        }
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, for the overlay to draw; null when none is.</summary>
    public AdPresentation? CurrentPresentation { get; private set; }

    private bool IsPresenting => CurrentPresentation is not null;

    /// <summary>Callbacks waiting for the next frame; a test reads this to see nothing is left behind.</summary>
    internal int PendingCallbackCount => _queue.Count;

    /// <summary>Starts the SDK. <paramref name="onComplete"/> runs in the next frame; calling again only answers again.</summary>
    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        IsInitialized = true;
        var status = new AdInitializationStatus(NetworkName, _settings);
        _queue.Post(null, () => onComplete(status));
    }

    /// <summary>
    /// Asks for a rewarded ad of <paramref name="adUnitId"/>. After the configured latency
    /// <paramref name="onLoaded"/> gets either the ad or the reason there is none, never both.
    /// </summary>
    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (!IsInitialized)
        {
            Fail(new AdError(AdErrorCode.NotInitialized, "The ad network has not been initialised; call MobileAds.Initialize before loading ads."));
            return;
        }
        if (!AdUnitId.IsWellFormed(adUnitId))
        {
            Fail(new AdError(AdErrorCode.InvalidRequest, $"'{adUnitId}' is not an ad-unit identifier of this network (expected {AdUnitId.Prefix}<publisher>/<unit>)."));
            return;
        }
        _network.Request(_settings.LoadLatencySeconds, filled =>
        {
            if (filled)
            {
                var ad = new RewardedAd(this, adUnitId);
                _queue.Post(null, () => onLoaded(ad, null));
            }
            else Fail(new AdError(AdErrorCode.NoFill, $"No ad is available for {adUnitId} right now."));
        });

        void Fail(AdError error) => _queue.Post(null, () => onLoaded(null, error));
    }

    internal void Show(RewardedAd ad, Action<Reward> onUserEarnedReward)
    {
        if (ad.State != AdState.Ready)
        {
            FailToShow(ad, new AdError(AdErrorCode.AlreadyShown, $"The ad of {ad.AdUnitId} has already been shown; load a new one."));
            return;
        }
        if (IsPresenting)
        {
            FailToShow(ad, new AdError(AdErrorCode.AnotherAdShowing, "Another ad is on screen."));
            return;
        }
        if (_network.ShowFails(_settings.ShowFailureRate))
        {
            ad.State = AdState.Spent;
            FailToShow(ad, new AdError(AdErrorCode.ShowFailed, $"The ad of {ad.AdUnitId} could not be put on screen."));
            return;
        }
        ad.State = AdState.Showing;
        _presentedAd = ad;
        var paid = new AdValue(_settings.RevenuePerView, _settings.RevenueCurrency);
        CurrentPresentation = new AdPresentation(ad.AdUnitId, _settings.CountdownSeconds,
            countdownEnded: _ =>
            {
                _queue.Post(ad, () => onUserEarnedReward(StandardReward));
                _queue.Post(ad, () => ad.Paid.Invoke(paid));
            },
            closed: presentation =>
            {
                if (CurrentPresentation == presentation) EndPresentation();
                if (ad.State == AdState.Showing) ad.State = AdState.Spent;
                _queue.Post(ad, ad.Closed.Invoke);
            });
        _queue.Post(ad, ad.Opened.Invoke);
    }

    internal void Dismiss(RewardedAd ad)
    {
        if (_presentedAd != ad) return;
        CurrentPresentation?.Dismiss();
        EndPresentation();
    }

    private void EndPresentation()
    {
        CurrentPresentation = null;
        _presentedAd = null;
    }

    private void FailToShow(RewardedAd ad, AdError error) => _queue.Post(ad, () => ad.FailedToShow.Invoke(error));

    void IFrameSystem.Run(Runtime runtime)
    {
        double realSeconds = runtime.Time.UnscaledDeltaTime;
        _network.Advance(realSeconds, _settings.FillRate);
        CurrentPresentation?.Advance(realSeconds);
        _queue.Dispatch();
    }

    private static AdSettings ReadSettings(Runtime runtime)
    {
        try
        {
            return AdSettingsFile.Read(runtime.Application.DataDirectory);
        }
        catch (AdSettingsException e)
        {
            // a tester's typo must not cost the player the game: say so loudly and serve with the defaults
            runtime.Log.Error($"{e.Message} The ad network runs with its default settings.");
            return AdSettings.Default;
        }
    }
}
