using System.Numerics;
using Raylib_cs;
using Tovlabrin.Platform.Rendering;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Draws the world part of a render list into the current target (the window or a render texture):
/// the sky gradient, then every mesh lit by the sun and ambient light and faded into the fog.
/// The engine's matrices go to the card as they are; its clip space already has x to the right.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // raylib's names for glCullFace(GL_FRONT / GL_BACK)
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader _lit;
    private readonly Shader _sky;
    private readonly Material _material;
    private readonly MeshCache _meshes = new();
    private readonly int _emission, _flat, _vertexColor, _lightDir, _lightColor, _ambient, _eye, _fogMode, _fogColor, _fogParams;
    private readonly int _targetSize, _camRight, _camUp, _camForward, _tanHalf, _skyTop, _skyHorizon, _skyBottom, _skyExponent;
    private readonly Camera3D _placeholder = new() { Position = new Vector3(0, 0, -1), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };

    public WorldRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_sky) || _lit.Id == Rlgl.GetShaderIdDefault() || _sky.Id == Rlgl.GetShaderIdDefault())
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
        _targetSize = Raylib.GetShaderLocation(_sky, "targetSize");
        _camRight = Raylib.GetShaderLocation(_sky, "camRight");
        _camUp = Raylib.GetShaderLocation(_sky, "camUp");
        _camForward = Raylib.GetShaderLocation(_sky, "camForward");
        _tanHalf = Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(_sky, "skyBottom");
        _skyExponent = Raylib.GetShaderLocation(_sky, "skyExponent");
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
        if (list.Sky is { } sky) DrawSky(sky, camera, width, height);
        if (list.Meshes.Count == 0) return;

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

    private void DrawSky(SkyGradient sky, CameraView camera, int width, int height)
    {
        float tanY = camera.TanHalfFieldOfView;
        Raylib.SetShaderValue(_sky, _targetSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _camRight, camera.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _camUp, camera.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _camForward, camera.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _tanHalf, new Vector2(tanY * camera.Aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyTop, Convert.Rgb(sky.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, Convert.Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyBottom, Convert.Rgb(sky.Bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyExponent, sky.Exponent, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // the material's shader is ours; unload it once, through the shader
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
    }
}
