using Tovlabrin.Game.RpgPack.Demo;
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
        runtime.Scenes.Register(ShellTitleScene.Name, _ => ShellTitleScene.Build(runtime));
        runtime.Scenes.Register(ShellHomeScene.Name, _ => ShellHomeScene.Build(runtime));
        Monetisation.MonetisationSetup.Install(runtime);
        OutdoorScenes.Register(runtime);
        // the RPG add-on's adventure and its main menu; the menu's Quit goes back to the game's title
        RpgDemoScene.Register(runtime);
        RpgDemoMenuScene.Register(runtime, TitleScene.Name);
        ApplyPlayerSettings(runtime);
        // the adventure's save key is checked now, not at the first save
        RpgPack.Persistence.vSaveSystem.CheckAtStart(runtime);
        if (runtime.Options.Developer) RegisterDeveloperScenes(runtime);
        // the missions count what the player does from the first scene on
        Economy.MissionTracker.Of(runtime);
        Assists.Apply(runtime);
        return TitleScene.Name;
    }

    /// <summary>The labs a developer tries pieces out in (--dev --scene NAME); players never reach them.</summary>
    public static readonly IReadOnlyList<string> DeveloperScenes = new[] { EconomyLabScene.SceneName, ShopLabScene.SceneName, SandboxScene.Name };

    private static void RegisterDeveloperScenes(Runtime runtime)
    {
        EconomyLabScene.Register(runtime);
        ShopLabScene.Register(runtime);
        // for looking at the renderer on its own
        runtime.Scenes.Register(SandboxScene.Name, _ => SandboxScene.Build(runtime));
    }

    /// <summary>
    /// The player's overall volume, applied from the first frame and whenever a
    /// settings panel moves them, and full screen when a panel changes it (the host starts in it).
    /// </summary>
    private static void ApplyPlayerSettings(Runtime runtime)
    {
        var settings = Platform.Storage.PlayerSettings.Of(runtime);
        var app = runtime.Application;
        settings.FullScreen.Changed.AddListener(on =>
        {
            if (app.FullScreen != on) app.SetResolution(app.ScreenWidth, app.ScreenHeight, on);
        });
        settings.MasterVolume.Apply(level => runtime.Service<AudioEngine>().ListenerVolume = level / Platform.Storage.PlayerSettings.MaxLevel);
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
