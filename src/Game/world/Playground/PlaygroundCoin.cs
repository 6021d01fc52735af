using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>A coin lying in the playground; its field takes it when the player's creature walks through it.</summary>
public sealed class PlaygroundCoin : Component
{
    /// <summary>The field the coin belongs to: it counts the coin and puts it back somewhere else.</summary>
    public CoinField? field;
}
