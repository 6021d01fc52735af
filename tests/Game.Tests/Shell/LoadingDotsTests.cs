/*
 * Tests the row of loading dots by reading each dot's scale, where exactly 1 means lit. Dots makes
 * the row's children and Indicator attaches either kind of wave to them, so the tests share one
 * way of building. Loading is shown and hidden through its own methods, while LoadingAnimation
 * follows the active state of its object.
 */
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Shell;

public class LoadingDotsTests
{
    private static List<Transform> Dots(SceneObject row, int count) =>
        Enumerable.Range(0, count).Select(i => new SceneObject($"Dot {i}", row.Transform).Transform).ToList();

    private static T Indicator<T>(int count, bool active) where T : DotWave, new()
    {
        var row = new SceneObject("Loading");
        // The row is inactive while it is put together, so the component already has its dots when
        // it first becomes active.
        row.SetActive(false);
        var dots = Dots(row, count);
        var indicator = row.AddComponent<T>();
        indicator.loadingDot = dots;
        row.SetActive(active);
        return indicator;
    }

    // the wave lights its current dot at once, over the line-up
    [Theory]
    [InlineData(4, 2, new[] { 0.2f, 0.4f, 1f, 0.8f })]
    [InlineData(4, 0, new[] { 1f, 0.4f, 0.6f, 0.8f })]
    [InlineData(2, 1, new[] { 0.2f, 1f })]
    [InlineData(0, 0, new float[0])]
    public void Showing_lines_the_dots_up_from_small_to_large(int count, int lit, float[] scales)
    {
        // The line-up grows by 0.2 a dot: four dots get 0.2, 0.4, 0.6 and 0.8, then the lit one is
        // set to 1, so lit = 2 gives 0.2, 0.4, 1, 0.8. An empty row must pass without an error.
        using var t = new TestRuntime();
        var indicator = Indicator<Loading>(count, active: false);
        indicator._loadingCount = lit;
        indicator.Show();
        Assert.True(indicator.SceneObject.ActiveSelf);
        Assert.Equal(scales, indicator.loadingDot.Select(d => MathF.Round(d.LocalScale.X, 4)));
    }

    [Fact]
    public void A_wave_lights_the_next_dot_every_fifth_of_a_second_and_wraps_round()
    {
        using var t = new TestRuntime();
        var indicator = Indicator<LoadingAnimation>(4, active: true);
        var lit = new List<int>();
        var wasLit = new bool[4];
        // 72 frames are 1.2 seconds, or six lightings of 12 frames each. Scales are read before
        // each step, so dot 0 counts at frame 0 and a seventh lighting would fall just past the
        // end.
        for (int frame = 0; frame < 72; frame++)
        {
            for (int i = 0; i < 4; i++)
            {
                bool isLit = indicator.loadingDot[i].LocalScale.X == 1f;
                // Records a dot only when it turns lit, not for each frame it stays so.
                if (isLit && !wasLit[i]) lit.Add(i);
                wasLit[i] = isLit;
            }
            t.Runtime.StepFrames(1);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, lit);
    }

    [Fact]
    public void Hidden_dots_stop_and_the_shell_indicator_goes_for_good()
    {
        using var t = new TestRuntime();
        var game = Indicator<LoadingAnimation>(4, active: true);
        t.Runtime.StepSeconds(0.5f);
        game.SceneObject.SetActive(false);
        int count = game._loadingCount;
        // A running wave would move five places in this second. With four dots that cannot wrap
        // back to the same count, so an equal count means it stopped.
        t.Runtime.StepSeconds(1);
        Assert.Equal(count, game._loadingCount);

        var shell = Indicator<Loading>(4, active: false);
        shell.Show();
        t.Runtime.StepSeconds(0.5f);
        shell.Hide();
        // Hide destroys the row rather than just deactivating it; the result is read after one
        // more frame.
        t.Runtime.StepFrames(1);
        Assert.True(shell.SceneObject.IsDestroyed);
    }
}
