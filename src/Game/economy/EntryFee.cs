using System.Globalization;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The price of a timed game, owed from the player's confirmation until the game's scene has run its
/// first frame, and only then taken. A scene that fails to start (a damaged save, a bug) must not
/// cost the player the fee; if the load ends back where it began, nothing is taken either.
/// </summary>
public sealed class EntryFee : IFrameSystem
{
    private Owed? _owed;

    public static EntryFee Of(Runtime runtime) => runtime.Service(() => new EntryFee());

    public FramePhase Phase => FramePhase.AfterComponents;

    /// <summary>Whether a fee waits for its scene.</summary>
    public bool IsOwed => _owed is not null;

    /// <summary>Owes <paramref name="price"/>, taken from the balance <paramref name="balance"/> once the next scene has started.</summary>
    public void Owe(Runtime runtime, InAppItem price, IntReference balance)
    {
        ArgumentNullException.ThrowIfNull(price);
        ArgumentNullException.ThrowIfNull(balance);
        _owed = new Owed(price, balance, runtime.Scenes.ActiveScene);
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        if (_owed is not { } owed) return;
        var active = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(active, owed.From))
        {
            // this frame ran the new scene's start and its first update without failing
            _owed = null;
            Pay(runtime, owed);
            return;
        }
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
        owed.Balance.Value = (int)Math.Max(value, 0);
        // saved with the next save of the balances, as the coins won in the game are
        if (VariablePersistence.HasInstance && VariablePersistence.Instance.VariableManager is not null) VariablePersistence.Instance.Save();
    }

    private sealed class Owed(InAppItem price, IntReference balance, Scene from)
    {
        public InAppItem Price { get; } = price;
        public IntReference Balance { get; } = balance;
        public Scene From { get; } = from;
        public int FramesWithoutLoad;
    }
}
