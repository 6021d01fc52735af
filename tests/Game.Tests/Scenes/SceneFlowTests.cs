/*
 * Loads scenes by name and steps them to check what each one starts with and where its buttons
 * lead. SceneFlowTests works in a GameWorld, tapping through the title and home screens as a
 * player would. DeveloperScenesTests builds its own Runtime instead, so that it can set the
 * Developer option before GameSetup.Install runs and compare both outcomes.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

public class SceneFlowTests
{
    [Theory]
    [InlineData("TitleScene", "bgm_title")]
    [InlineData("StartScene", "bgm_home")]
    [InlineData("HomeScene", "bgm_home")]
    [InlineData("0_Title", "bgm_title")]
    [InlineData("1_Home", "bgm_home")]
    public void Every_scene_has_its_input_dispatcher_and_tune_and_starts_without_errors(string scene, string tune)
    {
        using var w = new GameWorld();
        w.Load(scene);
        w.Runtime.StepSeconds(1);
        Assert.NotNull(w.Runtime.Scenes.FindObject("EventSystem"));
        Assert.Equal(tune, SoundManager.Instance.activeBGM!.Clip!.Name);
        Assert.Empty(w.Runtime.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("1_Home", "0_Title")]
    public void The_shell_home_leads_back_to_its_title(string scene, string title)
    {
        using var w = new GameWorld();
        w.Load(scene);
        w.Runtime.StepFrames(2);
        w.Tap("ButtonBack");
        w.Runtime.StepUntil(() => w.ActiveScene == title, maxFrames: 600);
    }

    [Fact]
    public void The_shell_title_waits_on_its_sign_in_panel_and_then_starts_into_1_Home()
    {
        using var w = new GameWorld();
        w.Load("0_Title");
        var panel = w.Object("PanelLogin");
        w.Runtime.StepUntil(() => panel.ActiveSelf, maxFrames: 600);

        // the sign-in buttons pop in one after another, the guest button last
        w.Runtime.StepSeconds(0.3f);
        // After 0.3 seconds the first button has its full size while the other two are still at
        // scale 0, which fails if they all pop in together.
        Assert.Equal(1f, w.Object("ButtonGameCenter").Transform.LocalScale.X, 3);
        Assert.Equal(0f, w.Object("ButtonGoogle").Transform.LocalScale.X);
        Assert.Equal(0f, w.Object("ButtonGuest").Transform.LocalScale.X);

        // nothing moves on until the player chooses
        w.Runtime.StepSeconds(5);
        Assert.True(panel.ActiveSelf);
        Assert.False(w.Object("Loading").ActiveSelf);
        Assert.False(w.Object("ButtonStart").ActiveSelf);

        w.Tap("ButtonGuest");
        Assert.False(panel.ActiveSelf);
        // The choice swaps the panel for the loading sign at once, but the start button comes
        // later and has to be waited for.
        Assert.True(w.Object("Loading").ActiveSelf);
        w.StepUntilActive("ButtonStart");
        w.Tap("ButtonStart");
        w.Runtime.StepUntil(() => w.ActiveScene == "1_Home", maxFrames: 600);
        Assert.Empty(w.Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shell_home_says_who_is_playing()
    {
        using var w = new GameWorld();
        // Stored before the scene loads, so that the home finds it on starting. The name and the
        // character's level both return in the expected line.
        UserProfileManager.Instance.SaveUserProfilePref(new UserProfile { UserName = "Mira", characters = { new RPGCharacter { level = 3 } } });
        w.Load("1_Home");
        w.Runtime.StepFrames(1);
        Assert.Equal("Mira - dragon level 3", w.Find<Text>("Line").Content);
    }
}

public class DeveloperScenesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_labs_and_the_experience_button_are_there_only_for_developers(bool developer)
    {
        // A new GUID gives each case its own folder, so neither can read data the other left.
        string data = Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = data, Developer = developer });
        GameSetup.Install(runtime);

        foreach (var lab in GameSetup.DeveloperScenes) Assert.Equal(developer, runtime.Scenes.Contains(lab));
        // Holds for both cases: without it, an Install that registered no scenes would pass as a
        // player's build, where the labs must be absent.
        Assert.Contains("HomeScene", runtime.Scenes.SceneNames);

        runtime.Scenes.LoadScene("PlayGroundScene");
        runtime.StepFrames(2);
        // Inactive objects are searched too, so a button that is merely hidden still fails the
        // player's case.
        Assert.Equal(developer, runtime.Scenes.FindObjectIncludingInactive("AddExperienceButton") is not null);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}
