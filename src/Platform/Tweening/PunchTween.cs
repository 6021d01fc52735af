using System.Numerics;

namespace Tovlabrin.Platform.Tweening;

/// <summary>
/// Knocks a vector out towards start + strength and lets it swing back to where it started.
/// The time is cut into 1 + vibrato swings; each is a half sine out and back, every other one goes
/// to the far side scaled by the elasticity, and the swings shrink evenly to nothing by the end.
/// With no vibrato it is a single smooth bump: out to the full strength at the middle, back at the end.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _origin;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity, object? target)
        : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato must be zero or more.");
        if (!(elasticity >= 0 && elasticity <= 1)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity must lie between 0 and 1.");
        _strength = strength;
        _swings = 1 + vibrato;
        _elasticity = elasticity;
    }

    private protected override void Begin() => _origin = _getter();

    private protected override void Render(float progress, int loop) => _setter(_origin + _strength * Offset(progress));

    private float Offset(float progress)
    {
        if (progress <= 0 || progress >= 1) return 0;
        float phase = progress * _swings;
        int swing = Math.Min((int)phase, _swings - 1);
        float within = phase - swing;
        float size = 1f - (float)swing / _swings;
        float side = (swing & 1) == 0 ? 1f : -_elasticity;
        return size * side * MathF.Sin(MathF.PI * within);
    }
}
