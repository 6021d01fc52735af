using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Purchasing;

/// <summary>
/// Draws the store's confirmation dialog over the game: what is bought, for how much, Buy or Cancel.
/// It follows <see cref="StandardPurchasingModule.CurrentDialog"/> every frame, so the answer always
/// goes to the dialog the store is waiting on.
/// </summary>
public sealed class StoreDialogOverlay : Behaviour
{
    /// <summary>Above the game's popups (200), below a running ad.</summary>
    public const int SortingOrder = 1000;

    public const string BuyButtonName = "StoreBuyButton";
    public const string CancelButtonName = "StoreCancelButton";

    /// <summary>How long the dialog takes to open: a quick scale and fade, on real time.</summary>
    public const float OpenSeconds = 0.2f;

    private SceneObject _screen = null!;
    private CanvasGroup _fade = null!;
    private Transform _panel = null!;
    private Text _title = null!;
    private Text _description = null!;
    private Text _price = null!;
    private StoreDialog? _shown;

    public StoreDialog? Shown => _shown;

    /// <summary>Puts the overlay into the runtime once; it lives across scene loads.</summary>
    public static StoreDialogOverlay Install(Runtime runtime) => Widgets.Overlay<StoreDialogOverlay>(runtime, "StoreDialogCanvas", SortingOrder);

    protected override void OnCreate()
    {
        // the dimmer takes every click, so nothing behind the dialog can be bought meanwhile
        var dimmer = new SceneObject("StoreDimmer", Transform).AddComponent<Image>();
        dimmer.Color = new Color(0.1f, 0.08f, 0.15f, 0.55f);
        dimmer.RectTransform.StretchToParent();
        _screen = dimmer.SceneObject;
        _fade = _screen.AddComponent<CanvasGroup>();

        var panel = Widgets.Panel(dimmer.Transform, "StoreDialog", new Vector2(560, 380));
        panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(560, 380));
        _panel = panel.Transform;

        var store = Widgets.Label(panel.Transform, "StoreName", "Simulated Store", new Vector2(500, 30), 18);
        store.Color = UiPalette.Placeholder;
        store.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(500, 30));
        _title = Widgets.Label(panel.Transform, "StoreProductTitle", "", new Vector2(500, 48), 34);
        _title.Color = UiPalette.TextDark;
        _title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(500, 48));
        _description = Widgets.Label(panel.Transform, "StoreProductDescription", "", new Vector2(480, 64), 22);
        _description.Color = UiPalette.TextDark;
        _description.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(480, 64));
        _price = Widgets.Label(panel.Transform, "StorePrice", "", new Vector2(480, 48), 36);
        _price.Color = UiPalette.TextDark;
        _price.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(480, 48));

        var cancel = Widgets.Button(panel.Transform, CancelButtonName, "Cancel", new Vector2(220, Widgets.ButtonHeight));
        cancel.GetComponent<Image>()!.Color = UiPalette.Disabled;
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-125, 62), new Vector2(220, Widgets.ButtonHeight));
        cancel.OnClick.AddListener(() => _shown?.Cancel());
        var buy = Widgets.Button(panel.Transform, BuyButtonName, "Buy", new Vector2(220, Widgets.ButtonHeight));
        buy.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(125, 62), new Vector2(220, Widgets.ButtonHeight));
        buy.OnClick.AddListener(() => _shown?.Buy());

        _screen.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Esc or the pad's B answers Cancel, as on any store's sheet
        if (_shown is { IsOpen: true } shown && InputBindings.Of(Runtime).WasPressed(InputBindings.Cancel)) shown.Cancel();
        Refresh();
    }

    private void Open()
    {
        _fade.StopTweens();
        _panel.StopTweens();
        _fade.Alpha = 0;
        _panel.LocalScale = new Vector3(0.9f, 0.9f, 1);
        _fade.FadeTo(1, OpenSeconds, Ease.OutQuad).SetUnscaled();
        _panel.ScaleTo(Vector3.One, OpenSeconds, Ease.OutBack).SetUnscaled();
    }

    /// <summary>Brings the dialog in line with the store; the frame does this, tests may call it at once.</summary>
    public void Refresh()
    {
        var dialog = Runtime.TryGetService<StandardPurchasingModule>(out var store) ? store.CurrentDialog : null;
        if (dialog is { IsOpen: false }) dialog = null;
        _shown = dialog;
        if (_screen.ActiveSelf != (dialog is not null))
        {
            _screen.SetActive(dialog is not null);
            if (dialog is not null) Open();
        }
        if (dialog is null) return;
        _title.Content = dialog.Title;
        _description.Content = dialog.Description;
        _price.Content = dialog.PriceText;
    }
}
