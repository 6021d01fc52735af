using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The button of a settings tab, with the background that marks it as the chosen one.</summary>
public sealed class vSettingsTabButton : UiBehaviour
{
    /// <summary>The own button, looked up when missing.</summary>
    public Button? button;

    /// <summary>The highlight shown behind the chosen tab's button.</summary>
    public Image? background;

    public Button? Button => button ??= GetComponent<Button>();

    protected override void OnCreate() => button ??= GetComponent<Button>();

    public void Highlight(bool on)
    {
        if (background is null) return;
        background.SceneObject.SetActive(on);
        if (on) background.Enabled = true;
    }
}
