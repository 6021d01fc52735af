using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Popups;

/// <summary>
/// A window over the game: it opens with a short scale-and-fade, closes with the reverse and is then
/// destroyed, together with the dim behind it that keeps the pointer off everything below. Its
/// animations run on unscaled time, so a popup works while the game is paused.
/// </summary>
public class Popup : UiBehaviour
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;

    /// <summary>The scale a popup grows from and shrinks back to.</summary>
    public const float ClosedScale = 0.85f;

    private Button? _closeButton;
    private CanvasGroup? _group;
    private bool _closedRaised;

    /// <summary>The dim behind the popup (set by the opener); faded with the popup.</summary>
    public Image? Dim { get; set; }

    /// <summary>The dim's opacity while the popup is open.</summary>
    public float DimAlpha { get; set; } = 0.55f;

    /// <summary>What is destroyed when the popup has closed: the opener's layer, or the popup itself.</summary>
    public SceneObject? Layer { get; set; }

    /// <summary>A button that closes the popup; every popup the player may leave has one.</summary>
    public Button? CloseButton
    {
        get => _closeButton;
        set
        {
            _closeButton?.OnClick.RemoveListener(Close);
            _closeButton = value;
            _closeButton?.OnClick.AddListener(Close);
        }
    }

    public bool IsOpen { get; private set; }

    /// <summary>The sorting order of the canvas the popup is drawn on.</summary>
    public int SortingOrder => SceneObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
    public bool IsClosing { get; private set; }

    /// <summary>Raised when the opening animation has finished.</summary>
    public GameEvent Opened { get; } = new();

    /// <summary>Raised once, when the popup is gone: after closing, or when it was destroyed some other way.</summary>
    public GameEvent Closed { get; } = new();

    private CanvasGroup Group => _group is { IsDestroyed: false } ? _group : _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Plays the opening animation; ignored while open or closing.</summary>
    public void Open()
    {
        if (IsOpen || IsClosing || IsDestroyed) return;
        IsOpen = true;
        PopupStack.Of(Runtime).Push(this);
        StopAnimations();
        Transform.LocalScale = new Vector3(ClosedScale, ClosedScale, 1);
        Group.Alpha = 0;
        Group.Interactable = true;
        SetDimAlpha(0);
        Transform.ScaleTo(new Vector3(1, 1, 1), OpenSeconds, Ease.OutBack).SetUnscaled();
        Fade(1, OpenSeconds, Ease.OutCubic).OnComplete(() => Opened.Invoke());
        FadeDim(DimAlpha, OpenSeconds);
        OnOpen();
    }

    /// <summary>Plays the closing animation, then destroys the popup and its dim; ignored while closing.</summary>
    public void Close()
    {
        if (IsClosing || IsDestroyed) return;
        IsClosing = true;
        IsOpen = false;
        PopupStack.Of(Runtime).Remove(this);
        StopAnimations();
        // no second press reaches a popup on its way out
        Group.Interactable = false;
        Transform.ScaleTo(new Vector3(ClosedScale, ClosedScale, 1), CloseSeconds, Ease.InCubic).SetUnscaled();
        Fade(0, CloseSeconds, Ease.InCubic).OnComplete(() => Destroy(Layer is { IsDestroyed: false } layer ? layer : SceneObject));
        FadeDim(0, CloseSeconds);
        OnClose();
    }

    /// <summary>Called when the popup starts opening; popups with content of their own fill it here.</summary>
    protected virtual void OnOpen() { }

    /// <summary>Called when the popup starts closing.</summary>
    protected virtual void OnClose() { }

    protected override void OnDestroy()
    {
        IsOpen = false;
        PopupStack.Of(Runtime).Remove(this);
        // the dim must not outlive its popup, or nothing below could be touched again
        if (Layer is { IsDestroyed: false } layer) Destroy(layer);
        if (_closedRaised) return;
        _closedRaised = true;
        Closed.Invoke();
    }

    private Tween Fade(float alpha, float seconds, Ease ease) => Group.FadeTo(alpha, seconds, ease).SetUnscaled();

    private void FadeDim(float alpha, float seconds)
    {
        if (Dim is { IsDestroyed: false } dim) dim.FadeTo(alpha, seconds, Ease.Linear).SetUnscaled();
    }

    private void SetDimAlpha(float alpha)
    {
        if (Dim is { IsDestroyed: false } dim) dim.Alpha = alpha;
    }

    private void StopAnimations()
    {
        Transform.StopTweens();
        Group.StopTweens();
        if (Dim is { IsDestroyed: false } dim) dim.StopTweens();
    }
}
