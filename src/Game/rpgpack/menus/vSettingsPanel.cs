using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// The settings page's tabs: one tab's panel shows, the others hide. Choosing a key-binding sub-tab
/// keeps the key-bindings tab around it open; choosing a top tab closes everything else.
/// </summary>
public sealed class vSettingsPanel : Behaviour
{
    public List<vSettingsTab> tabs = new();

    protected override void OnEnable() => DisplaySettings(Settings.Game, false);

    public void DisplayGameSettings() => DisplaySettings(Settings.Game, false);
    public void DisplayControlSettings() => DisplaySettings(Settings.Controls, false);
    public void DisplayVideoSettings() => DisplaySettings(Settings.Video, false);

    /// <summary>The key-bindings tab, opened on its Movement sub-tab.</summary>
    public void DisplayKeyBindings()
    {
        DisplaySettings(Settings.KeyBindings, false);
        DisplaySettings(Settings.Movement, true);
    }

    public void DisplayMovementKeyBindings() => DisplaySettings(Settings.Movement, true);
    public void DisplayCombatKeyBindings() => DisplaySettings(Settings.Combat, true);
    public void DisplayGeneralKeyBindings() => DisplaySettings(Settings.General, true);

    /// <summary>
    /// Shows the first tab of <paramref name="setting"/> and hides the others; with
    /// <paramref name="enableCurrentSelection"/> the open top tab (not a sub-tab) stays open too.
    /// </summary>
    public void DisplaySettings(Settings setting, bool enableCurrentSelection)
    {
        vSettingsTab? target = null, current = null;
        foreach (var tab in tabs)
        {
            if (!Component.IsAlive(tab)) continue;
            if (target is null && tab.setting == setting) target = tab;
            if (current is null && tab.Selected && !tab.IsChildTab) current = tab;
        }
        foreach (var tab in tabs)
        {
            if (!Component.IsAlive(tab) || tab.setting == setting) continue;
            if (enableCurrentSelection && tab == current) continue;
            tab.DeSelectThis();
        }
        target?.SelectThis();
    }
}
