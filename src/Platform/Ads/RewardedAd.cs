using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Ads;

/// <summary>
/// One loaded rewarded ad of one ad unit. It can be shown once; after it closes (or fails to show)
/// load a new one. Its events are raised from the frame loop, in the order the viewer lives them:
/// opened, then the reward and <see cref="Paid"/> when the countdown ends, then closed.
/// </summary>
public sealed class RewardedAd
{
    private readonly MobileAds _network;

    internal RewardedAd(MobileAds network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>The ad went full screen.</summary>
    public GameEvent Opened { get; } = new();

    /// <summary>The ad could not go full screen; it will not show, load another.</summary>
    public GameEvent<AdError> FailedToShow { get; } = new();

    /// <summary>The view counted and the network paid for it (raised when the countdown ends).</summary>
    public GameEvent<AdValue> Paid { get; } = new();

    /// <summary>The ad left the screen, with or without the reward.</summary>
    public GameEvent Closed { get; } = new();

    internal AdState State { get; set; } = AdState.Ready;

    public bool IsDestroyed => State == AdState.Destroyed;

    /// <summary>True while the ad is loaded and has not been shown.</summary>
    public bool CanShowAd() => State == AdState.Ready;

    /// <summary>
    /// Puts the ad on screen; <paramref name="onUserEarnedReward"/> runs when the viewer has watched to
    /// the end. When it cannot be shown, <see cref="FailedToShow"/> is raised instead.
    /// </summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        _network.Show(this, onUserEarnedReward);
    }

    /// <summary>
    /// Releases the ad. Its listeners are dropped and nothing it had still to say is delivered; if it is
    /// on screen it is taken off without a reward.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool wasShowing = State == AdState.Showing;
        State = AdState.Destroyed;
        if (wasShowing) _network.Dismiss(this);
        Opened.RemoveAllListeners();
        FailedToShow.RemoveAllListeners();
        Paid.RemoveAllListeners();
        Closed.RemoveAllListeners();
    }

    public override string ToString() => $"Rewarded ad of {AdUnitId} ({State})";
}

internal enum AdState { Ready, Showing, Spent, Destroyed }
