using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Follows the time of day with the sun and the ambient light, so trees and creatures darken at
/// night along with the ground and the sky.
/// </summary>
public sealed class DayTimeLight : Behaviour
{
    public Light? sun;
    public EnvironmentLooks? looks;

    protected override void OnCreate() => EnvironmentEvents.Singleton.RegisterTimeChangedAction(OnTimeChanged);

    private void OnTimeChanged()
    {
        // the list outlives scenes: a light from a scene that has gone has nothing left to light
        if (IsDestroyed || looks is null) return;
        var look = looks.Of(EnvironmentStates.DayTime);
        if (Component.IsAlive(sun))
        {
            sun!.Color = look.Sun;
            sun.Intensity = look.SunIntensity;
        }
        Runtime.Service<RenderSettings>().AmbientLight = look.Ambient;
    }
}
