using System.Globalization;
using System.Numerics;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The popup at time up. In coin mode it shows the coins earned in the round and offers the ad that
/// doubles them; in item mode (the farm) one tile per reward and an OK. Its home button leads out.
/// </summary>
public sealed class PlayResultHandler : Popup
{
    public Transform? RewardItemContent;
    public Text? CoinRewardText;
    public RewardedAdsButton? RewardedAdsButton;
    public Button? OkButton;
    public Button? HomeButton;

    /// <summary>A reward tile; its root carries a <see cref="PlaygroundRewardDisplay"/>.</summary>
    public Template? RewardItemTemplate;

    /// <summary>The coin line of coin mode (icon and number), hidden in item mode.</summary>
    public SceneObject? CoinRow;

    /// <summary>Shown in item mode when there is nothing to show.</summary>
    public SceneObject? NothingNote;

    protected override void OnCreate()
    {
        base.OnCreate();
        OkButton?.OnClick.AddListener(GoToHome);
        HomeButton?.OnClick.AddListener(GoToHome);
        Open();
    }

    /// <summary>Coin mode: the coins earned and the ad that adds them again.</summary>
    public void Initialize(int earnedCoins, Action onBoostClaim)
    {
        ArgumentNullException.ThrowIfNull(onBoostClaim);
        if (IsAlive(CoinRewardText)) CoinRewardText!.Content = string.Format(CultureInfo.CurrentCulture, "{0:n0}", earnedCoins);
        CoinRow?.SetActive(true);
        NothingNote?.SetActive(false);
        RewardItemContent?.SceneObject.SetActive(false);
        OkButton?.SceneObject.SetActive(false);
        if (!IsAlive(RewardedAdsButton)) return;
        RewardedAdsButton!.SceneObject.SetActive(true);
        // an ad that would double nothing is not worth the player's time
        RewardedAdsButton.Interactable = earnedCoins > 0;
        RewardedAdsButton.RewardEvent.AddListener(onBoostClaim);
    }

    /// <summary>Item mode: one tile per reward, in order, each with its amount.</summary>
    public void Initialize(IEnumerable<AttackReward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        CoinRow?.SetActive(false);
        int shown = 0;
        if (IsAlive(RewardItemContent))
        {
            RewardItemContent!.SceneObject.SetActive(true);
            foreach (var child in RewardItemContent.Children.ToArray())
            {
                child.SceneObject.SetActive(false);
                Destroy(child.SceneObject);
            }
            foreach (var reward in rewards)
            {
                if (RewardItemTemplate is null) break;
                var tile = RewardItemTemplate.Create<PlaygroundRewardDisplay>(RewardItemContent);
                tile.SetIcon(reward.icon);
                tile.SetText(string.Format(CultureInfo.CurrentCulture, "{0:n0}", reward.amount));
                shown++;
            }
        }
        NothingNote?.SetActive(shown == 0);
        OkButton?.SceneObject.SetActive(true);
        RewardedAdsButton?.SceneObject.SetActive(false);
    }

    /// <summary>Where the coin text is: the start of the doubled coins' flight.</summary>
    public Vector3 GetRewardPosition() => IsAlive(CoinRewardText) ? CoinRewardText!.Transform.Position : Transform.Position;

    public void GoToHome() => SceneController.Instance.GoToHome();
}
