using System.Numerics;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Draws the world part of a render list into the current target (the window or a render texture):
/// the sky gradient, then every mesh lit by the sun and ambient light and faded into the fog.
/// With meshes to draw, the sky is painted after the solid ones, on the far plane: it then costs only
/// the pixels it shows (under software rendering a third of a frame went into sky hidden behind the ground).
/// A mesh reaching the far plane itself (wholly in the fog, so fog-coloured) shows the sky there instead.
/// The engine's matrices go to the card as they are; its clip space already has x to the right.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // raylib's names for glCullFace(GL_FRONT / GL_BACK)
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader _lit;
    private readonly Shader _sky;
    private readonly Shader _farSky;
    private readonly Material _material;
    private readonly MeshCache _meshes = new();
    private readonly int _emission, _flat, _vertexColor, _lightDir, _lightColor, _ambient, _eye, _fogMode, _fogColor, _fogParams;
    private readonly SkyLocations _skyLocations, _farSkyLocations;

    /// <summary>Where the sky's values go in one of its two programs.</summary>
    private readonly record struct SkyLocations(int TargetSize, int CamRight, int CamUp, int CamForward, int TanHalf, int Top, int Horizon, int Bottom, int Exponent)
    {
        public static SkyLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "targetSize"), Raylib.GetShaderLocation(s, "camRight"), Raylib.GetShaderLocation(s, "camUp"),
            Raylib.GetShaderLocation(s, "camForward"), Raylib.GetShaderLocation(s, "tanHalf"), Raylib.GetShaderLocation(s, "skyTop"),
            Raylib.GetShaderLocation(s, "skyHorizon"), Raylib.GetShaderLocation(s, "skyBottom"), Raylib.GetShaderLocation(s, "skyExponent"));
    }
    private readonly Camera3D _placeholder = new() { Position = new Vector3(0, 0, -1), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };

    public WorldRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        _farSky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_sky) || !Raylib.IsShaderValid(_farSky)
            || _lit.Id == Rlgl.GetShaderIdDefault() || _sky.Id == Rlgl.GetShaderIdDefault() || _farSky.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shaders did not compile; the graphics driver needs OpenGL 3.3.");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _emission = Raylib.GetShaderLocation(_lit, "emission");
        _flat = Raylib.GetShaderLocation(_lit, "flatShaded");
        _vertexColor = Raylib.GetShaderLocation(_lit, "useVertexColor");
        _lightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambient");
        _eye = Raylib.GetShaderLocation(_lit, "eye");
        _fogMode = Raylib.GetShaderLocation(_lit, "fogMode");
        _fogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_lit, "fogParams");
        _skyLocations = SkyLocations.Of(_sky);
        _farSkyLocations = SkyLocations.Of(_farSky);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
    }

    public int CachedMeshCount => _meshes.Count;

    public void Draw(RenderList list, int width, int height)
    {
        if (list.Camera is not { } camera)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        Raylib.ClearBackground(Convert.ToRaylib(list.Background));
        if (list.Meshes.Count == 0)
        {
            if (list.Sky is { } alone) DrawSky(alone, camera, width, height);
            return;
        }

        // raylib sets up a 3D pass; its matrices are then replaced with the engine's
        Raylib.BeginMode3D(_placeholder);
        Rlgl.SetMatrixProjection(Convert.ToRaylib(camera.Projection));
        Rlgl.SetMatrixModelView(Convert.ToRaylib(camera.View));
        // fronts wind clockwise in the engine, so on screen they look like OpenGL's backs
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(list, camera);

        bool depthWrites = true;
        foreach (var draw in list.Meshes)
        {
            if (draw.IsTransparent && depthWrites)
            {
                Rlgl.DrawRenderBatchActive();
                // behind the see-through meshes, as it was behind everything
                if (list.Sky is { } behind) DrawFarSky(behind, camera, width, height);
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            Vector3 emission = Convert.Rgb(draw.Emission);
            Raylib.SetShaderValue(_lit, _emission, emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit, _flat, draw.FlatShaded ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_lit, _vertexColor, draw.VertexColors ? 1 : 0, ShaderUniformDataType.Int);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(draw.Color);
            Raylib.DrawMesh(_meshes.Get(draw.Mesh, draw.SubMesh), _material, Convert.ToRaylib(draw.World));
        }
        if (depthWrites && list.Sky is { } last) DrawFarSky(last, camera, width, height);
        if (!depthWrites) Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Called once per drawn frame, so meshes that stopped being drawn can be released.</summary>
    public void EndFrame() => _meshes.EndFrame();

    private void SetFrameUniforms(RenderList list, CameraView camera)
    {
        Raylib.SetShaderValue(_lit, _lightDir, list.Light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _lightColor, Convert.Rgb(list.Light.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambient, Convert.Rgb(list.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _eye, camera.Position, ShaderUniformDataType.Vec3);
        var fog = list.Fog;
        int mode = !fog.Enabled ? -1 : (int)fog.Mode;
        Raylib.SetShaderValue(_lit, _fogMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _fogColor, Convert.Rgb(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _fogParams, new Vector3(fog.Start, fog.End, fog.Density), ShaderUniformDataType.Vec3);
    }

    /// <summary>The sky over the whole target, before anything else (a world without meshes).</summary>
    private void DrawSky(SkyGradient sky, CameraView camera, int width, int height)
    {
        SetSky(_sky, _skyLocations, sky, camera, width, height);
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The sky on the far plane, inside the 3D pass after the solid meshes: the depth test keeps it to the pixels they left open.</summary>
    private void DrawFarSky(SkyGradient sky, CameraView camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        SetSky(_farSky, _farSkyLocations, sky, camera, width, height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_farSky);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetSky(Shader shader, in SkyLocations at, SkyGradient sky, CameraView camera, int width, int height)
    {
        float tanY = camera.TanHalfFieldOfView;
        Raylib.SetShaderValue(shader, at.TargetSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, at.CamRight, camera.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.CamUp, camera.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.CamForward, camera.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.TanHalf, new Vector2(tanY * camera.Aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, at.Top, Convert.Rgb(sky.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Horizon, Convert.Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Bottom, Convert.Rgb(sky.Bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Exponent, sky.Exponent, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // the material's shader is ours; unload it once, through the shader
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_farSky);
    }
}
