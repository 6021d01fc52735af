using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>The playground's game manager: remembers the coins at the start and shows what was earned at time up.</summary>
public sealed class PlaygroundUiManager : Behaviour
{
    public Template? PlayResultTemplate;
    public IntReference? CoinReference;
    public ICollectItemRenderer? collectItemRenderer;
    public Transform? canvas;
    public int initialCoin;

    public PlayResultHandler? Result { get; private set; }

    protected override void OnSceneStart() => initialCoin = CoinReference?.Value ?? 0;

    public void OnTimeUp() => Result = CoinRound.ShowResult(Runtime, PlayResultTemplate, canvas, CoinReference, initialCoin, collectItemRenderer);
}
