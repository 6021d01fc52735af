using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Lets a statistic drive the player character's health: the statistic's new value becomes the
/// character's health, dealt as damage that makes the character flinch no more than a number would.
/// </summary>
public sealed class HUDController : Behaviour
{
    public ThirdPersonController? cc;

    protected override void OnCreate() => cc = GetComponent<ThirdPersonController>();

    public void TakeDamage(float value)
    {
        var health = cc?.Health;
        if (health is null)
        {
            Runtime.Log.Error($"The HUD controller on '{Name}' has no character with health to set.");
            return;
        }
        if (!float.IsFinite(value))
        {
            // a broken statistic must not heal or kill the character outright
            Runtime.Log.Error($"The HUD controller on '{Name}' was given the health {value}; the health stays {health.CurrentHealth}.");
            return;
        }
        health.TakeDamage(new Damage((int)(health.CurrentHealth - value)) { HitReaction = false, Receiver = SceneObject });
    }
}
