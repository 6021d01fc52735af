using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

public enum ButtonAnimationtype
{
    None = 0,
    Elastic = 1,
    Back = 2,
}

/// <summary>
/// A button that squashes while pressed and springs back when let go or left. Its animations run on
/// real time, so the menus feel the same while the game is paused.
/// </summary>
public class ButtonBase : Button
{
    public const float PressedScale = 0.95f;
    public const float PressSeconds = 0.1f;

    public bool isDown;
    public Transform? target;
    public ButtonAnimationtype buttonAnimType;

    protected override void OnCreate()
    {
        base.OnCreate();
        target = Transform;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        isDown = true;
        if (target is null) return;
        target.StopTweens();
        target.ScaleTo(PressedScale, PressSeconds, Ease.OutCubic).SetUnscaled();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Release();
    }

    /// <summary>Springs back once per press: leaving and then releasing does not play it twice.</summary>
    private void Release()
    {
        if (!isDown) return;
        isDown = false;
        if (target is null) return;
        target.StopTweens();
        var (seconds, ease) = buttonAnimType switch
        {
            ButtonAnimationtype.Elastic => (0.4f, Ease.OutElastic),
            ButtonAnimationtype.Back => (0.25f, Ease.OutBack),
            _ => (0.25f, Ease.OutCubic),
        };
        target.ScaleTo(Vector3.One, seconds, ease).SetUnscaled();
    }
}
