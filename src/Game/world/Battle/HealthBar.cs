using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// A bar showing a character's health: the fill's width follows the health, an optional label shows
/// "current / maximum". A bar that belongs to one opponent goes when its character goes.
/// </summary>
public sealed class HealthBar : UiBehaviour
{
    public HealthController? health;
    public Image? fill;
    public Text? label;

    /// <summary>Set for the player's own bar: it shows whichever creature the player has now (a respawn or an evolution makes a new one).</summary>
    public bool followPlayer;

    /// <summary>Set for a bar over one character: it removes itself once the character is gone.</summary>
    public bool destroyWithCharacter;

    protected override void OnAfterFrame()
    {
        if (followPlayer && !IsAlive(health)) health = PlayerCreatures.Find(Runtime)?.SceneObject.GetComponent<HealthController>();
        if (!IsAlive(health))
        {
            if (destroyWithCharacter) Destroy(SceneObject);
            return;
        }
        float max = health!.MaxHealth;
        float current = health.CurrentHealth;
        if (IsAlive(fill)) fill!.FillAmount = max > 0 ? Math.Clamp(current / max, 0f, 1f) : 0f;
        if (IsAlive(label))
            label!.Content = string.Create(CultureInfo.CurrentCulture, $"{Math.Ceiling(current):0} / {max:0}");
    }
}
