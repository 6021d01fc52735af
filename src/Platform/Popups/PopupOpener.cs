using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Popups;

/// <summary>Something that opens its configured popup: the opener component, or a manager that is one as well.</summary>
public interface IPopupOpener
{
    /// <summary>What the popup is made from; none means there is nothing to open.</summary>
    Template? PopupTemplate { get; set; }

    /// <summary>Sorting order of the dim behind the popup.</summary>
    int BackgroundSortingOrder { get; set; }

    /// <summary>Sorting order of the popup itself.</summary>
    int SortingOrder { get; set; }

    /// <summary>
    /// Creates the popup and opens it. <paramref name="onExists"/> is called with it at once, before
    /// its first frame; <paramref name="onClosed"/> when it is gone. Null when there is no template.
    /// </summary>
    Popup? OpenPopup(Action<Popup>? onExists = null, Action? onClosed = null);
}

/// <summary>A component that opens its configured popup when asked (bound to buttons and events).</summary>
public class PopupOpener : Behaviour, IPopupOpener
{
    public Template? PopupTemplate { get; set; }
    public int BackgroundSortingOrder { get; set; } = PopupLayer.DefaultBackgroundSortingOrder;
    public int SortingOrder { get; set; } = PopupLayer.DefaultSortingOrder;

    public Popup? OpenPopup(Action<Popup>? onExists = null, Action? onClosed = null)
    {
        if (PopupTemplate is null)
        {
            Runtime.Log.Warning($"Popup opener '{Name}' has no popup template; nothing was opened.");
            return null;
        }
        return PopupLayer.Open(PopupTemplate, BackgroundSortingOrder, SortingOrder, onExists, onClosed);
    }

    /// <summary>The same as <see cref="OpenPopup"/> without callbacks, for buttons.</summary>
    public void Open() => OpenPopup();
}
