using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// Plays the main menu's page transitions from the camera animator's "Navigation": the page of the
/// current value shows (with a short fade), the others hide, and the camera turns a little towards
/// the page's side of the view.
/// </summary>
public sealed class vMenuPageSwitcher : Behaviour
{
    public const float FadeSeconds = 0.2f;

    public Animator? animator;

    /// <summary>The page objects by <see cref="Page"/> value; a missing one leaves the menu where it was.</summary>
    public readonly Dictionary<Page, SceneObject> pages = new();

    /// <summary>The camera's turn (degrees about the vertical) per page.</summary>
    public readonly Dictionary<Page, float> cameraYaw = new();

    public float turnSpeed = 4f;

    private Page? _shown;
    private System.Numerics.Vector3? _baseEuler;
    private float _turn;

    public Page? Shown => _shown;

    protected override void OnFrame()
    {
        if (animator is null || !animator.HasParameter(vMainMenu.NavigationParameter)) return;
        var page = (Page)animator.GetInteger(vMainMenu.NavigationParameter);
        if (page != _shown && pages.ContainsKey(page)) Show(page);
        Turn();
    }

    private void Show(Page page)
    {
        foreach (var (key, o) in pages)
            if (key != page && SceneObject.IsAlive(o)) o.SetActive(false);
        var shown = pages[page];
        shown.SetActive(true);
        var group = shown.GetComponent<CanvasGroup>() ?? shown.AddComponent<CanvasGroup>();
        group.StopTweens();
        group.Alpha = 0;
        group.FadeTo(1, FadeSeconds).SetUnscaled();
        _shown = page;
    }

    // eased on unscaled time so the menu moves the same whatever the game's time scale was left at
    private void Turn()
    {
        if (!Component.IsAlive(animator) || _shown is not { } page) return;
        var camera = animator!.Transform;
        var euler = _baseEuler ??= Rotations.ToEuler(camera.Rotation);
        float target = cameraYaw.GetValueOrDefault(page);
        if (MathF.Abs(target - _turn) < 0.01f) return;
        _turn += (target - _turn) * (1 - MathF.Exp(-turnSpeed * Runtime.Time.UnscaledDeltaTime));
        camera.Rotation = Rotations.FromEuler(euler.X, euler.Y + _turn, euler.Z);
    }
}
