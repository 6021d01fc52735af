namespace Tovlabrin.Platform.Rendering;

/// <summary>
/// Everything a host draws for one frame: the 3D world first, then the interface commands in order.
/// The engine refills it every frame; hosts only read it.
/// </summary>
public sealed class RenderList
{
    /// <summary>Interface commands in drawing order (lowest sorting order first).</summary>
    public List<UiDrawCommand> Ui { get; } = new(512);

    public void Clear()
    {
        Ui.Clear();
    }
}
