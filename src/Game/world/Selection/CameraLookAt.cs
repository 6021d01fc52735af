using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>Keeps the camera (or whatever it sits on) turned towards its target, after everything has moved this frame.</summary>
public sealed class CameraLookAt : Behaviour
{
    public Transform? target;

    protected override void OnAfterFrame()
    {
        if (Component.IsAlive(target)) Transform.LookAt(target!);
    }
}
