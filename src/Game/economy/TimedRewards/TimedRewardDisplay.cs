/*
 * Fills the segment's icon and count from its item once, at scene start, so a later change of the
 * item is not redrawn; the reward wheel calls GetItem on the winning segment to learn what to
 * grant.
 */
using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>One reward on the timed-reward wheel: its icon and how many.</summary>
public sealed class TimedRewardDisplay : Behaviour
{
    public InAppItem? Item;
    public Image? ItemImage;
    public Text? ItemCountText;

    protected override void OnSceneStart()
    {
        if (Item is null)
        {
            // Only the drawing stops here; the segment stays on the wheel, and GetItem returns
            // null if it wins.
            Runtime.Log.Error($"The reward '{Name}' on the wheel has no item.");
            return;
        }
        if (ItemImage is not null) ItemImage.Icon = Item.Sprite;
        if (ItemCountText is not null) ItemCountText.Content = Item.Count.ToString(CultureInfo.InvariantCulture);
    }

    public InAppItem? GetItem() => Item;
}
