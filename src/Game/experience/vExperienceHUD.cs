using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// The level and experience bar of the HUD: "Level 3", "40 / 130" and a bar from 0 to 100. The one
/// switched on most recently is <see cref="Instance"/>; the level manager refreshes it after every
/// change, and it refreshes itself when it starts, so a HUD built with a new scene shows the kept
/// level at once.
/// </summary>
public sealed class vExperienceHUD : UiBehaviour
{
    public Slider? xpSlider;
    public Text? levelText;
    public Text? xpStatsText;

    public static vExperienceHUD? Instance => ClassInstance<vExperienceHUD>.Current;

    /// <summary>The player the bar belongs to.</summary>
    public ThirdPersonController? Controller => LevelManager?.Player ?? ThirdPersonController.Instance;

    public vLevelManager? LevelManager => vLevelManager.Instance;

    /// <summary>Sets the bar to <paramref name="value"/> and the texts to the level manager's state.</summary>
    public void InitXPSlider(int value)
    {
        if (xpSlider is { IsDestroyed: false } slider) slider.Value = value;
        WriteTexts();
    }

    /// <summary>Shows the level manager's level, experience and the share of the level filled.</summary>
    public void UpdateXPSlider()
    {
        if (LevelManager is not { } manager) return;
        manager.EnsureStarted();
        WriteTexts();
        double width = manager.LevelWidth;
        if (xpSlider is { IsDestroyed: false } slider)
            slider.Value = width > 0 ? (float)Math.Clamp(manager.CurrentExperience / width * 100, 0, 100) : 0;
    }

    protected override void OnEnable() => ClassInstance<vExperienceHUD>.Set(this);

    protected override void OnDisable() => ClassInstance<vExperienceHUD>.Release(this);

    protected override void OnSceneStart() => UpdateXPSlider();

    private void WriteTexts()
    {
        if (LevelManager is not { } manager) return;
        if (levelText is { IsDestroyed: false } level) level.Content = "Level " + manager.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (xpStatsText is { IsDestroyed: false } stats)
            stats.Content = Format(manager.CurrentExperience) + " / " + Format(manager.LevelWidth);
    }

    private static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}
