using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The menus' pieces in the interface's one panel style: rounded light cards, dark text, green buttons.</summary>
public static class MenuLook
{
    public static readonly Color Dim = new(0.1f, 0.08f, 0.14f, 0.55f);
    public static readonly Color Secondary = Color.FromHex("F29E4C");
    public static readonly Color TabIdle = Color.FromHex("E6D9C3");

    /// <summary>A card centred at <paramref name="offset"/> from the middle of its parent.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        var card = Widgets.Panel(parent, name, size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), offset, size);
        return card;
    }

    /// <summary>A heading across the top of a card.</summary>
    public static Text Heading(Transform card, string text, float width, float top = 48, float size = 36)
    {
        var label = Widgets.Label(card, "Title", text, new Vector2(width, 52), size);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(width, 52));
        label.Color = UiPalette.TextDark;
        return label;
    }

    /// <summary>A button at <paramref name="y"/> above the card's bottom edge, centred.</summary>
    public static Button Button(Transform card, string name, string caption, float y, Action onClick, float width = 300, Color? color = null)
    {
        var button = Widgets.Button(card, name, caption, new Vector2(width, Widgets.ButtonHeight));
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(width, Widgets.ButtonHeight));
        if (color is { } c) button.GetComponent<Image>()!.Color = c;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A full-window dimming layer under a card.</summary>
    public static Image DimLayer(Transform canvas)
    {
        var dim = Widgets.Panel(canvas, "Dim", Vector2.Zero);
        dim.Color = Dim;
        dim.CornerRadius = 0;
        dim.Shadow = false;
        dim.RectTransform.StretchToParent();
        return dim;
    }
}
