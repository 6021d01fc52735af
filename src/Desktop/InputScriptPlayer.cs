using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Desktop;

/// <summary>
/// Plays an input script into the runtime's input before each frame. Every input step takes its own
/// frame (a click presses in one frame and releases in the next) so the game sees each edge; waits
/// count real (unscaled) seconds; screenshots and scene checks take no time.
/// </summary>
public sealed class InputScriptPlayer
{
    private const double Tolerance = 1e-6;

    private readonly Runtime _runtime;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly List<string> _screenshots = new();
    private int _next;
    private double _blockedUntil = double.NegativeInfinity;
    private Key? _heldKey;
    private bool _stickHeld;
    private FocusStep? _focusing;
    private double _focusDeadline;
    private bool _releaseClick;

    public InputScriptPlayer(Runtime runtime, IReadOnlyList<ScriptStep> steps)
    {
        _runtime = runtime;
        _steps = steps;
    }

    /// <summary>True once every step has run and nothing is held.</summary>
    public bool IsFinished => _next >= _steps.Count && _waitingFor is null && !_releaseClick && _heldKey is null && !_stickHeld && _focusing is null && _runtime.Time.UnscaledTime + Tolerance >= _blockedUntil;

    /// <summary>Why the script stopped the run, or null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The line of the step running or next to run; past the last line once every step has run.</summary>
    public int CurrentLine => _waitingFor?.Line ?? (_next < _steps.Count ? _steps[_next].Line : _next > 0 ? _steps[_next - 1].Line + 1 : 1);

    /// <summary>Files the host should write a picture of this frame to; the host clears it.</summary>
    public List<string> ScreenshotRequests => _screenshots;

