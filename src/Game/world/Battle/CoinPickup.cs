using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// A coin lying in the world: when the player's creature runs into it, its value goes straight onto
/// the coin counter, a coin flies up to the counter and the coin is gone.
/// </summary>
public sealed class CoinPickup : Behaviour, ITriggerHandler
{
    public int value = 5;
    public IntReference? CoinReference;

    /// <summary>Flies the coin to the counter; found in the scene when unset, and the coin still counts without one.</summary>
    public ICollectItemRenderer? collectItemRenderer;

    public bool IsTaken { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (IsTaken || !PlayerCreatures.IsPlayer(other)) return;
        if (CoinReference is null)
        {
            Runtime.Log.Error($"The coin '{Name}' couldn't be taken: it has no coin counter.");
            return;
        }
        IsTaken = true;
        CoinReference.Value = (int)Math.Clamp((long)CoinReference.Value + value, int.MinValue, int.MaxValue);
        if (collectItemRenderer is null or Component { IsDestroyed: true })
            collectItemRenderer = Runtime.Scenes.FindObjectOfType<CollectItemRenderer>();
        collectItemRenderer?.CollectItems(PlayerCreatures.InterfacePosition(Runtime, Transform.Position), CollectableItemType.COIN, value, 0);
        PlayEvents.Report(Runtime, PlayAction.CoinsCollected, value);
        Destroy(SceneObject);
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Makes <paramref name="count"/> coins from <paramref name="template"/> on the ground in a ring around <paramref name="centre"/>.</summary>
    public static List<CoinPickup> Scatter(Runtime runtime, Template template, Vector3 centre, int count, float radius)
    {
        ArgumentNullException.ThrowIfNull(template);
        var coins = new List<CoinPickup>(Math.Max(0, count));
        float turn = runtime.Random.Range(0f, MathF.Tau);
        for (int i = 0; i < count; i++)
        {
            float angle = turn + MathF.Tau * i / count;
            var at = ArenaGround.Under(runtime, centre.X + radius * MathF.Cos(angle), centre.Z + radius * MathF.Sin(angle), centre.Y);
            var coin = template.Create(at, Quaternion.Identity).GetComponentInChildren<CoinPickup>(includeInactive: true);
            if (coin is null)
            {
                runtime.Log.Error($"The coin template '{template.Name}' makes no coin pick-up.");
                return coins;
            }
            coins.Add(coin);
        }
        return coins;
    }
}
