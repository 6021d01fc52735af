/*
 * Checks that a bare runtime can be built, stepped and disposed of, counting its frames.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class SmokeTests
{
    [Fact]
    public void A_runtime_steps_frames()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.StepFrames(3);
        Assert.Equal(3, runtime.Time.FrameCount);
    }
}