    /// <summary>Runs the steps due before this frame; call after the host's own input and before <see cref="Runtime.Step"/>.</summary>
    public void BeforeFrame()
    {
        if (Failure is not null) return;
        var input = _runtime.Input;
        if (_releaseClick)
        {
            input.SetButton(MouseButton.Left, false);
            _releaseClick = false;
            return;
        }
        double now = _runtime.Time.UnscaledTime;
        if (now + Tolerance < _blockedUntil) return;
        if (_heldKey is { } held)
        {
            input.SetKey(held, false);
            _heldKey = null;
            return;
        }
        if (_stickHeld)
        {
            input.SetSticks(Vector2.Zero, Vector2.Zero);
            _stickHeld = false;
            return;
        }
        if (_focusing is { } focusing)
        {
            Steer(focusing, now);
            return;
        }
        if (_waitingFor is { } pending)
        {
            if (!Satisfied(pending))
            {
                if (now > _waitDeadline)
                    Failure = $"Input script line {pending.Line}: {(pending.IsScene ? "scene" : "object")} '{pending.Name}' did not appear within {pending.TimeoutSeconds:0.#} s.";
                return;
            }
            _waitingFor = null;
        }
        while (_next < _steps.Count)
        {
            var step = _steps[_next++];
            switch (step)
            {
                case WaitForStep f:
                    if (Satisfied(f)) break;
                    _waitingFor = f;
                    _waitDeadline = now + f.TimeoutSeconds;
                    return;
                case WaitStep w:
                    _blockedUntil = now + w.Seconds;
                    if (now + Tolerance < _blockedUntil) return;
                    break;
                case ClickPointStep p:
                    Click(new Vector2(p.X * _runtime.Application.ScreenWidth / InputScript.ReferenceWidth, p.Y * _runtime.Application.ScreenHeight / InputScript.ReferenceHeight));
                    return;
                case ClickObjectStep o:
                    if (FindOnScreen(o) is not { } point) return;
                    Click(point);
                    return;
                case PointStep o:
                    if (FindOnScreen(new ClickObjectStep(o.Line, o.ObjectName)) is { } at) _runtime.Input.SetPointer(at);
                    return;
                case KeyStep k:
                    input.Tap(k.Key);
                    return;
                case HoldStep h:
                    input.SetKey(h.Key, true);
                    _heldKey = h.Key;
                    _blockedUntil = now + h.Seconds;
                    return;
                case StickStep st:
                    input.SetSticks(new Vector2(st.X, st.Y), Vector2.Zero);
                    _stickHeld = true;
                    _blockedUntil = now + st.Seconds;
                    return;
                case FocusStep f:
                    _focusing = f;
                    _focusDeadline = now + f.TimeoutSeconds;
                    Steer(f, now);
                    return;
                case TypeStep t:
                    input.Type(t.Text);
                    return;
                case ScreenshotStep s:
                    // the picture is of this frame: the next step's input waits for the next one,
                    // so a shot never shows what a following click or key did
                    _screenshots.Add(s.File);
                    return;
                case ExpectSceneStep e:
                    string active = _runtime.Scenes.ActiveScene.Name;
                    if (active != e.Scene)
                    {
                        Failure = $"Input script line {e.Line}: expected scene '{e.Scene}' but '{active}' is active.";
                        return;
                    }
                    break;
                case ExpectTextStep t:
                    string? shown = _runtime.Scenes.FindObject(t.ObjectName)?.GetComponent<Text>()?.Content;
                    if (shown != t.Text)
                    {
                        Failure = shown is null
                            ? $"Input script line {t.Line}: there is no active text named '{t.ObjectName}'."
                            : $"Input script line {t.Line}: '{t.ObjectName}' reads '{shown}', not '{t.Text}'.";
                        return;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// One D-pad press towards the element, or none once the focus is on it. It waits for the element
    /// to be reachable (a popup still opening), then presses the way a player looking at the screen would.
    /// </summary>
    private void Steer(FocusStep step, double now)
    {
        var steering = FocusNavigation.Steer(UiSystem.Of(_runtime), step.ObjectName);
        if (steering.Arrived)
        {
            _focusing = null;
            return;
        }
        if (now > _focusDeadline)
        {
            Failure = $"Input script line {step.Line}: the D-pad could not bring the focus to '{step.ObjectName}' within {step.TimeoutSeconds:0.#} s"
                      + (steering.Reachable ? $" (the focus is on '{steering.Focused?.Name ?? "nothing"}')." : " (it is not on screen, or something covers it).");
            _focusing = null;
            return;
        }
        if (steering.Reachable) _runtime.Input.Tap(steering.Press);
    }

    private WaitForStep? _waitingFor;
    private double _waitDeadline;

    private bool Satisfied(WaitForStep step) =>
        step.IsScene
            ? _runtime.Scenes.ActiveScene.Name == step.Name
            : UiSystem.Of(_runtime).FindClickPoint(step.Name) is not null || _runtime.Scenes.FindObject(step.Name) is { } o && o.GetComponent<RectTransform>() is null;

    private void Click(Vector2 point)
    {
        _runtime.Input.SetPointer(point);
        _runtime.Input.SetButton(MouseButton.Left, true);
        _releaseClick = true;
    }

    private Vector2? FindOnScreen(ClickObjectStep step)
    {
        // interface elements first: the toolkit knows what is visible and on top
        if (UiSystem.Of(_runtime).FindClickPoint(step.ObjectName) is { } onInterface) return onInterface;
        var target = _runtime.Scenes.FindObject(step.ObjectName);
        if (target is null)
        {
            Failure = $"Input script line {step.Line}: there is no active object named '{step.ObjectName}' to click.";
            return null;
        }
        var camera = Camera.MainOf(_runtime);
        var p = camera?.WorldToScreenPoint(target.Transform.Position);
        if (p is not { } screen || screen.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X >= _runtime.Application.ScreenWidth || screen.Y >= _runtime.Application.ScreenHeight)
        {
            Failure = $"Input script line {step.Line}: '{step.ObjectName}' is not on screen, so it cannot be clicked.";
            return null;
        }
        return new Vector2(screen.X, screen.Y);
    }
}
