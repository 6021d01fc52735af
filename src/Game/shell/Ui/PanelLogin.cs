/*
 * Pops the sign-in buttons into view and passes control back to the title that opened the panel.
 * Hide shrinks the buttons to zero, Show grows them from there in turn, and a tap runs SignIn,
 * which hides the panel and calls Login on the stored title.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>
/// The sign-in choices. Nothing is contacted: every button starts the same local game, so the
/// choice only decides which button the player tapped.
/// </summary>
public sealed class PanelLogin : Behaviour
{
    private const float PopSeconds = 0.2f;
    private const float StepSeconds = 0.2f;
    private const float GuestDelaySeconds = 0.5f;

    public List<Transform> buttons = new();
    public Transform buttonGuest = null!;
    public CtrTitle? ctrTitle;

    public void Show(CtrTitle ctr)
    {
        // Kept for SignIn, which without a title only hides the panel.
        ctrTitle = ctr;
        SceneObject.SetActive(true);
        for (int i = 0; i < buttons.Count; i++) Pop(buttons[i], i * StepSeconds);
        // A fixed delay, whatever the list's length: three buttons start at 0, 0.2 and 0.4
        // seconds, the guest button at 0.5.
        Pop(buttonGuest, GuestDelaySeconds);
    }

    private static void Pop(Transform button, float delay)
    {
        button.StopTweens();
        button.ScaleTo(1, PopSeconds, Ease.OutBack).SetDelay(delay);
    }

    public void Hide()
    {
        foreach (var button in buttons.Append(buttonGuest))
        {
            // A pop still running or delayed would otherwise scale the button up again.
            button.StopTweens();
            button.LocalScale = System.Numerics.Vector3.Zero;
        }
        SceneObject.SetActive(false);
    }

    public void Click_LoginGameCenter() => SignIn();
    public void CLick_LoginFacebook() => SignIn();
    public void Click_LoginGoogle() => SignIn();
    public void Click_LoginGuest() => SignIn();

    private void SignIn()
    {
        Hide();
        ctrTitle?.Login();
    }
}
