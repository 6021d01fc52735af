namespace Tovlabrin.Game.Shell.Ui;

/// <summary>The interface shell's loading dots: started by hand, and gone for good once hidden.</summary>
public sealed class Loading : DotWave
{
    public void Hide()
    {
        StopWave();
        Destroy(SceneObject);
    }
}
