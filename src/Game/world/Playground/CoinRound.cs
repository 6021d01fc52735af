using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The scoring of the coin games: what the coin counter gained since the round began, shown at time up
/// with the ad that adds it again.
/// </summary>
public static class CoinRound
{
    /// <summary>Creates the result popup from <paramref name="template"/> under <paramref name="parent"/>, in coin mode.</summary>
    public static PlayResultHandler? ShowResult(Runtime runtime, Template? template, Transform? parent, IntReference? coins, int initialCoin, ICollectItemRenderer? renderer)
    {
        if (template is null)
        {
            runtime.Log.Error("Time is up, but there is no result popup to show.");
            return null;
        }
        var popup = template.Create(parent).GetComponentInChildren<PlayResultHandler>(includeInactive: true);
        if (popup is null)
        {
            runtime.Log.Error($"The result popup '{template.Name}' has no result handler.");
            return null;
        }
        // coins spent during the round (a paid bonus) must not turn the doubling into a charge
        int earned = Math.Max(0, (coins?.Value ?? initialCoin) - initialCoin);
        popup.Initialize(earned, () => Boost(runtime, popup, coins, earned, renderer));
        SaveBalances(runtime);
        return popup;
    }

    private static void Boost(Runtime runtime, PlayResultHandler popup, IntReference? coins, int earned, ICollectItemRenderer? renderer)
    {
        if (earned <= 0 || coins is null) return;
        if (renderer is not Component { IsDestroyed: true }) renderer?.CollectItems(popup.GetRewardPosition(), CollectableItemType.COIN, earned, 0);
        coins.Value = (int)Math.Min(int.MaxValue, (long)coins.Value + earned);
        SaveBalances(runtime);
    }

    /// <summary>
    /// The round's coins went straight onto the counter, which only reaches the store with the next
    /// grant; saving here keeps them when the player closes the game on the result screen.
    /// </summary>
    public static void SaveBalances(Runtime runtime) => runtime.Scenes.FindObjectOfType<VariablePersistence>()?.Save();
}
