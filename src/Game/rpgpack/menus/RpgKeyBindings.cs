using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The adventure's keys a player can change, by the key-binding tab they are shown in.</summary>
public static class RpgKeyBindings
{
    public static readonly IReadOnlyList<RebindableKey> Keys =
    [
        new(nameof(Settings.Movement), "Walk forward", InputBindings.Vertical, Key.W),
        new(nameof(Settings.Movement), "Walk back", InputBindings.Vertical, Key.S),
        new(nameof(Settings.Movement), "Walk left", InputBindings.Horizontal, Key.A),
        new(nameof(Settings.Movement), "Walk right", InputBindings.Horizontal, Key.D),
        new(nameof(Settings.Movement), "Jump", "Jump", Key.Space),
        new(nameof(Settings.Movement), "Run", "Sprint", Key.LeftShift),
        new(nameof(Settings.Movement), "Crouch", "C", Key.C),
        new(nameof(Settings.Movement), "Strafe", "Tab", Key.Tab),
        new(nameof(Settings.Combat), "Strike", "J", Key.J),
        new(nameof(Settings.General), "Use", "E", Key.E),
        new(nameof(Settings.General), "Quest log", "L", Key.L),
        new(nameof(Settings.General), "Bag", "I", Key.I),
        new(nameof(Settings.General), "Pause", "Pause", Key.Pause),
    ];

    /// <summary>The player's keys of this runtime, their stored choices applied: call it before the adventure reads its first key.</summary>
    public static KeyBindingSettings Of(Runtime runtime) => KeyBindingSettings.Of(runtime, Keys);

    public static IEnumerable<RebindableKey> In(Settings tab) => Keys.Where(k => k.Group == tab.ToString());
}
