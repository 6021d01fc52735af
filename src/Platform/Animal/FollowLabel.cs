using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// Keeps an interface element over a scene object on screen, such as a name above a creature.
/// It follows after every frame's movement, and hides while the object is behind the camera, hidden or gone.
/// </summary>
public sealed class FollowLabel : UiBehaviour
{
    private CanvasGroup? _group;

    public Transform? Target { get; set; }

    /// <summary>Offset from the target in world units, usually up to above its head.</summary>
    public Vector3 WorldOffset { get; set; } = new(0, 2, 0);

    /// <summary>The camera that sees the target; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>True while the label is on screen over its target.</summary>
    public bool IsShown => _group is { Alpha: > 0 };

    protected override void OnCreate()
    {
        base.OnCreate();
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnAfterFrame() => Follow();

    public void Follow()
    {
        var camera = Component.IsAlive(Camera) ? Camera : Rendering.Camera.MainOf(Runtime);
        if (!Component.IsAlive(Target) || !Target!.SceneObject.ActiveInHierarchy || camera is null)
        {
            Show(false);
            return;
        }
        var screen = camera.WorldToScreenPoint(Target!.Position + WorldOffset);
        if (screen.Z <= 0)
        {
            Show(false);
            return;
        }
        float height = Runtime.Application.ScreenHeight;
        Transform.Position = new Vector3(screen.X, height - screen.Y, Transform.Position.Z);
        Show(true);
    }

    private void Show(bool shown)
    {
        if (_group is not null) _group.Alpha = shown ? 1 : 0;
    }
}
