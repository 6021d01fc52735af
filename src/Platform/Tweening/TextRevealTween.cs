namespace Tovlabrin.Platform.Tweening;

/// <summary>Turns the text it finds when it starts into a new text, one visible character at a time.</summary>
internal sealed class TextRevealTween : Tween
{
    private readonly Func<string> _getter;
    private readonly Action<string> _setter;
    private readonly string _end;
    private RichTextReveal? _reveal;

    public TextRevealTween(Func<string> getter, Action<string> setter, string end, float duration, object? target) : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end ?? throw new ArgumentNullException(nameof(end));
    }

    private protected override void Begin() => _reveal = new RichTextReveal(_getter() ?? "", _end);

    private protected override void Render(float progress, int loop)
    {
        var reveal = _reveal!;
        // character n shows once the progress reaches n / steps
        int count = progress >= 1 ? reveal.Steps : (int)Math.Clamp(MathF.Floor(progress * reveal.Steps), 0, reveal.Steps);
        _setter(reveal.At(count));
    }
}
