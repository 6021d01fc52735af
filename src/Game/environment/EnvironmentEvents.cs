using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Environments;

/// <summary>Who wants to hear that the time of day changed; one list for the whole run, made on first use.</summary>
public sealed class EnvironmentEvents
{
    public readonly List<Action> timeChangedActions = new();

    public static EnvironmentEvents Singleton => Runtime.Current.Service<EnvironmentEvents>();

    public void RegisterTimeChangedAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        timeChangedActions.Add(action);
    }

    /// <summary>Calls the actions in registration order; one registered while they run waits for the next time.</summary>
    public void InvokeTimeChangedActions()
    {
        foreach (var action in timeChangedActions.ToArray()) action();
    }

    public void ClearAllActionLists() => timeChangedActions.Clear();
}
