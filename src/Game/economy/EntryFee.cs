using System.Globalization;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The price of a timed game, owed from the player's confirmation until the game's scene has loaded,
/// and only then taken, as soon as it is built (before its components start, so the game counts its
/// winnings from the balance after the fee). Like the coins won there, the payment reaches
/// the store with the next save of the balances: a scene that fails to start (a damaged save, a bug)
/// and stops the game never costs the player the fee, and a load that ends back where it began takes
/// nothing.
/// </summary>
public sealed class EntryFee : IFrameSystem
{
    private readonly Runtime _runtime;
    private Owed? _owed;

    private EntryFee(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += Loaded;
    }

    public static EntryFee Of(Runtime runtime) => runtime.Service(() => new EntryFee(runtime));

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Whether a fee waits for its scene.</summary>
    public bool IsOwed => _owed is not null;

    /// <summary>Owes <paramref name="price"/>, taken from the balance <paramref name="balance"/> once the next scene has started.</summary>
    public void Owe(Runtime runtime, InAppItem price, IntReference balance)
    {
        ArgumentNullException.ThrowIfNull(price);
        ArgumentNullException.ThrowIfNull(balance);
        _owed = new Owed(price, balance, runtime.Scenes.ActiveScene);
    }

    private void Loaded(Scene scene)
    {
        if (_owed is not { } owed || ReferenceEquals(scene, owed.From)) return;
        _owed = null;
        Pay(_runtime, owed);
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        if (_owed is not { } owed) return;
        bool loading = PlayManager.HasInstance && PlayManager.Instance.isLoadScene;
        if (!loading && ++owed.FramesWithoutLoad > 2)
        {
            _owed = null;
            runtime.Log.Warning($"The entry fee of '{owed.Price.Name}' was not taken: the game did not start.");
        }
    }

    private static void Pay(Runtime runtime, Owed owed)
    {
        var price = owed.Price;
        AnalyticsService.Of(runtime).ItemAcquired(AcquisitionType.Soft, "cost " + price.CostItem + " by " + price.Cost.ToString(CultureInfo.InvariantCulture), price.Count, price.Id.ToString());
        long value = owed.Balance.Value - Math.Abs((long)price.Cost);
        int before = owed.Balance.Value;
        owed.Balance.Value = (int)Math.Max(value, 0);
        int paid = owed.Balance.Value - before;
        bool coins = price.CostItem == InAppItemId.COIN;
        CoinLedger.Of(runtime).Record(CoinLedger.Readable(price.Name), coins ? paid : 0, coins ? 0 : paid,
            coins ? owed.Balance.Value : null, coins ? null : owed.Balance.Value);
    }

    private sealed class Owed(InAppItem price, IntReference balance, Scene from)
    {
        public InAppItem Price { get; } = price;
        public IntReference Balance { get; } = balance;
        public Scene From { get; } = from;
        public int FramesWithoutLoad;
    }
}
