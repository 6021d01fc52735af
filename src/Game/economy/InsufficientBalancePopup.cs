using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Tells the player they cannot pay, with the icon of the currency that is short; or, with its title
/// and line changed, why else a purchase did not happen.
/// </summary>
public sealed class InsufficientBalancePopup : Popup
{
    /// <summary>Shows the price's currency.</summary>
    public Image? Cost;

    public Text? Title;
    public Text? Message;

    /// <summary>Shows a refusal that is not about the balance: its own title and line, no currency icon.</summary>
    public void Tell(string title, string message)
    {
        if (IsAlive(Title)) Title!.Content = title;
        if (IsAlive(Message)) Message!.Content = message;
        SetCostSprite(null);
    }

    public void SetCostSprite(string? sprite)
    {
        if (!IsAlive(Cost)) return;
        Cost!.Icon = sprite;
        // without a currency icon a plain square would show
        Cost.Enabled = !string.IsNullOrEmpty(sprite);
    }

    /// <summary>The popup as the game shows it: a panel with the currency icon, a message, an OK and a close button.</summary>
    public static Template CreateTemplate() => Template.FromBuilder("InsufficientBalancePopup", Build);

    private static SceneObject Build(Transform? parent)
    {
        var panel = Widgets.Panel(parent ?? new SceneObject("Popups").Transform, "InsufficientBalancePopup", new Vector2(560, 380));
        var popup = panel.SceneObject.AddComponent<InsufficientBalancePopup>();

        var title = popup.Title = Widgets.Label(panel.Transform, "Title", "Not enough!", new Vector2(480, 56), 36);
        title.Color = UiPalette.TextDark;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(480, 56));

        popup.Cost = Widgets.Icon(panel.Transform, "Cost", "gem", 96);
        popup.Cost.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(96, 96));

        var message = popup.Message = Widgets.Label(panel.Transform, "Message", "You need more of this to buy it.", new Vector2(480, 80), 24);
        message.Color = UiPalette.TextDark;
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(480, 80));

        var ok = Widgets.Button(panel.Transform, "OkButton", "OK", new Vector2(200, Widgets.ButtonHeight));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(200, Widgets.ButtonHeight));
        ok.OnClick.AddListener(popup.Close);

        var close = Widgets.IconButton(panel.Transform, "CloseButton", "close", 56);
        close.GetComponent<Image>()!.Color = CloseColour;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56));
        popup.CloseButton = close;
        return panel.SceneObject;
    }

    private static readonly Color CloseColour = Color.FromBytes(0xE8, 0x4A, 0x5F);
}
