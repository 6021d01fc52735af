using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tweening;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped, so overshooting curves (back, elastic) can go past the end.</summary>
    static abstract T Lerp(T from, T to, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

/// <summary>Moves a value from wherever it is when the tween starts to an end value.</summary>
internal sealed class ValueTween<T, TMath> : Tween where TMath : ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private bool _relative;
    private T _start = default!;
    private T _end = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, object? target) : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
    }

    private protected override void ApplyRelative(bool relative) => _relative = relative;

    private protected override void Begin()
    {
        _start = _getter();
        _end = _relative ? TMath.Add(_start, _endSetting) : _endSetting;
    }

    private protected override void Render(float progress, int loop)
    {
        var from = _start;
        var to = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // each loop starts where the last one ended: the change times the loop number, through the
            // lerp so the value types need no multiply of their own
            var offset = TMath.Lerp(default!, TMath.Subtract(_end, _start), loop);
            from = TMath.Add(_start, offset);
            to = TMath.Add(_end, offset);
        }
        // exact at the ends, so a finished tween lands on its end value without rounding drift
        _setter(progress == 1 ? to : progress == 0 ? from : TMath.Lerp(from, to, progress));
    }
}
