namespace Tovlabrin.Platform.Ads;

/// <summary>
/// A rewarded ad on screen: a countdown of real seconds, the reward when it runs out, then an
/// enabled close button. Closing before the end forfeits the reward (the back key does that).
/// The overlay draws this; the ad network moves it on every frame on unscaled time, because the game
/// stops its own time while an ad shows.
/// </summary>
public sealed class AdPresentation
{
    public const string Title = "Advertisement";

    private readonly Action<AdPresentation> _countdownEnded;
    private readonly Action<AdPresentation> _closed;

    internal AdPresentation(string adUnitId, double countdownSeconds, Action<AdPresentation> countdownEnded, Action<AdPresentation> closed)
    {
        AdUnitId = adUnitId;
        CountdownSeconds = countdownSeconds;
        SecondsLeft = countdownSeconds;
        _countdownEnded = countdownEnded;
        _closed = closed;
    }

    public string AdUnitId { get; }
    public double CountdownSeconds { get; }
    public double SecondsLeft { get; private set; }

    /// <summary>0 when the ad starts, 1 when the countdown is over.</summary>
    public double Progress => 1 - SecondsLeft / CountdownSeconds;

    /// <summary>Whole seconds to show on the countdown badge (5, 4, ... 1, then 0).</summary>
    public int SecondsLeftShown => (int)Math.Ceiling(SecondsLeft - 1e-6);

    /// <summary>The countdown is over and the viewer has earned the reward.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>The close button may be pressed: the ad has run to its end.</summary>
    public bool CloseEnabled => RewardEarned;

    public bool IsClosed { get; private set; }

    /// <summary>
    /// Takes the ad off the screen. Before the countdown is over this is the viewer giving up: no
    /// reward. A second close does nothing.
    /// </summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _closed(this);
    }

    internal void Advance(double realSeconds)
    {
        if (IsClosed || RewardEarned) return;
        SecondsLeft = Math.Max(0, SecondsLeft - realSeconds);
        // the same tolerance the network uses for latency: float frame lengths never sum exactly
        if (SecondsLeft > 1e-6) return;
        SecondsLeft = 0;
        RewardEarned = true;
        _countdownEnded(this);
    }

    /// <summary>Ends the presentation without anyone being told; used when its ad is destroyed.</summary>
    internal void Dismiss() => IsClosed = true;
}
