using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// Brings the camera round behind the hero while it walks ahead, unless the player turned the
/// camera a moment ago. Walking sideways leaves the camera be, so the hero never circles.
/// </summary>
public sealed class FollowBehind : Behaviour
{
    private float _sinceOrbit = 10;

    public ThirdPersonCamera? Camera { get; set; }
    public ThirdPersonController? Hero { get; set; }

    /// <summary>How fast the camera comes round, in degrees per second.</summary>
    public float TurnSpeed { get; set; } = 70f;

    /// <summary>Seconds after the player turned the camera before it follows again.</summary>
    public float Patience { get; set; } = 1.5f;

    protected override void OnFrame()
    {
        if (Camera is null || Hero is null || !IsAlive(Hero)) return;
        float dt = Runtime.Time.DeltaTime;
        var input = Runtime.Input;
        if (input.IsDown(MouseButton.Right) || input.CursorLocked) _sinceOrbit = 0;
        else _sinceOrbit += dt;
        var wish = Hero.InputSource?.Move ?? Hero.MoveInput;
        if (_sinceOrbit < Patience || wish.Y < 0.3f || Hero.InputMagnitude < 0.1f) return;
        var forward = Hero.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float delta = ((heading - Camera.Yaw) % 360 + 540) % 360 - 180;
        float step = TurnSpeed * dt;
        Camera.Yaw += Math.Clamp(delta, -step, step);
    }
}
