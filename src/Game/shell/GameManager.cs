using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Shell;

/// <summary>Display settings: frame rate and window size, set once unless someone already chose.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public bool isSetFrameRate;
    public bool isSetScreenSize;

    public void SetTargetFrameRate(int framerate)
    {
        isSetFrameRate = true;
        Runtime.Application.TargetFrameRate = framerate;
    }

    public void SetScreenSize(int width, int height)
    {
        isSetScreenSize = true;
        Runtime.Application.SetResolution(width, height, fullScreen: false);
    }

    public void SetInItializedSystem()
    {
        if (!isSetFrameRate) SetTargetFrameRate(60);
        if (!isSetScreenSize) SetScreenSize(1920, 1200);
    }

    /// <summary>Plain rendering for the main camera: no multisampling, no high dynamic range.</summary>
    public void SetCamera()
    {
        if (Camera.MainOf(Runtime) is not { } camera) return;
        camera.AllowMsaa = false;
        camera.AllowHdr = false;
    }
}
