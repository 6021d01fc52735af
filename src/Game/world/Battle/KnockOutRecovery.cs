using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Gets the player's creature back on its feet in the arena: once its health is gone it lies still
/// for <see cref="recoverSeconds"/> (the opponents leave it alone meanwhile) and then stands up with
/// full health. The round's clock keeps running, which is the price of the knock-out.
/// </summary>
public sealed class KnockOutRecovery : Behaviour
{
    public float recoverSeconds = 3f;

    /// <summary>Shown while the creature is down.</summary>
    public SceneObject? knockedOutNote;

    private float _down;

    public bool IsKnockedOut { get; private set; }

    public int KnockOuts { get; private set; }

    protected override void OnFrame()
    {
        var health = PlayerCreatures.Find(Runtime)?.SceneObject.GetComponent<HealthController>();
        if (health is null || !health.IsDead)
        {
            SetDown(false);
            return;
        }
        if (!IsKnockedOut)
        {
            SetDown(true);
            KnockOuts++;
            _down = 0;
        }
        _down += Runtime.Time.DeltaTime;
        if (_down < recoverSeconds) return;
        health.ResetHealth();
        SetDown(false);
    }

    private void SetDown(bool down)
    {
        IsKnockedOut = down;
        if (SceneObject.IsAlive(knockedOutNote) && knockedOutNote!.ActiveSelf != down) knockedOutNote.SetActive(down);
    }
}
