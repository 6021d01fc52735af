using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.RpgPack.Creatures;

/// <summary>
/// How a creature shows a hit: its body squashes and springs back, it is knocked a little away from
/// the blow and stands stunned for a moment (its mind reads <see cref="IsStaggered"/>).
/// </summary>
public sealed class HitReaction : Behaviour
{
    /// <summary>The part that squashes; the creature itself when unset.</summary>
    public Transform? body;

    public float staggerSeconds = 0.35f;
    public float knockBack = 0.35f;

    private HealthController? _health;
    private Vector3 _restScale = Vector3.One;
    private float _stagger;

    public bool IsStaggered => _stagger > 0;

    protected override void OnCreate()
    {
        _health = GetComponent<HealthController>();
        _health?.OnReceiveDamage.AddListener(React);
        _restScale = Body.LocalScale;
    }

    protected override void OnDestroy() => _health?.OnReceiveDamage.RemoveListener(React);

    private Transform Body => IsAlive(body) ? body! : Transform;

    protected override void OnFrame()
    {
        if (_stagger > 0) _stagger -= Runtime.Time.DeltaTime;
    }

    private void React(Damage damage)
    {
        if (!damage.HitReaction || !SceneObject.ActiveInHierarchy) return;
        _stagger = staggerSeconds;
        var shown = Body;
        shown.StopTweens();
        shown.LocalScale = _restScale;
        shown.PunchScale(new Vector3(0.18f, -0.16f, 0.18f) * _restScale, 0.3f, 6, 0.5f);
        if (damage.Sender is { } from && knockBack > 0 && _health is { IsDead: false })
        {
            var away = Transform.Position - from.Transform.Position;
            away.Y = 0;
            if (away.LengthSquared() > 1e-6f) Transform.Position += Vector3.Normalize(away) * knockBack;
        }
    }
}
