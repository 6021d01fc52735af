using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>
/// An on/off switch: a tap flips it and the handle slides across while the "on" look fades in or out.
/// Its parts are found among its children: the first child's second child is the "on" background,
/// the second child holds the off and on captions, and the third child is the handle, whose second
/// child is the handle's "on" image.
/// </summary>
public sealed class Switch : Behaviour, IPointerClickHandler
{
    public const float TapSeconds = 0.15f;
    public const float HandleX = 50f;

    public bool isOn;
    public Image? imageBgOn;
    public Transform? handle;
    public Image? imageHandleOn;
    public Text? textSwitchOff;
    public Text? textSwitchOn;

    /// <summary>Raised with the new state after every tap.</summary>
    public GameEvent<bool> OnValueChanged { get; } = new();

    protected override void OnCreate()
    {
        var t = Transform;
        handle = t.ChildCount > 2 ? t.GetChild(2) : null;
        imageHandleOn = handle is { ChildCount: > 1 } ? handle.GetChild(1).GetComponent<Image>() : null;
        var captions = t.ChildCount > 1 ? t.GetChild(1) : null;
        textSwitchOff = captions is { ChildCount: > 0 } ? captions.GetChild(0).GetComponent<Text>() : null;
        textSwitchOn = captions is { ChildCount: > 1 } ? captions.GetChild(1).GetComponent<Text>() : null;
        imageBgOn = t.ChildCount > 0 && t.GetChild(0).ChildCount > 1 ? t.GetChild(0).GetChild(1).GetComponent<Image>() : null;
        if (handle is null || imageHandleOn is null || textSwitchOff is null || textSwitchOn is null || imageBgOn is null)
            Runtime.Log.Error($"The switch '{Name}' is missing some of its parts (background, captions, handle); those parts will not move.");
    }

    protected override void OnSceneStart() => SetSwitch(0);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        Tap();
    }

    public void Tap()
    {
        isOn = !isOn;
        SetSwitch(TapSeconds);
        OnValueChanged.Invoke(isOn);
    }

    public void SetSwitch(float time)
    {
        if (isOn) SetOn(time);
        else SetOff(time);
    }

    public void SetOn(float time) => Show(time, onAlpha: 1, handleX: HandleX);

    public void SetOff(float time) => Show(time, onAlpha: 0, handleX: -HandleX);

    private void Show(float time, float onAlpha, float handleX)
    {
        Fade(imageBgOn, onAlpha, time);
        Fade(imageHandleOn, onAlpha, time);
        Fade(textSwitchOff, 1 - onAlpha, time);
        Fade(textSwitchOn, onAlpha, time);
        if (handle is null) return;
        handle.StopTweens();
        if (time <= 0) handle.LocalPosition = handle.LocalPosition with { X = handleX };
        else handle.MoveLocalXTo(handleX, time, Ease.InOutCubic);
    }

    private static void Fade(Graphic? graphic, float alpha, float time)
    {
        if (graphic is null) return;
        graphic.StopTweens();
        if (time <= 0) graphic.Color = graphic.Color with { A = alpha };
        else graphic.FadeTo(alpha, time, Ease.OutCubic);
    }
}
