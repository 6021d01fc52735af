using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.World;

/// <summary>Turns a pick-up slowly and lets it bob, so it reads as something to take from afar.</summary>
public sealed class PickupMotion : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.12f;
    public float bobSeconds = 1.6f;

    private Vector3 _rest;
    private float _phase;

    protected override void OnSceneStart()
    {
        _rest = Transform.LocalPosition;
        // pick-ups side by side should not bob in step
        _phase = Runtime.Random.Range(0f, MathF.Tau);
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        // with reduced motion a pick-up stands still where it was put
        if (TweenScheduler.For(Runtime).ReducedMotion)
        {
            Transform.LocalPosition = _rest;
            return;
        }
        Transform.Rotate(new Vector3(0, degreesPerSecond * dt, 0));
        float t = (float)Runtime.Time.Time;
        float lift = bobHeight * 0.5f * (1 + MathF.Sin(_phase + t * MathF.Tau / bobSeconds));
        Transform.LocalPosition = _rest + new Vector3(0, lift, 0);
    }
}
