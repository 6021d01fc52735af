using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// Plays a creature's walk and rest from its AI's animation parameters on a body transform: a
/// hop and a waddle while it walks, slow breathing while it rests. The body is a child of the
/// creature, so the AI keeps the creature's own place and the gait only moves what is drawn.
/// </summary>
public sealed class CreatureAiGait : Behaviour
{
    private float _phase;
    private float _walkBlend;

    public CreatureAi? Ai { get; set; }
    public Transform? Body { get; set; }

    public float HopHeight { get; set; } = 0.08f;
    public float WaddleDegrees { get; set; } = 6f;
    public float StepsPerUnit { get; set; } = 2.2f;

    protected override void OnFrame()
    {
        if (Ai is null || Body is null) return;
        float dt = Runtime.Time.DeltaTime;
        _walkBlend = MoveTowards(_walkBlend, Ai.IsWalking ? 1 : 0, dt * 4);
        _phase += dt * (Ai.IsWalking ? MathF.Max(Ai.Speed, 0.3f) * StepsPerUnit * MathF.PI : 1.6f);
        float hop = MathF.Abs(MathF.Sin(_phase)) * HopHeight * _walkBlend;
        float waddle = MathF.Sin(_phase) * WaddleDegrees * _walkBlend;
        float breath = 1 + 0.025f * MathF.Sin(_phase) * (1 - _walkBlend);
        Body.LocalPosition = new Vector3(0, hop, 0);
        Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, waddle * MathF.PI / 180f);
        Body.LocalScale = new Vector3(1, breath, 1);
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
