using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// Esc stops the adventure's time and shows a small panel (Resume, Back to the title); Esc again or
/// Resume goes on. While paused the hero and the camera ignore their keys.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public const string PanelName = "PausePanel";
    public const int SortingOrder = 190;

    public SceneObject? Panel { get; set; }

    /// <summary>What "Back to the title" does; set by the scene (the game's own scene loader).</summary>
    public Action? BackToTitle { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Builds the panel (hidden) and its behaviour.</summary>
    public static PausePanel Create(Action backToTitle)
    {
        var canvas = Widgets.Canvas(PanelName, SortingOrder);
        var dim = Widgets.Panel(canvas.Transform, "Dim", Vector2.Zero);
        dim.Color = new Color(0.1f, 0.08f, 0.14f, 0.55f);
        dim.CornerRadius = 0;
        dim.Shadow = false;
        dim.RectTransform.StretchToParent();
        var card = Widgets.Panel(canvas.Transform, "PauseCard", new Vector2(440, 340));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 340));
        var title = Widgets.Label(card.Transform, "Title", "Paused", new Vector2(380, 56), 40);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(380, 56));
        var line = Widgets.Label(card.Transform, "Line", "The village waits for you.", new Vector2(380, 32), 22);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(380, 32));
        var resume = Widgets.Button(card.Transform, "ResumeButton", "Resume", new Vector2(280, Widgets.ButtonHeight));
        resume.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(280, Widgets.ButtonHeight));
        var leave = Widgets.Button(card.Transform, "TitleButton", "Back to the title", new Vector2(280, Widgets.ButtonHeight));
        leave.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(280, Widgets.ButtonHeight));
        leave.GetComponent<Image>()!.Color = Color.FromHex("F29E4C");
        canvas.SceneObject.SetActive(false);

        var pause = new SceneObject("Pause").AddComponent<PausePanel>();
        pause.Panel = canvas.SceneObject;
        pause.BackToTitle = backToTitle;
        resume.OnClick.AddListener(pause.Resume);
        leave.OnClick.AddListener(pause.Leave);
        return pause;
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.Escape)) Toggle();
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Runtime.Time.TimeScale = 0;
        Lock(true);
        Panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Runtime.Time.TimeScale = 1;
        Lock(false);
        Panel?.SetActive(false);
    }

    /// <summary>Leaves for the title; time runs again first, since scene loads wait on it.</summary>
    public void Leave()
    {
        Resume();
        BackToTitle?.Invoke();
    }

    // a pause that is left some other way (a scene load) must not leave the game frozen
    protected override void OnDestroy()
    {
        if (IsPaused) Runtime.Time.TimeScale = 1;
    }

    private static void Lock(bool locked)
    {
        if (ThirdPersonController.Instance?.GetComponent<PlayerInput>() is not { } input) return;
        input.LockInput = locked;
        input.LockCameraInput = locked;
    }
}
