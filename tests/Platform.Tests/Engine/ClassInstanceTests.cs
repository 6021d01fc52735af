/*
 * Checks that ClassInstance holds one claimed instance per component type and per runtime. Claims
 * and releases are made in turn on two managers, then a second runtime is started to show that it
 * begins with no instance.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class ClassInstanceTests
{
    private sealed class Manager : Behaviour { }

    [Fact]
    public void The_first_claim_wins_until_that_instance_is_gone_and_each_runtime_has_its_own()
    {
        using var first = new TestRuntime();
        var a = new SceneObject("A").AddComponent<Manager>();
        var b = new SceneObject("B").AddComponent<Manager>();
        Assert.True(ClassInstance<Manager>.TryClaim(a));
        Assert.False(ClassInstance<Manager>.TryClaim(b));
        // Claiming again by the present holder succeeds, so a repeated claim does no harm.
        Assert.True(ClassInstance<Manager>.TryClaim(a));
        Assert.Same(a, ClassInstance<Manager>.Current);

        ClassInstance<Manager>.Release(b);
        Assert.Same(a, ClassInstance<Manager>.Current);
        Component.Destroy(a.SceneObject);
        // Destruction waits for the end of a frame, so the slot becomes free after this step.
        first.Runtime.Step();
        Assert.Null(ClassInstance<Manager>.Current);
        Assert.True(ClassInstance<Manager>.TryClaim(b));

        using var second = new TestRuntime();
        Assert.Null(ClassInstance<Manager>.Current);
    }
}
