namespace Tovlabrin.Platform.Tweening;

/// <summary>Something the tweening facility can animate and stop by itself (interface elements, sound channels).</summary>
public interface ITweenTarget { }

/// <summary>Has an opacity to fade: canvas groups, images, texts.</summary>
public interface IFadeTarget : ITweenTarget
{
    /// <summary>0 is invisible, 1 fully visible.</summary>
    float Alpha { get; set; }
}

/// <summary>Shows a text that can be revealed character by character.</summary>
public interface ITextTarget : ITweenTarget
{
    string Text { get; set; }
}

public static class TargetTweens
{
    public static Tween FadeTo(this IFadeTarget target, float alpha, float duration, Ease ease = Tween.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.Alpha, v => target.Alpha = v, alpha, duration, ease, target);
    }

    /// <summary>Replaces the shown text with <paramref name="text"/>, one visible character at a time (rich-text tags intact).</summary>
    public static Tween TextTo(this ITextTarget target, string text, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.Text(() => target.Text, v => target.Text = v, text, duration, ease, target);
    }

    /// <summary>Stops the target's tweens where they are, without their completion callbacks.</summary>
    public static int StopTweens(this ITweenTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenScheduler.Of(target).StopTweensOf(target);
    }

    public static bool IsTweening(this ITweenTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenScheduler.Of(target).IsTweening(target);
    }
}
