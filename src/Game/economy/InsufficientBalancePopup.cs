using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Tells the player they cannot pay: the currency that is short and by how much ("You need 30 more
/// coins"), and the ways to get it that the scene offers (<see cref="EarningOffers"/>): the shop, or
/// the free reward while one is ready. With its title and line changed, it says why else a purchase
/// did not happen.
/// </summary>
public sealed class InsufficientBalancePopup : Popup
{
    public const string ShopCaption = "Shop";
    public const string FreeRewardCaption = "Free reward";

    /// <summary>Shows the price's currency.</summary>
    public Image? Cost;

    public Text? Title;
    public Text? Message;
    public Button? OkButton;
    public Button? ShopButton;
    public Button? FreeRewardButton;

    /// <summary>The currency that is short; the shop opens where it is sold.</summary>
    public InAppItemId Currency { get; private set; } = InAppItemId.COIN;

    public long Missing { get; private set; }

    /// <summary>Shows a refusal that is not about the balance: its own title and line, no currency icon, and only the OK.</summary>
    public void Tell(string title, string message)
    {
        if (IsAlive(Title)) Title!.Content = title;
        if (IsAlive(Message)) Message!.Content = message;
        SetCostSprite(null);
        ShopButton?.SceneObject.SetActive(false);
        FreeRewardButton?.SceneObject.SetActive(false);
        OkButton?.SceneObject.SetActive(true);
    }

    public void SetCostSprite(string? sprite)
    {
        if (!IsAlive(Cost)) return;
        Cost!.Icon = sprite;
        // without a currency icon a plain square would show
        Cost.Enabled = !string.IsNullOrEmpty(sprite);
    }

    /// <summary>"You need 30 more coins", and the ways to get them the scene offers.</summary>
    public void ShowShortfall(InAppItemId currency, long missing)
    {
        Currency = currency;
        Missing = missing;
        if (IsAlive(Message)) Message!.Content = ShortfallText(currency, missing);
        var offers = Runtime.Scenes.FindObjectOfType<EarningOffers>();
        bool shop = offers?.OffersShop == true, free = offers?.OffersFreeReward == true;
        ShopButton?.SceneObject.SetActive(shop);
        FreeRewardButton?.SceneObject.SetActive(free);
        // with a way to get it, that is the answer; OK only when there is none
        OkButton?.SceneObject.SetActive(!shop && !free);
        float x = shop && free ? 120 : 0;
        ShopButton?.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(free ? -x : 0, 60), ShopButton.RectTransform.SizeDelta);
        FreeRewardButton?.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(shop ? x : 0, 60), FreeRewardButton.RectTransform.SizeDelta);
    }

    public static string ShortfallText(InAppItemId currency, long missing)
    {
        string what = currency switch
        {
            InAppItemId.GEM => missing == 1 ? "gem" : "gems",
            _ => missing == 1 ? "coin" : "coins",
        };
        return missing > 0 ? $"You need {missing.ToString("n0", System.Globalization.CultureInfo.CurrentCulture)} more {what}." : "You need more of this to buy it.";
    }

    private void GoToShop()
    {
        var offers = Runtime.Scenes.FindObjectOfType<EarningOffers>();
        Close();
        offers?.OpenShop?.Invoke(Currency);
    }

    private void TakeFreeReward()
    {
        var offers = Runtime.Scenes.FindObjectOfType<EarningOffers>();
        Close();
        offers?.TakeFreeReward?.Invoke();
    }

    /// <summary>The popup as the game shows it: a panel with the currency icon, a message, the ways to get more, an OK and a close button.</summary>
    public static Template CreateTemplate() => Template.FromBuilder("InsufficientBalancePopup", Build);

    private static SceneObject Build(Transform? parent)
    {
        var panel = Widgets.Panel(parent ?? new SceneObject("Popups").Transform, "InsufficientBalancePopup", new Vector2(560, 400));
        var popup = panel.SceneObject.AddComponent<InsufficientBalancePopup>();

        var title = popup.Title = Widgets.Label(panel.Transform, "Title", "Not enough!", new Vector2(480, 56), 36);
        title.Color = UiPalette.TextDark;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(480, 56));

        popup.Cost = Widgets.Icon(panel.Transform, "Cost", "gem", 96);
        popup.Cost.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(96, 96));

        var message = popup.Message = Widgets.Label(panel.Transform, "Message", "You need more of this to buy it.", new Vector2(480, 64), 24);
        message.Color = UiPalette.TextDark;
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(480, 64));

        var ok = Widgets.Button(panel.Transform, "OkButton", "OK", new Vector2(200, Widgets.ButtonHeight));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(200, Widgets.ButtonHeight));
        ok.OnClick.AddListener(popup.Close);
        popup.OkButton = ok;

        var shop = Widgets.Button(panel.Transform, "ShopOfferButton", ShopCaption, new Vector2(220, Widgets.ButtonHeight));
        shop.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(220, Widgets.ButtonHeight));
        shop.OnClick.AddListener(popup.GoToShop);
        shop.SceneObject.SetActive(false);
        popup.ShopButton = shop;

        var free = Widgets.Button(panel.Transform, "FreeRewardOfferButton", FreeRewardCaption, new Vector2(220, Widgets.ButtonHeight));
        free.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(220, Widgets.ButtonHeight));
        if (free.GetComponent<Image>() is { } look) look.Color = Color.FromBytes(0xF2, 0x9E, 0x4C);
        free.OnClick.AddListener(popup.TakeFreeReward);
        free.SceneObject.SetActive(false);
        popup.FreeRewardButton = free;

        var close = Widgets.IconButton(panel.Transform, "CloseButton", "close", 56);
        close.GetComponent<Image>()!.Color = CloseColour;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56));
        popup.CloseButton = close;
        return panel.SceneObject;
    }

    private static readonly Color CloseColour = Color.FromBytes(0xE8, 0x4A, 0x5F);
}
