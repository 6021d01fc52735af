/*
 * Checks that two shrines used in one session give nothing more in the next. The first session
 * prays at both, saves, and hands on the game id and checkpoint number; the second gives these to
 * its level loader, loads, and prays again. The save itself crosses over through the data
 * directory both sessions share. Experience and maximum health are the measure, and must read the
 * same before saving, after loading and after the repeated prayers.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Input;

namespace Tovlabrin.Game.Tests.Scenes;

/// <summary>A once-only shrine prayed at before a checkpoint has nothing left after the checkpoint is loaded in a new run.</summary>
public sealed class RpgDemoShrineSaveTests : IDisposable
{
    private readonly TestRuntime _test = new();

    public void Dispose() => _test.Dispose();

    private static void EnterNewGame(PlayerSession session)
    {
        session.Tap("ButtonAdventure", within: 30);
        session.Until(() => session.Scene == RpgDemoMenuScene.Name, 20, "the adventure's main menu");
        session.Tap("PlayButton");
        session.Tap("NewGameButton");
        session.Until(() => session.Scene == RpgDemoScene.Name && RpgPlayer.Controller is not null, 20, "the adventure opening");
        session.Frames(5);
    }

    /// <summary>
    /// Places the hero two units in front of the shrine and slightly above its origin. The frames
    /// before the key press let the game take in his new position, since E acts on what he stands
    /// beside.
    /// </summary>
    private static void PrayAt(PlayerSession session, string place)
    {
        var at = session.Runtime.Scenes.FindObject(place)!.Transform;
        RpgPlayer.Controller!.Teleport(at.Position + at.Forward * 2f + new Vector3(0, 0.2f, 0), Quaternion.Identity);
        session.Frames(10);
        session.Frame(i => i.Tap(Key.E));
        session.Frames(3);
    }

    [Fact]
    public void The_old_and_the_strength_shrine_stay_spent_after_a_checkpoint_is_loaded_in_a_new_run()
    {
        int game, checkpoint;
        using (var first = new PlayerSession(_test.DataDirectory, seed: 1))
        {
            EnterNewGame(first);
            PrayAt(first, "OldShrine");
            PrayAt(first, "StrengthShrine");
            Assert.Equal(RpgDemoShrines.OldShrineExperience, RpgPlayer.Level!.CurrentExperience);
            Assert.Equal(110, RpgPlayer.Health!.MaxHealth);
            vPersistenceManager.Instance!.Save();
            first.Frames(3);
            // The writing has to be finished while this session lives, because the next one reads
            // the save.
            vSaveSystem.Of(first.Runtime).FinishWriting();
            var loader = vQuestSystemLevelLoader.instance!;
            (game, checkpoint) = (loader.currentGameID, loader.currentCheckpoint);
        }
        using var again = new PlayerSession(_test.DataDirectory, seed: 1);
        again.Tap("ButtonAdventure", within: 30);
        again.Until(() => again.Scene == RpgDemoMenuScene.Name, 20, "the adventure's main menu");
        var next = vQuestSystemLevelLoader.instance!;
        next.UpdateGameID(game);
        next.UpdateCheckPointID(checkpoint);
        Assert.True(vSaveSystem.TryLoadGame(again.Runtime));
        // A true result from TryLoadGame does not mean the hero is restored. Waiting for
        // loadingPlayer to clear keeps the assertions below from reading him halfway through.
        again.Until(() => again.Scene == RpgDemoScene.Name && RpgPlayer.Controller is not null && !vSaveSystem.Of(again.Runtime).loadingPlayer, 20, "the checkpoint loading");
        again.Frames(5);
        // Checked before praying again, so that a failure here points to the loading and one
        // further down to the shrines.
        Assert.Equal(RpgDemoShrines.OldShrineExperience, RpgPlayer.Level!.CurrentExperience);
        Assert.Equal(110, RpgPlayer.Health!.MaxHealth);

        PrayAt(again, "OldShrine");
        PrayAt(again, "StrengthShrine");
        Assert.Equal(RpgDemoShrines.OldShrineExperience, RpgPlayer.Level.CurrentExperience);
        Assert.Equal(110, RpgPlayer.Health.MaxHealth);
        foreach (var place in new[] { "OldShrine", "StrengthShrine" })
            Assert.False(again.Runtime.Scenes.FindObject(place)!.GetComponent<UsableHint>()!.IsShown, $"{place} offers nothing");
    }
}
