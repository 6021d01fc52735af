using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tweening;

/// <summary>
/// Moves, scales and punches of a transform. The transform is the tweens' target: stopping its
/// tweens stops them all, and destroying its object ends them. Each axis tween reads the other axes
/// every frame, so an X move and a Y move of one transform can run side by side.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.Position, v => t.Position = v, position, duration, ease, t);

    public static Tween MoveXTo(this Transform t, float x, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration, ease, t);

    public static Tween MoveYTo(this Transform t, float y, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration, ease, t);

    public static Tween MoveZTo(this Transform t, float z, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration, ease, t);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween MoveLocalTo(this Transform t, Vector3 position, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, position, duration, ease, t);

    public static Tween MoveLocalXTo(this Transform t, float x, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration, ease, t);

    public static Tween MoveLocalYTo(this Transform t, float y, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration, ease, t);

    public static Tween MoveLocalZTo(this Transform t, float z, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration, ease, t);

    /// <summary>Scales to the same local scale on all three axes.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration, Ease ease = Tween.DefaultEase) =>
        t.ScaleTo(new Vector3(scale), duration, ease);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration, Ease ease = Tween.DefaultEase) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration, ease, t);

    /// <summary>Pops the local scale out by <paramref name="strength"/> and back; see <see cref="Tween.Punch"/> for the swings.</summary>
    public static Tween PunchScale(this Transform t, Vector3 strength, float duration,
        int vibrato = Tween.DefaultPunchVibrato, float elasticity = Tween.DefaultPunchElasticity) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, elasticity, t);

    /// <summary>Knocks the local position by <paramref name="strength"/> and lets it swing back.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 strength, float duration,
        int vibrato = Tween.DefaultPunchVibrato, float elasticity = Tween.DefaultPunchElasticity) =>
        Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, elasticity, t);

    /// <summary>Stops this transform's tweens where they are, without their completion callbacks.</summary>
    public static int StopTweens(this Transform t) => TweenScheduler.Of(t).StopTweensOf(t);

    public static bool IsTweening(this Transform t) => TweenScheduler.Of(t).IsTweening(t);
}
