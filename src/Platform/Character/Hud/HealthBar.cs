using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A bar showing a character's health: the fill's width follows the health, an optional label shows
/// "current / maximum". A bar that belongs to one opponent goes when its character goes.
/// </summary>
public sealed class HealthBar : UiBehaviour
{
    public static readonly Color Back = new(0.16f, 0.12f, 0.18f, 0.8f);
    public static readonly Color Red = Color.FromBytes(0xE8, 0x4A, 0x5F);

    public HealthController? health;
    public Image? fill;
    public Text? label;

    /// <summary>For the player's own bar: finds the character to show once the one shown is gone (a respawn or an evolution makes a new one).</summary>
    public Func<HealthController?>? follow;

    /// <summary>Set for a bar over one character: it removes itself once the character is gone.</summary>
    public bool destroyWithCharacter;

    /// <summary>Removes the bar as soon as its character dies, rather than when the body goes (an empty bar over a fallen enemy says nothing).</summary>
    public bool removeWhenDead;

    /// <summary>
    /// A small bar that floats <paramref name="height"/> above <paramref name="character"/> on the
    /// interface <paramref name="hud"/>, hides while the character is off screen or inactive, and goes
    /// with it: what every opponent wears.
    /// </summary>
    public static HealthBar Over(Transform hud, Transform character, HealthController health, float height, Color? colour = null)
    {
        var back = Widgets.Panel(hud, "OpponentHealth", new Vector2(84, 14));
        back.Color = Back;
        back.Shadow = false;
        back.CornerRadius = 7;
        back.RaycastTarget = false;
        var fill = Widgets.Panel(back.Transform, "Fill", new Vector2(80, 10));
        fill.Color = colour ?? Red;
        fill.Shadow = false;
        fill.CornerRadius = 5;
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 10));
        var followLabel = back.SceneObject.AddComponent<FollowLabel>();
        followLabel.Target = character;
        followLabel.WorldOffset = new Vector3(0, height, 0);
        var bar = back.SceneObject.AddComponent<HealthBar>();
        bar.health = health;
        bar.fill = fill;
        bar.destroyWithCharacter = true;
        return bar;
    }

    protected override void OnAfterFrame()
    {
        if (follow is not null && !IsAlive(health)) health = follow();
        if (!IsAlive(health) || (removeWhenDead && health!.IsDead))
        {
            if (destroyWithCharacter || removeWhenDead) Destroy(SceneObject);
            return;
        }
        float max = health!.MaxHealth;
        float current = health.CurrentHealth;
        if (IsAlive(fill)) fill!.FillAmount = max > 0 ? Math.Clamp(current / max, 0f, 1f) : 0f;
        if (IsAlive(label))
            label!.Content = string.Create(CultureInfo.CurrentCulture, $"{Math.Ceiling(current):0} / {max:0}");
    }
}
