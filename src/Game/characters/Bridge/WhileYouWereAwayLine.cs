using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// Tells the player, for a few seconds after a scene opens, how much hungrier the creature got while
/// they were away. Wired to the statistics bridge's hunger event; nothing shows for less than a point.
/// </summary>
public sealed class WhileYouWereAwayLine : Behaviour
{
    public CharacterStatsBridge bridge = null!;
    public Text text = null!;

    /// <summary>What is shown and hidden with the line (the chip behind it); the text itself when unset.</summary>
    public SceneObject? panel;

    private SceneObject Shown => panel ?? text.SceneObject;

    /// <summary>Seconds the line stays up.</summary>
    public float ShowSeconds { get; set; } = 6f;

    private Sequence? _showing;

    /// <summary>Shows the line for a hunger change (negative: hunger lost).</summary>
    public void Show(float hungerChange)
    {
        int lost = (int)MathF.Round(-hungerChange, MidpointRounding.AwayFromZero);
        if (lost < 1) return;
        text.Content = Line(bridge.character.name, bridge.AwayTime, lost);
        Shown.SetActive(true);
        StopSequence(_showing);
        _showing = StartSequence(HideLater());
    }

    /// <summary>"While you were away for 9 h 30 min, Ember lost 12 hunger."</summary>
    public static string Line(string creature, TimeSpan away, int hungerLost)
    {
        string who = string.IsNullOrWhiteSpace(creature) ? "your dragon" : creature;
        return $"While you were away for {Duration(away)}, {who} lost {hungerLost.ToString(CultureInfo.InvariantCulture)} hunger.";
    }

    public static string Duration(TimeSpan span)
    {
        if (span.TotalDays >= 1) return $"{(int)span.TotalDays} d {span.Hours} h";
        if (span.TotalHours >= 1) return $"{(int)span.TotalHours} h {span.Minutes} min";
        return $"{Math.Max(1, (int)span.TotalMinutes)} min";
    }

    private IEnumerable<Wait> HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Shown.SetActive(false);
    }
}
