namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// The cameras, lights and renderers that are switched on right now, in the order they were switched
/// on. Components join in OnEnable and leave in OnDisable, so building a frame never walks the scenes.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<MeshRenderer> Renderers = new(256);
}
