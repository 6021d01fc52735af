using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The revive panel's two ways back: watch a rewarded ad, or pay <see cref="Cost"/>. Either raises
/// <see cref="OnRevive"/>, whose listeners bring the creature back; with too little currency the
/// insufficient-balance popup shows instead.
/// </summary>
public sealed class CharacterReviver : Behaviour
{
    public RewardedAdsButton? RewardedAdsButton;
    public Button? BuyWithGemButton;
    public InAppItem? Cost;
    public GameEvent OnRevive = new();

    protected override void OnSceneStart()
    {
        RewardedAdsButton?.RewardEvent.AddListener(OnRevive.Invoke);
        BuyWithGemButton?.OnClick.AddListener(BuyRevival);
    }

    private void BuyRevival()
    {
        if (Cost is null)
        {
            Runtime.Log.Error($"The reviver '{Name}' has no price set; the creature cannot be bought back.");
            return;
        }
        UserInventoryHandler.Instance.PurchaseInAppItem(Cost, OnRevive.Invoke, false);
    }
}
