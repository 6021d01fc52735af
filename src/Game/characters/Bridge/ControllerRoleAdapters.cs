using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Characters;

// The statistics record speaks to the controller through the roles it declares; these adapters let
// the character package's components play them without the package knowing the game.

/// <summary>A health component in the record's health role.</summary>
public sealed class HealthRole : IHealthController
{
    private readonly HealthController _health;

    public HealthRole(HealthController health) => _health = health ?? throw new ArgumentNullException(nameof(health));

    public int MaxHealth
    {
        get => _health.MaxHealth;
        set => _health.MaxHealth = value;
    }

    public static HealthRole? For(HealthController? health) => health is null ? null : new HealthRole(health);
}

/// <summary>A player controller in the record's controller role.</summary>
public sealed class ControllerRole : IThirdPersonController
{
    private readonly ThirdPersonController _controller;

    public ControllerRole(ThirdPersonController controller)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        FreeSpeed = new SpeedRole(controller.FreeSpeed);
        StrafeSpeed = new SpeedRole(controller.StrafeSpeed);
    }

    public float MaxStamina
    {
        get => _controller.MaxStamina;
        set => _controller.MaxStamina = value;
    }

    public float JumpHeight
    {
        get => _controller.JumpHeight;
        set => _controller.JumpHeight = value;
    }

    public IMovementSpeed FreeSpeed { get; }
    public IMovementSpeed StrafeSpeed { get; }

    public static ControllerRole? For(ThirdPersonController? controller) => controller is null ? null : new ControllerRole(controller);

    private sealed class SpeedRole : IMovementSpeed
    {
        private readonly MovementSpeed _speed;

        public SpeedRole(MovementSpeed speed) => _speed = speed;

        public float WalkSpeed { get => _speed.WalkSpeed; set => _speed.WalkSpeed = value; }
        public float RunningSpeed { get => _speed.RunningSpeed; set => _speed.RunningSpeed = value; }
        public float SprintSpeed { get => _speed.SprintSpeed; set => _speed.SprintSpeed = value; }
        public float CrouchSpeed { get => _speed.CrouchSpeed; set => _speed.CrouchSpeed = value; }
    }
}
