/*
 * Shows download progress on a slider and caption that fade together through one canvas group.
 * InIt has to run first, because it finds the slider and the group and stores the maximum that
 * SetBar prints. Show, SetBar and Hide then work on those parts.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>The title's download bar: a slider with a "Downloading... 12MB/64MB" caption that fades in and out.</summary>
public sealed class DownloadingBar : Behaviour
{
    public const string CaptionFormat = "<color=#00FFFF>Downloading...</color>{0}MB/{1}MB";
    private const float FadeSeconds = 0.2f;

    public Slider sliderDownload = null!;
    public CanvasGroup canvasGroup = null!;
    public Text textDownlod = null!;
    public int maxSize;

    public void InIt(int maxSize)
    {
        this.maxSize = maxSize;
        // A missing component throws here, naming the object, instead of failing later in Show or
        // SetBar.
        sliderDownload = GetComponent<Slider>() ?? throw Missing(nameof(Slider));
        canvasGroup = GetComponent<CanvasGroup>() ?? throw Missing(nameof(CanvasGroup));
        sliderDownload.MaxValue = maxSize;
        canvasGroup.Alpha = 0;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        // Ends a Hide still fading, whose completion would otherwise deactivate the bar just
        // shown.
        canvasGroup.StopTweens();
        canvasGroup.FadeTo(1, FadeSeconds, Ease.OutCubic);
    }

    public void SetBar(int value)
    {
        textDownlod.Content = string.Format(CaptionFormat, Utility.ChangeMoneyString(value), Utility.ChangeMoneyString(maxSize));
        sliderDownload.Value = value;
    }

    public void Hide()
    {
        canvasGroup.StopTweens();
        // Deactivation waits for the fade to finish, or the fade would not be seen.
        canvasGroup.FadeTo(0, FadeSeconds, Ease.OutCubic).OnComplete(() => SceneObject.SetActive(false));
    }

    private InvalidOperationException Missing(string what) =>
        new($"The download bar '{Name}' needs a {what} on its own scene object.");
}
