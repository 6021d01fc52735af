using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>Sound settings: a slider each for effects and music, with a muted icon whenever a slider is at 0.</summary>
public sealed class PanelSettings : PanelBase
{
    public SliderBar? sliderBarSoundFx;
    public SliderBar? sliderBarMusic;

    /// <summary>[0] the muted icon, [1] the sound-on icon.</summary>
    public List<SceneObject> imageSoundFx = new();
    public List<SceneObject> imageMusic = new();

    protected override void OnFrame()
    {
        base.OnFrame();
        ShowIcons(sliderBarSoundFx, imageSoundFx);
        ShowIcons(sliderBarMusic, imageMusic);
    }

    private static void ShowIcons(SliderBar? slider, List<SceneObject> icons)
    {
        if (slider is null || icons.Count < 2) return;
        bool on = slider.GetValue() > 0;
        icons[0].SetActive(!on);
        icons[1].SetActive(on);
    }
}
