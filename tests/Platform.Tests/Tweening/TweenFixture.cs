using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

/// <summary>A fresh runtime per test and a plain float to animate.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-tween-tests") });

    protected float Value;

    protected Tween TweenValue(float end, float duration, Ease ease = Ease.Linear) =>
        Tween.To(() => Value, v => Value = v, end, duration, ease);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A stand-in for an interface element with an opacity and a text.</summary>
internal sealed class Label : IFadeTarget, ITextTarget
{
    public float Alpha { get; set; }
    public string Text { get; set; } = "";
}
