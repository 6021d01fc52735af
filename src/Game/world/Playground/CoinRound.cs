using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The scoring of the coin games (the playground and the battle): what the coin counter gained since
/// the round began, shown at time up with the ad that adds it again.
/// </summary>
public static class CoinRound
{
    /// <summary>The coins the round earned: the counter's gain, never below zero.</summary>
    public static int Earned(IntReference? coins, int initialCoin) =>
        // coins spent during the round (a paid bonus) must not turn the doubling into a charge
        (int)Math.Max(0, (long)(coins?.Value ?? initialCoin) - initialCoin);

    /// <summary>Opens the result popup from <paramref name="template"/> in coin mode with the coins earned since <paramref name="initialCoin"/>.</summary>
    public static PlayResultHandler? ShowResult(Runtime runtime, Template? template, IntReference? coins, int initialCoin, ICollectItemRenderer? renderer) =>
        ShowResult(runtime, template, null, coins, initialCoin, renderer);

    /// <summary>The same under <paramref name="parent"/>; without one the popup opens on its own layer (see <see cref="PlayResultHandler.Show(Runtime, Template?, Transform?, Action{PlayResultHandler})"/>).</summary>
    public static PlayResultHandler? ShowResult(Runtime runtime, Template? template, Transform? parent, IntReference? coins, int initialCoin, ICollectItemRenderer? renderer)
    {
        int earned = Earned(coins, initialCoin);
        var shown = PlayResultHandler.Show(runtime, template, parent, popup => popup.Initialize(earned, () => Boost(runtime, popup, coins, earned, renderer)));
        SaveBalances(runtime);
        return shown;
    }

    /// <summary>The ad has paid out: the coins fly from the popup's number to the counter and count once more.</summary>
    public static void Boost(Runtime runtime, PlayResultHandler popup, IntReference? coins, int earned, ICollectItemRenderer? renderer)
    {
        if (earned <= 0 || coins is null) return;
        if (renderer is not null and not Component { IsDestroyed: true }) renderer.CollectItems(popup.GetRewardPosition(), CollectableItemType.COIN, earned, 0);
        int before = coins.Value;
        coins.Value = (int)Math.Min(int.MaxValue, (long)coins.Value + earned);
        Record(runtime, "Ad: the round's coins again", coins.Value - before, coins.Value);
        SaveBalances(runtime);
    }

    /// <summary>Writes coins that went straight onto the counter into the coin and gem history.</summary>
    public static void Record(Runtime runtime, string forWhat, int coins, int balanceAfter) =>
        CoinLedger.Of(runtime).Record(forWhat, coins, 0, balanceAfter, null);

    /// <summary>
    /// The round's coins went straight onto the counter, which otherwise only reaches the store with
    /// the next grant; saving here keeps them when the player closes the game on the result screen.
    /// </summary>
    public static void SaveBalances(Runtime runtime) => runtime.Scenes.FindObjectOfType<VariablePersistence>()?.Save();
}
