using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A place the player acts at (a lever, a lock to pick, a quest giver): a trigger volume on the same
/// object notices the player walking in, and the action button fires the action for the player
/// inside. A hold-button trigger needs the button held for <see cref="HoldDuration"/> seconds;
/// letting go early or walking out cancels it. When the action is done, the trigger tells the
/// player's <see cref="ActionListener"/>, so the player's own systems (experience, quests) hear of
/// every action without each trigger knowing them.
/// </summary>
public class ActionTrigger : Behaviour, ITriggerHandler
{
    private float _held;
    private SceneObject? _actor;

    /// <summary>Only objects with this tag can act here.</summary>
    public string PlayerTag { get; set; } = "Player";

    /// <summary>E on the keyboard, Y on a pad (A jumps there, and a press must not do both).</summary>
    public InputBinding ActionInput { get; set; } = new("E", "PadY");

    /// <summary>Fire as soon as the player walks in, without the button.</summary>
    public bool AutoAction { get; set; }

    /// <summary>Seconds the button must be held; 0 for a plain press.</summary>
    public float HoldDuration { get; set; }

    public bool IsHoldButton => HoldDuration > 0;

    /// <summary>The player standing in the volume, if any.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>True from the press of a hold-button trigger until the hold is done or cancelled.</summary>
    public bool IsActionInProgress { get; private set; }

    /// <summary>How far a running hold has got, 0..1.</summary>
    public float HoldProgress => IsHoldButton ? Math.Clamp(_held / HoldDuration, 0f, 1f) : 0f;

    public GameEvent<SceneObject> OnPlayerEnter { get; } = new();
    public GameEvent<SceneObject> OnPlayerExit { get; } = new();

    /// <summary>Raised with the player when the action starts: the press, or the start of a hold.</summary>
    public GameEvent<SceneObject> OnPressActionInput { get; } = new();

    /// <summary>Raised when a hold was held long enough.</summary>
    public GameEvent<SceneObject> OnFinishActionInput { get; } = new();

    /// <summary>Raised when a running hold was let go early or the player walked out.</summary>
    public GameEvent OnCancelAction { get; } = new();

    /// <summary>Raised with the player when the action is done: at the press, or when a hold was held long enough.</summary>
    public GameEvent<SceneObject> OnDoAction { get; } = new();

    public void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (Target is not null || !root.CompareTag(PlayerTag)) return;
        Target = root;
        root.GetComponent<ActionListener>()?.Enter(this);
        OnPlayerEnter.Invoke(root);
        if (AutoAction) Fire(root);
    }

    public void OnTriggerExit(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (root != Target) return;
        if (IsActionInProgress) Cancel();
        Target = null;
        root.GetComponent<ActionListener>()?.Exit(this);
        OnPlayerExit.Invoke(root);
    }

    /// <summary>Acts for the player as if the button was pressed (scripts, tests, automatic volumes).</summary>
    public void Fire(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _actor = target;
        // an automatic volume has no button to hold
        bool hold = IsHoldButton && !AutoAction;
        if (hold)
        {
            _held = 0;
            IsActionInProgress = true;
        }
        OnPressActionInput.Invoke(target);
        if (!hold) Perform(target);
    }

    protected override void OnFrame()
    {
        if (IsActionInProgress)
        {
            Hold();
            return;
        }
        if (Target is not null && !AutoAction && ActionInput.GetButtonDown(Runtime)) Fire(Target);
    }

    protected override void OnDisable()
    {
        if (IsActionInProgress) Cancel();
        if (Target is { } target) target.GetComponent<ActionListener>()?.Exit(this);
        Target = null;
    }

    private void Hold()
    {
        if (!ActionInput.GetButton(Runtime))
        {
            Cancel();
            return;
        }
        _held += Runtime.Time.DeltaTime;
        if (_held < HoldDuration) return;
        IsActionInProgress = false;
        OnFinishActionInput.Invoke(_actor!);
        Perform(_actor!);
    }

    private void Perform(SceneObject actor)
    {
        OnDoAction.Invoke(actor);
        // a listener may destroy the trigger (a single-use shrine); the player still hears of the action
        if (SceneObject.IsAlive(actor)) actor.GetComponent<ActionListener>()?.DoAction(this);
    }

    private void Cancel()
    {
        IsActionInProgress = false;
        _held = 0;
        OnCancelAction.Invoke();
    }
}
