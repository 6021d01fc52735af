using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>One reward tile: an icon and, once set, a caption under it.</summary>
public sealed class PlaygroundRewardDisplay : UiBehaviour
{
    public Image? icon;

    /// <summary>Hidden until a caption is set.</summary>
    public Text? text;

    protected override void OnCreate()
    {
        if (IsAlive(text) && text!.Content.Length == 0) text.SceneObject.SetActive(false);
    }

    public void SetIcon(string? iconName)
    {
        if (IsAlive(icon)) icon!.Icon = iconName;
    }

    public void SetText(string caption)
    {
        if (!IsAlive(text)) return;
        text!.Content = caption;
        text.SceneObject.SetActive(true);
    }
}
