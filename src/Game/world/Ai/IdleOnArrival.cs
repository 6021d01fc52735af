using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;

namespace Tovlabrin.Game.World;

/// <summary>
/// Starts a wandering creature's pause when its walk is over: it has reached its destination, or
/// it has no way to go at all (just re-placed by its spawner, or its last destination could not be
/// reached), so it never stands walking on the spot.
/// </summary>
public sealed class IdleOnArrival : Behaviour
{
    public AIController? controller;
    public NavAgent? agent;

    protected override void OnSceneStart()
    {
        controller ??= GetComponent<AIController>();
        agent ??= GetComponent<NavAgent>();
    }

    protected override void OnFrame()
    {
        if (controller is null || agent is null || !agent.IsActiveAndEnabled) return;
        // a pausing creature has speed 0; it is only walking that can end
        if (agent.Speed <= 0f || agent.PathPending) return;
        if (agent.HasArrived || !agent.HasPath) controller.Idle();
    }
}
