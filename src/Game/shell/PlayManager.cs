using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Every scene change goes through here: the loading panel comes up, input to the interface is cut
/// off, the scene loads in the background and the panel goes away once it is active. A request made
/// while a load runs is dropped, not queued.
/// </summary>
public sealed class PlayManager : Singleton<PlayManager>
{
    public const string LoadingResource = "Panel_Loading";
    public const string EventSystemName = "EventSystem";

    /// <summary>The panel stays up at least this long, so a fast load never just flickers.</summary>
    public const float MinimumPanelSeconds = 1.5f;

    /// <summary>The engine holds a loaded scene back until its progress reaches this.</summary>
    public const float ActivationProgress = 0.9f;

    public bool isLoadScene;
    public PanelLoading? loading;
    private CtrBase? _currentCtr;

    public CtrBase? CurrentCtr
    {
        get => _currentCtr;
        set => _currentCtr = value;
    }

    /// <summary>Switches pointer input to the interface on or off; nothing happens in a scene without an "EventSystem".</summary>
    public bool IsTouch
    {
        set => Runtime.Scenes.FindObjectIncludingInactive(EventSystemName)?.SetActive(value);
    }

    // a manager placed in a scene must outlive that scene, or the load it started would die with it
    protected override void OnCreate() => SceneObject.KeepAcrossLoads(SceneObject);

    public void LoadScene(string sceneName)
    {
        if (isLoadScene) return;
        isLoadScene = true;
        IsTouch = false;
        StartSequence(Load(sceneName));
    }

    private IEnumerable<Wait> Load(string sceneName)
    {
        var panel = Panel();
        if (panel is not null)
        {
            panel.SceneObject.SetActive(true);
            panel.Show();
        }
        yield return Wait.Seconds(MinimumPanelSeconds);

        var operation = Runtime.Scenes.Contains(sceneName) ? Runtime.Scenes.LoadSceneAsync(sceneName) : null;
        if (operation is null)
        {
            // staying on the current scene beats a loading panel that never goes away
            Runtime.Log.Error($"Scene '{sceneName}' could not be loaded: no scene of that name is registered. Staying on '{Runtime.Scenes.ActiveScene.Name}'.");
            Finish(panel);
            yield break;
        }
        operation.AllowSceneActivation = false;
        while (true)
        {
            if (operation.IsDone)
            {
                Finish(panel);
                yield break;
            }
            operation.AllowSceneActivation = operation.Progress >= ActivationProgress;
            yield return Wait.NextFrame;
        }
    }

    private void Finish(PanelLoading? panel)
    {
        if (IsAlive(panel)) panel!.Hide();
        isLoadScene = false;
        IsTouch = true;
    }

    /// <summary>The loading panel, made on first use; without one the scene still changes, only unannounced.</summary>
    private PanelLoading? Panel()
    {
        if (IsAlive(loading)) return loading;
        var template = Runtime.Resources.Load<Template>(LoadingResource);
        if (template is null)
        {
            Runtime.Log.Error($"The loading panel '{LoadingResource}' is not registered as a template; scenes load without it.");
            return null;
        }
        var made = template.Create(Transform);
        loading = made.GetComponent<PanelLoading>();
        if (loading is null)
        {
            Runtime.Log.Error($"The template '{LoadingResource}' has no {nameof(PanelLoading)} on its root; scenes load without it.");
            Destroy(made);
        }
        return loading;
    }
}
