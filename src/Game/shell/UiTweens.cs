using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Slider animation for the loading bar. (Fades and text reveals come with the toolkit: canvas groups,
/// images and texts are fade and text targets of the tweening facility.)
/// </summary>
public static class UiTweens
{
    /// <summary>Animates a slider's value; the slider hears every step as a value change.</summary>
    public static Tween ValueTo(this Slider slider, float value, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return Tween.To(() => slider.Value, v => slider.Value = v, value, duration, ease, slider);
    }

    public static int StopTweens(this Slider slider) => Tween.StopTweensOf(slider);
}
