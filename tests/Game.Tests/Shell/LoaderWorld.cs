/*
 * Gives the loader tests a small runtime with scenes "A" and "B", starts it in "A" and records
 * each scene activated after that. Its properties read the loader's visible effects: input on or
 * off, the caption and the order of loads.
 */
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Shell;

/// <summary>Two bare scenes with an input dispatcher each, and the real loading panel.</summary>
internal sealed class LoaderWorld : IDisposable
{
    private readonly TestRuntime _test = new();

    public LoaderWorld(bool withPanel = true)
    {
        foreach (var name in new[] { "A", "B" })
            Runtime.Scenes.Register(name, _ => Widgets.EventSystem());
        // Leaving the panel out lets a test see how the manager copes when the resource is
        // missing.
        if (withPanel) Runtime.Resources.Register(PlayManager.LoadingResource, LoadingPanel.Template(() => null));
        Runtime.Scenes.LoadScene("A");
        Loads = new List<string>();
        // Subscribed only after "A" is loaded, so Loads starts empty and holds just what a test
        // causes.
        Runtime.Scenes.SceneLoaded += s => Loads.Add(s.Name);
    }

    public Runtime Runtime => _test.Runtime;

    /// <summary>Scenes activated since the world was made, in order.</summary>
    public List<string> Loads { get; }

    public PlayManager Manager => PlayManager.Instance;

    /// <summary>
    /// The search includes inactive objects because input is cut by deactivating the dispatcher,
    /// and that state must be readable too.
    /// </summary>
    public bool InputOn => Runtime.Scenes.FindObjectIncludingInactive(PlayManager.EventSystemName)!.ActiveSelf;

    public string Caption => Manager.loading!.textSlider.Content;

    public void Dispose() => _test.Dispose();
}
