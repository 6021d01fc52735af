using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The keyboard, mouse and game pad driving the player's creature: WASD, the arrows or the left stick
/// to move, Space or A to jump, Shift to sprint, C to crouch, Tab to strafe, the left mouse button, J
/// or X to attack, the right mouse button dragged (or any movement while the cursor is locked) or the
/// right stick to orbit the camera, the wheel to zoom. Menus lock the basic input or the camera input
/// while they are open.
/// </summary>
/// <remarks>
/// This is also the melee combat input other packages speak of: it carries the attack keys and the
/// locks, and <see cref="OnUpdate"/> is the per-frame hook for components with input of their own.
/// </remarks>
public sealed class PlayerInput : Behaviour, ICharacterInput
{
    public InputBinding HorizontalInput { get; set; } = new(InputBindings.Horizontal);
    public InputBinding VerticalInput { get; set; } = new(InputBindings.Vertical);
    public InputBinding JumpInput { get; set; } = new("Jump");
    public InputBinding SprintInput { get; set; } = new("Sprint");
    public InputBinding CrouchInput { get; set; } = new("C");
    public InputBinding StrafeInput { get; set; } = new("Tab");

    /// <summary>The attack keys; the mouse button below attacks too, unless it clicked the interface.</summary>
    public InputBinding AttackInput { get; set; } = new("J", "PadX");

    /// <summary>Window pixels of camera turn per second with the right stick leant all the way, as a mouse drag would turn it.</summary>
    public float StickTurnSpeed { get; set; } = 600;

    public MouseButton AttackButton { get; set; } = MouseButton.Left;
    public MouseButton OrbitButton { get; set; } = MouseButton.Right;

    /// <summary>While set the creature ignores movement, jump, sprint, crouch and attack input.</summary>
    public bool LockInput { get; set; }

    /// <summary>While set the camera ignores orbit and zoom input.</summary>
    public bool LockCameraInput { get; set; }

    /// <summary>While set the inventory window ignores its input (read by the window).</summary>
    public bool LockInventory { get; set; }

    /// <summary>Whether the cursor is locked to the window when the scene starts.</summary>
    public bool LockCursorOnStart { get; set; }

    public ThirdPersonController? Controller { get; set; }
    public MeleeManager? Melee { get; set; }
    public ThirdPersonCamera? Camera { get; set; }

    /// <summary>Raised every frame after the input was handled, for components that add input of their own.</summary>
    public GameEvent OnUpdate { get; } = new();

    public bool IsCursorLocked => Runtime.Input.CursorLocked;

    public Vector2 Move => LockInput ? Vector2.Zero : new Vector2(HorizontalInput.GetAxis(Runtime), VerticalInput.GetAxis(Runtime));
    public bool SprintHeld => !LockInput && SprintInput.GetButton(Runtime);
    // A both jumps and presses the interface's focused button; a press that went to a button is no jump
    public bool JumpPressed => !LockInput && JumpInput.GetButtonDown(Runtime) && UiSystem.Of(Runtime).EventSystem is not { SubmittedThisFrame: true };
    public bool CrouchPressed => !LockInput && CrouchInput.GetButtonDown(Runtime);
    public bool StrafePressed => !LockInput && StrafeInput.GetButtonDown(Runtime);

    /// <summary>Locks the cursor to the window (hidden, every movement turns the camera) or frees it.</summary>
    public void LockCursor(bool locked) => Runtime.Input.CursorLocked = locked;

    /// <summary>Whether an attack was asked for this frame.</summary>
    public bool AttackPressed
    {
        get
        {
            if (LockInput) return false;
            if (AttackInput.GetButtonDown(Runtime)) return true;
            // a click meant for a button of the interface is not a swipe at the world
            return Runtime.Input.WasPressed(AttackButton) && !UiSystem.Of(Runtime).IsPointerOverUi;
        }
    }

    protected override void OnCreate()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        Melee ??= GetComponent<MeleeManager>();
    }

    protected override void OnSceneStart()
    {
        Camera ??= Rendering.Camera.MainOf(Runtime)?.GetComponent<ThirdPersonCamera>();
        if (Controller is not null && Controller.ReferenceTransform is null)
            Controller.ReferenceTransform = Camera?.Transform ?? Rendering.Camera.MainOf(Runtime)?.Transform;
        LockCursor(LockCursorOnStart);
    }

    protected override void OnFrame()
    {
        if (AttackPressed) Attack();
        CameraInput();
        OnUpdate.Invoke();
    }

    /// <summary>Shoots with a ranged weapon in hand, or strikes with the body or the melee weapon.</summary>
    public void Attack()
    {
        var shooter = GetComponentInChildren<ShooterWeapon>();
        if (shooter is not null) shooter.Shoot();
        else Melee?.Attack();
    }

    private void CameraInput()
    {
        if (LockCameraInput || Camera is null) return;
        var input = Runtime.Input;
        bool overUi = UiSystem.Of(Runtime).IsPointerOverUi;
        if (input.CursorLocked || (input.IsDown(OrbitButton) && !overUi))
            Camera.RotateCamera(input.PointerDelta.X, input.PointerDelta.Y);
        // the stick's y points up, a drag's down: pushing it up looks up, as dragging the mouse up does
        if (input.RightStick != System.Numerics.Vector2.Zero)
            Camera.RotateCamera(input.RightStick.X * StickTurnSpeed * Runtime.Time.UnscaledDeltaTime, -input.RightStick.Y * StickTurnSpeed * Runtime.Time.UnscaledDeltaTime);
        if (input.ScrollDelta != 0 && !overUi) Camera.Zoom(input.ScrollDelta);
    }
}
