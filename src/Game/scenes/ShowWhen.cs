using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Scenes;

/// <summary>Shows its target the first frame its condition holds, and leaves it shown.</summary>
internal sealed class ShowWhen : Behaviour
{
    public SceneObject? Target;
    public Func<bool>? Condition;

    protected override void OnFrame()
    {
        if (Target is not { IsDestroyed: false } target || Condition is null || !Condition()) return;
        target.SetActive(true);
        Enabled = false;
    }
}
