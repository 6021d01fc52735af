using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// Experience an action trigger grants (a shrine, a lectern): the level manager adds
/// <see cref="experienceCost"/> when the player does the trigger's action, and takes the component
/// off a <see cref="destroyAfterUse"/> trigger, so it gives once.
/// </summary>
public sealed class ExperienceComponent : Component
{
    /// <summary>The experience granted.</summary>
    public int experienceCost;

    public bool destroyAfterUse;

    /// <summary>Set once <see cref="AddExperienceFromComponent"/> has granted the experience.</summary>
    public bool used;

    /// <summary>Grants the experience to the player's level manager, once; for scene events that are not actions.</summary>
    public void AddExperienceFromComponent()
    {
        if (used || vLevelManager.Instance is not { } manager) return;
        used = true;
        manager.AddExperience(experienceCost);
    }
}
