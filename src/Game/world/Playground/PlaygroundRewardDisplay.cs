using Tovlabrin.Platform.Engine;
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

    /// <summary>Removes every tile under <paramref name="content"/> at once: hidden now, destroyed at the frame's end.</summary>
    public static void Clear(Transform content)
    {
        foreach (var child in content.Children.ToArray())
        {
            // hidden now, so a layout counting its children this frame no longer sees it
            child.SceneObject.SetActive(false);
            Destroy(child.SceneObject);
        }
    }
}
