using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The game manager of a coin game: remembers the coin counter when the scene starts and, at time up,
/// shows what the round earned with the ad that doubles it. The battle builds on it.
/// </summary>
public class PlaygroundUiManager : Behaviour
{
    public Template? PlayResultTemplate;
    public IntReference? CoinReference;
    public ICollectItemRenderer? collectItemRenderer;

    /// <summary>Parent of the result popup; unset, the popup opens on a layer of its own above the game's interface, dimming the world.</summary>
    public Transform? canvas;

    public int initialCoin;

    /// <summary>What the coin and gem history calls this game's coins.</summary>
    public string RoundName = "Playground round";

    private bool _recorded;
    private long _ledgerCoinsAtStart;

    /// <summary>The result popup once time is up.</summary>
    public PlayResultHandler? Result { get; private set; }

    /// <summary>The coins the round has earned so far.</summary>
    public int Earned => CoinRound.Earned(CoinReference, initialCoin);

    protected override void OnSceneStart()
    {
        initialCoin = CoinReference?.Value ?? 0;
        _ledgerCoinsAtStart = CoinLedger.Of(Runtime).CoinsRecorded;
    }

    /// <summary>Wired to the timer's time-up event.</summary>
    public virtual void OnTimeUp()
    {
        if (Result is { IsDestroyed: false }) return;
        RecordRound();
        Result = CoinRound.ShowResult(Runtime, PlayResultTemplate, canvas, CoinReference, initialCoin, collectItemRenderer);
    }

    // a round left before time up keeps the coins it picked up, so they are written down on the way out
    protected override void OnDestroy() => RecordRound();

    private void RecordRound()
    {
        if (_recorded || CoinReference is null) return;
        _recorded = true;
        // what the counter gained, less what the history already has from grants and fees meanwhile
        long direct = (long)CoinReference.Value - initialCoin - (CoinLedger.Of(Runtime).CoinsRecorded - _ledgerCoinsAtStart);
        CoinRound.Record(Runtime, RoundName, (int)Math.Clamp(direct, int.MinValue, int.MaxValue), CoinReference.Value);
    }
}
