/*
 * Plays the adventure through PlayerSession to check that changed settings take effect. One test
 * rebinds the forward key by tapping through the menus, then opens two more sessions on the same
 * data directory, so they start from what the first one stored. The other sets values on
 * PlayerSettings directly and reads the results from the audio engine, the application and the UI
 * system. ToMainMenu has to run before WalkedWith, which begins at the main menu's play button.
 */
using Tovlabrin.Game.RpgPack.Demo;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>The adventure's settings as a player changes them: keys that walk the hero in this run and the next, levels, screen and scale applied.</summary>
public sealed class RpgDemoSettingsTests : IDisposable
{
    private readonly TestRuntime _test = new();

    public void Dispose() => _test.Dispose();

    private static void ToMainMenu(PlayerSession session)
    {
        session.Tap("ButtonAdventure", within: 30);
        session.Until(() => session.Scene == RpgDemoMenuScene.Name, 20, "the adventure's main menu");
    }

    private static float WalkedWith(PlayerSession session, Key key)
    {
        session.Tap("PlayButton");
        session.Tap("NewGameButton");
        // The scene's name alone is not enough to wait for, as the controller is dereferenced a
        // few lines down.
        session.Until(() => session.Scene == RpgDemoScene.Name && RpgPlayer.Controller is not null, 20, "the adventure opening");
        session.Frames(5);
        var start = RpgPlayer.Controller!.Transform.Position;
        session.Hold(key);
        session.Frames(60);
        session.Hold();
        return (RpgPlayer.Controller.Transform.Position - start).Length();
    }

    [Fact]
    public void A_forward_key_chosen_in_the_settings_walks_the_hero_now_and_after_a_restart()
    {
        using (var session = new PlayerSession(_test.DataDirectory, seed: 1))
        {
            ToMainMenu(session);
            session.Tap("SettingsButton");
            session.Tap("KeyBindingsTab");
            session.Tap("WalkForwardKey");
            session.Frame(i => i.Tap(Key.T));
            session.Frames(2);
            session.Tap("BackButton");
            Assert.True(WalkedWith(session, Key.T) > 1.5f, "T walks after the change");
        }
        // The first session is disposed before this one opens, so the new key can only come from
        // the data directory.
        using (var again = new PlayerSession(_test.DataDirectory, seed: 1))
        {
            ToMainMenu(again);
            Assert.True(WalkedWith(again, Key.T) > 1.5f, "T still walks after a restart");
        }
        using (var third = new PlayerSession(_test.DataDirectory, seed: 1))
        {
            ToMainMenu(third);
            Assert.True(WalkedWith(third, Key.W) < 0.1f, "W no longer walks");
        }
    }

    [Fact]
    public void The_master_level_full_screen_and_interface_size_are_applied_as_they_change()
    {
        using var session = new PlayerSession(_test.DataDirectory, seed: 1);
        var settings = Tovlabrin.Platform.Storage.PlayerSettings.Of(session.Runtime);
        // Volume and interface size are percentages: 40 has to reach the listener as 0.4 and 110
        // the UI system as 1.1. No frame is stepped before the assertions, so each change must
        // apply at once.
        settings.MasterVolume.Value = 40;
        settings.FullScreen.Value = true;
        settings.UiScale.Value = 110;
        Assert.Equal(0.4f, session.Runtime.Service<Tovlabrin.Platform.Audio.AudioEngine>().ListenerVolume, 4);
        Assert.True(session.Runtime.Application.FullScreen);
        Assert.Equal(1.1f, Tovlabrin.Platform.UI.UiSystem.Of(session.Runtime).Scale, 4);
    }
}
