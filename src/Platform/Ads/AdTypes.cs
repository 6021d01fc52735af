namespace Tovlabrin.Platform.Ads;

public enum AdErrorCode
{
    /// <summary>An ad was asked for before <see cref="MobileAds.Initialize"/>.</summary>
    NotInitialized,
    /// <summary>The ad-unit identifier is not one the network issues.</summary>
    InvalidRequest,
    /// <summary>The network had no ad to give (no connection, no campaign).</summary>
    NoFill,
    /// <summary>This ad has already been on screen; each ad is shown at most once.</summary>
    AlreadyShown,
    /// <summary>Another ad is on screen.</summary>
    AnotherAdShowing,
    /// <summary>The ad broke while it was being put on screen.</summary>
    ShowFailed,
}

/// <summary>Why a load or a show did not happen.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Message} ({Code})";
}

/// <summary>What the network paid for one view.</summary>
public readonly record struct AdValue(decimal Value, string CurrencyCode)
{
    public override string ToString() => $"{Value.ToString(System.Globalization.CultureInfo.InvariantCulture)} {CurrencyCode}";
}

/// <summary>What a rewarded ad grants; the game decides what it means.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>
/// A request for an ad. The simulated network serves every request alike, so there is no targeting
/// to set; callers still build one so they read the same once targeting exists.
/// </summary>
public sealed record AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>Handed to the initialisation callback: which network answered and with what settings.</summary>
public sealed record AdInitializationStatus(string NetworkName, AdSettings Settings);
