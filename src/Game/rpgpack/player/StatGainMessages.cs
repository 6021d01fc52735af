using System.Globalization;
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// Tells the player on the HUD what a trigger's statistics did ("Maximum health +10 %: 110"), so a
/// strength shrine's effect is seen and not only felt. A level-up has its own message and is left out.
/// </summary>
public sealed class StatGainMessages : Behaviour
{
    private vLevelManager? _manager;

    /// <summary>How each trend is called on screen; its id when it has no name here.</summary>
    public Dictionary<string, string> Names { get; } = new(StringComparer.Ordinal);

    protected override void OnSceneStart() => Listen();

    protected override void OnDisable()
    {
        _manager?.onGainStats.RemoveListener(Show);
        _manager = null;
    }

    private void Listen()
    {
        _manager = vLevelManager.Instance;
        _manager?.onGainStats.AddListener(Show);
    }

    private void Show(List<StatComponent> stats)
    {
        if (_manager is null || ReferenceEquals(stats, _manager.currentStats)) return;
        foreach (var stat in stats)
        {
            string name = Names.TryGetValue(stat.trendID, out var n) ? n : stat.trendID;
            string change = "+" + stat.value + (stat.isPercentage ? " %" : "");
            string now = _manager.CurrentStat(stat.trendID) is { } current && double.TryParse(current.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
                ? ": " + Math.Floor(v).ToString(CultureInfo.InvariantCulture)
                : "";
            HudTextDisplay.Instance?.ShowText(name + " " + change + now);
        }
    }
}
