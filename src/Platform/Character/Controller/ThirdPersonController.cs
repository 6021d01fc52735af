using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The player's creature on its feet: walks, runs, sprints and crouches relative to the camera, turns
/// towards where it goes (free movement) or keeps facing the camera's way (strafing), jumps and falls,
/// and spends stamina on sprints and jumps that comes back after a short rest. It moves through the
/// <see cref="CharacterMover"/> on its object, so terrain carries it and colliders stop it.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    private sealed class CurrentSlot
    {
        public ThirdPersonController? Instance;
    }

    private float _maxStamina = 200f;
    private float _currentStamina = 200f;
    private Vector3 _velocity;
    private bool _sprintSpent;
    private CharacterMover? _mover;
    private LayerMask _groundLayer = new((1 << Layers.Default) | (1 << Layers.Terrain));

    /// <summary>The player character of the running game: the controller switched on most recently.</summary>
    public static ThirdPersonController? Instance =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<CurrentSlot>(out var slot) && IsAlive(slot.Instance) ? slot.Instance : null;

    // the body's travel speeds per gait, in metres per second, before the speed multipliers
    public float WalkVelocity { get; set; } = 1.6f;
    public float RunVelocity { get; set; } = 3.6f;
    public float SprintVelocity { get; set; } = 5.6f;
    public float CrouchVelocity { get; set; } = 1.1f;

    /// <summary>How quickly the body reaches the speed it is asked for, in metres per second squared.</summary>
    public float Acceleration { get; set; } = 20f;

    /// <summary>The share of <see cref="Acceleration"/> left to steer with in the air.</summary>
    public float AirControl { get; set; } = 0.4f;

    public MovementSpeed FreeSpeed { get; } = new();
    public MovementSpeed StrafeSpeed { get; } = new() { RotationSpeed = 720f };

    /// <summary>The upward speed of a take-off in metres per second; 4 lifts the body about 0.8 m.</summary>
    public float JumpHeight { get; set; } = 4f;

    public float Gravity { get; set; } = 9.81f;

    public float MaxStamina
    {
        get => _maxStamina;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A maximum stamina cannot be negative.");
            // as with health: a rested creature stays rested when its maximum grows
            bool wasFull = _currentStamina >= _maxStamina;
            _maxStamina = value;
            SetStamina(wasFull ? value : Math.Min(_currentStamina, value));
        }
    }

    public float CurrentStamina => _currentStamina;

    /// <summary>Stamina regained per second once the recovery delay has run out.</summary>
    public float StaminaRecovery { get; set; } = 40f;

    /// <summary>Seconds of rest after spending stamina before it starts coming back.</summary>
    public float StaminaRecoveryDelay { get; set; } = 1f;

    public float CurrentStaminaRecoveryDelay { get; set; }

    /// <summary>Stamina a second of sprinting costs.</summary>
    public float SprintStamina { get; set; } = 25f;

    /// <summary>Stamina a jump costs; a creature with less cannot jump.</summary>
    public float JumpStamina { get; set; } = 20f;

    /// <summary>While set, the creature neither walks nor turns; it still falls.</summary>
    public bool LockMovement { get; set; }

    public bool LockRotation { get; set; }

    /// <summary>What the creature stands on and bumps into.</summary>
    public LayerMask GroundLayer
    {
        get => _groundLayer;
        set
        {
            _groundLayer = value;
            if (_mover is not null) _mover.CollisionMask = value;
        }
    }

    /// <summary>Movement input is read relative to this transform's heading (the camera); the world's axes when unset.</summary>
    public Transform? ReferenceTransform { get; set; }

    /// <summary>Where the wishes come from; the input component on the same object unless set.</summary>
    public ICharacterInput? InputSource { get; set; }

    /// <summary>Used when there is no input source: what a script asks of the creature.</summary>
    public Vector2 MoveInput { get; set; }

    public bool SprintInput { get; set; }

    public bool IsGrounded { get; private set; }
    public bool IsJumping { get; private set; }
    public bool IsSprinting { get; private set; }
    public bool IsCrouching { get; private set; }
    public bool IsStrafing { get; private set; }

    /// <summary>0 standing still, 1 at full input.</summary>
    public float InputMagnitude { get; private set; }

    /// <summary>The horizontal velocity of the last frame, in metres per second.</summary>
    public Vector3 Velocity => _velocity;

    public float VerticalVelocity { get; private set; }

    public MovementSpeed CurrentSpeed => IsStrafing ? StrafeSpeed : FreeSpeed;

    public GameEvent OnJump { get; } = new();

    /// <summary>Raised when stamina runs out.</summary>
    public GameEvent OnStaminaEnd { get; } = new();

    /// <summary>Raised with the new stamina whenever it changes.</summary>
    public GameEvent<float> OnChangeStamina { get; } = new();

    public CharacterMover Mover => _mover ??= GetComponent<CharacterMover>()
        ?? throw new InvalidOperationException($"'{Name}' has a {nameof(ThirdPersonController)} but no {nameof(CharacterMover)} to move with.");

    public HealthController? Health => GetComponent<HealthController>();

    /// <summary>Adds <paramref name="value"/> stamina (negative to spend it), kept within [0, maximum].</summary>
    public void ChangeStamina(int value) => SetStamina(_currentStamina + value);

    public void ChangeMaxStamina(int value) => MaxStamina = Math.Max(0, _maxStamina + value);

    /// <summary>Spends stamina and restarts the rest before it recovers.</summary>
    public void ReduceStamina(float amount)
    {
        if (amount <= 0) return;
        SetStamina(_currentStamina - amount);
        CurrentStaminaRecoveryDelay = StaminaRecoveryDelay;
    }

    /// <summary>Whether a jump would take off now.</summary>
    public bool CanJump => IsGrounded && !IsJumping && !IsCrouching && !LockMovement && !IsDead && _currentStamina >= JumpStamina;

    public bool Jump()
    {
        if (!CanJump) return false;
        VerticalVelocity = JumpHeight;
        IsJumping = true;
        IsGrounded = false;
        ReduceStamina(JumpStamina);
        OnJump.Invoke();
        return true;
    }

    /// <summary>Crouches, or stands up again when already crouching.</summary>
    public void Crouch() => IsCrouching = !IsCrouching && IsGrounded;

    /// <summary>Switches between free movement and strafing.</summary>
    public void Strafe() => IsStrafing = !IsStrafing;

    /// <summary>Puts the creature somewhere else at once, without walking there.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Mover.Teleport(position);
        Transform.Rotation = rotation;
        _velocity = Vector3.Zero;
        VerticalVelocity = 0;
        IsGrounded = false;
    }

    private bool IsDead => Health is { IsDead: true };

    protected override void OnCreate()
    {
        InputSource ??= GetComponent<ICharacterInput>();
        _mover = GetComponent<CharacterMover>();
    }

    // a player arriving through a level change starts at the spawn point it was sent to
    protected override void OnSceneStart() => LoadLevelTrigger.MoveToPendingSpawnPoint(this);

    protected override void OnEnable()
    {
        Runtime.Service<CurrentSlot>().Instance = this;
        if (_mover is not null) _mover.CollisionMask = _groundLayer;
    }

    protected override void OnDisable()
    {
        var slot = Runtime.Service<CurrentSlot>();
        if (slot.Instance == this) slot.Instance = null;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        var source = InputSource;
        var move = source?.Move ?? MoveInput;
        bool sprintHeld = source?.SprintHeld ?? SprintInput;
        if (source is not null)
        {
            if (source.StrafePressed) Strafe();
            if (source.CrouchPressed) Crouch();
            if (source.JumpPressed) Jump();
        }
        if (LockMovement || IsDead) move = Vector2.Zero;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        InputMagnitude = move.Length();

        UpdateSprint(sprintHeld, dt);
        RecoverStamina(dt);
        var direction = WorldDirection(move);
        Turn(direction, dt);
        Locomote(direction, dt);
    }

    private void UpdateSprint(bool held, float dt)
    {
        // a creature that ran out of breath needs the button let go before it sprints again, instead of
        // stuttering on every drop of stamina that comes back
        if (!held) _sprintSpent = false;
        IsSprinting = held && !_sprintSpent && !IsCrouching && InputMagnitude > 0.1f && _currentStamina > 0;
        if (!IsSprinting) return;
        ReduceStamina(SprintStamina * dt);
        if (_currentStamina <= 0)
        {
            _sprintSpent = true;
            IsSprinting = false;
        }
    }

    private void RecoverStamina(float dt)
    {
        if (CurrentStaminaRecoveryDelay > 0)
        {
            CurrentStaminaRecoveryDelay = MathF.Max(0, CurrentStaminaRecoveryDelay - dt);
            return;
        }
        if (_currentStamina < _maxStamina) SetStamina(_currentStamina + StaminaRecovery * dt);
    }

    /// <summary>The wished direction on the ground, scaled by the input's strength.</summary>
    private Vector3 WorldDirection(Vector2 move)
    {
        if (move == Vector2.Zero) return Vector3.Zero;
        var forward = Vector3.UnitZ;
        if (ReferenceTransform is { } reference)
        {
            var f = reference.Forward;
            // a camera looking straight down still has a heading: the way its top edge points
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() < 1e-6f) flat = new Vector3(reference.Up.X, 0, reference.Up.Z);
            if (flat.LengthSquared() > 1e-6f) forward = Vector3.Normalize(flat);
        }
        var right = new Vector3(forward.Z, 0, -forward.X);
        return forward * move.Y + right * move.X;
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (LockRotation || LockMovement || IsDead) return;
        Vector3 facing;
        if (IsStrafing)
        {
            facing = ReferenceTransform is { } r ? new Vector3(r.Forward.X, 0, r.Forward.Z) : Vector3.Zero;
        }
        else
        {
            facing = direction;
        }
        if (facing.LengthSquared() < 1e-6f) return;
        var target = Rotations.LookRotation(facing, Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, CurrentSpeed.RotationSpeed * dt);
    }

    private void Locomote(Vector3 direction, float dt)
    {
        var mover = Mover;
        if (!mover.IsActiveAndEnabled) return;
        var targetVelocity = direction * GaitVelocity();
        float accel = Acceleration * (IsGrounded ? 1f : AirControl) * dt;
        var change = targetVelocity - _velocity;
        _velocity = change.Length() <= accel ? targetVelocity : _velocity + Vector3.Normalize(change) * accel;

        if (!IsGrounded || IsJumping) VerticalVelocity -= Gravity * dt;
        var flags = mover.Move(new Vector3(_velocity.X, VerticalVelocity, _velocity.Z) * dt);
        if ((flags & CollisionFlags.Above) != 0 && VerticalVelocity > 0) VerticalVelocity = 0;
        IsGrounded = mover.IsGrounded;
        if (IsGrounded && VerticalVelocity <= 0)
        {
            VerticalVelocity = 0;
            IsJumping = false;
        }
        // walking into a wall should not build up speed that bursts out when the wall ends
        var moved = new Vector3(mover.Velocity.X, 0, mover.Velocity.Z);
        if (moved.LengthSquared() < _velocity.LengthSquared()) _velocity = moved;
        if (!IsGrounded) IsCrouching = false;
    }

    private float GaitVelocity()
    {
        var speed = CurrentSpeed;
        if (IsCrouching) return CrouchVelocity * speed.CrouchSpeed;
        if (IsSprinting) return SprintVelocity * speed.SprintSpeed;
        if (speed.WalkByDefault || InputMagnitude <= 0.5f) return WalkVelocity * speed.WalkSpeed;
        return RunVelocity * speed.RunningSpeed;
    }

    private void SetStamina(float value)
    {
        float clamped = Math.Clamp(value, 0f, _maxStamina);
        if (clamped == _currentStamina) return;
        bool ranOut = clamped <= 0 && _currentStamina > 0;
        _currentStamina = clamped;
        OnChangeStamina.Invoke(clamped);
        if (ranOut) OnStaminaEnd.Invoke();
    }
}
