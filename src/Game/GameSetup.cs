using Tovlabrin.Platform.Content;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using GameData = Tovlabrin.Game.Shell.Data;

namespace Tovlabrin.Game;

/// <summary>Registers the game's scenes and resources with a runtime; the host then loads the first scene.</summary>
public static class GameSetup
{
    /// <summary>The tips shown on the title and the loading panel.</summary>
    public const string TipsResource = "GameTipsMessageDatabase";

    /// <summary>Registers everything and returns the name of the scene to start in.</summary>
    public static string Install(Runtime runtime)
    {
        GeneratedSounds.Register(runtime.Resources);
        runtime.Resources.Register(TipsResource, () => LoadTips(runtime));
        runtime.Resources.Register(PlayManager.LoadingResource,
            LoadingPanel.Template(() => runtime.Resources.Load<GameTipsMessageDatabase>(TipsResource)));

        runtime.Scenes.Register(TitleScene.Name, _ => TitleScene.Build(runtime));
        StartScene.Register(runtime);
        HomeScene.Register(runtime);
        EconomyLabScene.Register(runtime);
        runtime.Scenes.Register(ShellTitleScene.Name, _ => ShellTitleScene.Build(runtime));
        runtime.Scenes.Register(ShellHomeScene.Name, _ => ShellHomeScene.Build(runtime));
        // for looking at the renderer on its own: --scene Sandbox
        runtime.Scenes.Register(SandboxScene.Name, _ => SandboxScene.Build(runtime));
        EconomyLabScene.Register(runtime);
        Monetisation.MonetisationSetup.Install(runtime);
        ShopLabScene.Register(runtime);
        OutdoorScenes.Register(runtime);
        // the RPG add-on's adventure; leaving it goes back to the game's title
        RpgDemoScene.Register(runtime, () => PlayManager.Instance.LoadScene(TitleScene.Name));
        // the adventure's save key is checked now, not at the first save
        RpgPack.Persistence.vSaveSystem.CheckAtStart(runtime);
        return TitleScene.Name;
    }

    // a broken tips file costs the player the tips, not the game; the error says what to fix
    private static GameTipsMessageDatabase LoadTips(Runtime runtime)
    {
        try
        {
            return GameTipsContentLoader.LoadDefault();
        }
        catch (ContentException e)
        {
            runtime.Log.Error("The tips could not be loaded, so none are shown:" + Environment.NewLine + e.Message);
            return new GameTipsMessageDatabase { Name = "GameTipsMessageDatabase" };
        }
    }
}
