using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Fades and text reveals for interface pieces. The component itself is the tween's target, so
/// <see cref="StopTweens(CanvasGroup)"/> finds what was started here and a destroyed element ends its tweens.
/// </summary>
public static class UiTweens
{
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, v => group.Alpha = v, alpha, duration, ease, group);
    }

    /// <summary>Fades the colour's alpha of an image or a text.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration, ease, graphic);
    }

    /// <summary>Replaces the shown text one visible character at a time, keeping rich-text tags whole.</summary>
    public static Tween TextTo(this Text text, string content, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tween.Text(() => text.Content, v => text.Content = v, content, duration, ease, text);
    }

    /// <summary>Animates a slider's value; the slider hears every step as a value change.</summary>
    public static Tween ValueTo(this Slider slider, float value, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return Tween.To(() => slider.Value, v => slider.Value = v, value, duration, ease, slider);
    }

    public static int StopTweens(this CanvasGroup group) => Tween.StopTweensOf(group);

    public static int StopTweens(this Graphic graphic) => Tween.StopTweensOf(graphic);

    public static int StopTweens(this Slider slider) => Tween.StopTweensOf(slider);
}
