using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The timed-reward wheel: the chosen reward flies to its counter as a burst and is granted when the
/// burst lands, while the reward itself grows on the wheel for <see cref="duration"/> seconds.
/// </summary>
public sealed class TimedRewardSpinWheel : SpinWheel
{
    /// <summary>Raised once the chosen reward has finished growing on the wheel.</summary>
    public GameEvent OnItemGranted = new();

    public float duration = 5f;

    public const string WheelPurpose = "Reward wheel";

    protected override void OnItemSelected(int targetIndex, SceneObject item)
    {
        var display = item.GetComponent<TimedRewardDisplay>();
        if (display?.GetItem() is not { } reward)
        {
            Runtime.Log.Error($"The reward wheel's segment {targetIndex} has no reward on its item '{item.Name}'; nothing was granted.");
            return;
        }
        var handler = UserInventoryHandler.Instance;
        handler.StartPos = item.Transform.Position;
        using (CoinLedger.Of(Runtime).For(WheelPurpose))
            handler.PurchaseInAppItem(reward, () => DisplaySelectedItem(item), true);
        PlayEvents.Report(Runtime, PlayAction.WheelSpun);
    }

    public void DisplaySelectedItem(SceneObject item)
    {
        item.SetActive(true);
        item.Transform.ScaleTo(2, duration).OnComplete(() => OnItemGranted.Invoke());
    }
}
