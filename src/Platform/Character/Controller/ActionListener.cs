using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The player's side of action triggers: which trigger the player stands in, and the "generic
/// action performed" event raised whenever the player does an action at any trigger. Systems that
/// care about every action (experience from shrines, quest actions, hints over usable things)
/// listen here once instead of on each trigger.
/// </summary>
public sealed class ActionListener : Behaviour
{
    private readonly List<ActionTrigger> _inside = new();

    /// <summary>The trigger the player walked into last and still stands in, or null.</summary>
    public ActionTrigger? CurrentTrigger
    {
        get
        {
            for (int i = _inside.Count - 1; i >= 0; i--)
                if (IsAlive(_inside[i]) && _inside[i].IsActiveAndEnabled) return _inside[i];
            return null;
        }
    }

    /// <summary>Raised with the trigger after the player did its action.</summary>
    public GameEvent<ActionTrigger> OnDoAction { get; } = new();

    public GameEvent<ActionTrigger> OnEnterTrigger { get; } = new();
    public GameEvent<ActionTrigger> OnExitTrigger { get; } = new();

    internal void Enter(ActionTrigger trigger)
    {
        _inside.Remove(trigger);
        _inside.Add(trigger);
        OnEnterTrigger.Invoke(trigger);
    }

    internal void Exit(ActionTrigger trigger)
    {
        if (_inside.Remove(trigger)) OnExitTrigger.Invoke(trigger);
    }

    internal void DoAction(ActionTrigger trigger) => OnDoAction.Invoke(trigger);
}
