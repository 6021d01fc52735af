using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// The playground's coins: they lie about the clearing, spin and bob, and while the clock runs each
/// one the creature walks through goes straight onto the coin counter, flies there as an icon with a
/// chime, and turns up again somewhere else a few seconds later. The field keeps the same number of
/// coins out all game. A coin is taken when it touches the creature as drawn (its footprint, wings
/// and tail included), not only its walking capsule, so a coin that a wing sweeps over is taken.
/// </summary>
public sealed class CoinField : Behaviour
{
    /// <summary>A coin never turns up this close to the creature, so none is taken the moment it appears.</summary>
    public const float ClearanceFromPlayer = 3f;

    /// <summary>Coins keep at least this far apart, so the field reads as many coins rather than heaps.</summary>
    public const float Spacing = 1.5f;

    /// <summary>The coin's own reach: the radius of the disc as it is drawn.</summary>
    public const float CoinReach = 0.23f * CoinScale;

    /// <summary>How much bigger than a coin in the hand the field's coins are drawn, so the field reads from behind the creature.</summary>
    public const float CoinScale = 1.6f;

    public CoinFieldSettings settings = new(40, 5, 22, 4);

    /// <summary>The middle of the field (world x and z).</summary>
    public Vector2 centre = new(500, 500);

    /// <summary>The ground the coins lie on; without it they lie at height 0.</summary>
    public TerrainCollider? ground;

    public IntReference? CoinReference;

    /// <summary>Coins count only while its clock runs; without a timer they always count.</summary>
    public TimerUiManager? timer;

    /// <summary>Flies a coin icon from the coin to the counter (with the coin chime); found in the scene when unset.</summary>
    public ICollectItemRenderer? collectItemRenderer;

    /// <summary>The looks of the treats (loot the creature picks up into the bag), used in turn; none places no treats.</summary>
    public IReadOnlyList<Template> treats = Array.Empty<Template>();

    public readonly List<PlaygroundCoin> coins = new();

    /// <summary>The treats placed when the scene started; a taken one is gone for the game.</summary>
    public readonly List<SceneObject> placedTreats = new();

    /// <summary>Coins taken so far this game.</summary>
    public int Taken { get; private set; }

    /// <summary>Raised with the coin's world position each time a coin is taken.</summary>
    public GameEvent<Vector3> OnCoinTaken { get; } = new();

    public bool Accepting => !IsAlive(timer) || timer!.IsRunning;

    private DragonModel? _footprintModel;
    private Transform? _footprintOf;
    private bool _footprintHasModel;
    private CreatureFootprint _footprint;

