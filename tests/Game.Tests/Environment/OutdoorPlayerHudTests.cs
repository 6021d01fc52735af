/*
 * Plays the game through its real scene and input to check the character sheet, the message about
 * time away and the evolve button. `Run` starts a runtime on a data directory, optionally edits
 * the saved profile, loads the playground and then advances only when a test asks for a frame. Two
 * runs in turn on one directory stand for closing and reopening the game, so what the second one
 * shows must have come through storage. Taps go through the on-screen position of a button, which
 * means a hidden button cannot be pressed.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Environment;

public class OutdoorPlayerHudTests
{
    /// <summary>One run of the game on a data directory, in the playground, driven frame by frame.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The order counts: the clock is replaced and the edited profile saved before the scene
        /// loads, so the scene starts from both. The 30 frames afterwards let it settle before a
        /// test looks at it.
        /// </summary>
        public Run(string dataDirectory, DateTime now, Action<UserProfile>? before = null)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = 7, DataDirectory = dataDirectory });
            Runtime.Application.ReportScreenSize(1280, 800);
            GameSetup.Install(Runtime);
            UserProfileManager.Instance.LocalNow = () => now;
            if (before is not null)
            {
                var profile = UserProfileManager.Instance.CurrentUserProfile;
                before(profile);
                UserProfileManager.Instance.SaveUserProfilePref(profile);
            }
            Runtime.Scenes.LoadScene("PlayGroundScene");
            for (int i = 0; i < 30; i++) Frame();
        }

        public Runtime Runtime { get; }

        /// <summary>
        /// Input has to be fed between `BeginFrame` and `Step`, so that it belongs to the frame
        /// about to run.
        /// </summary>
        public void Frame(Action<InputState>? input = null)
        {
            Runtime.Input.BeginFrame();
            input?.Invoke(Runtime.Input);
            Runtime.Step();
        }

        /// <summary>
        /// Press and release take a frame each, because a click needs both to be seen. A button
        /// without a click point throws at once, which makes a hidden button fail by name rather
        /// than as a tap that did nothing.
        /// </summary>
        public void Tap(string name)
        {
            var at = UiSystem.Of(Runtime).FindClickPoint(name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
            Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, true); });
            Frame(i => { i.SetPointer(at); i.SetButton(MouseButton.Left, false); });
        }

        /// <summary>
        /// Finds inactive objects too, since the tests fetch the sheet and the message while they
        /// are still hidden.
        /// </summary>
        public SceneObject Object(string name) => Runtime.Scenes.FindObjectIncludingInactive(name)!;

        public string TextOf(SceneObject o) => o.GetComponentInChildren<Text>(includeInactive: true)!.Content;

        /// <summary>
        /// Looks the character up on each access, so a test sees the current profile and not one
        /// held from before a change.
        /// </summary>
        public RPGCharacter Record => UserProfileManager.Instance.CurrentUserProfile.characters[0];

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void The_sheet_opens_on_P_a_point_spent_there_is_still_spent_in_the_next_run_and_the_time_away_is_told()
    {
        // Serves only to supply a data directory that outlives both runs.
        using var data = new TestRuntime();
        var left = new DateTime(2026, 3, 10, 18, 0, 0, DateTimeKind.Local);
        // The block disposes the first run before the second opens the same directory.
        using (var first = new Run(data.DataDirectory, left, p =>
        {
            p.UserName = "Mira";
            p.characters[0].name = "Ember";
            p.characters[0].StatAllocationPoints = 1;
        }))
        {
            var sheet = first.Object("Character Sheet");
            Assert.False(sheet.ActiveSelf);
            Assert.False(first.Object("While You Were Away").ActiveSelf);

            first.Frame(i => i.Tap(Key.P));
            Assert.True(sheet.ActiveSelf);
            // The free point is a stat point: it brings up the plus for Strength but none for
            // Melee.
            Assert.Null(UiSystem.Of(first.Runtime).FindClickPoint("MeleePlus"));
            first.Tap("StrengthPlus");
            Assert.Equal((2, 0), (first.Record.strength.value, first.Record.StatAllocationPoints));
            // The only point is spent, so the plus can no longer be clicked.
            Assert.Null(UiSystem.Of(first.Runtime).FindClickPoint("StrengthPlus"));
            first.Frame(i => i.Tap(Key.P));
            Assert.False(sheet.ActiveSelf);
        }

        // back the next morning: 13.5 hours away, 11.5 of them night, so two hours awake
        using var second = new Run(data.DataDirectory, left.AddHours(13.5));
        var line = second.Object("While You Were Away");
        Assert.True(line.ActiveSelf);
        // Two waking hours are 7200 seconds, multiplied by the hunger rate per second and rounded
        // to a whole number as the message shows it.
        int lost = (int)MathF.Round(2 * 3600 * OutdoorPlayerHud.HungerDegenRate);
        Assert.Equal($"While you were away for 13 h 30 min, Ember lost {lost} hunger.", second.TextOf(line));
        second.Frame(i => i.Tap(Key.P));
        // `Single` also proves that the sheet shows just one active Strength row across its
        // panels.
        var strength = second.Object("Character Sheet").GetComponentsInChildren<UI_CharacterSheetPanel>()
            .SelectMany(p => p.container.Children).Select(c => c.SceneObject).Single(o => o.Name == "Strength" && o.ActiveSelf);
        Assert.Equal("2", strength.Transform.Find(UI_CharacterSheetPanel.ValueChild)!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal((2, 0), (second.Record.strength.value, second.Record.StatAllocationPoints));

        // the line goes after a few seconds; a respawn, moments after the last save, tells nothing new
        second.Runtime.StepSeconds(7f);
        Assert.False(line.ActiveSelf);
        // the respawn lives on the pause card in a timed game
        second.Tap(TimedGameHud.PauseButtonName);
        second.Tap("RespawnButton");
        second.Frame();
        // The button was pressed from the pause card, so a respawn must also end the pause.
        Assert.False(second.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.World.RoundPause>()!.IsPaused);
        Assert.False(line.ActiveSelf);
    }

    [Fact]
    public void Once_its_level_allows_the_evolve_button_turns_the_creature_into_its_next_model_and_the_camera_follows_it()
    {
        using var data = new TestRuntime();
        using var run = new Run(data.DataDirectory, DateTime.Now, p =>
        {
            p.UserName = "Mira";
            p.characters[0].experiencePoints = 500;
        });
        var spawner = run.Runtime.Scenes.FindObjectOfType<Tovlabrin.Game.World.SpawnManager>()!;
        // Kept in a variable because evolving puts another object in `spawner.player`, and the old
        // one must be shown to be destroyed.
        var before = spawner.player!;
        var evolve = run.Object("EvolveButton");
        Assert.True(evolve.ActiveSelf);

        run.Tap("EvolveButton");
        run.Frame();

        Assert.Equal(1, run.Record.evolveStage);
        Assert.True(before.IsDestroyed);
        var after = spawner.player!;
        Assert.False(after.IsDestroyed);
        Assert.Same(after.Transform, Tovlabrin.Platform.Rendering.Camera.MainOf(run.Runtime)!.GetComponent<Tovlabrin.Platform.Character.ThirdPersonCamera>()!.Target);
        // A second controller would mean that the old body was left in the scene beside the new
        // one.
        Assert.Single(run.Runtime.Scenes.FindObjectsOfType<Tovlabrin.Platform.Character.ThirdPersonController>());
        // level 8 is short of the next stage's level, so the button goes
        Assert.False(evolve.ActiveSelf);
        Assert.Equal(1, UserProfileManager.Instance.CurrentUserProfile.characters[0].evolveStage);
        // Loads the profile afresh from the device store, which shows that the new stage was saved
        // and not merely changed in memory.
        Assert.Equal(1, Tovlabrin.Platform.Storage.DeviceSaveStore.Of(run.Runtime).Load<UserProfile>(UserProfile.PrefKey).characters[0].evolveStage);

        // the new body is the player's now: the world's edge holds it, the sheet answers for it
        after.Transform.Position += new System.Numerics.Vector3(450, 0, 0);
        run.Frame();
        // The body was pushed 450 units along X, and one frame brings it back to 400 from the
        // spawn position.
        Assert.Equal(spawner.spawnPosition.X + 400, after.Transform.Position.X, 3);
        run.Frame(i => i.Tap(Key.P));
        Assert.True(run.Object("Character Sheet").ActiveSelf);
        Assert.Empty(run.Runtime.Log.Messages(LogLevel.Error));
    }
}
