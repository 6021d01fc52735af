using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// A bar with "current / maximum" for the player's health or stamina. It reads the player each frame
/// but writes the text only when a whole number changed, so a still bar costs nothing.
/// </summary>
public sealed class VitalsBar : UiBehaviour
{
    public enum Vital { Health, Stamina }

    private int _current = -1;
    private int _maximum = -1;

    public Vital Shows { get; set; }
    public Slider? Bar { get; set; }
    public Text? Numbers { get; set; }

    /// <summary>The player shown; the current player when unset.</summary>
    public ThirdPersonController? Player { get; set; }

    protected override void OnFrame()
    {
        var player = IsAlive(Player) ? Player : ThirdPersonController.Instance;
        if (player is null) return;
        float current, maximum;
        if (Shows == Vital.Health)
        {
            if (player.Health is not { } health) return;
            current = health.CurrentHealth;
            maximum = health.MaxHealth;
        }
        else
        {
            current = player.CurrentStamina;
            maximum = player.MaxStamina;
        }
        if (Bar is not null) Bar.Value = maximum > 0 ? current / maximum : 0;
        int c = (int)MathF.Ceiling(current), m = (int)maximum;
        if (c == _current && m == _maximum) return;
        _current = c;
        _maximum = m;
        if (Numbers is not null) Numbers.Content = c.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture);
    }
}
