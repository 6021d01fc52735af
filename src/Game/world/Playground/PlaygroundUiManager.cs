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

    /// <summary>The result popup once time is up.</summary>
    public PlayResultHandler? Result { get; private set; }

    /// <summary>The coins the round has earned so far.</summary>
    public int Earned => CoinRound.Earned(CoinReference, initialCoin);

    protected override void OnSceneStart() => initialCoin = CoinReference?.Value ?? 0;

    /// <summary>Wired to the timer's time-up event.</summary>
    public virtual void OnTimeUp()
    {
        if (Result is { IsDestroyed: false }) return;
        Result = CoinRound.ShowResult(Runtime, PlayResultTemplate, canvas, CoinReference, initialCoin, collectItemRenderer);
    }
}
