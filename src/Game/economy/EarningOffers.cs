using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The ways a scene offers to get what the player is short of, which the "Not enough!" popup shows
/// as buttons: the shop, and a free reward while one is ready. A scene without one offers none.
/// </summary>
public sealed class EarningOffers : Behaviour
{
    /// <summary>Opens the shop where <paramref name="currency"/> can be had; unset offers no shop.</summary>
    public Action<InAppItemId>? OpenShop;

    /// <summary>Whether a free reward (the daily gift, the reward wheel) is ready now.</summary>
    public Func<bool>? FreeRewardReady;

    /// <summary>Takes the free reward that is ready.</summary>
    public Action? TakeFreeReward;

    public bool OffersShop => OpenShop is not null;

    public bool OffersFreeReward => TakeFreeReward is not null && FreeRewardReady?.Invoke() == true;
}
