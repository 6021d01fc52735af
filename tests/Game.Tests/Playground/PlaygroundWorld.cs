/*
 * Gives the playground tests a running game scene to act on. The constructor starts a runtime,
 * registers the scenes that a load can lead to, then loads the lobby and steps once, so the
 * properties are filled when it returns. Economy, Opener and Manager are set by the lobby's build
 * callback, so loading that scene again would replace them. Tests change Coins or call Manager and
 * then step Runtime themselves to let popups and loads run.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;

namespace Tovlabrin.Game.Tests.Playground;

/// <summary>
/// A scene with the game's economy (the shipped balances, items and prices, the handler that pays),
/// the entry popup's opener and the coin game's manager with the result popup; the timed games'
/// scenes are empty stand-ins, so a load can be seen to happen.
/// </summary>
internal sealed class PlaygroundWorld : IDisposable
{
    public const string SceneName = "Lobby";

    private readonly TestRuntime _test;

    public PlaygroundWorld(int seed = 1)
    {
        _test = new TestRuntime(seed);
        foreach (var name in new[] { Data.scene_play_ground, Data.scene_farm, Data.scene_battle, Data.scene_home })
            Runtime.Scenes.Register(name, _ => new SceneObject("Arrived"));
        Runtime.Scenes.Register(SceneName, _ =>
        {
            Economy = HomeSceneUi.Economy(Runtime);
            Opener = GamesUi.Opener("EnterPlaygroundPopupOpener", TimedGamePopups.EnterPopup(PlaygroundDatabase.Of(Runtime)));
            Manager = Tovlabrin.Game.Scenes.SceneKit.Configure<PlaygroundUiManager>(new SceneObject("PlaygroundUiManager"), m =>
            {
                // Shares the handler's coin reference, so Economy has to be built before this
                // callback runs.
                m.CoinReference = Economy.Handler.CoinReference;
                m.PlayResultTemplate = TimedGamePopups.ResultPopup();
                m.collectItemRenderer = Renderer;
            });
        });
        Runtime.Scenes.LoadScene(SceneName);
        Runtime.Step();
    }

    public Runtime Runtime => _test.Runtime;
    public HomeEconomy Economy { get; private set; } = null!;
    public PopupOpener Opener { get; private set; } = null!;
    public PlaygroundUiManager Manager { get; private set; } = null!;
    public Tovlabrin.Game.Tests.Economy.RecordingRenderer Renderer { get; } = new();
    public PlaygroundDatabase Games => PlaygroundDatabase.Of(Runtime);

    public int Coins
    {
        get => Economy.Coins.Value;
        set => Economy.Coins.Value = value;
    }

    public EnterPlaygroundPopup OpenEntry(Action<EnterPlaygroundPopup> prepare)
    {
        var popup = (EnterPlaygroundPopup)Opener.OpenPopup(p => prepare((EnterPlaygroundPopup)p))!;
        // Lets 0.3 seconds of opening pass, so the caller gets a popup that it can press.
        Runtime.StepSeconds(0.3f);
        return popup;
    }

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// Instance is read only after HasInstance has said yes; without a PlayManager the answer is
    /// simply false.
    /// </summary>
    public bool LoadRequested => PlayManager.HasInstance && PlayManager.Instance.isLoadScene;

    public T? Find<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>();

    public void Dispose() => _test.Dispose();
}
