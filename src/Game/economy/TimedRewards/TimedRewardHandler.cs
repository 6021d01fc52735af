using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.Economy;

/// <summary>Opens the reward wheel's popup when the player taps a timer button whose time has run out.</summary>
public sealed class TimedRewardHandler : PopupOpener
{
    protected override void OnSceneStart() => DailyRewards.Of(Runtime).TimerButtonClicked.AddListener(RewardButtonClicked);

    // the package outlives the scene; a handler gone with its scene must not be called
    protected override void OnDestroy() => DailyRewards.Of(Runtime).TimerButtonClicked.RemoveListener(RewardButtonClicked);

    /// <summary>Any timer button counts; only whether its time had run out matters.</summary>
    public void RewardButtonClicked(string buttonId, bool timeExpired)
    {
        if (timeExpired) OpenPopup();
    }
}
