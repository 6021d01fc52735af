using System.Numerics;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// The title's opening: the logo fades in, the background settles, a download bar counts up to its
/// size, the loading dots turn for a moment, the logo moves up and the start button begins to pulse.
/// A tap blinks the button and then leaves the title. What happens around that differs per title.
/// </summary>
public abstract class TitleDriver : Behaviour
{
    public const int DownloadSize = 64;
    public const float BlinkSeconds = 0.2f;
    public const int BlinkLoops = 6;

    public DownloadingBar downloadingBar = null!;
    public CanvasGroup title = null!;
    public Transform backGround = null!;
    public PanelLogin panelLogin = null!;
    public SceneObject loading = null!;
    public CanvasGroup buttonStart = null!;

    protected override void OnCreate()
    {
        panelLogin.Hide();
        title.Alpha = 0;
        backGround.LocalScale = new Vector3(1.05f);
        buttonStart.Alpha = 0;
    }

    protected override void OnSceneStart() => StartSequence(Opening());

    private IEnumerable<Wait> Opening()
    {
        BeginOpening();
        yield return Wait.Seconds(1);

        title.FadeTo(1, 0.5f, Ease.OutCubic);
        yield return Wait.Seconds(0.3f);

        backGround.StopTweens();
        backGround.ScaleTo(1, 1.5f, Ease.Linear);
        yield return Wait.Seconds(0.5f);

        yield return Wait.For(StartDownloadData());
        AfterDownload();
    }

    /// <summary>Runs at the very start of the opening, before its first wait.</summary>
    protected virtual void BeginOpening() { }

    /// <summary>What follows the download bar.</summary>
    protected abstract void AfterDownload();

    /// <summary>The scene the start button leads to, asked once its blink is over.</summary>
    protected abstract string NextScene();

    public IEnumerable<Wait> StartDownloadData()
    {
        int max = DownloadSize;
        int counter = 0;
        downloadingBar.InIt(max);
        downloadingBar.Show();
        while (counter <= max)
        {
            downloadingBar.SetBar(counter);
            counter++;
            yield return Wait.Seconds(0.01f);
        }
        yield return Wait.Seconds(1);
        downloadingBar.Hide();
    }

    public void Login() => StartSequence(LoginCo());

    public IEnumerable<Wait> LoginCo()
    {
        loading.SetActive(true);
        yield return Wait.Seconds(1.5f);

        loading.SetActive(false);
        title.Transform.MoveLocalYTo(43, 0.5f, Ease.OutCubic).SetRelative();
        title.Transform.ScaleTo(0.791f, 0.5f, Ease.OutCubic);
        yield return Wait.Seconds(0.5f);

        buttonStart.SceneObject.SetActive(true);
        buttonStart.FadeTo(1, 1.2f, Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void Click_Start()
    {
        // a second tap restarts the blink; only the last one to finish leaves the title
        buttonStart.StopTweens();
        buttonStart.Alpha = 0;
        buttonStart.FadeTo(1, BlinkSeconds, Ease.Linear)
            .SetLoops(BlinkLoops, LoopType.Yoyo)
            .OnComplete(() => PlayManager.Instance.LoadScene(NextScene()));
    }
}
