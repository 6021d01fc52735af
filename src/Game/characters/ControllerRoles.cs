namespace Tovlabrin.Game.Characters;

// The statistics record pushes its level-dependent values into the character package's health
// component and player controller. These are the members it needs from them, so any controller
// that offers them can carry a creature.

/// <summary>What the record sets on a health component.</summary>
public interface IHealthController
{
    int MaxHealth { get; set; }
}

/// <summary>One set of movement speeds (free movement or strafing).</summary>
public interface IMovementSpeed
{
    float WalkSpeed { get; set; }
    float RunningSpeed { get; set; }
    float SprintSpeed { get; set; }
    float CrouchSpeed { get; set; }
}

/// <summary>What the record sets on the player controller.</summary>
public interface IThirdPersonController
{
    float MaxStamina { get; set; }
    float JumpHeight { get; set; }
    IMovementSpeed FreeSpeed { get; }
    IMovementSpeed StrafeSpeed { get; }
}
