namespace Tovlabrin.Platform.Character;

/// <summary>
/// One set of gait speeds (free movement or strafing). Each is a multiplier on the body's own travel
/// speed in that gait (<see cref="ThirdPersonController.WalkVelocity"/> ...), as an animation's speed
/// scales its stride: 1 moves the creature as its legs carry it, 1.5 half as fast again.
/// </summary>
public sealed class MovementSpeed
{
    public float WalkSpeed { get; set; } = 1f;
    public float RunningSpeed { get; set; } = 1f;
    public float SprintSpeed { get; set; } = 1f;
    public float CrouchSpeed { get; set; } = 1f;

    /// <summary>How fast the body turns towards where it is going, in degrees per second.</summary>
    public float RotationSpeed { get; set; } = 540f;

    /// <summary>Walk instead of run when no gait is asked for (keyboard input is always full strength).</summary>
    public bool WalkByDefault { get; set; }
}
