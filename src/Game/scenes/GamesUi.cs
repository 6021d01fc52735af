using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The interface pieces of the timed games in the game's look: cream popups with a red close button,
/// green confirm buttons, dark text on light panels and outlined light text over the world.
/// Positions are in the 1280 × 800 reference, y up.
/// </summary>
internal static class GamesUi
{
    public static readonly Color Accent = Utility.HexToColor("E4572E");
    public static readonly Color CloseRed = GameColours.FoeRed;
    public static readonly Color Chip = new(0.23f, 0.19f, 0.26f, 0.78f);
    public static readonly Color Highlight = Utility.HexToColor("FFE0B2");
    public static readonly Color Muted = Utility.HexToColor("9A8FA0");

    /// <summary>A popup panel of <paramref name="size"/> with its heading, and its popup component on the root.</summary>
    public static (T Popup, Image Panel) Popup<T>(Transform? parent, string name, string heading, Vector2 size, bool closeButton = true) where T : Popup, new()
    {
        var panel = Widgets.Panel(parent ?? new SceneObject("Popups").Transform, name, size);
        var popup = panel.SceneObject.AddComponent<T>();
        var title = Widgets.Label(panel.Transform, "Title", heading, new Vector2(size.X - 120, 56), 34);
        title.Color = Accent;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(size.X - 120, 56));
        if (closeButton)
        {
            var close = Widgets.IconButton(panel.Transform, "CloseButton", "close", 56);
            close.GetComponent<Image>()!.Color = CloseRed;
            close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56));
            popup.CloseButton = close;
        }
        return (popup, panel);
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Widgets.Label(parent, name, content, size, fontSize, alignment);
        label.Color = UiPalette.TextDark;
        label.RectTransform.Place(anchor, position, size);
        return label;
    }

    /// <summary>Light text with a dark outline, readable over any part of the world.</summary>
    public static Text WorldLabel(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Widgets.Label(parent, name, content, size, fontSize);
        label.Color = UiPalette.TextLight;
        label.Outline = true;
        label.Wrap = false;
        label.RectTransform.Place(anchor, position, size);
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = Widgets.Button(parent, name, caption, size);
        button.RectTransform.Place(anchor, position, size);
        return button;
    }

    /// <summary>A dark rounded chip to put light text on.</summary>
    public static Image ChipPanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = Widgets.Panel(parent, name, size);
        chip.Color = Chip;
        chip.Shadow = false;
        chip.CornerRadius = MathF.Min(size.X, size.Y) / 2;
        chip.RaycastTarget = false;
        chip.RectTransform.Place(anchor, position, size);
        return chip;
    }

    /// <summary>Opens its popups above everything else of the scene, as every popup of the game does.</summary>
    public static PopupOpener Opener(string name, Template template)
    {
        var opener = new SceneObject(name).AddComponent<PopupOpener>();
        opener.PopupTemplate = template;
        opener.BackgroundSortingOrder = Data.SortingOrder.PopupBackground;
        opener.SortingOrder = Data.SortingOrder.Foreground;
        return opener;
    }
}
