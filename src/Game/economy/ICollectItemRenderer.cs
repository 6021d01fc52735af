using System.Numerics;

namespace Tovlabrin.Game.Economy;

/// <summary>Plays the burst of icons that flies a reward from where it was earned to its counter.</summary>
public interface ICollectItemRenderer
{
    void CollectItems(Vector3 startPosition, CollectableItemType itemType, int amount, float delay);
}
