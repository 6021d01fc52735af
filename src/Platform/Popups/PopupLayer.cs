using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Popups;

/// <summary>
/// Builds what a popup lives in: a canvas with a dim that covers the window (and so takes every press
/// meant for what lies below), and above it a canvas holding the popup made from the template.
/// </summary>
public static class PopupLayer
{
    public const int DefaultBackgroundSortingOrder = 198;
    public const int DefaultSortingOrder = 200;
    public const string LayerName = "PopupLayer";
    public const string DimName = "Dim";
    public const string CanvasName = "PopupCanvas";

    public static readonly Color DimColor = new(0.1f, 0.08f, 0.14f, 0);

    /// <summary>Opens a popup made from <paramref name="template"/>; null (with an error) when the template's root is no popup.</summary>
    public static Popup? Open(Template template, int backgroundSortingOrder, int sortingOrder, Action<Popup>? onExists, Action? onClosed)
    {
        ArgumentNullException.ThrowIfNull(template);
        (backgroundSortingOrder, sortingOrder) = PopupStack.Of(Runtime.Current).SortingOrdersAbove(backgroundSortingOrder, sortingOrder);
        var layer = new SceneObject(LayerName);
        var background = layer.AddComponent<Canvas>();
        background.SortingOrder = backgroundSortingOrder;

        var dim = Widgets.Panel(layer.Transform, DimName, Vector2.Zero);
        dim.CornerRadius = 0;
        dim.Shadow = false;
        dim.Color = DimColor;
        dim.RaycastTarget = true;
        dim.RectTransform.StretchToParent();

        var holder = Widgets.Element(layer.Transform, CanvasName, Vector2.Zero);
        holder.StretchToParent();
        var canvas = holder.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;

        var root = template.Create(holder.Transform);
        // a pattern object is usually kept inactive; its copy is the popup on screen
        root.SetActive(true);
        var popup = root.GetComponent<Popup>();
        if (popup is null)
        {
            layer.Runtime.Log.Error($"The popup template '{template.Name}' has no Popup on its root; nothing was opened.");
            Component.Destroy(layer);
            return null;
        }
        popup.Dim = dim;
        popup.Layer = layer;
        if (onClosed is not null) popup.Closed.AddListener(onClosed);
        onExists?.Invoke(popup);
        popup.Open();
        return popup;
    }
}
