using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Monetisation;

/// <summary>
/// A button that plays a rewarded ad. The game stands still while the ad is on screen and runs
/// again when it closes; the scene hears of the reward through <see cref="RewardEvent"/>. One tap
/// only: the popup holding the button is expected to close or move on.
/// </summary>
public class RewardedAdsButton : Button
{
    /// <summary>The player has earned the reward.</summary>
    public GameEvent RewardEvent { get; private set; } = new();

    /// <summary>The ad left the screen (also right after a reward given without an ad).</summary>
    public GameEvent OnCloseEvent { get; private set; } = new();

    /// <summary>Raised <see cref="DelayInSec"/> seconds of game time after the tap, so never while the ad stops the game.</summary>
    public GameEvent DelayedOnClick { get; private set; } = new();

    public int DelayInSec = 2;

    public AD_ID AdID = AD_ID.DIG_LOOT_REWARD;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        OnClick.AddListener(() => Interactable = false);
        OnClick.AddListener(() => Runtime.Time.TimeScale = 0);
        OnClick.AddListener(ShowRewardedVideo);
        OnClick.AddListener(() => StartSequence(DelayedClick()));
        OnCloseEvent.AddListener(() => Runtime.Time.TimeScale = 1);
    }

    public void ShowRewardedVideo() =>
        AdManager.Instance.UserChoseToWatchAd(AdID, RewardEvent.Invoke, OnCloseEvent.Invoke);

    /// <summary>A green button with a play sign before its caption: the look every ad offer has.</summary>
    public static RewardedAdsButton Create(Transform parent, string name, string caption, Vector2 size)
    {
        var look = new SceneObject(name, parent).AddComponent<Image>();
        look.RectTransform.SizeDelta = size;
        look.Color = UiPalette.Confirm;
        look.CornerRadius = 16;
        look.Shadow = true;
        var button = look.SceneObject.AddComponent<RewardedAdsButton>();
        var play = Widgets.Icon(look.Transform, "Play", "play", size.Y * 0.55f);
        play.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), play.RectTransform.SizeDelta);
        var label = Widgets.Label(look.Transform, "Text", caption, Vector2.Zero, 24);
        label.Color = UiPalette.TextLight;
        label.RectTransform.StretchToParent(8);
        label.RectTransform.OffsetMin = new Vector2(size.Y, 8);
        return button;
    }

    private IEnumerable<Wait> DelayedClick()
    {
        yield return Wait.Seconds(DelayInSec);
        DelayedOnClick.Invoke();
    }
}
