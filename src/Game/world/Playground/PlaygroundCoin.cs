using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>A coin lying in the playground; the player's creature takes it by walking into it.</summary>
public sealed class PlaygroundCoin : Behaviour, ITriggerHandler
{
    /// <summary>The field the coin belongs to: it counts the coin and puts it back somewhere else.</summary>
    public CoinField? field;

    public void OnTriggerEnter(Collider other)
    {
        if (!PlayerCreatures.IsPlayer(other) || !IsAlive(field)) return;
        field!.Take(this);
    }

    public void OnTriggerExit(Collider other) { }
}
