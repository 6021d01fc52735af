using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Popups;

/// <summary>
/// The popups open on screen, oldest first. One modal stack for the whole process: the topmost popup
/// takes the input, Esc (or the pad's B) closes it before anything else sees the key, a popup opened over another is
/// sorted above it (so its dim covers the one below), and the game asks it whether a popup is up
/// before it opens panels of its own or lets the round's time run.
/// </summary>
public sealed class PopupStack : IFrameSystem
{
    /// <summary>How far above the popup below a new one's dim is sorted.</summary>
    public const int LayerStep = 10;

    private readonly List<Popup> _open = new();
    private int _escapeTakenFrame = -1;

    public static PopupStack Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<PopupStack>();
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Open popups, oldest first; one on its way out no longer counts.</summary>
    public IReadOnlyList<Popup> Open
    {
        get
        {
            _open.RemoveAll(p => p.IsDestroyed || !p.IsOpen);
            return _open;
        }
    }

    public bool IsAnyOpen => Open.Count > 0;

    public Popup? Top => Open.Count == 0 ? null : _open[^1];

    /// <summary>True in the frame in which Esc went to a popup; whoever else listens for Esc lets it be.</summary>
    public bool TookEscape(Runtime runtime) => _escapeTakenFrame == runtime.Time.FrameCount;

    /// <summary>
    /// The sorting orders a new popup asks for, lifted above the topmost open popup when they would
    /// sit at or under it, keeping the gap between its dim and itself.
    /// </summary>
    public (int Background, int Popup) SortingOrdersAbove(int background, int popup)
    {
        if (Top is not { } top) return (background, popup);
        int floor = top.SortingOrder + 1;
        if (background >= floor) return (background, popup);
        int lift = floor - background + LayerStep - 1;
        return (background + lift, popup + lift);
    }

    internal void Push(Popup popup)
    {
        _open.Remove(popup);
        _open.Add(popup);
    }

    internal void Remove(Popup popup) => _open.Remove(popup);

    /// <summary>
    /// True when this frame's Esc (or B) belongs to something over the screen's own panels: an open
    /// popup, one that just took it, an ad, the store's dialog or the on-screen keyboard.
    /// </summary>
    public bool CancelIsTaken(Runtime runtime) => TookEscape(runtime) || IsAnyOpen || OverlayAnswersCancel(runtime);

    /// <summary>An ad, the store's dialog and the on-screen keyboard lie over the popups and answer Esc themselves.</summary>
    private static bool OverlayAnswersCancel(Runtime runtime) =>
        OnScreenKeyboard.IsOpenIn(runtime)
        || (runtime.TryGetService<MobileAds>(out var ads) && ads.CurrentPresentation is { IsClosed: false })
        || (runtime.TryGetService<StandardPurchasingModule>(out var store) && store.CurrentDialog is { IsOpen: true });

    public void Run(Runtime runtime)
    {
        if (!InputBindings.Of(runtime).WasPressed(InputBindings.Cancel) || Top is not { } top || OverlayAnswersCancel(runtime)) return;
        _escapeTakenFrame = runtime.Time.FrameCount;
        // a popup without a close button waits for its answer; Esc still goes no further
        if (top.CloseButton is { IsDestroyed: false } close && close.IsActiveAndEnabled && close.IsInteractable()) close.OnClick.Invoke();
    }
}
