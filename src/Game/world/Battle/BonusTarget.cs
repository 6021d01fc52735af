using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>
/// The golden target of the arena: every strike that lands on it raises <see cref="OnHit"/> and makes
/// it wobble. It takes no harm and never breaks.
/// </summary>
public sealed class BonusTarget : Behaviour, IDamageReceiver
{
    /// <summary>What wobbles on a hit; the target itself when unset.</summary>
    public Transform? board;

    public GameEvent OnHit { get; } = new();

    public int Hits { get; private set; }

    private Vector3 _restScale = Vector3.One;

    private Transform Wobbling => IsAlive(board) ? board! : Transform;

    protected override void OnSceneStart() => _restScale = Wobbling.LocalScale;

    public void TakeDamage(Damage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        Hits++;
        var wobble = Wobbling;
        // a hit during the last wobble starts a fresh one from the resting size
        wobble.StopTweens();
        wobble.LocalScale = _restScale;
        wobble.PunchScale(_restScale * 0.25f, 0.35f);
        OnHit.Invoke();
    }
}
