/*
 * Checks what a curve returns between its keys, on them and beyond them, and how it keeps its key
 * list. A table of curve names, times and expected values drives the theory, and a switch turns
 * the name into a curve, so the table holds only plain values.
 */
using Tovlabrin.Platform.Animation;

namespace Tovlabrin.Platform.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The ease rows follow 100·(3t² − 2t³): at 0.1 that is 100·(0.03 − 0.002) = 2.8. Times −3 and
    /// 7 lie outside the keys and give the end values.
    /// </summary>
    public static TheoryData<string, float, float> Points => new()
    {
        // curve, time, value
        { "linear", 0.25f, 25 },
        { "linear", -3, 0 },
        { "linear", 7, 100 },
        { "ease", 0.5f, 50 },
        { "ease", 0.1f, 2.8f },
        { "ease", 0.9f, 97.2f },
        { "steps", 1.5f, 15 },
        { "steps", 2, 30 },
        { "tangent", 0.5f, 0.625f },
    };

    private static AnimationCurve Curve(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 100),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 100),
        "steps" => new AnimationCurve(new CurveKey(2, 30, 15, 15), new CurveKey(1, 0, 15, 15), new CurveKey(3, 45, 15, 15)),
        // leaves 0 with slope 1 and arrives at 1 level: h(0.5) = 0.125 + 0.5
        _ => new AnimationCurve(new CurveKey(0, 0, 0, 1), new CurveKey(1, 1)),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_curve_follows_its_keys_and_tangents_and_holds_beyond_them(string name, float time, float value) =>
        Assert.Equal(value, Curve(name).Evaluate(time), 3);

    [Fact]
    public void Keys_keep_time_order_and_bad_keys_are_refused()
    {
        var curve = new AnimationCurve(new CurveKey(1, 1), new CurveKey(0, 5));
        // A key at a time already taken replaces the old one: two times remain, and the value held
        // past the end becomes 2.
        curve.AddKey(new CurveKey(1, 2));
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(2, curve.Evaluate(9));
        Assert.Equal(0, new AnimationCurve().Evaluate(3));
        Assert.Throws<ArgumentException>(() => curve.AddKey(new CurveKey(float.NaN, 0)));
    }
}
