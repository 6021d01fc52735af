/*
 * Installs the game's own setup on a TestRuntime and gives tests the means to load scenes, look up
 * objects by name, step frames and tap elements. Input goes through the runtime's input state, so
 * a tap takes the same way as a real pointer.
 */
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>The game as the desktop host installs it, driven by frames and pointer taps.</summary>
internal sealed class GameWorld : IDisposable
{
    private readonly TestRuntime _test = new();

    public GameWorld() => FirstScene = GameSetup.Install(Runtime);

    public Runtime Runtime => _test.Runtime;
    public string FirstScene { get; }
    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    public void Load(string scene) => Runtime.Scenes.LoadScene(scene);

    /// <summary>
    /// Inactive objects are found too. A missing object and a missing component raise the same
    /// exception, so a test stops at the lookup and not at a later null.
    /// </summary>
    public T Find<T>(string name) where T : class =>
        Runtime.Scenes.FindObjectIncludingInactive(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on an object named '{name}'.");

    public SceneObject Object(string name) =>
        Runtime.Scenes.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    /// <summary>
    /// Unlike Find, this looks the object up without the inactive ones, and it is given 1200 frames
    /// at most.
    /// </summary>
    public void StepUntilActive(string name) => Runtime.StepUntil(() => Runtime.Scenes.FindObject(name) is not null, maxFrames: 1200);

    /// <summary>Presses and releases the pointer on the middle of the named element: two frames.</summary>
    public void Tap(string name)
    {
        var point = Find<RectTransform>(name).WindowCenter;
        var input = Runtime.Input;
        input.BeginFrame();
        input.SetPointer(point);
        input.SetButton(MouseButton.Left, true);
        Runtime.Step();
        input.BeginFrame();
        input.SetButton(MouseButton.Left, false);
        Runtime.Step();
        input.BeginFrame();
    }

    /// <summary>
    /// HasInstance is asked first, so Instance is not touched when there is no manager.
    /// </summary>
    public bool LoadRequested => PlayManager.HasInstance && PlayManager.Instance.isLoadScene;

    public void Dispose() => _test.Dispose();
}
