/*
 * Sets up a runtime with a fixed seed and screen size, and turns its scene into a render list on
 * request. Tests add a camera and shapes, adjust the settings, then call Build, which reads the
 * scene as it stands at that moment. Disposing the fixture disposes the runtime.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

/// <summary>A fresh runtime with helpers to place a camera and shapes.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 320, int height = 200)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-render-tests") });
        Runtime.Application.ReportScreenSize(width, height);
    }

    public Runtime Runtime { get; }
    public RenderSettings Settings => Runtime.Service<RenderSettings>();

    public Camera AddCamera(Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        // The position is set before LookAt because the direction to the target depends on where
        // the camera stands.
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    public MeshRenderer AddShape(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        return r;
    }

    public RenderList Build()
    {
        // A new list per call keeps an earlier result intact when a test changes the scene and
        // builds again.
        var list = new RenderList();
        RenderListBuilder.Of(Runtime).Build(list);
        return list;
    }

    public void Dispose() => Runtime.Dispose();
}
