using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A character that is not the player (a wolf, a villager): health and death like every character.
/// At death it stops walking, its solid colliders stop blocking and stop taking hits, and the body is
/// removed after <see cref="DestroyAfterDeathSeconds"/> (never when negative), so a fallen wolf
/// neither blocks the path nor soaks up strikes.
/// </summary>
public class NpcController : CharacterBase
{
    /// <summary>Seconds the body lies before it is removed; negative keeps it.</summary>
    public float DestroyAfterDeathSeconds { get; set; } = 4f;

    protected override void Die()
    {
        if (GetComponent<NavAgent>() is { } agent) agent.IsStopped = true;
        foreach (var collider in GetComponentsInChildren<Collider>())
            if (!collider.IsTrigger) collider.Enabled = false;
        if (DestroyAfterDeathSeconds >= 0) Destroy(SceneObject, DestroyAfterDeathSeconds);
    }
}
