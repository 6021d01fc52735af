using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// The panel over a scene change: a bar with "Loading... 42%" that fills over two seconds whatever the
/// real progress, and a tip every few seconds. It lives under the scene loader, so it outlasts scenes.
/// </summary>
public sealed class PanelLoading : Behaviour
{
    public const string CaptionFormat = "Loading... {0}%";
    private const float FadeSeconds = 0.25f;
    private const float FillSeconds = 2f;

    public Slider slider = null!;
    public Text textSlider = null!;
    public CanvasGroup canvasGroup = null!;
    public Text TipContentText = null!;
    public GameTipsMessageDatabase? gameTipsMessageDatabase;

    protected override void OnCreate()
    {
        Transform.SetParent(PlayManager.Instance.Transform, worldPositionStays: false);
        slider.MaxValue = 100;
    }

    // hiding the panel ends its timers, so the tips start again each time it comes back
    protected override void OnEnable()
    {
        CancelInvoke(nameof(RandomTip));
        InvokeRepeating(nameof(RandomTip), 0.3f, 3f);
    }

    public void Show()
    {
        SetSlider(0);
        // a hide still fading out would otherwise switch the panel off in the middle of this load
        canvasGroup.StopTweens();
        canvasGroup.FadeTo(1, FadeSeconds, Ease.OutCubic);
        slider.StopTweens();
        slider.ValueTo(100, FillSeconds, Ease.InOutSine);
    }

    public void SetSlider(int value)
    {
        textSlider.Content = string.Format(CaptionFormat, value);
        slider.Value = value;
    }

    protected override void OnFrame() => SetSlider((int)slider.Value);

    public void Hide()
    {
        SetSlider(0);
        canvasGroup.StopTweens();
        canvasGroup.FadeTo(0, FadeSeconds, Ease.OutCubic).OnComplete(() => SceneObject.SetActive(false));
    }

    public void RandomTip()
    {
        if (gameTipsMessageDatabase is null) return;
        RandomTips.Show(Runtime, gameTipsMessageDatabase, TipContentText);
    }
}
