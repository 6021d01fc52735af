namespace Tovlabrin.Game.Shell;

/// <summary>Base of a scene's controller: the newest one made is the one the scene loader hands out.</summary>
public abstract class CtrBase : Tovlabrin.Platform.Engine.Behaviour
{
    protected override void OnCreate() => PlayManager.Instance.CurrentCtr = this;
}
