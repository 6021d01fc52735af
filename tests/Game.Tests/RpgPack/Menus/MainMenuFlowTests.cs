/*
 * Plays whole rounds between the main menu and a small adventure: start a game, touch stones to
 * save, return to the menu, and load or quit from there. ToMenu and NewGame do the travelling, and
 * each waits until the scene it went to is running. The save world holds the runtime, the store
 * and the player that all steps share.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.Tests.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

/// <summary>The main menu over a small adventure with real saves: new games get the next numbers, a checkpoint from the lists loads its state.</summary>
public sealed class MainMenuFlowTests : IDisposable
{
    private readonly SaveWorld _world = new();
    private RpgDemoMenuScene.Parts _menu = null!;

    public MainMenuFlowTests()
    {
        _world.Runtime.Application.ReportScreenSize(1280, 800);
        // Each load of the menu scene builds it anew and replaces _menu, so parts taken from an
        // earlier visit must not be used after ToMenu.
        _world.Runtime.Scenes.Register(RpgDemoMenuScene.Name, _ => _menu = RpgDemoMenuScene.Build(_world.Runtime, "Elsewhere"));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>To the main menu as the pause menu goes there; the player, kept across loads, goes with the game.</summary>
    private void ToMenu()
    {
        // From the adventure the way back is through the save system; from any other scene the
        // menu is loaded directly, as at the start of a test.
        if (_world.Runtime.Scenes.ActiveScene.Name == SaveWorld.Scene) vSaveSystem.LoadMainMenu();
        else _world.Runtime.Scenes.LoadScene(RpgDemoMenuScene.Name);
        _world.Runtime.StepFrames(3);
        Assert.Equal(RpgDemoMenuScene.Name, _world.Runtime.Scenes.ActiveScene.Name);
    }

    private void NewGame()
    {
        ToMenu();
        _menu.Menu.LoadNewGame();
        // The scene can be active before its player exists, and the player field can still hold a
        // destroyed one from the game before, so both are checked. The wait is limited to 200
        // frames.
        _world.Runtime.StepUntil(() => _world.Runtime.Scenes.ActiveScene.Name == SaveWorld.Scene && _world.Player is not null && SceneObject.IsAlive(_world.Player), maxFrames: 200);
        _world.Runtime.StepFrames(5);
        // Needed by the next ToMenu: without this mark the player would outlive the game it
        // belongs to.
        _world.Player.AddComponent<vDestroyAtTitleScreen>();
    }

    [Fact]
    public void Each_new_game_is_numbered_at_its_first_checkpoint_and_listed_as_the_next_game()
    {
        NewGame();
        _world.Touch(_world.Stone1);
        NewGame();
        _world.Touch(_world.Stone1);
        // The store numbers games from 0, while the list labels below count from 1.
        Assert.Equal(new[] { 0, 1 }, _world.Store.Games());

        ToMenu();
        _menu.Menu.ShowLoadGamePage();
        _world.Runtime.StepFrames(2);
        Assert.Equal(new[] { "Game 1", "Game 2" }, _menu.Games.Entries.Select(MenuWorld.Label));
    }

    [Fact]
    public void A_checkpoint_chosen_in_the_list_loads_the_state_it_saved()
    {
        NewGame();
        _world.Touch(_world.Stone1);
        _world.Touch(_world.Stone2);
        // The damage comes after both saves, so neither checkpoint holds it, and full health after
        // loading shows that the state came from the file.
        _world.Health.ChangeHealth(-40);

        ToMenu();
        _menu.Menu.ShowLoadGamePage();
        _world.Runtime.StepFrames(2);
        MenuWorld.Button(_menu.Games.Entries[0]).OnClick.Invoke();
        _world.Runtime.StepFrames(2);
        Assert.Equal(2, _menu.Checkpoints.Entries.Count);
        // The first entry is checkpoint 0, saved at the first stone, although the player last
        // stood at the second.
        MenuWorld.Button(_menu.Checkpoints.Entries[0]).OnClick.Invoke();
        // The active scene alone is not enough, since the saved state may still be being applied;
        // the save system must also report that loading is over.
        _world.Runtime.StepUntil(() => _world.Runtime.Scenes.ActiveScene.Name == SaveWorld.Scene && !vSaveSystem.IsLoading && vSaveSystem.firstTimeLoadComplete, maxFrames: 300);
        _world.Runtime.StepFrames(3);

        Assert.Equal((0, 0), (_world.Loader.currentGameID, _world.Loader.currentCheckpoint));
        // back at the first stone, whole, and the load itself wrote no checkpoint
        Assert.True(Vector3.Distance(_world.Stone1.Transform.Position, _world.Player.Transform.Position) < 1.5f);
        Assert.Equal(_world.Health.MaxHealth, _world.Health.CurrentHealth);
        Assert.Equal(2, _world.Store.Checkpoints(0).Count);
    }

    [Fact]
    public void Quit_leaves_for_the_scene_the_game_named_and_the_pages_follow_the_animator()
    {
        ToMenu();
        Assert.Equal(Page.Main, _menu.Pages.Shown);
        _menu.Menu.ShowSettingsPage();
        _world.Runtime.StepFrames(2);
        Assert.Equal(Page.Settings, _menu.Pages.Shown);
        // Every other page has to be switched off, not just covered by the one shown.
        Assert.Equal(new[] { Page.Settings }, _menu.Pages.pages.Where(p => p.Value.ActiveSelf).Select(p => p.Key));

        _menu.Menu.QuitGame();
        _world.Runtime.StepFrames(2);
        Assert.Equal("Elsewhere", _world.Runtime.Scenes.ActiveScene.Name);
        // Quitting here only changes the scene; the application itself must not be asked to close.
        Assert.False(_world.Runtime.Application.QuitRequested);
    }
}
