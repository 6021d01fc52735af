/*
 * Checks Easing.Evaluate against properties the curves must keep and against values worked out
 * from their formulas. AllCurves feeds the whole Ease enum to the first theory, so a curve added
 * to the enum is covered with no change here, while the other tests name their curves by hand. The
 * calls need no runtime and share no state, so the tests can run in any order.
 */
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_ends_at_1_and_is_continuous(Ease ease)
    {
        // Both ends are compared without a precision argument, so a curve has to return exactly 0
        // and 1, not something that merely rounds to them.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // no jumps: neighbouring samples stay close (the steepest curves, expo and elastic, stay under 0.05 per 1/1000)
        float previous = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}: {previous} -> {v}");
            previous = v;
        }
    }

    /// <summary>
    /// Results are compared to four decimal places. InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and
    /// its mirror at 0.75 is 1 - 0.0625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutBounce, 1 / 2.75f, 1f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    public void Curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBack)]
    public void Springy_curves_overshoot_the_end_on_the_way(Ease ease)
    {
        float max = 0;
        for (int i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.02f, $"{ease} peaked at {max}");
    }

    [Fact]
    public void In_and_out_curves_mirror_each_other()
    {
        foreach (var (inEase, outEase) in new[] { (Ease.InCubic, Ease.OutCubic), (Ease.InBack, Ease.OutBack), (Ease.InBounce, Ease.OutBounce), (Ease.InElastic, Ease.OutElastic) })
            for (int i = 0; i <= 20; i++)
            {
                float t = i / 20f;
                // An out curve is its in curve turned by half a turn. For the cubic pair at t =
                // 0.25 that is 1 - 0.75³ = 0.578125 on both sides.
                Assert.Equal(1 - Easing.Evaluate(inEase, 1 - t), Easing.Evaluate(outEase, t), 4);
            }
    }
}
