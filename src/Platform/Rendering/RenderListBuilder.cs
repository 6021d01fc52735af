using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Fills the world part of a <see cref="RenderList"/> from the switched-on cameras, lights and renderers
/// of the loaded scenes. The host calls it after the frame has run and before it draws, so everything
/// the frame moved is where it ended up. Objects wholly outside the view, or beyond where linear fog
/// hides everything, are left out. It reuses its lists, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderListBuilder
{
    private static readonly Material DefaultMaterial = new("Default", new Color(0.6f, 0.6f, 0.6f));
    private static readonly Comparison<MeshDraw> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly Runtime _runtime;
    private readonly List<MeshDraw> _transparent = new();
    private readonly Vector4[] _planes = new Vector4[6];

    public RenderListBuilder(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's builder.</summary>
    public static RenderListBuilder Of(Runtime runtime) => runtime.TryGetService<RenderListBuilder>(out var builder) ? builder : Create(runtime);

    // kept apart so the lookup above captures nothing
    private static RenderListBuilder Create(Runtime runtime) => runtime.Service(() => new RenderListBuilder(runtime));

    /// <summary>Builds the world as the main camera sees it in the window.</summary>
    public void Build(RenderList list)
    {
        var app = _runtime.Application;
        Build(list, Camera.MainOf(_runtime), (float)app.ScreenWidth / app.ScreenHeight);
    }

    /// <summary>Builds the world as <paramref name="camera"/> sees it in a picture of the given aspect.</summary>
    public void Build(RenderList list, Camera? camera, float aspect)
    {
        list.ClearWorld();
        var settings = _runtime.Service<RenderSettings>();
        // a switched-off camera can still be rendered on request (thumbnails), so only a missing one stops here
        if (camera is null || camera.IsDestroyed) return;

        var t = camera.Transform;
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix(aspect);
        var position = t.Position;
        list.Camera = new CameraView(view, projection, position, t.Rotation, camera.FieldOfView, aspect,
            camera.NearClipPlane, camera.FarClipPlane, camera.AllowMsaa, camera.AllowHdr);
        list.Background = camera.BackgroundColor;
        list.Sky = camera.ClearMode == CameraClearMode.Sky ? settings.Skybox?.Gradient : null;
        list.Fog = settings.FogValues;
        list.Ambient = settings.AmbientLight;
        list.Light = FindLight();

        ExtractPlanes(view * projection);
        float hidden = list.Fog.OpaqueDistance;
        _transparent.Clear();
        var renderers = _runtime.Service<RenderRegistry>().Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            var (center, radius) = r.WorldBoundingSphere(mesh);
            float distance = Vector3.Distance(center, position);
            if (distance - radius > hidden || !InView(center, radius)) continue;

            var world = r.Transform.LocalToWorld;
            var materials = r.Materials;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var m = materials.Count == 0 ? DefaultMaterial : materials[Math.Min(s, materials.Count - 1)] ?? DefaultMaterial;
                var draw = new MeshDraw(mesh, s, world, m.Color, m.Emission ?? Color.Black, m.FlatShaded, m.VertexColors && mesh.HasColors, distance);
                if (draw.IsTransparent) _transparent.Add(draw);
                else list.Meshes.Add(draw);
            }
        }
        if (_transparent.Count > 1) _transparent.Sort(FarToNear);
        list.Meshes.AddRange(_transparent);
    }

    private DirectionalLightData FindLight()
    {
        foreach (var light in _runtime.Service<RenderRegistry>().Lights)
        {
            if (light.Type != LightType.Directional) continue;
            var c = light.Color;
            float k = light.Intensity;
            return new DirectionalLightData(Vector3.Normalize(light.Transform.Forward), new Color(c.R * k, c.G * k, c.B * k));
        }
        return new DirectionalLightData(Vector3.UnitZ, Color.Black);
    }

    /// <summary>The six planes of the view, pointing inwards, from the columns of the view-projection.</summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    private bool InView(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }
}
