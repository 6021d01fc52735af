using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A small window inside another (an amount chooser over a vendor's list, a confirm box): it stays
/// in the scene and is shown and hidden rather than made and destroyed, so what it was set up with
/// survives between uses. It appears with a short scale-and-fade on unscaled time, so it works in a
/// paused game. Subclasses fill themselves in <see cref="OnOpen"/>.
/// </summary>
public class PopupWindow : UiBehaviour
{
    public const float OpenSeconds = 0.2f;

    private CanvasGroup? _group;
    private Button? _closeButton;

    /// <summary>A button that hides the window.</summary>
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

    public bool IsOpen => SceneObject.ActiveSelf;

    public GameEvent OnOpenWindow { get; } = new();
    public GameEvent OnCloseWindow { get; } = new();

    private CanvasGroup Group => _group is { IsDestroyed: false } ? _group : _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void Open()
    {
        if (IsOpen) return;
        SceneObject.SetActive(true);
        Transform.StopTweens();
        Group.StopTweens();
        Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        Group.Alpha = 0;
        Transform.ScaleTo(Vector3.One, OpenSeconds, Ease.OutBack).SetUnscaled();
        Group.FadeTo(1, OpenSeconds, Ease.OutCubic).SetUnscaled();
        OnOpen();
        OnOpenWindow.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Transform.StopTweens();
        Group.StopTweens();
        SceneObject.SetActive(false);
        OnClose();
        OnCloseWindow.Invoke();
    }

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }
}
