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
/// doubles them; in item mode (the farm) one tile per reward and an OK. Either way the way out leads home.
/// </summary>
/// <remarks>
/// It opens when it is initialised, so it works both on a popup layer (<see cref="Show"/>, which dims
/// the world behind it) and created straight under a canvas.
/// </remarks>
public sealed class PlayResultHandler : Popup
{
    public const string AmountFormat = "{0:n0}";
    public const string CoinsCollectedCaption = "Coins collected";
    public const string CoinsCaption = "Coins";

    public Transform? RewardItemContent;
    public Text? CoinRewardText;
    public RewardedAdsButton? RewardedAdsButton;
    public Button? OkButton;

    /// <summary>The way home of coin mode, beside the ad; item mode leaves through the OK.</summary>
    public Button? HomeButton;

    /// <summary>A reward tile; its root carries a <see cref="PlaygroundRewardDisplay"/>.</summary>
    public Template? RewardItemTemplate;

    /// <summary>The coin line of coin mode (icon and number), hidden in item mode.</summary>
    public SceneObject? CoinRow;

    /// <summary>Shown in item mode when there is nothing to show.</summary>
    public SceneObject? NothingNote;

    /// <summary>What the round paid in experience, with the level bar; hidden until the round is settled.</summary>
    public ResultExperienceRow? ExperienceRow;

    /// <summary>The caption over the coins: "Coins collected" in coin mode, beside the items in item mode.</summary>
    public Text? CoinCaption;

    /// <summary>The coins shown in coin mode; doubled on the popup once the ad has paid out.</summary>
    public int EarnedCoins { get; private set; }

    public bool Boosted { get; private set; }

    // at scene start, not creation: a popup built by code gets its buttons after its component
    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        OkButton?.OnClick.AddListener(GoToHome);
        HomeButton?.OnClick.AddListener(GoToHome);
    }

    /// <summary>Opens a result popup made from <paramref name="template"/> above everything, or logs why it cannot.</summary>
    public static PlayResultHandler? Show(Runtime runtime, Template? template, Action<PlayResultHandler> initialize) =>
        Show(runtime, template, null, initialize);

    /// <summary>
    /// Opens a result popup made from <paramref name="template"/> under <paramref name="parent"/>, or,
    /// without a parent, on a popup layer of its own that dims the world and keeps presses off the
    /// game's interface. Logs why when it cannot.
    /// </summary>
    public static PlayResultHandler? Show(Runtime runtime, Template? template, Transform? parent, Action<PlayResultHandler> initialize)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        var modeOnly = initialize;
        // the round pays its experience as its result opens, and the result shows it
        initialize = handler =>
        {
            modeOnly(handler);
            if (runtime.Scenes.FindObjectOfType<RoundExperience>() is { } round) handler.ShowExperience(round.Settle());
        };
        if (template is null)
        {
            runtime.Log.Error("Time is up, but there is no result popup to show.");
            return null;
        }
        if (parent is not null)
        {
            var made = template.Create(parent);
            made.SetActive(true);
            if (made.GetComponentInChildren<PlayResultHandler>(includeInactive: true) is { } handler)
            {
                initialize(handler);
                return handler;
            }
            runtime.Log.Error($"The result popup '{template.Name}' has no result handler.");
            Destroy(made);
            return null;
        }
        PlayResultHandler? result = null;
        var popup = PopupLayer.Open(template, Data.SortingOrder.PopupBackground, Data.SortingOrder.Foreground, p =>
        {
            result = p as PlayResultHandler;
            if (result is not null) initialize(result);
        }, null);
        if (popup is not null && result is null)
        {
            runtime.Log.Error($"The result popup '{template.Name}' has no result handler.");
            Destroy(popup.Layer ?? popup.SceneObject);
        }
        return result;
    }

    /// <summary>Coin mode: the coins earned and the ad that adds them again.</summary>
    public void Initialize(int earnedCoins, Action onBoostClaim)
    {
        ArgumentNullException.ThrowIfNull(onBoostClaim);
        EarnedCoins = earnedCoins;
        ShowCoins(earnedCoins);
        if (IsAlive(CoinCaption)) CoinCaption!.Content = CoinsCollectedCaption;
        CoinRow?.SetActive(true);
        NothingNote?.SetActive(false);
        RewardItemContent?.SceneObject.SetActive(false);
        OkButton?.SceneObject.SetActive(false);
        HomeButton?.SceneObject.SetActive(true);
        if (IsAlive(RewardedAdsButton))
        {
            RewardedAdsButton!.SceneObject.SetActive(true);
            // an ad that would double nothing is not worth the player's time
            RewardedAdsButton.Interactable = earnedCoins > 0;
            RewardedAdsButton.RewardEvent.AddListener(() => Boost(onBoostClaim));
        }
        Open();
    }

    /// <summary>The experience the round paid, with its level bar; null hides the line.</summary>
    public void ShowExperience(ExperienceAward? award)
    {
        if (IsAlive(ExperienceRow)) ExperienceRow!.Show(award);
    }

    /// <summary>Item mode: one tile per reward, in order, each with its amount.</summary>
    public void Initialize(IEnumerable<AttackReward> rewards) => Initialize(rewards, 0);

    /// <summary>Item mode with the coins the round paid beside the items (shown when there are any).</summary>
    public void Initialize(IEnumerable<AttackReward> rewards, int coins)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        EarnedCoins = Math.Max(0, coins);
        ShowCoins(EarnedCoins);
        if (IsAlive(CoinCaption)) CoinCaption!.Content = CoinsCaption;
        CoinRow?.SetActive(EarnedCoins > 0);
        int shown = 0;
        if (IsAlive(RewardItemContent))
        {
            RewardItemContent!.SceneObject.SetActive(true);
            PlaygroundRewardDisplay.Clear(RewardItemContent);
            foreach (var reward in rewards)
            {
                if (RewardItemTemplate is null) break;
                var tile = RewardItemTemplate.Create<PlaygroundRewardDisplay>(RewardItemContent);
                tile.SetIcon(reward.icon);
                tile.SetText(Amount(reward.amount));
                shown++;
            }
        }
        // an empty row would leave a hole in the card
        if (shown == 0) RewardItemContent?.SceneObject.SetActive(false);
        NothingNote?.SetActive(shown == 0 && EarnedCoins == 0);
        OkButton?.SceneObject.SetActive(true);
        HomeButton?.SceneObject.SetActive(false);
        RewardedAdsButton?.SceneObject.SetActive(false);
        Open();
    }

    /// <summary>Where the coin text is: the start of the doubled coins' flight.</summary>
    public Vector3 GetRewardPosition() => IsAlive(CoinRewardText) ? CoinRewardText!.Transform.Position : Transform.Position;

    public void GoToHome() => SceneController.Instance.GoToHome();

    /// <summary>An amount as the player's culture writes it: thousands separated, no decimals.</summary>
    public static string Amount(int amount) => string.Format(CultureInfo.CurrentCulture, AmountFormat, amount);

    // one boost per round, however often the reward is reported
    private void Boost(Action onBoostClaim)
    {
        if (Boosted) return;
        Boosted = true;
        ShowCoins((int)Math.Min(int.MaxValue, 2L * EarnedCoins));
        onBoostClaim();
    }

    private void ShowCoins(int coins)
    {
        if (IsAlive(CoinRewardText)) CoinRewardText!.Content = Amount(coins);
    }
}