    protected override void OnFrame()
    {
        if (!Accepting || PlayerCreatures.Find(Runtime) is not { } creature) return;
        var footprint = FootprintOf(creature);
        // by index: a coin taken here only goes inactive, the list stays as it is
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin.SceneObject.ActiveSelf && footprint.Touches(creature, coin.Transform.Position, CoinReach)) Take(coin);
        }
    }

    // measured again only when the creature or the model it wears changes (an evolution swaps it)
    private CreatureFootprint FootprintOf(Transform creature)
    {
        bool modelGone = _footprintHasModel && (_footprintModel!.IsDestroyed || !_footprintModel.SceneObject.ActiveInHierarchy);
        if (creature != _footprintOf || modelGone)
        {
            _footprintOf = creature;
            _footprint = CreatureFootprint.Of(creature.SceneObject);
            _footprintModel = creature.SceneObject.GetComponentsInChildren<DragonModel>().LastOrDefault(m => m.SceneObject.ActiveInHierarchy);
            _footprintHasModel = _footprintModel is not null;
        }
        return _footprint;
    }

    protected override void OnSceneStart()
    {
        for (int i = 0; i < settings.Coins; i++)
        {
            var coin = Build(i);
            Place(coin);
            coins.Add(coin);
        }
        for (int i = 0; i < settings.Treats && treats.Count > 0; i++)
        {
            var treat = treats[i % treats.Count].Create(Transform);
            treat.SetActive(true);
            treat.Transform.Position = FreeSpot(null);
            placedTreats.Add(treat);
        }
    }

    /// <summary>Counts the coin, flies its icon and sends it away until its next spot; false when it does not count now.</summary>
    public bool Take(PlaygroundCoin coin)
    {
        if (!Accepting || !coin.SceneObject.ActiveSelf || !coins.Contains(coin)) return false;
        var at = coin.Transform.Position;
        coin.SceneObject.SetActive(false);
        Taken++;
        if (CoinReference is not null) CoinReference.Value = (int)Math.Min(int.MaxValue, (long)CoinReference.Value + settings.CoinValue);
        // the counter shows the coin now, so the store keeps it even if the game is closed mid-round
        CoinRound.SaveBalances(Runtime);
        Burst(at);
        PlayEvents.Report(Runtime, PlayAction.CoinsCollected, settings.CoinValue);
        OnCoinTaken.Invoke(at);
        StartSequence(ComeBack(coin));
        return true;
    }

    private IEnumerable<Wait> ComeBack(PlaygroundCoin coin)
    {
        yield return Wait.Seconds(settings.RespawnSeconds);
        if (!IsAlive(coin)) yield break;
        Place(coin);
        coin.SceneObject.SetActive(true);
    }

    private void Burst(Vector3 at)
    {
        if (collectItemRenderer is null or Component { IsDestroyed: true }) collectItemRenderer = Runtime.Scenes.FindObjectOfType<CollectItemRenderer>();
        if (collectItemRenderer is not null)
            collectItemRenderer.CollectItems(PlayerCreatures.InterfacePosition(Runtime, at), CollectableItemType.COIN, settings.CoinValue, 0);
        else
            SoundManager.Instance.PlayEffect("chime", 0.6f);
    }

    private PlaygroundCoin Build(int index)
    {
        var root = new SceneObject($"Coin {index}", Transform) { Layer = Layers.Pickup };
        var model = PickupModels.Build("coin", root.Transform);
        model.Transform.LocalScale = new Vector3(CoinScale);
        model.AddComponent<PickupMotion>();
        var coin = root.AddComponent<PlaygroundCoin>();
        coin.field = this;
        return coin;
    }

    /// <summary>Puts the coin on a free spot of the field: clear of the creature and of the other coins where it can be.</summary>
    private void Place(PlaygroundCoin coin) => coin.Transform.Position = FreeSpot(coin.Transform);

    private Vector3 FreeSpot(Transform? self)
    {
        // before the creature is out it will stand at the middle
        var player = PlayerCreatures.Find(Runtime)?.Position ?? new Vector3(centre.X, 0, centre.Y);
        Vector2 spot = RandomSpot();
        for (int attempt = 0; attempt < 12 && !IsFree(spot, self, player); attempt++) spot = RandomSpot();
        float y = ground is not null && ground.TrySampleHeight(spot.X, spot.Y, out float h) ? h : 0f;
        return new Vector3(spot.X, y, spot.Y);
    }

    private Vector2 RandomSpot()
    {
        // uniform over the disc, not bunched at its middle
        float r = settings.Radius * MathF.Sqrt(Runtime.Random.Range(0f, 1f));
        float a = Runtime.Random.Range(0f, MathF.Tau);
        return centre + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    private bool IsFree(Vector2 spot, Transform? self, Vector3 player)
    {
        if (Vector2.Distance(spot, new Vector2(player.X, player.Z)) < ClearanceFromPlayer) return false;
        foreach (var other in coins.Select(c => c.SceneObject).Concat(placedTreats))
        {
            if (other.IsDestroyed || other.Transform == self || !other.ActiveSelf) continue;
            var q = other.Transform.Position;
            if (Vector2.Distance(spot, new Vector2(q.X, q.Z)) < Spacing) return false;
        }
        return true;
    }
}
