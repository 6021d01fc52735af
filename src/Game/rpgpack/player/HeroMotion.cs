using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// Moves the hero's limbs from what its body does: legs and arms swing with its speed, the body bobs,
/// the legs tuck in the air, and the right arm raises and brings down a strike while the melee
/// manager attacks. Nothing is allocated per frame.
/// </summary>
public sealed class HeroMotion : Behaviour
{
    private ThirdPersonController? _controller;
    private MeleeManager? _melee;
    private float _phase;
    private float _strike = -1;

    public Transform? LeftLeg { get; set; }
    public Transform? RightLeg { get; set; }
    public Transform? LeftArm { get; set; }
    public Transform? RightArm { get; set; }
    public Transform? Model { get; set; }

    /// <summary>Stride length in metres: one full swing of the legs per this much ground.</summary>
    public float Stride { get; set; } = 1.1f;

    protected override void OnCreate()
    {
        _controller = GetComponent<ThirdPersonController>();
        _melee = GetComponent<MeleeManager>();
        _melee?.OnAttack.AddListener(_ => _strike = 0);
    }

    protected override void OnFrame()
    {
        if (_controller is null) return;
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        float speed = new Vector2(_controller.Velocity.X, _controller.Velocity.Z).Length();
        _phase = (_phase + speed / Stride * MathF.Tau * dt) % MathF.Tau;
        float amount = MathF.Min(speed / 2.2f, 1.4f);
        float swing = MathF.Sin(_phase) * 32f * amount;
        bool airborne = !_controller.IsGrounded;

        float legTuck = airborne ? -35f : 0f;
        Turn(LeftLeg, airborne ? legTuck : swing);
        Turn(RightLeg, airborne ? legTuck : -swing);
        Turn(LeftArm, -swing * 0.8f);
        Turn(RightArm, StrikeAngle(dt) ?? swing * 0.8f);
        if (Model is not null)
        {
            float bob = airborne ? 0 : MathF.Abs(MathF.Sin(_phase)) * 0.05f * amount;
            Model.LocalPosition = new Vector3(0, bob, 0);
        }
    }

    /// <summary>The right arm's angle during a strike: raised behind, brought down in front, back to the side.</summary>
    private float? StrikeAngle(float dt)
    {
        if (_strike < 0 || _melee is null) return null;
        _strike += dt;
        float windUp = _melee.WindUpSeconds, active = _melee.ActiveSeconds, recover = _melee.RecoverySeconds;
        float t = _strike;
        if (t < windUp) return Lerp(0, -150, t / windUp);
        t -= windUp;
        if (t < active) return Lerp(-150, -40, t / active);
        t -= active;
        if (t < recover) return Lerp(-40, 0, t / recover);
        _strike = -1;
        return null;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>Turns a limb about the body's side-to-side axis; negative raises it ahead.</summary>
    private static void Turn(Transform? limb, float degrees)
    {
        if (limb is null) return;
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
